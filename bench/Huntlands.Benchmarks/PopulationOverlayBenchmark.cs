using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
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
        _host = new GameHost(new HostOptions { Seed = 1 });
        var grass = new Texture("Grass", 1, 1);
        var deer = new Template("Deer", root => root.AddComponent<MeshRenderer>());
        var record = new TeemObject { ObjectName = "Deer", SpawnID = "Deer", ObjectToSpawn = deer, MaxPopulation = 30 };
        TeemSystem spawner = null!;
        TeemPopulationOverlay overlay = null!;
        _host.Scenes.Register(0, "Field", (h, _) =>
        {
            var data = new TerrainData(129, new Vector3(512f, 60f, 512f));
            data.FillHeights((_, _) => 0.3f);
            data.SetLayers(new TerrainLayer { DiffuseTexture = grass });
            var ground = h.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-256f, 0f, -256f);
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
            s.Biome.Add(new TeemSystem.TeemClass { CategoryName = "Meadow", TerrainTextures = [grass], WildlifeGenerationType = 0 });
            s.BiomeList.Add(new TeemSystem.SpawnableObjects { WildlifeObjects = [record] });
            root.SetActive(true);
            spawner = s;
            overlay = h.CreateObject("Overlay").AddComponent<TeemPopulationOverlay>();
        });
        TeemResources.Register(_host);
        _host.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 3; i++)
            _host.Frame(1.0 / 60.0);
        var random = new Random(5);
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * 200f, 20f, (random.NextSingle() - 0.5f) * 200f);
            spawner.Track(TeemPool.Spawn(_host, deer, at, Quaternion.Identity), record);
        }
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
