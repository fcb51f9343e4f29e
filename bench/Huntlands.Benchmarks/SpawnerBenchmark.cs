using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Spawner;

namespace Huntlands.Benchmarks;

/// <summary>
/// One spawn check of the wildlife spawner with <see cref="Tracked"/> spawned objects alive around the player: a point
/// probed on a height-map terrain, a biome matched and its attempt made, then the despawn sweep over every object.
/// The one record is at its cap, so every tick does the whole check and the population stays the same.
/// </summary>
[MemoryDiagnoser]
public class SpawnerBenchmark
{
    private GameHost _host = null!;
    private TeemSystem _spawner = null!;

    [Params(100, 10_000)]
    public int Tracked { get; set; }

    /// <summary>With the checks the mission turns on: each point also tested against a camera's view and the scenery.</summary>
    [Params(false, true)]
    public bool Guarded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var field = new SpawnerField(maxPopulation: Tracked, resolution: 257, size: 1024f,
            (nx, nz) => 0.3f + 0.1f * MathF.Sin(nx * 9f) * MathF.Cos(nz * 7f),
            configure: s =>
            {
                s.m_MaxObjectsToSpawn = int.MaxValue;
                (s.m_MinRadius, s.m_MaxRadius, s.m_DespawnRadius) = (10, 150, 450f);
                if (!Guarded)
                    return;
                s.CheckEveryMember = true;
                s.HideSpawnsFromView = true;
                // As on the mission: the view closes short of the spawn radius and most checks look past it, ahead.
                s.ViewDistance = 108f;
                s.AheadShare = 0.8f;
                s.AheadHalfAngle = 16f;
                s.SceneryLayerMask = 1 << 8;
            },
            alsoBuild: h =>
            {
                if (!Guarded)
                    return;
                var eye = h.CreateObject("MainCamera", h.Find("Player")!.Transform);
                eye.Tag = Huntlands.Engine.Rendering.Camera.MainCameraTag;
                eye.AddComponent<Huntlands.Engine.Rendering.Camera>();
            });
        _host = field.Host;
        _spawner = field.Spawner;
        field.Track(Tracked, spread: 600f);
        // Past the first ticks, so every buffer has grown to size.
        for (int i = 0; i < 10; i++)
            _spawner.Create();
        if (_spawner.m_SpawnedObjects.Count != Tracked)
            throw new InvalidOperationException($"{_spawner.m_SpawnedObjects.Count} objects tracked, {Tracked} expected.");
    }

    [Benchmark]
    public int CreateAndSweep()
    {
        _spawner.Create();
        return _spawner.m_CurrentSpawnedObjects;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();
}
