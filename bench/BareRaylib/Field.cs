using System.Numerics;

namespace Huntlands.BareRaylib;

/// <summary>
/// The Bench scene's layout, written out again without the engine: terrain shape and paint, the fixed hash, where
/// the animals and props stand, the camera. Every formula here mirrors src/Game/Dev/BenchScene.cs; the bench
/// tests build both and fail when their heights, placements, counts or triangles part.
/// </summary>
internal static class Field
{
    public const float TerrainSize = 512f;
    public const float TerrainHeight = 60f;
    public const int TerrainResolution = 257;
    public const int SplatResolution = 128;
    public const int AnimalKinds = 3;
    public const int AnimalsPerKind = 20;
    public const int PropsPerKind = 100;

    public static readonly Vector2 PlayerSpot = new(0f, -150f);
    public static readonly Vector3 BaseCorner = new(-TerrainSize / 2f, 0f, -TerrainSize / 2f);

    /// <summary>World heights above the base, row z first: what the engine's terrain stores, times its height.</summary>
    public static readonly float[] Heights = BuildHeights();

    public static float HeightAt(float nx, float nz)
    {
        float swell = 0.5f + 0.5f * MathF.Sin(nx * 7.1f + 0.3f) * MathF.Cos(nz * 5.3f + 1.1f);
        float ripple = 0.5f + 0.5f * MathF.Sin((nx * 3f + nz * 4f) * 6.2f);
        float edge = MathF.Max(MathF.Abs(nx - 0.5f), MathF.Abs(nz - 0.5f));
        float rim = SmoothStep(0.3f, 0.5f, edge);
        return 0.08f + 0.22f * swell + 0.08f * ripple + 0.5f * rim;
    }

    public static Vector3 LayerWeightsAt(float nx, float nz)
    {
        float rock = Math.Clamp((HeightAt(nx, nz) - 0.45f) * 5f, 0f, 1f);
        float dirt = Math.Clamp(MathF.Sin(nx * 23f) * MathF.Sin(nz * 19f) * 1.5f - 0.5f, 0f, 1f) * (1f - rock);
        return new Vector3(1f - rock - dirt, dirt, rock);
    }

    public static float Hash(int index, int salt)
    {
        uint h = unchecked((uint)index * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h >> 8) / 16777216f;
    }

    public static float Sample(int x, int z) => Heights[z * TerrainResolution + x];

    /// <summary>World y of the ground at a world x, z, on the same two triangles per grid square the engine uses.</summary>
    public static float SurfaceY(float x, float z)
    {
        int last = TerrainResolution - 1;
        float spacing = TerrainSize / last;
        float gx = Math.Clamp((x - BaseCorner.X) / spacing, 0f, last);
        float gz = Math.Clamp((z - BaseCorner.Z) / spacing, 0f, last);
        int ix = Math.Min((int)gx, last - 1), iz = Math.Min((int)gz, last - 1);
        float u = gx - ix, v = gz - iz;
        float hA = Sample(ix, iz);
        float h = u >= v
            ? hA + (Sample(ix + 1, iz) - hA) * u + (Sample(ix + 1, iz + 1) - Sample(ix + 1, iz)) * v
            : hA + (Sample(ix + 1, iz + 1) - Sample(ix, iz + 1)) * u + (Sample(ix, iz + 1) - hA) * v;
        return BaseCorner.Y + h;
    }

    /// <summary>Normal at a sample from central differences, as the engine's terrain gives it at sample points.</summary>
    public static Vector3 SampleNormal(int x, int z)
    {
        int last = TerrainResolution - 1;
        float spacing = TerrainSize / last;
        int x0 = Math.Max(x - 1, 0), x1 = Math.Min(x + 1, last);
        int z0 = Math.Max(z - 1, 0), z1 = Math.Min(z + 1, last);
        float dhdx = (Sample(x1, z) - Sample(x0, z)) / ((x1 - x0) * spacing);
        float dhdz = (Sample(x, z1) - Sample(x, z0)) / ((z1 - z0) * spacing);
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    public static Vector2 PropSpot(int i)
    {
        var spot = new Vector2(-240f + 480f * Hash(i, 10), -240f + 480f * Hash(i, 11));
        var camera = PlayerSpot - new Vector2(0f, 8f);
        if (Vector2.Distance(spot, camera) < 14f)
            spot += new Vector2(0f, 28f);
        return spot;
    }

    public static Vector2 AnimalHome(int i) => i == 0 ? PlayerSpot : new Vector2(-60f + 120f * Hash(i, 1), -135f + 150f * Hash(i, 2));

    public static bool Walks(int i) => i % 3 == 1;

    public static float WalkRadius(int i) => 3f + 5f * Hash(i, 4);

    public static float WalkSpeed(int i) => (0.15f + 0.25f * Hash(i, 5)) * (Hash(i, 6) < 0.5f ? -1f : 1f);

    public static float WalkPhase(int i) => MathF.Tau * Hash(i, 7);

    /// <summary>Where the follow camera sits and what it looks at.</summary>
    public static (Vector3 Position, Vector3 Target) Camera()
    {
        var player = new Vector3(PlayerSpot.X, SurfaceY(PlayerSpot.X, PlayerSpot.Y), PlayerSpot.Y);
        var position = new Vector3(player.X, SurfaceY(player.X, player.Z - 8f) + 4.5f, player.Z - 8f);
        return (position, player + new Vector3(0f, 1.5f, 6f));
    }

    private static float[] BuildHeights()
    {
        int last = TerrainResolution - 1;
        var heights = new float[TerrainResolution * TerrainResolution];
        for (int z = 0; z <= last; z++)
        {
            for (int x = 0; x <= last; x++)
                heights[z * TerrainResolution + x] = Math.Clamp(HeightAt((float)x / last, (float)z / last), 0f, 1f) * TerrainHeight;
        }
        return heights;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
