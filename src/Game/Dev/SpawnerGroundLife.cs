using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Content;
using Huntlands.Game.Content.SceneData;
using Huntlands.Game.Presentation;
using Huntlands.Packages.CreatureAI;
using Huntlands.Spawner;
using Huntlands.Spawner.Samples;
using static Huntlands.Game.Content.WildlifeKit;
using static Huntlands.Spawner.TeemObject;
using static Huntlands.Spawner.TeemSystem;

namespace Huntlands.Game.Dev;

/// <summary>
/// What lives on the spawner's test ground: wildlife, creatures and people in every rarity, some in groups and some
/// alone, spread over the meadow, the dirt patches, the rock and the shore. Creatures carry the "AI" tag, the sample
/// wanderer and a navigation agent, so the first-person player can look at one and click it away.
/// </summary>
public static class SpawnerGroundLife
{
    /// <summary>The tag the sample despawner removes on a click.</summary>
    public const string AiTag = DespawnObject.CreatureTag;

    /// <summary>Physics layer of everything spawned, so a new spawn point keeps clear of it.</summary>
    public const int LifeLayer = 9;

    /// <summary>The key that opens the spawn-by-ID console here: Escape already frees the pointer.</summary>
    public const Key ConsoleKey = Key.F1;

    /// <summary>The templates of one host, by name.</summary>
    private sealed class TemplateSet : Dictionary<string, Template>
    {
        public TemplateSet(Template[] list)
        {
            foreach (var template in list)
                Add(template.Name, template);
        }
    }

    /// <summary>The models this ground makes, which its spawn records name.</summary>
    internal static readonly string[] Kinds =
        ["Hare", "Pheasant", "Fox", "Buzzard", "Duck", "Roe Deer", "Wild Boar", "Red Stag", "Brown Bear", "Ranger", "Hiker", "Warden", "Hermit"];

    /// <summary>
    /// Puts the spawner on <paramref name="root"/>. On the height map (<paramref name="meshMode"/> false) it has one
    /// biome per painted layer and hangs every group under a spawn node; in mesh mode it spawns straight into the
    /// scene wherever the ground rays land, on the canyon's mesh as on the meadow, from its first biome only.
    /// </summary>
    public static TeemSystem Configure(GameHost host, SceneObject root, GameAssets assets, Transform player, bool meshMode)
    {
        TeemResources.Register(host);

        // The first-person walker is the one the ground's animals shy from.
        AmbientLife.SetHunter(host, player);
        var system = root.AddComponent<TeemSystem>();
        system.TerrainType = meshMode ? TerrainTypeEnum.MeshTerrain : TerrainTypeEnum.KestoTerrain;
        system.SpawnType = meshMode ? SpawnTypeEnum.Stardard : SpawnTypeEnum.Node;
        system.UseSpawnIDs = UseSpawnIDsEnum.Yes;
        system.TeemSpawnIDKey = ConsoleKey;
        system.TerrainInfoLayerMask = 1 << 0;
        system.UseLayerDetection = UseLayerDetectionEnum.Yes;
        system.AILayerMask = 1 << LifeLayer;
        system.AILayerMaskDectectionDistance = 8;
        system.PlayerTransformType = PlayerTransformTypeEnum.Stardard;
        system.m_PlayerObject = player;
        // A 384 m square walked at 6 to 12 m/s: life appears 25 to 70 m out, nodes hide their groups beyond 70 m and
        // anything left 160 m behind goes back to the pool.
        system.m_MinRadius = 25;
        system.m_MaxRadius = 70;
        system.m_DespawnRadius = 160f;
        system.SpawnNodeDeactivateDistance = 70;
        system.SpawnNodeUpdateFrequency = 1f;
        system.m_MaxObjectsToSpawn = 40;
        system.StartingAIAmount = 15;
        system.m_UpdateTickFrequency = 1f;
        system.maxSteepness = 40;
        WildlifeKit.PlaceOutOfSight(host, system);

        // The records and biomes are the designers', in spawner-ground.json. Only the first biome counts on a mesh.
        var life = SceneContent.Shipped.SpawnerGround;
        var records = RecordsFor(host);
        foreach (var biome in meshMode ? life.MeshModeBiomes : life.Biomes)
            WildlifeKit.AddBiome(system, assets, biome, records, listSpawnIds: true); // the console looks IDs up in these lists
        return system;
    }

    /// <summary>Fresh records on the host's shared templates, by SpawnID: population counters belong to one spawner's run.</summary>
    public static Dictionary<string, TeemObject> RecordsFor(GameHost host) => SceneContent.Shipped.SpawnerGround.CreateRecords(TemplatesFor(host));

