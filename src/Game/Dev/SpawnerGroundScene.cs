using System.Numerics;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.Terrain;
using Huntlands.Engine.UI;
using Huntlands.Game.Content;
using Huntlands.Spawner;
using Huntlands.Spawner.Samples;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Dev;

/// <summary>
/// Development scenes for the spawner: the test ground walked by the first-person sample player, with the spawn-by-ID
/// console on F1 and the population overlay on F3. Scene 10 runs the spawner on the height map with spawn nodes;
/// scene 11 is the same ground with the spawner in mesh mode, placing its objects straight into the scene.
/// </summary>
public static class SpawnerGroundScene
{
    public const int BuildIndex = 10;
    public const string Name = "Spawner ground";

    public const int MeshModeBuildIndex = 11;
    public const string MeshModeName = "Spawner ground (mesh)";

    /// <summary>The physics layer of the player's body: the despawner's look ray passes through it.</summary>
    public const int PlayerLayer = PhysicsWorld.IgnoreRaycastLayer;

    /// <summary>Eye height above the body's middle.</summary>
    public const float EyeHeight = 0.7f;

    public static void Build(GameHost host, Scene scene) => Build(host, meshMode: false);

    public static void BuildMeshMode(GameHost host, Scene scene) => Build(host, meshMode: true);

    /// <summary>The height map the scenes share, made once per host.</summary>
    public static TerrainData Terrain(GameHost host)
    {
        var assets = GameAssets.For(host);
        return host.Services.GetOrAdd(_ => new Ground(SpawnerGroundTerrain.BuildData(assets.Grass, assets.Dirt, assets.Rock, assets.Sand))).Data;
    }

    private sealed record Ground(TerrainData Data);

    private static void Build(GameHost host, bool meshMode)
    {
        var assets = GameAssets.For(host);
        var data = Terrain(host);
        BuildWorld(host, assets, data);

        var start = host.CreateObject("PlayerStart");
        start.Transform.Position = SpawnerGroundTerrain.Surface(data, SpawnerGroundTerrain.PlayerStart);
        Cairn(host, "CanyonMouth", SpawnerGroundTerrain.Surface(data, SpawnerGroundTerrain.CanyonMouth), assets);
        Cairn(host, "CanyonHead", new Vector3(SpawnerGroundTerrain.CanyonHead.X, SpawnerGroundTerrain.CanyonFloor, SpawnerGroundTerrain.CanyonHead.Y), assets);

        host.CreateObject("EventSystem").AddComponent<EventSystem>();
        var player = BuildPlayer(host, start.Transform.Position);
        BuildCrosshair(host, assets);

        var teem = host.CreateObject("Teem");
        var system = SpawnerGroundLife.Configure(host, teem, assets, player.Transform, meshMode);
        var overlay = WildlifeKit.PopulationOverlay(host, system);
        // Read ten times a second here, so a click's effect shows before the next spawn check can hide it.
        overlay.RefreshSeconds = 0.1f;
    }

    private static void BuildWorld(GameHost host, GameAssets assets, TerrainData data)
    {
        WorldKit.Sky(host, fogStart: 120f, fogEnd: 380f);
        WorldKit.Sun(host, new Vector3(48f, -36f, 0f));
        WorldKit.Ground(host, SpawnerGroundTerrain.BaseCorner, data);
        WorldKit.Lake(host, new Vector3(SpawnerGroundTerrain.LakeCenter.X, SpawnerGroundTerrain.WaterLevel, SpawnerGroundTerrain.LakeCenter.Y),
            Mesh.Plane(120f, 120f, 1, 1, "Lake"), assets.WaterMaterial);

        // Trunks stop the player; on the scenery layer, so they leave the ground probe's rays alone.
        var trees = host.CreateObject("Trees");
        foreach (var tree in SpawnerGroundTerrain.ScatterTrees(data))
            WorldKit.PlantTree(host, trees.Transform, tree, assets);

        // The canyon's ground: drawn and walked on as a mesh, on the ground layer the spawner's rays hit.
        var canyon = host.CreateObject("Canyon");
        canyon.Transform.Position = SpawnerGroundTerrain.CanyonCorner;
        var mesh = SpawnerGroundTerrain.CanyonMesh();
        var renderer = canyon.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material("Canyon rock", assets.Rock);
        canyon.AddComponent<MeshCollider>().Mesh = mesh;
    }

    /// <summary>A small stack of stones that marks a way point; nothing to bump into.</summary>
    private static void Cairn(GameHost host, string name, Vector3 at, GameAssets assets)
    {
        var cairn = host.CreateObject(name);
        cairn.Transform.Position = at;
        float y = 0f;
        for (int i = 0; i < 3; i++)
        {
            float s = 0.7f - i * 0.18f;
            var stone = host.CreateObject("Stone", cairn.Transform);
            stone.Transform.LocalPosition = new Vector3(0f, y + s * 0.35f, 0f);
            stone.Transform.LocalScale = new Vector3(s, s * 0.7f, s);
            stone.Transform.LocalEulerAngles = new Vector3(0f, i * 47f, 0f);
            var renderer = stone.AddComponent<MeshRenderer>();
            renderer.Mesh = assets.Mesh(PropKind.Boulder);
            renderer.SharedMaterial = assets.Material(PropKind.Boulder);
            y += s * 0.6f;
        }
    }

    /// <summary>The first-person player: a capsule body that walks, with the camera at eye height turning on the mouse and removing what it clicks.</summary>
    private static SceneObject BuildPlayer(GameHost host, Vector3 feet)
    {
        var player = host.CreateObject("Player");
        player.Layer = PlayerLayer;
        player.Transform.Position = feet + new Vector3(0f, 1f, 0f);
        // Facing north (the default), across the meadow towards the lake.
        var body = player.AddComponent<Rigidbody>();
        body.Mass = 70f;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        player.AddComponent<AudioSource>();
        var walker = player.AddComponent<TeemCharacterController>();
        walker.footStepSound = GameAssets.For(host).Footstep;
        walker.walkFootStepSeconds = 0.5f;
        walker.runFootStepSeconds = 0.32f;

        var eye = host.CreateObject("MainCamera", player.Transform);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.ClearMode = CameraClear.Sky;
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 500f;
        eye.AddComponent<TeemMouseLook>().characterBody = player;
        eye.AddComponent<TeemHideMouse>();
        eye.AddComponent<DespawnObject>();
        return player;
    }

    /// <summary>A dot in the middle of the view: what the despawner's ray points at.</summary>
    private static void BuildCrosshair(GameHost host, GameAssets assets)
    {
        var canvas = Canvas(host, "HudCanvas", 0);
        var dot = Place(host, "Crosshair", canvas.Transform, Center, Vector2.Zero, new Vector2(10f, 10f), pivot: Center);
        var image = Picture(dot, assets.Disc, new Color32(255, 255, 255, 220));
        image.RaycastTarget = false;
    }
}
