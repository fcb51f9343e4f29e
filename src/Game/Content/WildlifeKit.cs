using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Content.SceneData;
using Huntlands.Game.Presentation;
using Huntlands.Packages.CreatureAI;
using Huntlands.Spawner;
using static Huntlands.Spawner.TeemObject;
using static Huntlands.Spawner.TeemSystem;

namespace Huntlands.Game.Content;

/// <summary>
/// The pieces both spawner set-ups are made of: biomes, the plain templates (still models and circling
/// birds) and the block models they wear, and the shared looks of the animals and people that appear on both grounds.
/// </summary>
internal static class WildlifeKit
{
    /// <summary>
    /// How both grounds place their life: every member of a group tested where it lands, clear of the scenery, and
    /// nothing appearing where the player is looking, short of where the fog swallows it.
    /// </summary>
    public static void PlaceOutOfSight(GameHost host, TeemSystem system)
    {
        system.CheckEveryMember = true;
        system.HideSpawnsFromView = true;
        // A few metres past where the fog closes, so no part of a tall body (judged by its middle) is left inside it.
        system.ViewDistance = host.Rendering.Settings.FogEnd + 3f;
        system.SceneryLayerMask = 1 << MissionScene.SceneryLayer;
    }

    /// <summary>A biome as the designers wrote it in a scene data file, its object lists looked up by SpawnID.</summary>
    public static void AddBiome(TeemSystem system, GameAssets assets, BiomeSpec biome, Dictionary<string, TeemObject> records, bool listSpawnIds) =>
        AddBiome(system, biome.CategoryName, [.. biome.TerrainTextures.Select(t => BiomeSpec.Layer(assets, t))],
            (biome.WildlifeOdds, biome.CreaturesOdds, biome.NPCOdds),
            [.. biome.WildlifeObjects.Select(id => records[id])], [.. biome.CreatureObjects.Select(id => records[id])],
            [.. biome.NPCObjects.Select(id => records[id])], listSpawnIds);

    /// <summary>
    /// Adds a biome painted with <paramref name="textures"/> and what spawns in it. With <paramref name="listSpawnIds"/>
    /// the biome also lists its records and their IDs, which the spawn-by-ID console looks them up through.
    /// </summary>
    public static void AddBiome(TeemSystem system, string name, Texture[] textures, (int Wildlife, int Creatures, int Npc) odds,
        TeemObject[] wildlife, TeemObject[] creatures, TeemObject[] npc, bool listSpawnIds)
    {
        var biome = new TeemClass
        {
            CategoryName = name,
            TerrainTextures = [.. textures],
            WildlifeOdds = odds.Wildlife,
            CreaturesOdds = odds.Creatures,
            NPCOdds = odds.Npc,
        };
        if (listSpawnIds)
        {
            biome.WildlifeToSpawn = [.. wildlife];
            biome.WildlifeSpawnId = [.. wildlife.Select(o => o.SpawnID)];
            biome.CreaturesToSpawn = [.. creatures];
            biome.CreaturesSpawnId = [.. creatures.Select(o => o.SpawnID)];
            biome.NPCToSpawn = [.. npc];
            biome.NPCSpawnId = [.. npc.Select(o => o.SpawnID)];
        }
        system.Biome.Add(biome);
        system.BiomeList.Add(new SpawnableObjects { WildlifeObjects = [.. wildlife], CreatureObjects = [.. creatures], NPCObjects = [.. npc] });
    }

    /// <summary>The spawner's population overlay on an object of its own, reading <paramref name="system"/>.</summary>
    public static TeemPopulationOverlay PopulationOverlay(GameHost host, TeemSystem system)
    {
        var overlay = host.CreateObject(MissionWildlife.PopulationOverlayName).AddComponent<TeemPopulationOverlay>();
        overlay.System = system;
        return overlay;
    }

    /// <summary>A model that stands where it was put: one mesh, so every copy of the kind is drawn in one instanced call.</summary>
    public static Template Still(string name, (Mesh Mesh, Material Material) model, int layer) => new(name, root =>
    {
        root.Layer = layer;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = model.Mesh;
        renderer.SharedMaterial = model.Material;
    });

    /// <summary>A block-built animal with its legs on a pose, living as <paramref name="profile"/> says (one profile shared by the whole kind).</summary>
    public static Template Rigged(string name, ModelAssets model, AmbientProfile profile, int layer) => new(name, root =>
    {
        root.Layer = layer;
        Templates.Rig(root, model);
        Live(root, profile);
    });

    /// <summary>A one-mesh animal or person that moves about as <paramref name="profile"/> says.</summary>
    public static Template Roaming(string name, (Mesh Mesh, Material Material) model, AmbientProfile profile, int layer) => new(name, root =>
    {
        root.Layer = layer;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = model.Mesh;
        renderer.SharedMaterial = model.Material;
        Live(root, profile);
    });

