using Huntlands.Engine.Application;
using Huntlands.Engine.Core;
using Huntlands.Game.Data;

namespace Huntlands.Game.Frontend;

/// <summary>
/// The player's display choices, kept in the preference store: full screen or windowed, the windowed window's place
/// and size, vertical sync and the frame cap. Loaded into the engine before the window opens; whatever changes them
/// afterwards (Settings, F11, dragging the window) is written back as it happens.
/// </summary>
public static class DisplayOptions
{
    public const string FullScreenKey = "DisplayFullScreen";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";

    /// <summary>1 waits for the display's refresh, 0 does not.</summary>
    public const string VSyncKey = "GraphicsVSync";

    /// <summary>Frames per second at most, one of <see cref="FrameCaps"/>; 0 for no cap.</summary>
    public const string FrameCapKey = "GraphicsFrameCap";

    /// <summary>The caps the Settings row steps through; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120];

    /// <summary>Stored choices into the engine, and every later change back into the store.</summary>
    public static void Load(GameHost host)
    {
        var store = GlobalValue.Store;
        var display = host.App.Display;
        display.FullScreen = store.TryGet(FullScreenKey, out var full) && full.IntValue != 0;
        if (store.TryGet(WindowWidthKey, out var width) && store.TryGet(WindowHeightKey, out var height))
        {
            int? x = store.TryGet(WindowXKey, out var left) ? left.IntValue : null;
            int? y = store.TryGet(WindowYKey, out var top) ? top.IntValue : null;
            display.Windowed = new WindowPlacement(x, y, width.IntValue, height.IntValue);
        }
        var quality = host.App.Quality;
        quality.VSyncCount = !store.TryGet(VSyncKey, out var vsync) || vsync.IntValue != 0 ? 1 : 0;
        quality.TargetFrameRate = store.TryGet(FrameCapKey, out var cap) ? CapToTarget(SnapCap(cap.IntValue)) : -1;
        display.Changed += () => Save(display);
    }

    /// <summary>Flips full screen and stores it; the window follows on its next frame.</summary>
    public static void ToggleFullScreen(GameHost host) => host.App.Display.FullScreen = !host.App.Display.FullScreen;

    public static void SetVSync(GameHost host, bool on)
    {
        host.App.Quality.VSyncCount = on ? 1 : 0;
        GlobalValue.Store.SetInt(VSyncKey, on ? 1 : 0);
        host.Log.Info($"Vertical sync {(on ? "on" : "off")}.");
    }

    /// <summary>The cap in effect, in frames per second; 0 for none.</summary>
    public static int FrameCap(GameHost host) => Math.Max(0, host.App.Quality.TargetFrameRate);

    /// <summary>Stores and applies the next cap in the row's cycle: unlimited, 30, 60, 120, then unlimited again.</summary>
    public static int NextFrameCap(GameHost host)
    {
        int at = Array.IndexOf(FrameCaps, SnapCap(FrameCap(host)));
        int next = FrameCaps[(at + 1) % FrameCaps.Length];
        host.App.Quality.TargetFrameRate = CapToTarget(next);
        GlobalValue.Store.SetInt(FrameCapKey, next);
        host.Log.Info(next == 0 ? "Frame rate unlimited." : $"Frame rate capped at {next}.");
        return next;
    }

    /// <summary>The cap the row offers nearest to <paramref name="fps"/>; anything not positive is unlimited.</summary>
    public static int SnapCap(int fps)
    {
        if (fps <= 0)
            return 0;
        int best = FrameCaps[1];
        foreach (int cap in FrameCaps)
        {
            if (cap > 0 && Math.Abs(cap - fps) < Math.Abs(best - fps))
                best = cap;
        }
        return best;
    }

    private static int CapToTarget(int cap) => cap > 0 ? cap : -1;

    private static void Save(DisplaySettings display)
    {
        if (!GlobalValue.IsBound)
            return;
        var store = GlobalValue.Store;
        SetIfChanged(store, FullScreenKey, display.FullScreen ? 1 : 0);
        var placed = display.Windowed;
        SetIfChanged(store, WindowWidthKey, placed.Width);
        SetIfChanged(store, WindowHeightKey, placed.Height);
        if (placed.X is int x && placed.Y is int y)
        {
            SetIfChanged(store, WindowXKey, x);
            SetIfChanged(store, WindowYKey, y);
        }
    }

    private static void SetIfChanged(Engine.Storage.IPreferenceStore store, string key, int value)
    {
        if (!store.TryGet(key, out var now) || now.IntValue != value)
            store.SetInt(key, value);
    }
}
