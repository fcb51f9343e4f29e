using Huntlands.Engine.Core;
using Huntlands.Game.Content;
using Huntlands.Game.Data;

namespace Huntlands.Benchmarks;

/// <summary>The headless mission the frame, crowd and cycle benchmarks start from.</summary>
internal static class MissionHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// A fresh host on seed 1 with the first mission loaded and stepped <paramref name="frames"/> frames. The first
    /// mission hunts grazers, so the player survives however long a benchmark runs.
    /// </summary>
    public static GameHost Start(int frames)
    {
        var host = new GameHost(new HostOptions { Seed = 1 });
        GameScenes.Register(host);
        GlobalValue.PlayerCurrentLevel = 0;
        GlobalValue.BgVolume = 0.5f;
        host.Scenes.LoadSceneNow(MissionScene.BuildIndex);
        Step(host, frames);
        return host;
    }

    public static void Step(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
            host.Frame(FrameSeconds);
    }
}
