using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;

namespace Huntlands.Benchmarks;

/// <summary>
/// One headless frame of the mission with a crowd of grazers round the player: each carries the creature AI, its
/// collider, minimap marker and its own health-bar canvas, and the nearer ones show their bars.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmark
{
    private GameHost _host = null!;

    [Params(1000, 3000)]
    public int Creatures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = MissionHost.Start(120);
        Populate(_host, Creatures);
        // Past the crowd's first steps: every creature started, every list grown to size.
        MissionHost.Step(_host, 300);
    }

    [Benchmark]
    public void Frame() => _host.Frame(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();

    /// <summary>Scatters <paramref name="count"/> ibex and deer on a sunflower disc round the player's start, 6 to 90 m out.</summary>
    internal static void Populate(GameHost host, int count)
    {
        var terrain = host.Find("Terrain")!.GetComponent<Terrain>()!;
        var centre = host.Find("playerPos")!.Transform.Position;
        var kinds = new[]
        {
            host.Templates.Load(Roster.KindName(Animaltype.ibex)),
            host.Templates.Load(Roster.KindName(Animaltype.Deer)),
        };
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float radius = 6f + 84f * MathF.Sqrt((i + 0.5f) / count);
            float angle = i * golden;
            var at = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            at.Y = terrain.SurfaceY(at);
            host.Instantiate(kinds[i % kinds.Length], at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        }
    }
}
