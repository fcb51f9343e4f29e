using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;

namespace Huntlands.Game.Content;

/// <summary>Which shared model a prop uses.</summary>
public enum PropKind
{
    Pine,
    Broadleaf,
    Boulder,
    Slab,
}

/// <summary>One placed tree or rock: its model, where its foot stands, its turn about Y and its scale.</summary>
public readonly record struct Prop(PropKind Kind, Vector3 Position, float Yaw, Vector3 Scale);

/// <summary>A circle of ground (world x, z) where nothing may be planted.</summary>
public readonly record struct ClearZone(Vector2 Center, float Radius);

/// <summary>
/// Trees and rocks of the hunting ground and the rule that scatters them: woods grow in patches on gentle ground
/// above the shore, rocks lie on the steep slopes and now and then in the grass. Both keep clear of where the
/// animals appear, so nothing spawns inside a trunk.
/// </summary>
public static class Scenery
{
    private const float TreeSpacing = 13f;
    private const float RockSpacing = 17f;
    private const float ClearingRadius = 30f;

    // Round the other grounds' starts: room to stand and look about, not a whole clearing.
    private const float StartClearance = 14f;
    private const float SpawnClearance = 9f;

    /// <summary>From this distance on trees and rocks are drawn with fewer, larger faces.</summary>
    public const float FarDistance = 80f;

