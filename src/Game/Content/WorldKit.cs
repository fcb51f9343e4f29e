using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;

namespace Huntlands.Game.Content;

/// <summary>The outdoor set-up both grounds are made of: the sky and fog, the sun, the terrain, the lake and the trees.</summary>
internal static class WorldKit
{
    /// <summary>A clear blue sky with linear fog from <paramref name="fogStart"/> to <paramref name="fogEnd"/> metres.</summary>
    public static void Sky(GameHost host, float fogStart, float fogEnd)
    {
        var settings = host.Rendering.Settings;
        settings.AmbientColor = new Color32(120, 126, 140);
        settings.SkyColor = new Color32(146, 188, 226);
        settings.FogEnabled = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = new Color32(176, 202, 226);
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
    }

    /// <summary>A warm afternoon sun turned to <paramref name="eulerAngles"/>.</summary>
    public static void Sun(GameHost host, Vector3 eulerAngles)
    {
        var sun = host.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = eulerAngles;
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color32(255, 242, 220);
        light.Intensity = 1.05f;
    }

    /// <summary>The terrain with its collider, its base corner at <paramref name="corner"/>.</summary>
    public static void Ground(GameHost host, Vector3 corner, TerrainData data)
    {
        var ground = host.CreateObject("Terrain");
        ground.Transform.Position = corner;
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
    }

    /// <summary>The lake's surface: <paramref name="mesh"/> laid flat at <paramref name="position"/>.</summary>
    public static void Lake(GameHost host, Vector3 position, Mesh mesh, Material material)
    {
        var lake = host.CreateObject("Lake");
        lake.Transform.Position = position;
        var water = lake.AddComponent<MeshRenderer>();
        water.Mesh = mesh;
        water.SharedMaterial = material;
    }

    /// <summary>A tree or rock under <paramref name="parent"/>, drawn with its kind's shared mesh and material.</summary>
    public static SceneObject PlaceProp(GameHost host, Transform parent, Prop prop, GameAssets assets)
    {
        var obj = host.CreateObject(prop.Kind.ToString(), parent);
        obj.Transform.LocalPosition = prop.Position;
        obj.Transform.LocalEulerAngles = new Vector3(0f, prop.Yaw, 0f);
        obj.Transform.LocalScale = prop.Scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = assets.Mesh(prop.Kind);
        renderer.SharedMaterial = assets.Material(prop.Kind);
        return obj;
    }

    /// <summary>A tree whose trunk stops whoever walks into it, on the scenery layer; animals plan round it.</summary>
    public static SceneObject PlantTree(GameHost host, Transform parent, Prop tree, GameAssets assets)
    {
        var obj = PlaceProp(host, parent, tree, assets);
        obj.Layer = MissionScene.SceneryLayer;
        var trunk = obj.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.35f;
        trunk.Height = 3f;
        trunk.Center = new Vector3(0f, 1.5f, 0f);
        obj.AddComponent<NavObstacle>();
        return obj;
    }

    /// <summary>A rock as solid as it looks (a box a little inside its outline), on the scenery layer; animals plan round it.</summary>
    public static SceneObject PlaceRock(GameHost host, Transform parent, Prop rock, GameAssets assets)
    {
        var obj = PlaceProp(host, parent, rock, assets);
        obj.Layer = MissionScene.SceneryLayer;
        var box = obj.AddComponent<BoxCollider>();
        var bounds = assets.Mesh(rock.Kind).Bounds;
        box.Center = bounds.Center;
        box.Size = bounds.Size * 0.8f;
        obj.AddComponent<NavObstacle>();
        return obj;
    }
}
