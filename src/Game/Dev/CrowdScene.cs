using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Game.Content;
using Huntlands.Game.Data;

namespace Huntlands.Game.Dev;

/// <summary>
/// A herd to measure the frame against its population: the mission's ground with its lake, woods and rocks, seen from
/// where the mission's camera starts, and a given number of hunted animals of every kind in turn, each with the
/// creature AI, wandering over the land in front of the camera.
/// </summary>
/// <remarks>
/// The game never loads it; start it with <c>--scene 12</c> and set the herd's size with <c>--crowd N</c>. Where each
/// animal starts comes from a fixed hash, so the same size always begins with the same picture; where they wander
/// after that follows the seed.
/// </remarks>
public static class CrowdScene
{
    /// <summary>A build index the game's own scenes never use.</summary>
    public const int BuildIndex = 12;

    public const string Name = "Crowd";

    public const int DefaultCount = 300;

    /// <summary>The herd stands between these distances ahead of the camera, within this half-angle of its view.</summary>
    public const float NearestDistance = 6f;

    /// <summary>Short of where the mission's haze closes (105 m), so every animal of the herd is in sight and drawn.</summary>
    public const float FarthestDistance = 100f;

    public const float HalfAngleDegrees = 38f;

    /// <summary>Registers the scene with a herd of <paramref name="count"/> animals (0 or more), in place of any earlier size.</summary>
    public static void Register(GameHost host, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        host.Scenes.Register(BuildIndex, Name, (h, scene) => Build(h, scene, count));
    }

    public static void Build(GameHost host, Scene scene, int count)
    {
        var assets = GameAssets.For(host);
        MissionScene.BuildWorld(host, assets);
        var start = MissionTerrain.Surface(assets.Terrain, MissionTerrain.PlayerStart);
        var cameraObject = host.CreateObject("MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = start + MissionScene.CameraOffset;
        // Over the player's start and on across the meadow, so the herd fills the view rather than the grass at its feet.
        var ahead = Vector3.Normalize(new Vector3(-MissionScene.CameraOffset.X, 0f, -MissionScene.CameraOffset.Z));
        var lookAt = start + ahead * 14f;
        cameraObject.Transform.LookAt(MissionTerrain.Surface(assets.Terrain, new Vector2(lookAt.X, lookAt.Z)) + new Vector3(0f, 1f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClear.Sky;
        camera.FieldOfView = 55f;
        camera.FarClip = 520f;

        var kinds = Enum.GetValues<Animaltype>();
        var templates = new Template[kinds.Length];
        foreach (var kind in kinds)
            templates[(int)kind] = Templates.Creature(assets, kind);
        var herd = host.CreateObject("Herd");
        var forward = Vector3.Normalize(new Vector3(start.X - cameraObject.Transform.Position.X, 0f, start.Z - cameraObject.Transform.Position.Z));
        for (int i = 0; i < count; i++)
        {
            var spot = Spot(assets, cameraObject.Transform.Position, forward, i);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * BenchScene.Hash(i, 23));
            host.Instantiate(templates[i % templates.Length], spot, rotation, herd.Transform);
        }
    }

    /// <summary>Where animal <paramref name="i"/> starts: on dry land in the wedge ahead of the camera, spread evenly over its area.</summary>
    private static Vector3 Spot(GameAssets assets, Vector3 eye, Vector3 forward, int i)
    {
        float halfAngle = HalfAngleDegrees * (MathF.PI / 180f);
        var spot = Vector3.Zero;
        // A few tries keep the herd out of the lake; the last try stands wherever it falls.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            // Distance by the square root of a uniform number: as many animals per square metre far away as near.
            float t = MathF.Sqrt(BenchScene.Hash(i, 20 + attempt * 7));
            float distance = NearestDistance + (FarthestDistance - NearestDistance) * t;
            float angle = (BenchScene.Hash(i, 21 + attempt * 7) * 2f - 1f) * halfAngle;
            var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            var xz = new Vector2(eye.X + direction.X * distance, eye.Z + direction.Z * distance);
            spot = MissionTerrain.Surface(assets.Terrain, xz);
            if (spot.Y > MissionTerrain.WaterLevel + 0.5f)
                break;
        }
        return spot;
    }
}
