using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Content.SceneData;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Packages.CreatureAI;
using Huntlands.Spawner;
using static Huntlands.Spawner.TeemObject;
using static Huntlands.Game.Content.WildlifeKit;
using static Huntlands.Spawner.TeemSystem;

namespace Huntlands.Game.Content;

/// <summary>
/// The life of the hunting ground around the player: the spawner on the mission's "Teem" root, with one biome per
/// painted layer of the terrain (meadow on grass, woodland on dirt, slopes on rock, shore on sand) and what lives in
/// each. None of it is a mission target: no kill reporter, no minimap marker.
/// </summary>
public static class MissionWildlife
{
    /// <summary>Physics layer of the spawned animals, so a new spawn point can keep clear of them.</summary>
    public const int WildlifeLayer = 9;

    /// <summary>The object carrying the spawner's population overlay, outside the "Teem" root so it works before the spawner starts.</summary>
    public const string PopulationOverlayName = "TeemPopulationOverlay";

    /// <summary>The templates of one host, by name.</summary>
    private sealed class TemplateSet : Dictionary<string, Template>
    {
        public TemplateSet(Template[] list)
        {
            foreach (var template in list)
                Add(template.Name, template);
        }
    }

    /// <summary>Configures the spawner on <paramref name="teem"/>, which stays inactive until the mission switches it on.</summary>
    public static TeemSystem Configure(GameHost host, SceneObject teem, GameAssets assets)
    {
        TeemResources.Register(host);
        var t = TemplatesFor(host, assets);

        var life = SceneContent.Shipped.MissionWildlife;
        var records = life.CreateRecords(t);

        // The mission assigns its player's animal when it switches the root on.
        teem.AddComponent<SpawnerPlayerLink>();
        var system = teem.AddComponent<TeemSystem>();
        system.TerrainType = TerrainTypeEnum.KestoTerrain;
        system.TerrainInfoLayerMask = 1 << 0;
        system.UseLayerDetection = UseLayerDetectionEnum.Yes;
        system.AILayerMask = 1 << WildlifeLayer;
        system.AILayerMaskDectectionDistance = 12;
        system.PlayerTransformType = PlayerTransformTypeEnum.Stardard;
        system.SpawnType = SpawnTypeEnum.Stardard;
        // The ground is 512 m across and the haze closes at 105 m. Life appears 25 to 125 m out wherever the player
        // cannot see it: most checks look ahead, past the haze, so the player walks into life coming out of it; the
        // rest look all round. What is left 135 m off, lost in the haze, goes back to the pool, so the kinds keep
        // turning up round the player as the hunt moves on.
        system.m_MinRadius = 25;
        system.m_MaxRadius = 125;
        system.m_DespawnRadius = 135f;
        system.m_MaxObjectsToSpawn = 100;
        system.StartingAIAmount = 40;
        system.m_UpdateTickFrequency = 0.2f;
        system.maxSteepness = 40;
        WildlifeKit.PlaceOutOfSight(host, system);
        system.AheadShare = 0.8f;
        system.AheadHalfAngle = 16f;

        // One biome per painted layer, as the designers set them in mission-wildlife.json.
        foreach (var biome in life.Biomes)
            WildlifeKit.AddBiome(system, assets, biome, records, listSpawnIds: false);

        // F3 shows the spawner's live counts over the mission; hidden until asked for.
        WildlifeKit.PopulationOverlay(host, system);
        return system;
    }

    /// <summary>The models this ground makes, which its spawn records name.</summary>
    internal static readonly string[] Kinds = ["Hare", "Fox", "Crow", "Duck", "Roe Deer", "Mountain Goat", "Grey Wolf", "Black Bear", "Ranger"];

    /// <summary>The ambient templates, made once per host so every mission's pool keeps reusing the same ones.</summary>
    private static Dictionary<string, Template> TemplatesFor(GameHost host, GameAssets assets) =>
        host.Services.GetOrAdd(_ =>
        {
            var list = new[]
            {
                WildlifeKit.Rigged("Hare", HareModel(), AmbientProfile.Hare(), WildlifeLayer),
                WildlifeKit.Rigged("Fox", FoxModel(), AmbientProfile.Fox(), WildlifeLayer),
                WildlifeKit.Roaming("Crow", Blocks("Crow",
                [
                    new(new(0f, 0f, 0f), new(0.22f, 0.18f, 0.5f), new(34, 34, 40)),
                    new(new(0f, 0.08f, 0.3f), new(0.16f, 0.15f, 0.16f), new(28, 28, 34)),
                    new(new(0f, 0.06f, 0.42f), new(0.05f, 0.05f, 0.12f), new(212, 170, 60)),
                    new(new(-0.42f, 0.04f, 0f), new(0.64f, 0.04f, 0.28f), new(44, 44, 52), new(0f, 0f, 10f)),
                    new(new(0.42f, 0.04f, 0f), new(0.64f, 0.04f, 0.28f), new(44, 44, 52), new(0f, 0f, -10f)),
                    new(new(0f, 0.02f, -0.34f), new(0.2f, 0.04f, 0.2f), new(30, 30, 36)),
                ]), CrowLife(), WildlifeLayer),
                WildlifeKit.Roaming("Duck", Duck(), AmbientProfile.Duck(), WildlifeLayer),
                // Coloured and sized apart from the mission's own deer, ibex, wolves and bears, so nobody hunts the wrong animal.
                Walker("Roe Deer", RoeDeer(), CreatureKind.Deer, alarm: 14f),
                Walker("Mountain Goat", new ModelAssets(Layouts.Hoofed("Mountain Goat", 0.85f,
                    new Layouts.HoofLook(new(232, 228, 216), new(246, 244, 236), new(70, 64, 58), Layouts.Horns.Curved))), CreatureKind.Ibex),
                Walker("Grey Wolf", new ModelAssets(Layouts.Dog("Grey Wolf", 0.95f, new Layouts.DogLook(new(84, 84, 90), new(160, 158, 152)))), CreatureKind.Wolf),
                Walker("Black Bear", new ModelAssets(Layouts.Bear("Black Bear", 1f, new(44, 40, 38), new(120, 96, 74))), CreatureKind.Bear),
                WildlifeKit.Roaming("Ranger", Person("Ranger", new(70, 64, 48), new(86, 110, 60), new(120, 92, 54), brim: 0.5f), AmbientProfile.Person(), WildlifeLayer),
            };
            return new TemplateSet(list);
        });

    /// <summary>Crows fly up less high than birds of prey when put up, so they stay in the picture over the fields.</summary>
    private static AmbientProfile CrowLife()
    {
        var crow = AmbientProfile.Bird();
        crow.FlyHeight = 6f;
        return crow;
    }

    /// <summary>A creature with the creature AI that the player can hunt, on the wildlife layer.</summary>
    private static Template Walker(string name, ModelAssets model, CreatureKind kind, float alarm = 0f) => new(name, root =>
    {
        root.Tag = Templates.AnimalsTag;
        root.Layer = WildlifeLayer;
        var ai = root.AddComponent<CreatureAI>();
        ai.Kind = kind;
        ai.AlarmRadius = alarm;
        var box = root.AddComponent<BoxCollider>();
        box.Center = model.Extent.Center;
        box.Size = model.Extent.Size;
        ai.HitPoint = Templates.Rig(root, model);
        Templates.HealthBar(root, model.Extent.Max.Y + 0.45f);
    });

}
