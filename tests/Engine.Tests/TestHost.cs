/*
 * Wires a game host, a log sink and a frame runner together, so that a test can create objects and
 * then advance time by hand.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;

namespace Huntlands.Engine.Tests;

/// <summary>A fresh host with one empty scene loaded, a capturing log and a fixed 60 Hz clock.</summary>
internal sealed class TestHost
{
    public TestHost(int seed = 1, bool rethrow = true, Action<GameHost, Huntlands.Engine.Scenes.Scene>? build = null)
    {
        Host = new GameHost(new HostOptions { Seed = seed, RethrowHookExceptions = rethrow });
        Log = new CapturingLogSink();
        // Attached before the scene loads, so that messages logged during loading and by the build
        // callback, which runs within it, are captured too.
        Host.Log.AddSink(Log);
        Host.Scenes.Register(0, "Test", (h, s) => build?.Invoke(h, s));
        Host.Scenes.LoadSceneNow(0);
        Runner = new HeadlessRunner(Host);
    }

    public GameHost Host { get; }

    public CapturingLogSink Log { get; }

    public HeadlessRunner Runner { get; }

    public SceneObject Create(string name, Transform? parent = null) => Host.CreateObject(name, parent);
}
