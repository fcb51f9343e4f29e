using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Benchmarks;

/// <summary>
/// Ray casts and sphere overlaps against a 100,352-triangle mesh terrain: a 224 x 224-cell grid of 2 m cells with
/// rolling hills and per-vertex noise, turned and moved off the origin so every query goes through the transform.
/// </summary>
[MemoryDiagnoser]
public class MeshColliderBenchmark
{
    public const int Cells = 224;
    public const int QueryCount = 1024;

    private const float CellSize = 2f;
    private const float Height = 40f;
    private const float QueryRadius = 1.5f;

    private readonly Vector3[] _origins = new Vector3[QueryCount];
    private readonly Vector3[] _directions = new Vector3[QueryCount];
    private readonly Vector3[] _centers = new Vector3[QueryCount];
    private readonly List<Collider> _results = new(4);
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var (vertices, indices) = Terrain(new Random(3));
        _host = new GameHost(new HostOptions { Seed = 1 });
        MeshCollider? ground = null;
        _host.Scenes.Register(0, "Canyon", (h, _) =>
        {
            var obj = h.CreateObject("Ground");
            obj.Transform.Position = new Vector3(30f, -5f, -20f);
            obj.Transform.LocalEulerAngles = new Vector3(0f, 25f, 0f);
            ground = obj.AddComponent<MeshCollider>();
            ground.SetTriangles(vertices, indices);
        });
        _host.Scenes.LoadSceneNow(0);
        _host.Frame(1.0 / 60.0);
        if (ground!.TriangleCount != 2 * Cells * Cells)
            throw new InvalidOperationException($"The mesh has {ground.TriangleCount} triangles, not {2 * Cells * Cells}.");

        var random = new Random(7);
        var transform = ground.Transform;
        float half = Cells * CellSize * 0.45f;
        int overlaps = 0;
        for (int i = 0; i < QueryCount; i++)
        {
            // Start above the whole height range anywhere but near the edges, leaning up to about 24 degrees off straight down.
            var local = new Vector3((random.NextSingle() * 2f - 1f) * half, Height + 10f, (random.NextSingle() * 2f - 1f) * half);
            _origins[i] = transform.TransformPoint(local);
            _directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1.6f, random.NextSingle() - 0.5f));
            if (!_host.Physics.Raycast(_origins[i], _directions[i], out var hit))
                throw new InvalidOperationException($"Ray {i} from {_origins[i]} along {_directions[i]} missed the mesh.");
            // Spheres about their radius off the ground, so some touch it and the rest only just miss.
            _centers[i] = hit.Point + hit.Normal * (QueryRadius * (0.5f + random.NextSingle()));
            overlaps += _host.Physics.OverlapSphere(_centers[i], QueryRadius, _results);
        }
        if (overlaps == 0 || overlaps == QueryCount)
            throw new InvalidOperationException($"{overlaps} of {QueryCount} spheres touch the ground; the queries test too little.");
    }

    private static (Vector3[] Vertices, int[] Indices) Terrain(Random random)
    {
        int columns = Cells + 1;
        var vertices = new Vector3[columns * columns];
        for (int z = 0; z < columns; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                float nx = x / (float)Cells, nz = z / (float)Cells;
                float h = 0.5f + 0.3f * MathF.Sin(nx * 11f) * MathF.Cos(nz * 9f) + 0.1f * MathF.Sin((nx + 2f * nz) * 41f) + 0.05f * random.NextSingle();
                vertices[z * columns + x] = new Vector3((x - Cells / 2f) * CellSize, h * Height, (z - Cells / 2f) * CellSize);
            }
        }
        var indices = new int[Cells * Cells * 6];
        int k = 0;
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                int near = z * columns + x, far = near + columns;
                indices[k++] = near;
                indices[k++] = far;
                indices[k++] = far + 1;
                indices[k++] = near;
                indices[k++] = far + 1;
                indices[k++] = near + 1;
            }
        }
        return (vertices, indices);
    }

    /// <summary>All the rays once; the figure is per ray.</summary>
    [Benchmark(OperationsPerInvoke = QueryCount)]
    public float Raycast()
    {
        float total = 0f;
        for (int i = 0; i < QueryCount; i++)
        {
            if (_host.Physics.Raycast(_origins[i], _directions[i], out var hit))
                total += hit.Distance;
        }
        return total;
    }

    /// <summary>All the sphere overlaps once; the figure is per query.</summary>
    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int OverlapSphere()
    {
        int total = 0;
        for (int i = 0; i < QueryCount; i++)
            total += _host.Physics.OverlapSphere(_centers[i], QueryRadius, _results);
        return total;
    }
}
