using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;

namespace Huntlands.Game.Content;

/// <summary>
/// The thresholds of the painting rule both grounds share: sand at the water's edge, rock on steep ground and high
/// up, dirt on middling slopes and in worn patches, grass elsewhere. Each pair runs from where a layer starts to
/// where it is full; <see cref="PatchWeight"/> scales how strongly the worn patches show.
/// </summary>
internal readonly record struct GroundPaint(
    float SandFrom, float SandFull,
    float RockSteepFrom, float RockSteepFull, float RockHighFrom, float RockHighFull,
    float DirtSteepFrom, float DirtSteepFull, float PatchFrom, float PatchFull, float PatchWeight = 1f);

/// <summary>
/// What both grounds do alike with their height maps: the four painted layers, the splat map read off the finished
/// heights, and reading the surface at a world point.
/// </summary>
internal static class TerrainKit
{
    public const int GrassLayer = 0;
    public const int DirtLayer = 1;
    public const int RockLayer = 2;
    public const int SandLayer = 3;

    /// <summary>Grass, dirt, rock and sand, each at its own tile size.</summary>
    public static void SetLayers(TerrainData data, Texture grass, Texture dirt, Texture rock, Texture sand) =>
        data.SetLayers(
            new TerrainLayer { Name = "Grass", DiffuseTexture = grass, TileSize = new Vector2(9f, 9f) },
            new TerrainLayer { Name = "Dirt", DiffuseTexture = dirt, TileSize = new Vector2(7f, 7f) },
            new TerrainLayer { Name = "Rock", DiffuseTexture = rock, TileSize = new Vector2(12f, 12f) },
            new TerrainLayer { Name = "Sand", DiffuseTexture = sand, TileSize = new Vector2(6f, 6f) });

    /// <summary>
    /// Paints the whole splat map by <paramref name="rule"/> from each cell's height and steepness, with worn patches
    /// from noise of <paramref name="patchScale"/> metres and <paramref name="patchSeed"/>.
    /// </summary>
    public static void PaintSplat(TerrainData data, Vector3 baseCorner, float size, in GroundPaint rule, float patchScale, uint patchSeed)
    {
        int width = data.AlphamapWidth, length = data.AlphamapHeight;
        var weights = new float[width, length, 4];
        Span<float> cell = stackalloc float[4];
        for (int x = 0; x < width; x++)
        {
            for (int z = 0; z < length; z++)
            {
                float nx = (x + 0.5f) / width;
                float nz = (z + 0.5f) / length;
                float wx = baseCorner.X + nx * size;
                float wz = baseCorner.Z + nz * size;
                float height = data.GetInterpolatedHeight(nx, nz);
                float steepness = data.GetSteepness(nx, nz);
                Paint(rule, height, steepness, ContentNoise.Fractal(wx / patchScale, wz / patchScale, patchSeed, 3), cell);
                for (int l = 0; l < 4; l++)
                    weights[x, z, l] = cell[l];
            }
        }
        data.SetAlphamaps(0, 0, weights);
    }

    /// <summary>The layer weights for ground at a height and steepness; they sum to 1.</summary>
    public static void Paint(in GroundPaint rule, float height, float steepness, float patchNoise, Span<float> weights)
    {
        float sand = ContentNoise.SmoothStep(rule.SandFrom, rule.SandFull, height);
        float rock = MathF.Max(ContentNoise.SmoothStep(rule.RockSteepFrom, rule.RockSteepFull, steepness),
            ContentNoise.SmoothStep(rule.RockHighFrom, rule.RockHighFull, height));
        rock *= 1f - sand;
        float dirt = MathF.Max(ContentNoise.SmoothStep(rule.DirtSteepFrom, rule.DirtSteepFull, steepness),
            ContentNoise.SmoothStep(rule.PatchFrom, rule.PatchFull, patchNoise) * rule.PatchWeight);
        dirt *= (1f - rock) * (1f - sand);
        float grass = MathF.Max(1f - sand - rock - dirt, 0f);
        float sum = grass + dirt + rock + sand;
        weights[GrassLayer] = grass / sum;
        weights[DirtLayer] = dirt / sum;
        weights[RockLayer] = rock / sum;
        weights[SandLayer] = sand / sum;
    }

    /// <summary>World surface point of the height map at a world x, z.</summary>
    public static Vector3 Surface(TerrainData data, Vector3 baseCorner, float size, Vector2 xz)
    {
        float nx = (xz.X - baseCorner.X) / size;
        float nz = (xz.Y - baseCorner.Z) / size;
        return new Vector3(xz.X, baseCorner.Y + data.GetInterpolatedHeight(nx, nz), xz.Y);
    }

    /// <summary>Steepness in degrees of the height map at a world x, z.</summary>
    public static float Steepness(TerrainData data, Vector3 baseCorner, float size, Vector2 xz) =>
        data.GetSteepness((xz.X - baseCorner.X) / size, (xz.Y - baseCorner.Z) / size);
}