    /// <summary>The templates, made once per host so the pool keeps reusing the same ones.</summary>
    private static Dictionary<string, Template> TemplatesFor(GameHost host) =>
        host.Services.GetOrAdd(_ =>
        {
            var list = new[]
            {
                WildlifeKit.Rigged("Hare", HareModel(), AmbientProfile.Hare(), LifeLayer),
                WildlifeKit.Roaming("Pheasant", Blocks("Pheasant",
                [
                    new(new(0f, 0.22f, 0f), new(0.26f, 0.24f, 0.46f), new(150, 84, 40)),
                    new(new(0f, 0.42f, 0.22f), new(0.12f, 0.2f, 0.12f), new(30, 90, 70)),
                    new(new(0f, 0.46f, 0.27f), new(0.1f, 0.06f, 0.06f), new(200, 40, 36)),
                    new(new(0f, 0.3f, -0.44f), new(0.06f, 0.05f, 0.5f), new(120, 80, 50), new(-14f, 0f, 0f)),
                    new(new(-0.06f, 0.05f, 0.02f), new(0.03f, 0.12f, 0.03f), new(90, 80, 60)),
                    new(new(0.06f, 0.05f, 0.02f), new(0.03f, 0.12f, 0.03f), new(90, 80, 60)),
                ]), AmbientProfile.Hare(), LifeLayer),
                WildlifeKit.Rigged("Fox", FoxModel(), AmbientProfile.Fox(), LifeLayer),
                WildlifeKit.Roaming("Buzzard", Blocks("Buzzard",
                [
                    new(new(0f, 0f, 0f), new(0.3f, 0.24f, 0.62f), new(96, 70, 46)),
                    new(new(0f, 0.1f, 0.36f), new(0.2f, 0.18f, 0.2f), new(120, 94, 66)),
                    new(new(0f, 0.08f, 0.5f), new(0.06f, 0.06f, 0.12f), new(220, 190, 70)),
                    new(new(-0.66f, 0.04f, 0f), new(1.1f, 0.04f, 0.42f), new(84, 62, 42), new(0f, 0f, 8f)),
                    new(new(0.66f, 0.04f, 0f), new(1.1f, 0.04f, 0.42f), new(84, 62, 42), new(0f, 0f, -8f)),
                    new(new(0f, 0.02f, -0.42f), new(0.3f, 0.04f, 0.26f), new(80, 60, 40)),
                ]), AmbientProfile.Bird(), LifeLayer),
                WildlifeKit.Roaming("Duck", Duck(), AmbientProfile.Duck(), LifeLayer),
                Creature("Roe Deer", RoeDeer(), speed: 3f),
                Creature("Wild Boar", new ModelAssets(Layouts.Hoofed("Wild Boar", 0.7f,
                    new Layouts.HoofLook(new(70, 58, 50), new(96, 84, 72), new(236, 226, 200), Layouts.Horns.Bull))), speed: 2.5f),
                Creature("Red Stag", new ModelAssets(Layouts.Hoofed("Red Stag", 1.15f,
                    new Layouts.HoofLook(new(150, 84, 52), new(214, 190, 160), new(226, 208, 170), Layouts.Horns.Antlers))), speed: 3f),
                Creature("Brown Bear", new ModelAssets(Layouts.Bear("Brown Bear", 1.1f, new(104, 70, 44), new(160, 124, 92))), speed: 2f),
                Person("Ranger", new(70, 64, 48), new(86, 110, 60), new(120, 92, 54)),
                Person("Hiker", new(60, 70, 110), new(200, 84, 50), new(220, 190, 60)),
                Person("Warden", new(40, 44, 52), new(46, 76, 120), new(30, 34, 40)),
                Person("Hermit", new(90, 76, 60), new(116, 100, 82), new(150, 150, 146)),
            };
            return new TemplateSet(list);
        });

    /// <summary>A creature: tagged for the despawner, wandering about where it appeared on a navigation agent, legs driven by its animator.</summary>
    private static Template Creature(string name, ModelAssets model, float speed) => new(name, root =>
    {
        root.Tag = AiTag;
        root.Layer = LifeLayer;
        // On the root, so the despawner's ray hits the very object the spawner handed out.
        var box = root.AddComponent<BoxCollider>();
        box.Center = model.Extent.Center;
        box.Size = model.Extent.Size;
        Templates.Rig(root, model);
        root.AddComponent<NavAgent>().Speed = speed;
        root.AddComponent<SimpleAI>();
    });

    // Every walker of the ground goes its rounds the same way.
    private static readonly AmbientProfile Rounds = AmbientProfile.Person();

    /// <summary>A standing figure: legs, coat, arms, face and hat; it walks its rounds.</summary>
    private static Template Person(string name, Color32 trousers, Color32 coat, Color32 hat) =>
        WildlifeKit.Roaming(name, WildlifeKit.Person(name, trousers, coat, hat, brim: 0.46f), Rounds, LifeLayer);
}
