using Huntlands.Engine.Core;
using Huntlands.Engine.Desktop;
using Huntlands.Game.Content;

namespace Huntlands.Launcher;

/// <summary>
/// Frames in the desktop window: real input and the real frame time, or, when a script drives the run, the script's
/// input and a fixed 1/60 s frame time, so a script plays the same in the window as headless at any real frame rate.
/// </summary>
internal sealed class WindowFrameLoop : IFrameLoop
{
    /// <summary>The frame time of a scripted window run, the same as a headless run's.</summary>
    public const double ScriptFrameTime = 1.0 / 60.0;

    private readonly DesktopWindow _window;
    private readonly DrawCapture? _capture;
    private int _frames;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when there is no display to open it on.</summary>
    /// <param name="capture">Where and of which frame to write the 3D draws (of every screenshot when its frame is 0); null for none.</param>
    public WindowFrameLoop(GameHost host, string dataFolder, bool scripted, bool measuring, DrawCapture? capture = null)
    {
        _capture = capture;
        // The graphics library crashes the process, rather than failing, when it finds no display server.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("There is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set).");
        _window = new DesktopWindow(host, new DesktopWindowOptions
        {
            Title = AppVersion.WindowTitle,
            Icon = GameIcon.Draw(128),
            DataFolder = dataFolder,
            // A script is the only player; a stray pointer over the window must not click for it.
            ReadInput = !scripted,
            // A script's timings are game time; stepping as headless does keeps them independent of the machine.
            FixedFrameTime = scripted ? ScriptFrameTime : 0,
            // Waiting for the display's refresh would measure the monitor, not the game.
            VSync = measuring ? false : null,
        });
        SaveScreenshot = path =>
        {
            if (_capture is { Frame: 0 })
                _window.CaptureDrawsOfNextFrame(_capture.Path);
            _window.SaveScreenshot(path);
        };
    }

    public bool CloseRequested => _window.ShouldClose;

    public Action<string>? SaveScreenshot { get; }

    public string? DrawStats => $"Last frame: {_window.LastDrawCalls} draw calls, {_window.LastTriangles} triangles";

    public void RunFrame()
    {
        if (_capture is { Frame: > 0 } capture && ++_frames == capture.Frame)
            _window.CaptureDrawsOfNextFrame(capture.Path);
        _window.RunFrame();
    }

    public void Dispose() => _window.Dispose();
}

/// <summary>The draws of frame <see cref="Frame"/> (counted from 1), or of every screenshot when it is 0, go to <see cref="Path"/>.</summary>
internal sealed record DrawCapture(string Path, int Frame);
