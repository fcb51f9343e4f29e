using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Game.Tests.Mission;
using Huntlands.Spawner;

namespace Huntlands.Game.Tests.Content;

/// <summary>A fresh host on one of the spawner's grounds (the mission or a development ground), its spawner at hand.</summary>
internal static class SpawnerGroundRun
{
    /// <summary>Loads <paramref name="scene"/> on <paramref name="seed"/>, runs <paramref name="body"/> and shuts the host down.</summary>
    public static T Play<T>(int scene, int seed, Func<GameHost, HeadlessRunner, TeemSystem, T> body)
    {
        MissionGame.ResetStatics();
        var host = new GameHost(new HostOptions { Seed = seed, RethrowHookExceptions = true });
        try
        {
            GameScenes.Register(host);
            host.Scenes.LoadSceneNow(scene);
            var runner = new HeadlessRunner(host);
            runner.RunFrames(2);
            var teem = host.Find("Teem", includeInactive: true)!.GetComponent<TeemSystem>()!;
            return body(host, runner, teem);
        }
        finally
        {
            host.Shutdown();
            MissionGame.ResetStatics();
        }
    }
}
