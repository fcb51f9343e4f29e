using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Spawner;

namespace Huntlands.Benchmarks;

/// <summary>
/// A frame of a spawner with 30 objects alive and its population overlay hidden or shown. The counts hold still, so
/// a shown overlay rereads them every refresh without rewriting a row; neither state should allocate.
/// </summary>
[MemoryDiagnoser]
public class PopulationOverlayBenchmark
{
    private GameHost _host = null!;

    [Params(false, true)]
    public bool Shown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        TeemPopulationOverlay overlay = null!;
        var field = new SpawnerField(maxPopulation: 30, resolution: 129, size: 512f, (_, _) => 0.3f,
            alsoBuild: h => overlay = h.CreateObject("Overlay").AddComponent<TeemPopulationOverlay>());
        _host = field.Host;
        field.Track(30, spread: 200f);
        overlay.SetShown(Shown);
        // Past the first refreshes, so every row shows the steady counts.
        for (int i = 0; i < 60; i++)
            _host.Frame(1.0 / 60.0);
    }

    [Benchmark]
    public int Frame()
    {
        _host.Frame(1.0 / 60.0);
        return _host.Time.FrameCount;
    }
}
