using Huntlands.Engine.Core;
using Huntlands.Game.Content.SceneData;
using Huntlands.Game.Data;
using Huntlands.Game.Dev;

namespace Huntlands.Game.Content;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene of the game with the host's scene manager.</summary>
    public static void Register(GameHost host)
    {
        GameStatics.Reset();
        // The designers' scene data is read once per process; what was wrong with it goes in every host's log.
        SceneContent.Shipped.Report(host.Log);
        // The game's saved state lives in this host's store; every scene reads and writes it from the first frame.
        GlobalValue.Bind(host.Preferences);
        // What a hand-edited file or an older catalogue left out of range is mended once, before anything reads it.
        ProgressRepair.Repair(host.Preferences, Catalogue.Limits, host.Log);
        host.Scenes.Register(SplashScene.BuildIndex, SplashScene.Name, SplashScene.Build);
        host.Scenes.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        host.Scenes.Register(MissionScene.BuildIndex, MissionScene.Name, MissionScene.Build);
        // A small scene that exercises the engine end to end, for development.
        host.Scenes.Register(DemoScene.BuildIndex, DemoScene.Name, DemoScene.Build);
        host.Scenes.Register(AdCheckScene.BuildIndex, AdCheckScene.Name, AdCheckScene.Build);
        host.Scenes.Register(BenchScene.BuildIndex, BenchScene.Name, BenchScene.Build);
        // A herd of the hunted kinds on the mission's ground, to measure the frame against the population.
        CrowdScene.Register(host, CrowdScene.DefaultCount);
        // The spawner's test ground, walked in first person: on the height map with spawn nodes, and in mesh mode.
        host.Scenes.Register(SpawnerGroundScene.BuildIndex, SpawnerGroundScene.Name, SpawnerGroundScene.Build);
        host.Scenes.Register(SpawnerGroundScene.MeshModeBuildIndex, SpawnerGroundScene.MeshModeName, SpawnerGroundScene.BuildMeshMode);
    }
}
