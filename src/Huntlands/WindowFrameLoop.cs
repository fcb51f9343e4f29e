using Huntlands.Engine.Core;
using Huntlands.Engine.Desktop;

namespace Huntlands.Launcher;

/// <summary>Frames in the desktop window: real input (unless a script drives it), the real frame time, drawing.</summary>
internal sealed class WindowFrameLoop : IFrameLoop
{
    private readonly DesktopWindow _window;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when there is no display to open it on.</summary>
    public WindowFrameLoop(GameHost host, string dataFolder, bool scripted, bool measuring)
    {
        // The graphics library crashes the process, rather than failing, when it finds no display server.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("There is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set).");
        _window = new DesktopWindow(host, new DesktopWindowOptions
        {
            Title = "Huntlands",
            DataFolder = dataFolder,
            // A script is the only player; a stray pointer over the window must not click for it.
            ReadInput = !scripted,
            // Waiting for the display's refresh would measure the monitor, not the game.
            VSync = measuring ? false : null,
        });
        SaveScreenshot = path => _window.SaveScreenshot(path);
    }

    public bool CloseRequested => _window.ShouldClose;

    public Action<string>? SaveScreenshot { get; }

    public string? DrawStats => $"Last frame: {_window.LastDrawCalls} draw calls, {_window.LastTriangles} triangles";

    public void RunFrame() => _window.RunFrame();

    public void Dispose() => _window.Dispose();
}
