using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Terrain;

namespace Huntlands.Benchmarks;

/// <summary>Ray casts from above onto a 513 x 513 height-map terrain, each ray slanted and aimed somewhere new.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    public const int Resolution = 513;
    public const int RayCount = 1024;

    private const float Size = 1024f;
    private const float Height = 120f;

    private readonly Vector3[] _origins = new Vector3[RayCount];
    private readonly Vector3[] _directions = new Vector3[RayCount];
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        _host.Scenes.Register(0, "Ground", (h, _) =>
        {
            var data = new TerrainData(Resolution, new Vector3(Size, Height, Size));
            // Rolling hills with a finer ripple, so rays meet slopes of every angle.
            data.FillHeights((nx, nz) => 0.35f + 0.25f * MathF.Sin(nx * 17f) * MathF.Cos(nz * 13f) + 0.1f * MathF.Sin((nx + 2f * nz) * 61f));
            var ground = h.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-Size / 2f, 0f, -Size / 2f);
            ground.AddComponent<Terrain>().Data = data;
            ground.AddComponent<TerrainCollider>();
        });
        _host.Scenes.LoadSceneNow(0);
        _host.Frame(1.0 / 60.0);

        var random = new Random(7);
        for (int i = 0; i < RayCount; i++)
        {
            // Start above the terrain's whole height range, anywhere but near the edges, leaning up to about 24 degrees off straight down.
            float x = (random.NextSingle() - 0.5f) * Size * 0.9f;
            float z = (random.NextSingle() - 0.5f) * Size * 0.9f;
            _origins[i] = new Vector3(x, Height + 10f, z);
            _directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1.6f, random.NextSingle() - 0.5f));
            if (!_host.Physics.Raycast(_origins[i], _directions[i], out _))
                throw new InvalidOperationException($"Ray {i} from {_origins[i]} along {_directions[i]} missed the terrain.");
        }
    }

    /// <summary>All the rays once; the figure is per ray.</summary>
    [Benchmark(OperationsPerInvoke = RayCount)]
    public float Raycast()
    {
        float total = 0f;
        for (int i = 0; i < RayCount; i++)
        {
            if (_host.Physics.Raycast(_origins[i], _directions[i], out var hit))
                total += hit.Distance;
        }
        return total;
    }
}
