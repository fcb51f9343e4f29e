using System.Runtime.CompilerServices;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Hosting;

/// <summary>Thrown when a wait on the headless clock runs out before its condition holds.</summary>
public sealed class WaitTimeoutException(string message) : TimeoutException(message);

/// <summary>Steps a host with a fixed frame time as fast as it can; tests and headless runs use it.</summary>
public sealed class HeadlessRunner(GameHost host, double frameTime = 1.0 / 60.0)
{
    public GameHost Host { get; } = host;

    public double FrameTime { get; } = frameTime;

    /// <summary>Called before each frame, for example to feed scripted input.</summary>
    public Action<GameHost>? BeforeFrame { get; set; }

    public void RunFrame()
    {
        BeforeFrame?.Invoke(Host);
        Host.Frame(FrameTime);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Host.App.QuitRequested; i++)
            RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Host.Time.UnscaledTime + seconds - FrameTime * 0.5;
        while (Host.Time.UnscaledTime < end && !Host.App.QuitRequested)
            RunFrame();
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="timeoutSeconds"/> of unscaled game time, naming the condition and where the wait was written.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds, string description,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        double end = Host.Time.UnscaledTime + timeoutSeconds;
        while (!condition())
        {
            if (Host.Time.UnscaledTime >= end)
                throw new WaitTimeoutException($"Timed out after {timeoutSeconds} s of game time waiting for: {description} ({Path.GetFileName(file)}:{line})");
            RunFrame();
        }
    }
}
