using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Spawner;

namespace Huntlands.Benchmarks;

/// <summary>
/// The spawner benchmarks' ground: one scene with a square height-map terrain centred on the origin, the player 20 m
/// above its middle, and a spawner with one deer record on one meadow biome. The spawner starts nothing on its own
/// and ticks only when a benchmark asks it to.
/// </summary>
internal sealed class SpawnerField
{
    public GameHost Host { get; }
    public Template Deer { get; }
    public TeemObject Record { get; }
    public TeemSystem Spawner { get; private set; } = null!;

    /// <param name="alsoBuild">Builds more of the scene after the spawner, which is active by then.</param>
    public SpawnerField(int maxPopulation, int resolution, float size, Func<float, float, float> heights,
        Action<TeemSystem>? configure = null, Action<GameHost>? alsoBuild = null)
    {
        Host = new GameHost(new HostOptions { Seed = 1 });
        var grass = new Texture("Grass", 1, 1);
        var deer = new Template("Deer", root => root.AddComponent<MeshRenderer>());
        var record = new TeemObject { ObjectName = "Deer", SpawnID = "Deer", ObjectToSpawn = deer, MaxPopulation = maxPopulation };
        (Deer, Record) = (deer, record);
        Host.Scenes.Register(0, "Field", (h, _) =>
        {
            var data = new TerrainData(resolution, new Vector3(size, 60f, size));
            data.FillHeights(heights);
            data.SetLayers(new TerrainLayer { DiffuseTexture = grass });
            var ground = h.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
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
            configure?.Invoke(s);
            s.Biome.Add(new TeemSystem.TeemClass { CategoryName = "Meadow", TerrainTextures = [grass], WildlifeGenerationType = 0 });
            s.BiomeList.Add(new TeemSystem.SpawnableObjects { WildlifeObjects = [record] });
            root.SetActive(true);
            Spawner = s;
            alsoBuild?.Invoke(h);
        });
        TeemResources.Register(Host);
        Host.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 3; i++)
            Host.Frame(1.0 / 60.0);
    }

    /// <summary>Spawns <paramref name="count"/> deer at fixed random points of a square <paramref name="spread"/> metres across, 20 m up, and tracks them.</summary>
    public void Track(int count, float spread)
    {
        var random = new Random(5);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * spread, 20f, (random.NextSingle() - 0.5f) * spread);
            Spawner.Track(TeemPool.Spawn(Host, Deer, at, Quaternion.Identity), Record);
        }
    }
}
