using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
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

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        var grass = new Texture("Grass", 1, 1);
        var deer = new Template("Deer", root => root.AddComponent<MeshRenderer>());
        var record = new TeemObject { ObjectName = "Deer", SpawnID = "Deer", ObjectToSpawn = deer, MaxPopulation = Tracked };
        _host.Scenes.Register(0, "Field", (h, _) =>
        {
            var data = new TerrainData(257, new Vector3(1024f, 60f, 1024f));
            data.FillHeights((nx, nz) => 0.3f + 0.1f * MathF.Sin(nx * 9f) * MathF.Cos(nz * 7f));
            data.SetLayers(new TerrainLayer { DiffuseTexture = grass });
            var ground = h.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-512f, 0f, -512f);
            ground.AddComponent<Terrain>().Data = data;
            ground.AddComponent<TerrainCollider>();
            var player = h.CreateObject("Player");
            player.Transform.Position = new Vector3(0f, 20f, 0f);

            var root = h.CreateObject("Teem");
            root.SetActive(false);
            var s = root.AddComponent<TeemSystem>();
            s.m_PlayerObject = player.Transform;
            s.TerrainInfoLayerMask = PhysicsWorld.AllLayers;
            s.UseLayerDetection = TeemSystem.UseLayerDetectionEnum.No;
            s.StartingAIAmount = 0;
            s.m_UpdateTickFrequency = 1e6f;
            s.m_MaxObjectsToSpawn = int.MaxValue;
            (s.m_MinRadius, s.m_MaxRadius, s.m_DespawnRadius) = (10, 150, 450f);
            s.Biome.Add(new TeemSystem.TeemClass { CategoryName = "Meadow", TerrainTextures = [grass], WildlifeGenerationType = 0 });
            s.BiomeList.Add(new TeemSystem.SpawnableObjects { WildlifeObjects = [record] });
            root.SetActive(true);
            _spawner = s;
        });
        TeemResources.Register(_host);
        _host.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 3; i++)
            _host.Frame(1.0 / 60.0);

        var random = new Random(5);
        for (int i = 0; i < Tracked; i++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * 600f, 20f, (random.NextSingle() - 0.5f) * 600f);
            _spawner.Track(TeemPool.Spawn(_host, deer, at, Quaternion.Identity), record);
        }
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
