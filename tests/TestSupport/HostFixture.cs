using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Scenes;

namespace Huntlands.TestSupport;

/// <summary>
/// A fresh host with a capturing log and a runner on the fixed 60 Hz clock: what every test world starts from.
/// The public constructor also registers and loads one scene, empty unless <c>build</c> fills it.
/// </summary>
public class HostFixture
{
    public const double FrameTime = 1.0 / 60.0;

    public HostFixture(int seed = 1, bool rethrow = true, Action<GameHost, Scene>? build = null)
        : this(new HostOptions { Seed = seed, RethrowHookExceptions = rethrow })
    {
        Host.Scenes.Register(0, "Test", (h, s) => build?.Invoke(h, s));
        Host.Scenes.LoadSceneNow(0);
    }

    /// <summary>A host built from <paramref name="options"/> with no scene registered, for fixtures that bring their own.</summary>
    protected HostFixture(HostOptions options)
    {
        Host = new GameHost(options);
        Log = new CapturingLogSink();
        Host.Log.AddSink(Log);
        Runner = new HeadlessRunner(Host, FrameTime);
    }

    public GameHost Host { get; }

    public CapturingLogSink Log { get; }

    public HeadlessRunner Runner { get; }

    public SceneObject Create(string name, Transform? parent = null) => Host.CreateObject(name, parent);
}
