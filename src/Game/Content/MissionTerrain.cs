using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content.SceneData;

namespace Huntlands.Game.Content;

/// <summary>
/// The hunting ground: a 512 m square of rolling meadow with a lake to the east, a rocky ridge to the west and a ring
/// of mountains that closes the world in. Shape and paint follow fixed rules, so every run walks the same land.
/// </summary>
/// <remarks>World x and z run from -256 to 256; the terrain's base corner sits at (-256, 0, -256).</remarks>
public static class MissionTerrain
{
    public const float Size = 512f;
    public const float MaxHeight = 90f;
    public const int Resolution = 257;
    public const int SplatResolution = 256;

    /// <summary>World height of the lake's surface.</summary>
    public const float WaterLevel = 8f;

    /// <summary>
    /// The strip along every edge beyond the map's boundary: the mountains that close the world in, seen but never
    /// walked. The boundary runs at 180 m from the middle on each axis, at the mountains' foot.
    /// </summary>
    public const float Border = 76f;

    /// <summary>Half the side of the square that is the map, from the middle to the boundary.</summary>
    public const float MapHalfSize = Size / 2f - Border;

    public const int GrassLayer = TerrainKit.GrassLayer;
    public const int DirtLayer = TerrainKit.DirtLayer;
    public const int RockLayer = TerrainKit.RockLayer;
    public const int SandLayer = TerrainKit.SandLayer;

    public static readonly Vector3 BaseCorner = new(-Size / 2f, 0f, -Size / 2f);

    // The painting rule's thresholds are the designers', in mission-grounds.json.
    private static GroundPaint Painting => SceneContent.Shipped.MissionGrounds.Paint;

    // The land's shape is the designers', in mission-terrain.json.
    private static TerrainShape Shape => SceneContent.Shipped.MissionTerrain;

    /// <summary>Middle of the lake and its rough radius; the shore wanders around it.</summary>
    public static Vector2 LakeCenter => Shape.LakeCenter;
    public static float LakeRadius => Shape.LakeRadius;

    /// <summary>Top of the rocky ridge and its reach.</summary>
    public static Vector2 RidgeCenter => Shape.RidgeCenter;
    public static float RidgeRadius => Shape.RidgeRadius;

    /// <summary>Where the player's animal starts: open level ground that looks north over the lake and the ridge.</summary>
    public static Vector2 PlayerStart => Shape.StartAt;

    /// <summary>The target spawn points of the whole land, spread over meadow, shore, woods and the foot of the ridge.</summary>
    public static Vector2[] TargetSpawns => MissionGrounds.Spawns(MissionGround.Land);

    /// <summary>Normalised height (0 to 1 of <see cref="MaxHeight"/>) at a world x, z.</summary>
    public static float HeightAt(float x, float z)
    {
        var s = Shape;
        // Rolling meadow with broad swells.
        float h = s.MeadowHeight + s.MeadowRoll * ContentNoise.Fractal(x / s.MeadowScale + s.MeadowOffsetX, z / s.MeadowScale + s.MeadowOffsetZ, s.MeadowSeed, s.MeadowOctaves);
        float swell = ContentNoise.Fractal(x / s.SwellScale + s.SwellOffsetX, z / s.SwellScale + s.SwellOffsetZ, s.SwellSeed, s.SwellOctaves);
        h += s.SwellHeight * MathF.Max(swell - s.SwellFrom, 0f) * s.SwellGain;

        // The rocky ridge: a steep dome carved by ridged noise.
        float ridge = Vector2.Distance(new Vector2(x, z), s.RidgeCenter) / s.RidgeRadius;
        float dome = ContentNoise.SmoothStep(1f, s.RidgeTop, ridge);
        h += dome * (s.RidgeHeight + s.RidgeRise * ContentNoise.Ridged(x / s.RidgeScale, z / s.RidgeScale, s.RidgeSeed, s.RidgeOctaves));

        // Mountains close the edge of the world, so the far view ends in peaks rather than a cliff.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rim = ContentNoise.SmoothStep(s.RimFrom, s.RimFull, edge + s.RimWobble * ContentNoise.Value(x / s.RimWobbleScale, z / s.RimWobbleScale, s.RimWobbleSeed));
        h += rim * (s.RimHeight + s.RimRise * ContentNoise.Ridged(x / s.RimScale + s.RimOffsetX, z / s.RimScale, s.RimSeed, s.RimOctaves));

        // The lake: a basin below the water line with a wandering shore.
        var fromLake = new Vector2(x, z) - s.LakeCenter;
        float angle = MathF.Atan2(fromLake.Y, fromLake.X);
        // Noise read around a circle, so the shore closes on itself without a seam.
        float shore = s.LakeRadius * (s.ShoreLow + s.ShoreRange * ContentNoise.Value(MathF.Cos(angle) * s.ShoreScale + s.ShoreOffset, MathF.Sin(angle) * s.ShoreScale + s.ShoreOffset, s.ShoreSeed));
        float lake = ContentNoise.SmoothStep(shore, shore * s.LakeDeep, fromLake.Length());
        h += (s.LakeFloor - h) * lake;

        // Level ground where the player's animal starts.
        float start = Vector2.Distance(new Vector2(x, z), s.StartAt);
        float flat = ContentNoise.SmoothStep(s.StartEdge, s.StartFlat, start);
        h += (s.StartHeight - h) * flat;

        return Math.Clamp(h / MaxHeight, 0f, 1f);
    }

    /// <summary>Builds the height map, the four painted layers and their weights.</summary>
    public static TerrainData BuildData(Texture grass, Texture dirt, Texture rock, Texture sand)
    {
        var data = new TerrainData(Resolution, new Vector3(Size, MaxHeight, Size), SplatResolution, SplatResolution);
        data.FillHeights((nx, nz) => HeightAt(BaseCorner.X + nx * Size, BaseCorner.Z + nz * Size));
        // The lake: animals keep out of it and the player's animal swims at its surface.
        data.WaterHeight = WaterLevel - BaseCorner.Y;
        data.Border = Border;
        TerrainKit.SetLayers(data, grass, dirt, rock, sand);
        TerrainKit.PaintSplat(data, BaseCorner, Size, Painting, patchScale: 30f, patchSeed: 107u);
        return data;
    }

    /// <summary>
    /// The layer weights for ground at a height and steepness: sand at the water's edge, rock on cliffs and peaks,
    /// dirt on middling slopes and in worn patches, grass elsewhere. The weights sum to 1.
    /// </summary>
    public static void Paint(float height, float steepness, float patchNoise, Span<float> weights) =>
        TerrainKit.Paint(Painting, height, steepness, patchNoise, weights);

    /// <summary>World surface point at a world x, z.</summary>
    public static Vector3 Surface(TerrainData data, Vector2 xz) => TerrainKit.Surface(data, BaseCorner, Size, xz);

    public static float Steepness(TerrainData data, Vector2 xz) => TerrainKit.Steepness(data, BaseCorner, Size, xz);
}