    public static Mesh PineMesh()
    {
        var trunk = new Color32(104, 74, 48);
        MeshPart[] parts =
        [
            new(Mesh.Cylinder(0.22f, 2.2f, 6), Matrix4x4.CreateTranslation(0f, 1.1f, 0f), trunk),
            new(Mesh.Cone(1.7f, 3.0f, 7), Matrix4x4.CreateTranslation(0f, 3.2f, 0f), new Color32(46, 92, 54)),
            new(Mesh.Cone(1.3f, 2.6f, 7), Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 4.5f, 0f), new Color32(52, 102, 58)),
            new(Mesh.Cone(0.85f, 2.1f, 7), Matrix4x4.CreateRotationY(0.8f) * Matrix4x4.CreateTranslation(0f, 5.7f, 0f), new Color32(60, 112, 62)),
        ];
        // Far off, one cone from the lowest tier's rim to the top one's tip.
        MeshPart[] far =
        [
            new(Mesh.Cylinder(0.22f, 2.2f, 4), Matrix4x4.CreateTranslation(0f, 1.1f, 0f), trunk),
            new(Mesh.Cone(1.6f, 5.05f, 6), Matrix4x4.CreateTranslation(0f, 4.225f, 0f), new Color32(52, 102, 58)),
        ];
        return Mesh.Combine("Pine", parts).WithFar(Mesh.Combine("Pine far", far), FarDistance);
    }

    public static Mesh BroadleafMesh()
    {
        var trunk = new Color32(112, 82, 56);
        MeshPart[] parts =
        [
            new(Mesh.Cylinder(0.28f, 2.8f, 6), Matrix4x4.CreateTranslation(0f, 1.4f, 0f), trunk),
            new(Mesh.Cylinder(0.12f, 1.2f, 5), Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(0.45f, 2.7f, 0f), trunk),
            new(Mesh.Icosphere(1.9f, 1), Matrix4x4.CreateScale(1f, 0.82f, 1f) * Matrix4x4.CreateTranslation(0f, 4.1f, 0f), new Color32(78, 128, 52)),
            new(Mesh.Icosphere(1.2f, 1), Matrix4x4.CreateTranslation(1.1f, 3.5f, 0.4f), new Color32(92, 140, 60)),
        ];
        MeshPart[] far =
        [
            new(Mesh.Cylinder(0.28f, 2.8f, 4), Matrix4x4.CreateTranslation(0f, 1.4f, 0f), trunk),
            new(Mesh.Icosphere(1.9f, 0), Matrix4x4.CreateScale(1f, 0.82f, 1f) * Matrix4x4.CreateTranslation(0f, 4.1f, 0f), new Color32(78, 128, 52)),
            new(Mesh.Icosphere(1.2f, 0), Matrix4x4.CreateTranslation(1.1f, 3.5f, 0.4f), new Color32(92, 140, 60)),
        ];
        return Mesh.Combine("Broadleaf", parts).WithFar(Mesh.Combine("Broadleaf far", far), FarDistance);
    }

    /// <summary>A lumpy stone: an icosphere pushed in and out by noise and flattened at the base.</summary>
    public static Mesh RockMesh(string name, uint seed, Vector3 squash) =>
        RockMesh(name, seed, squash, 1).WithFar(RockMesh(name + " far", seed, squash, 0), FarDistance);

    private static Mesh RockMesh(string name, uint seed, Vector3 squash, int subdivisions)
    {
        var sphere = Mesh.Icosphere(1f, subdivisions, name);
        var vertices = sphere.Vertices;
        var colors = new Color32[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float bump = 0.75f + 0.5f * ContentNoise.Hash01(i, 0, seed);
            var p = v * bump * squash;
            if (p.Y < -0.2f)
                p.Y = -0.2f - (p.Y + 0.2f) * 0.3f;
            vertices[i] = p;
            byte g = (byte)(118 + 40 * ContentNoise.Hash01(i, 1, seed));
            colors[i] = new Color32(g, (byte)(g - 4), (byte)(g - 10));
        }
        var mesh = new Mesh(name, vertices, sphere.Indices, null, sphere.UVs, colors);
        return mesh;
    }

    /// <summary>The trees, in a fixed order so every run plants the same wood.</summary>
    public static List<Prop> ScatterTrees(TerrainData data, ReadOnlySpan<ClearZone> keepClear)
    {
        var trees = new List<Prop>();
        var random = new ContentRandom(0x7EE5u);
        int cells = (int)(MissionTerrain.Size / TreeSpacing);
        for (int cz = 0; cz < cells; cz++)
        {
            for (int cx = 0; cx < cells; cx++)
            {
                var xz = new Vector2(
                    MissionTerrain.BaseCorner.X + (cx + random.Range(0.1f, 0.9f)) * TreeSpacing,
                    MissionTerrain.BaseCorner.Z + (cz + random.Range(0.1f, 0.9f)) * TreeSpacing);
                float roll = random.Value();
                float yaw = random.Range(0f, 360f);
                float size = random.Range(0.8f, 1.35f);
                var ground = MissionTerrain.Surface(data, xz);
                float steep = MissionTerrain.Steepness(data, xz);
                if (ground.Y < MissionTerrain.WaterLevel + 2.5f || steep > 24f || IsNear(xz, keepClear))
                    continue;
                float woods = ContentNoise.Fractal(xz.X / 110f + 40f, xz.Y / 110f + 9f, 201u, 3);
                // Dense in the woods, a lone tree here and there on the meadow.
                float chance = woods > 0.52f ? 0.85f : 0.08f;
                if (roll >= chance)
                    continue;
                var kind = ground.Y > 26f || woods > 0.62f ? PropKind.Pine : PropKind.Broadleaf;
                trees.Add(new Prop(kind, ground - new Vector3(0f, 0.15f, 0f), yaw, new Vector3(size)));
            }
        }
        return trees;
    }

    /// <summary>The rocks: thick on steep ground, scattered thinly on the grass and along the shore.</summary>
    public static List<Prop> ScatterRocks(TerrainData data, ReadOnlySpan<ClearZone> keepClear)
    {
        var rocks = new List<Prop>();
        var random = new ContentRandom(0x50CCu);
        int cells = (int)(MissionTerrain.Size / RockSpacing);
        for (int cz = 0; cz < cells; cz++)
        {
            for (int cx = 0; cx < cells; cx++)
            {
                var xz = new Vector2(
                    MissionTerrain.BaseCorner.X + (cx + random.Range(0.1f, 0.9f)) * RockSpacing,
                    MissionTerrain.BaseCorner.Z + (cz + random.Range(0.1f, 0.9f)) * RockSpacing);
                float roll = random.Value();
                float yaw = random.Range(0f, 360f);
                float size = random.Range(0.6f, 2.2f);
                float stretch = random.Range(0.7f, 1.4f);
                var ground = MissionTerrain.Surface(data, xz);
                float steep = MissionTerrain.Steepness(data, xz);
                if (ground.Y < MissionTerrain.WaterLevel - 0.5f || IsNear(xz, keepClear))
                    continue;
                bool shore = ground.Y < MissionTerrain.WaterLevel + 3f;
                float chance = steep > 20f ? 0.55f : shore ? 0.25f : 0.05f;
                if (roll >= chance)
                    continue;
                var kind = steep > 20f ? PropKind.Slab : PropKind.Boulder;
                var scale = new Vector3(size * stretch, size, size / stretch);
                rocks.Add(new Prop(kind, ground - new Vector3(0f, 0.25f * size, 0f), yaw, scale));
            }
        }
        return rocks;
    }

    /// <summary>Every place that must stay open: the player's start clearing and around each target spawn point.</summary>
    public static ClearZone[] KeepClear()
    {
        var spawns = MissionGrounds.All.ToArray();
        var starts = MissionGrounds.OtherStarts.ToArray();
        var zones = new ClearZone[spawns.Length + starts.Length + 1];
        zones[0] = new ClearZone(MissionTerrain.PlayerStart, ClearingRadius);
        for (int i = 0; i < spawns.Length; i++)
            zones[i + 1] = new ClearZone(spawns[i], SpawnClearance);
        for (int i = 0; i < starts.Length; i++)
            zones[spawns.Length + 1 + i] = new ClearZone(starts[i], StartClearance);
        return zones;
    }

    private static bool IsNear(Vector2 xz, ReadOnlySpan<ClearZone> keepClear)
    {
        foreach (var zone in keepClear)
        {
            if (Vector2.DistanceSquared(xz, zone.Center) < zone.Radius * zone.Radius)
                return true;
        }
        return false;
    }
}
