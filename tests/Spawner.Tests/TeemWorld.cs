using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.TestSupport;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Spawner.Tests;

/// <summary>
/// A host with one scene, a capturing log, the spawner's templates and helpers to build a terrain painted with two
/// layers (grass, and rock where the paint function says so), a player, animal templates and a configured spawner.
/// </summary>
internal sealed class TeemWorld : HostFixture
{
    public const int TerrainLayer = 0;

    public TeemWorld(int seed = 1, bool templates = true)
        : base(seed)
    {
        TeemSystem.ResetStatics();
        if (templates)
            TeemResources.Register(Host);
    }

    public Texture Grass { get; } = new("Grass", 1, 1);

    public Texture Rock { get; } = new("Rock", 1, 1);

    /// <summary>
    /// A solid terrain centred on the origin, <paramref name="size"/> wide, flat at <paramref name="flat"/> unless a
    /// height function is given; <paramref name="rockAt"/> paints rock where it holds (by world x, z), grass elsewhere.
    /// </summary>
    public HeightTerrain Terrain(float size = 1024f, float flat = 0f, Func<float, float, float>? height = null,
        Func<float, float, bool>? rockAt = null, float maxHeight = 200f, int splat = 64)
    {
        var data = new TerrainData(129, new Vector3(size, maxHeight, size), splat, splat);
        data.FillHeights((nx, nz) => (height?.Invoke(nx * size - size / 2f, nz * size - size / 2f) ?? flat) / maxHeight);
        data.SetLayers(new TerrainLayer { Name = "grass", DiffuseTexture = Grass }, new TerrainLayer { Name = "rock", DiffuseTexture = Rock });
        if (rockAt is not null)
        {
            var weights = new float[splat, splat, 2];
            for (int x = 0; x < splat; x++)
            {
                for (int z = 0; z < splat; z++)
                {
                    bool rock = rockAt((x + 0.5f) / splat * size - size / 2f, (z + 0.5f) / splat * size - size / 2f);
                    weights[x, z, rock ? 1 : 0] = 1f;
                }
            }
            data.SetAlphamaps(0, 0, weights);
        }
        var obj = Host.CreateObject("Terrain");
        obj.Layer = TerrainLayer;
        obj.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = obj.AddComponent<HeightTerrain>();
        terrain.Data = data;
        obj.AddComponent<TerrainCollider>();
        return terrain;
    }

    /// <summary>Collider geometry for a mesh terrain: a grid of triangles <paramref name="size"/> wide centred on the origin, at the heights the function gives.</summary>
    public MeshCollider MeshGround(float size, int cells, Func<float, float, float> height)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float wx = x * size / cells - size / 2f, wz = z * size / cells - size / 2f;
                vertices[z * (cells + 1) + x] = new Vector3(wx, height(wx, wz), wz);
            }
        }
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                indices.AddRange([a, c, d, a, d, b]);
            }
        }
        var obj = Host.CreateObject("Ground");
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.TwoSided = true;
        mesh.SetTriangles(vertices, indices.ToArray());
        return mesh;
    }

    public SceneObject Player(Vector3 position, string name = "Player")
    {
        var player = Host.CreateObject(name);
        player.Transform.Position = position;
        return player;
    }

    /// <summary>A plain animal template; <paramref name="build"/> adds to it.</summary>
    public static Template Animal(string name, Action<SceneObject>? build = null) => new(name, root =>
    {
        root.AddComponent<MeshRenderer>();
        build?.Invoke(root);
    });

    /// <summary>A record with a template of the same name; <paramref name="tune"/> sets the rest.</summary>
    public static TeemObject Record(string name, Action<TeemObject>? tune = null, Template? template = null)
    {
        var record = new TeemObject { ObjectName = name, SpawnID = name, ObjectToSpawn = template ?? Animal(name) };
        tune?.Invoke(record);
        return record;
    }

    /// <summary>
    /// An inactive "Teem" root with a spawner that sees every layer, with no clearance test, spawning from 10 to
    /// 100 m around <paramref name="player"/>; <paramref name="configure"/> sets the rest before it is switched on.
    /// </summary>
    public TeemSystem System(SceneObject? player, Action<TeemSystem> configure, bool activate = true)
    {
        var root = Host.CreateObject("Teem");
        root.SetActive(false);
        var system = root.AddComponent<TeemSystem>();
        system.m_PlayerObject = player?.Transform;
        system.TerrainInfoLayerMask = PhysicsWorld.AllLayers;
        system.UseLayerDetection = TeemSystem.UseLayerDetectionEnum.No;
        system.m_MinRadius = 10;
        system.m_MaxRadius = 100;
        system.m_DespawnRadius = 150f;
        system.StartingAIAmount = 0;
        configure(system);
        if (activate)
            root.SetActive(true);
        return system;
    }

    /// <summary>A biome that matches <paramref name="textures"/> and spawns only <paramref name="kind"/>, from <paramref name="records"/>.</summary>
    public static (TeemSystem.TeemClass Biome, TeemSystem.SpawnableObjects Objects) Biome(string name, Texture?[] textures,
        string kind, params TeemObject?[] records)
    {
        var biome = new TeemSystem.TeemClass
        {
            CategoryName = name,
            TerrainTextures = [.. textures],
            WildlifeOdds = kind == "wildlife" ? 1 : 0,
            CreaturesOdds = kind == "creature" ? 1 : 0,
            NPCOdds = kind == "npc" ? 1 : 0,
        };
        var objects = new TeemSystem.SpawnableObjects();
        var list = kind switch { "wildlife" => objects.WildlifeObjects, "creature" => objects.CreatureObjects, _ => objects.NPCObjects };
        list.AddRange(records);
        return (biome, objects);
    }

    public static void Add(TeemSystem system, (TeemSystem.TeemClass Biome, TeemSystem.SpawnableObjects Objects) biome)
    {
        system.Biome.Add(biome.Biome);
        system.BiomeList.Add(biome.Objects);
    }

    /// <summary>Runs frames until the spawner's start-up has run (its first frame plus the player look-up delay).</summary>
    public void Settle() => Runner.RunFrames(10);

    /// <summary>Presses <paramref name="key"/> for one frame and lets it go the next.</summary>
    public void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Runner.RunFrame();
        Host.Input.SetKey(key, false);
        Runner.RunFrame();
    }
}
