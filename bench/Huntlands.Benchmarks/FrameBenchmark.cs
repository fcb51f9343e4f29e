using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;

namespace Huntlands.Benchmarks;

/// <summary>One frame of 10,000 scene objects, each with one component that updates every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int ObjectCount = 10_000;

    private GameHost _host = null!;

    public sealed class Ticker : Component
    {
        public int Ticks;

        protected override void OnFrame() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        _host.Scenes.Register(0, "Bench", (h, _) =>
        {
            for (int i = 0; i < ObjectCount; i++)
                h.CreateObject("Ticker").AddComponent<Ticker>();
        });
        _host.Scenes.LoadSceneNow(0);
        // Let the start hooks run and the lists settle before measuring.
        for (int i = 0; i < 3; i++)
            _host.Frame(1.0 / 60.0);
    }

    [Benchmark(OperationsPerInvoke = ObjectCount)]
    public void Frame() => _host.Frame(1.0 / 60.0);
}
