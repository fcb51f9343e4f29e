namespace Huntlands.Engine.Application;

/// <summary>
/// How the window shows: windowed, or full screen as a borderless window the size of its monitor; and where the
/// windowed window sits and how big it is. The game sets what it wants; the window follows and reports back what the
/// player did to it (F11, a drag, a resize), raising <see cref="Changed"/> so the choice can be kept.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The smallest window the game lays itself out in; the window cannot be made smaller.</summary>
    public const int MinWidth = 640;

    public const int MinHeight = 360;

    public const int DefaultWidth = 1280;

    public const int DefaultHeight = 720;

    private bool _fullScreen;
    private WindowPlacement _windowed = new(null, null, DefaultWidth, DefaultHeight);

    /// <summary>Raised after any property changed value, whoever changed it.</summary>
    public event Action? Changed;

    /// <summary>True for a borderless window covering its monitor.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value)
                return;
            _fullScreen = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The windowed window's place and client size; a position of null lets the system place it.</summary>
    public WindowPlacement Windowed
    {
        get => _windowed;
        set
        {
            var placed = value.Sane();
            if (placed == _windowed)
                return;
            _windowed = placed;
            Changed?.Invoke();
        }
    }
}

/// <summary>A window's top-left corner on the desktop (null: wherever the system puts it) and its client size.</summary>
public readonly record struct WindowPlacement(int? X, int? Y, int Width, int Height)
{
    /// <summary>Positions past this, either way, are taken as damage rather than a far-off monitor.</summary>
    public const int PositionLimit = 1 << 16;

    /// <summary>The size raised to the minimum and held below the limit; an impossible position dropped.</summary>
    public WindowPlacement Sane()
    {
        int width = Math.Clamp(Width, DisplaySettings.MinWidth, PositionLimit);
        int height = Math.Clamp(Height, DisplaySettings.MinHeight, PositionLimit);
        bool placed = X is int x && Y is int y && x > -PositionLimit && x < PositionLimit && y > -PositionLimit && y < PositionLimit;
        return placed ? new(X, Y, width, height) : new(null, null, width, height);
    }

    /// <summary>
    /// This placement fitted to a monitor at (<paramref name="left"/>, <paramref name="top"/>) of the given size: no
    /// larger than it, and with its corner moved onto it when it would open out of sight (a monitor since unplugged).
    /// </summary>
    public WindowPlacement FitTo(int left, int top, int monitorWidth, int monitorHeight)
    {
        int width = monitorWidth > 0 ? Math.Min(Width, Math.Max(DisplaySettings.MinWidth, monitorWidth)) : Width;
        int height = monitorHeight > 0 ? Math.Min(Height, Math.Max(DisplaySettings.MinHeight, monitorHeight)) : Height;
        if (X is not int x || Y is not int y || monitorWidth <= 0 || monitorHeight <= 0)
            return new(X, Y, width, height);
        // Keep at least a title bar's worth of the window on the monitor.
        const int Grip = 48;
        x = Math.Clamp(x, left - width + Grip, left + monitorWidth - Grip);
        y = Math.Clamp(y, top, top + monitorHeight - Grip);
        return new(x, y, width, height);
    }
}
