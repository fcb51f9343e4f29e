using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Game.Content;
using Huntlands.Game.Data;

namespace Huntlands.Benchmarks;

/// <summary>One headless frame of the mission scene as players get it: every target alive, the HUD, minimap and ads running.</summary>
[MemoryDiagnoser]
public class MissionFrameBenchmark
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        GameScenes.Register(_host);
        // The first mission hunts grazers, so the player survives however long the benchmark runs.
        GlobalValue.PlayerCurrentLevel = 0;
        GlobalValue.BgVolume = 0.5f;
        _host.Scenes.LoadSceneNow(MissionScene.BuildIndex);
        // Past the start-up: targets landed, the first ads loaded, every list grown to size.
        for (int i = 0; i < 600; i++)
            _host.Frame(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => _host.Frame(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();
}
