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
        // Past the start-up: targets landed, the first ads loaded, every list grown to size.
        _host = MissionHost.Start(600);
    }

    [Benchmark]
    public void Frame() => _host.Frame(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();
}
