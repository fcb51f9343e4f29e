using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Spawner;

namespace Huntlands.Game.Tests.Content;

/// <summary>A fresh host on one of the spawner's grounds (the mission or a development ground), with the game's scenes registered.</summary>
internal sealed class SpawnerGround : GameFixture
{
    public SpawnerGround(int buildIndex, int seed = 3)
        : base(new HostOptions { Seed = seed, RethrowHookExceptions = true })
    {
        GameScenes.Register(Host);
        Host.Scenes.LoadSceneNow(buildIndex);
    }

    public TeemSystem Teem => Host.Find("Teem", includeInactive: true)!.GetComponent<TeemSystem>()!;
}

/// <summary>A spawner's ground played for one test body, its spawner at hand.</summary>
internal static class SpawnerGroundRun
{
    /// <summary>Loads <paramref name="scene"/> on <paramref name="seed"/>, runs <paramref name="body"/> and shuts the host down.</summary>
    public static T Play<T>(int scene, int seed, Func<GameHost, HeadlessRunner, TeemSystem, T> body)
    {
        using var ground = new SpawnerGround(scene, seed);
        ground.Runner.RunFrames(2);
        return body(ground.Host, ground.Runner, ground.Teem);
    }
}
