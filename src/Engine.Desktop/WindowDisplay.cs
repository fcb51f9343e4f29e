using Huntlands.Engine.Application;
using Huntlands.Engine.Diagnostics;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Keeps the open window as the host's display settings ask: windowed at the kept place and size, or full screen as
/// an undecorated window laid exactly over its monitor; and reports the windowed window's moves and resizes back.
/// </summary>
/// <remarks>
/// Full screen is a borderless window rather than an exclusive video mode: the window stays an ordinary window of
/// the monitor's size, so its framebuffer, and with it every frame the game draws, follows the new size at once, and
/// switching costs no mode change on the monitor.
/// </remarks>
internal sealed class WindowDisplay
{
    // Frames after a switch during which the window's reported size may still be the one it is leaving.
    private const int SettleFrames = 10;

    private readonly DisplaySettings _settings;
    private readonly Log _log;
    private bool _fullScreen;
    private int _settling;
    private WindowPlacement _undersized;

    public WindowDisplay(DisplaySettings settings, Log log)
    {
        _settings = settings;
        _log = log;
    }

    /// <summary>Right after the window opened at the windowed size: the minimum size, the kept place, full screen if asked.</summary>
    public void Opened()
    {
        Raylib.SetWindowMinSize(DisplaySettings.MinWidth, DisplaySettings.MinHeight);
        var windowed = _settings.Windowed;
        if (windowed.X is not null)
        {
            var (left, top, width, height) = MonitorAt(windowed.X.Value, windowed.Y!.Value);
            var fitted = windowed.FitTo(left, top, width, height);
            if (fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight())
                Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Raylib.SetWindowPosition(fitted.X!.Value, fitted.Y!.Value);
        }
        _settling = SettleFrames;
        if (_settings.FullScreen)
            Enter();
    }

    /// <summary>Once a frame, before the frame reads the window's size: switches when asked, and notes the windowed placement.</summary>
    public void Follow()
    {
        if (_settings.FullScreen != _fullScreen)
        {
            if (_settings.FullScreen)
                Enter();
            else
                Leave();
            return;
        }
        if (_settling > 0)
        {
            _settling--;
            return;
        }
        if (_fullScreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized())
            return;
        var position = Raylib.GetWindowPosition();
        var now = new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The minimum is a hint to the window manager; without one (or with one that ignores it) the window is sized
        // back up, once for each size it is given, so a manager that insists is not fought every frame.
        if ((now.Width < DisplaySettings.MinWidth || now.Height < DisplaySettings.MinHeight) && now != _undersized && now.Width > 0 && now.Height > 0)
        {
            _undersized = now;
            Raylib.SetWindowSize(Math.Max(now.Width, DisplaySettings.MinWidth), Math.Max(now.Height, DisplaySettings.MinHeight));
            return;
        }
        if (now != _settings.Windowed && now.Width > 0 && now.Height > 0)
            _settings.Windowed = now;
    }

    private void Enter()
    {
        // Where the window is now is where it comes back to.
        if (!_fullScreen && _settling == 0 && !Raylib.IsWindowMinimized())
        {
            var position = Raylib.GetWindowPosition();
            _settings.Windowed = new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        int monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        int width = Raylib.GetMonitorWidth(monitor);
        int height = Raylib.GetMonitorHeight(monitor);
        if (width <= 0 || height <= 0)
        {
            _log.Warning("The monitor's size could not be read; the window stays as it is.");
            _settings.FullScreen = false;
            return;
        }
        if (Raylib.IsWindowMaximized())
            Raylib.RestoreWindow();
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
        Raylib.SetWindowPosition((int)corner.X, (int)corner.Y);
        Raylib.SetWindowSize(width, height);
        _fullScreen = true;
        _settling = SettleFrames;
        _log.Info($"Full screen: {width} x {height}.");
    }

    private void Leave()
    {
        var windowed = _settings.Windowed;
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
        int monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        var fitted = windowed.FitTo((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        // A window never placed before opens centred on the monitor it was full screen on.
        int x = fitted.X ?? (int)corner.X + (Raylib.GetMonitorWidth(monitor) - fitted.Width) / 2;
        int y = fitted.Y ?? (int)corner.Y + (Raylib.GetMonitorHeight(monitor) - fitted.Height) / 2;
        Raylib.SetWindowPosition(x, y);
        _fullScreen = false;
        _settling = SettleFrames;
        _log.Info($"Windowed: {fitted.Width} x {fitted.Height}.");
    }

    /// <summary>The monitor holding the point, or the first monitor when none does.</summary>
    private static (int Left, int Top, int Width, int Height) MonitorAt(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            var corner = Raylib.GetMonitorPosition(m);
            int width = Raylib.GetMonitorWidth(m);
            int height = Raylib.GetMonitorHeight(m);
            if (x >= corner.X && x < corner.X + width && y >= corner.Y && y < corner.Y + height)
                return ((int)corner.X, (int)corner.Y, width, height);
        }
        if (count == 0)
            return (0, 0, 0, 0);
        var first = Raylib.GetMonitorPosition(0);
        return ((int)first.X, (int)first.Y, Raylib.GetMonitorWidth(0), Raylib.GetMonitorHeight(0));
    }
}