    /// <summary>
    /// Ground is whatever the spawner's probe stands on: the height map's collider and any collider geometry on the
    /// ground layer; the trees and rocks of the scenery layer stand in its way.
    /// </summary>
    private static void Live(SceneObject root, AmbientProfile profile)
    {
        var animal = root.AddComponent<AmbientAnimal>();
        animal.Profile = profile;
        animal.GroundLayers = GroundLayers;
        animal.BlockingLayers = 1 << MissionScene.SceneryLayer;
    }

    /// <summary>The layer the ground (height map and canyon mesh) is on.</summary>
    public const int GroundLayers = 1 << 0;

    public static ModelAssets HareModel() => new(Layouts.Dog("Hare", 0.3f, new Layouts.DogLook(new(150, 124, 96), new(226, 214, 196))));

    public static ModelAssets FoxModel() => new(Layouts.Dog("Fox", 0.55f, new Layouts.DogLook(new(204, 104, 40), new(244, 236, 224))));

    /// <summary>A bird that circles where it appeared.</summary>
    public static Template Flying(string name, (Mesh Mesh, Material Material) model, float radius, float speed) => new(name, root =>
    {
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = model.Mesh;
        renderer.SharedMaterial = model.Material;
        var circling = root.AddComponent<Circling>();
        circling.Radius = radius;
        circling.Speed = speed;
    });

    /// <summary>A four-legged layout baked with its head and legs in place into one mesh.</summary>
    public static (Mesh, Material) FourLegged(ModelLayout layout)
    {
        var model = new ModelAssets(layout);
        var hips = new[] { layout.FrontLeftHip, layout.FrontRightHip, layout.BackLeftHip, layout.BackRightHip };
        var parts = new MeshPart[2 + hips.Length];
        parts[0] = new MeshPart(model.BodyMesh, Matrix4x4.Identity);
        parts[1] = new MeshPart(model.HeadMesh, Matrix4x4.CreateTranslation(layout.HeadPivot));
        for (int i = 0; i < hips.Length; i++)
            parts[2 + i] = new MeshPart(model.LegMesh, Matrix4x4.CreateTranslation(hips[i]));
        return (Mesh.Combine(layout.Name, parts), model.Material);
    }

    public static (Mesh, Material) Blocks(string name, Block[] blocks)
    {
        var box = Mesh.Box(1f, "Block");
        var parts = new MeshPart[blocks.Length];
        for (int i = 0; i < blocks.Length; i++)
            parts[i] = new MeshPart(box, blocks[i].Placement, blocks[i].Color);
        return (Mesh.Combine(name, parts), new Material(name));
    }

    public static (Mesh, Material) Hare() =>
        FourLegged(Layouts.Dog("Hare", 0.3f, new Layouts.DogLook(new(150, 124, 96), new(226, 214, 196))));

    public static (Mesh, Material) Fox() =>
        FourLegged(Layouts.Dog("Fox", 0.55f, new Layouts.DogLook(new(204, 104, 40), new(244, 236, 224))));

    public static (Mesh, Material) Duck() => Blocks("Duck",
    [
        new(new(0f, 0.12f, 0f), new(0.32f, 0.22f, 0.5f), new(132, 104, 72)),
        new(new(0f, 0.32f, 0.2f), new(0.16f, 0.2f, 0.16f), new(40, 110, 60)),
        new(new(0f, 0.3f, 0.32f), new(0.1f, 0.05f, 0.12f), new(232, 170, 40)),
        new(new(0f, 0.2f, -0.26f), new(0.2f, 0.08f, 0.12f), new(70, 60, 50), new(-20f, 0f, 0f)),
    ]);

    public static ModelAssets RoeDeer() => new(Layouts.Hoofed("Roe Deer", 0.8f,
        new Layouts.HoofLook(new(186, 132, 92), new(242, 232, 214), new(200, 184, 150), Layouts.Horns.Antlers)));

    /// <summary>A standing figure: legs, coat, arms, face and a hat whose brim is <paramref name="brim"/> metres across.</summary>
    public static (Mesh, Material) Person(string name, Color32 trousers, Color32 coat, Color32 hat, float brim)
    {
        var skin = new Color32(222, 180, 142);
        return Blocks(name,
        [
            new(new(-0.12f, 0.45f, 0f), new(0.18f, 0.9f, 0.2f), trousers),
            new(new(0.12f, 0.45f, 0f), new(0.18f, 0.9f, 0.2f), trousers),
            new(new(0f, 1.22f, 0f), new(0.5f, 0.66f, 0.28f), coat),
            new(new(-0.33f, 1.18f, 0f), new(0.14f, 0.62f, 0.16f), coat, new(0f, 0f, -6f)),
            new(new(0.33f, 1.18f, 0f), new(0.14f, 0.62f, 0.16f), coat, new(0f, 0f, 6f)),
            new(new(0f, 1.7f, 0f), new(0.26f, 0.28f, 0.26f), skin),
            new(new(0f, 1.88f, 0f), new(brim, 0.05f, brim), hat),
            new(new(0f, 1.96f, 0f), new(0.28f, 0.14f, 0.28f), hat),
        ]);
    }
}
