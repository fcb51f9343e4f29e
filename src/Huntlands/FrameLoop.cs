using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;

namespace Huntlands.Launcher;

/// <summary>What steps the host's frames: the fixed headless clock or the desktop window.</summary>
internal interface IFrameLoop : IDisposable
{
    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Writes a PNG of what the window shows; null without a window.</summary>
    Action<string>? SaveScreenshot { get; }

    /// <summary>Draw calls and triangles of the last frame's 3D pass, for a measured run's report; null without a window.</summary>
    string? DrawStats { get; }

    /// <summary>Runs one frame: input, the host's frame and, in a window, drawing.</summary>
    void RunFrame();
}

/// <summary>Frames of exactly 1/60 s of game time, run back to back.</summary>
internal sealed class HeadlessFrameLoop(GameHost host) : IFrameLoop
{
    private readonly HeadlessRunner _runner = new(host, 1.0 / 60.0);

    public bool CloseRequested => false;

    public Action<string>? SaveScreenshot => null;

    public string? DrawStats => null;

    public void RunFrame() => _runner.RunFrame();

    public void Dispose()
    {
    }
}
