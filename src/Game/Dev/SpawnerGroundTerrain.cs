using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content;
using Huntlands.Game.Content.SceneData;

namespace Huntlands.Game.Dev;

/// <summary>
/// The spawner's test ground: a 384 m square of meadow with a lake to the north-east, a rocky hill to the north-west,
/// worn dirt patches, a ring of peaks round the edge, and a canyon to the west whose ground is a triangle mesh laid
/// over the height map. Every shape follows fixed rules, so every run walks the same land.
/// </summary>
/// <remarks>
/// World x and z run from -192 to 192 with the terrain's base corner at (-192, 0, -192) and one height sample every
/// 2 m. The canyon mesh uses those same samples and the terrain's own split of each cell into two triangles, with the
/// height map a hand's breadth beneath it: the mesh is what is seen and walked on, while the animals' navigation,
/// which reads the height map, still finds the canyon's walls too steep to climb.
/// </remarks>
public static class SpawnerGroundTerrain
{
    public const float Size = 384f;
    public const float MaxHeight = 80f;
    public const int Resolution = 193;
    public const int SplatResolution = 192;

    /// <summary>Metres between height samples.</summary>
    public const float Cell = Size / (Resolution - 1);

    public const float WaterLevel = 8f;

    public const int GrassLayer = TerrainKit.GrassLayer;
    public const int DirtLayer = TerrainKit.DirtLayer;
    public const int RockLayer = TerrainKit.RockLayer;
    public const int SandLayer = TerrainKit.SandLayer;

    public static readonly Vector3 BaseCorner = new(-Size / 2f, 0f, -Size / 2f);

    // The painting rule's thresholds are the designers', in spawner-ground.json.
    private static GroundPaint Painting => SceneContent.Shipped.SpawnerGround.Paint!.Value;

    public static readonly Vector2 LakeCenter = new(70f, 40f);
    public const float LakeRadius = 38f;

    public static readonly Vector2 HillCenter = new(-60f, 110f);
    public const float HillRadius = 58f;

    /// <summary>Where the player starts: level meadow with the canyon to the west and the lake to the north-east.</summary>
    public static readonly Vector2 PlayerStart = new(20f, -110f);
    public const float StartHeight = 12f;

    // The canyon's patch of the height map, in samples: 32 cells (64 m) across x and 48 cells (96 m) along z.
    public const int CanyonSampleX = 34;
    public const int CanyonSampleZ = 44;
    public const int CanyonCellsX = 32;
    public const int CanyonCellsZ = 48;

    /// <summary>World height of the canyon's floor and of the meadow round the patch.</summary>
    public const float CanyonFloor = 12f;

    /// <summary>How far the height map lies beneath the canyon mesh.</summary>
    public const float UnderMesh = 0.15f;

    /// <summary>Height of the canyon's ridges above its floor.</summary>
    public const float RidgeHeight = 16f;

    /// <summary>Half-width of the canyon's flat floor, and where its walls top out, from the middle line.</summary>
    public const float FloorHalfWidth = 6f;
    public const float WallTop = 10f;

    public static readonly Vector3 CanyonCorner = new(BaseCorner.X + CanyonSampleX * Cell, CanyonFloor, BaseCorner.Z + CanyonSampleZ * Cell);
    public static float CanyonWidth => CanyonCellsX * Cell;
    public static float CanyonLength => CanyonCellsZ * Cell;

    /// <summary>World x of the canyon's middle line, which runs north-south.</summary>
    public static float CanyonMiddleX => CanyonCorner.X + CanyonWidth / 2f;

    /// <summary>Where the canyon opens to the south, just outside the mesh, and a point well up inside it.</summary>
    public static Vector2 CanyonMouth => new(CanyonMiddleX, CanyonCorner.Z - 6f);
    public static Vector2 CanyonHead => new(CanyonMiddleX, CanyonCorner.Z + CanyonLength - 22f);

    /// <summary>The canyon's rise above its floor at a point of the patch (metres from its south-west corner); 0 off the ridges.</summary>
    public static float CanyonRise(float lx, float lz)
    {
        float d = MathF.Abs(lx - CanyonWidth / 2f);
        float profile;
        if (d < FloorHalfWidth)
            profile = 0f;
        else if (d < WallTop)
            profile = (d - FloorHalfWidth) / (WallTop - FloorHalfWidth);
        else if (d < 20f)
            profile = 1f;
        else
            profile = MathF.Max(0f, (30f - d) / 10f);
        // The ridges end in steep noses some way in from the patch's south and north edges.
        float along = Math.Clamp((lz - 6f) / 10f, 0f, 1f) * Math.Clamp((CanyonLength - 6f - lz) / 10f, 0f, 1f);
        float crest = profile >= 1f ? 2.5f * ContentNoise.Value(lx / 7f, lz / 7f, 211u) : 0f;
        return (RidgeHeight * profile + crest) * along;
    }

    /// <summary>Whether sample (x, z) of the height map lies on the canyon's patch, its edge included.</summary>
    public static bool OnCanyon(int x, int z) =>
        x >= CanyonSampleX && x <= CanyonSampleX + CanyonCellsX && z >= CanyonSampleZ && z <= CanyonSampleZ + CanyonCellsZ;

    /// <summary>World height of the open land at a world x, z, before the canyon is cut in.</summary>
    public static float LandHeight(float x, float z)
    {
        float h = 11f + 5f * ContentNoise.Fractal(x / 70f + 31f, z / 70f + 9f, 201u, 4);

        float hill = Vector2.Distance(new Vector2(x, z), HillCenter) / HillRadius;
        h += ContentNoise.SmoothStep(1f, 0.2f, hill) * (20f + 22f * ContentNoise.Ridged(x / 30f, z / 30f, 202u, 3));

        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rim = ContentNoise.SmoothStep(140f, 186f, edge + 14f * ContentNoise.Value(x / 40f, z / 40f, 203u));
        h += rim * (22f + 30f * ContentNoise.Ridged(x / 45f + 5f, z / 45f, 204u, 4));

        var fromLake = new Vector2(x, z) - LakeCenter;
        float angle = MathF.Atan2(fromLake.Y, fromLake.X);
        float shore = LakeRadius * (0.8f + 0.4f * ContentNoise.Value(MathF.Cos(angle) * 1.6f + 4f, MathF.Sin(angle) * 1.6f + 4f, 205u));
        float lake = ContentNoise.SmoothStep(shore, shore * 0.4f, fromLake.Length());
        h += (3f - h) * lake;

        float start = Vector2.Distance(new Vector2(x, z), PlayerStart);
        h += (StartHeight - h) * ContentNoise.SmoothStep(30f, 12f, start);

        // The meadow levels out round the canyon's patch, so its edge meets the mesh's.
        float toPatch = DistanceToCanyon(x, z);
        h += (CanyonFloor - UnderMesh - h) * ContentNoise.SmoothStep(26f, 4f, toPatch);
        return h;
    }

    /// <summary>Horizontal distance from a world point to the canyon's patch (0 inside it).</summary>
    public static float DistanceToCanyon(float x, float z)
    {
        float dx = MathF.Max(MathF.Max(CanyonCorner.X - x, x - (CanyonCorner.X + CanyonWidth)), 0f);
        float dz = MathF.Max(MathF.Max(CanyonCorner.Z - z, z - (CanyonCorner.Z + CanyonLength)), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Builds the height map, the four painted layers and their weights.</summary>
    public static TerrainData BuildData(Texture grass, Texture dirt, Texture rock, Texture sand)
    {
        var data = new TerrainData(Resolution, new Vector3(Size, MaxHeight, Size), SplatResolution, SplatResolution);
        for (int x = 0; x < Resolution; x++)
        {
            for (int z = 0; z < Resolution; z++)
            {
                float wx = BaseCorner.X + x * Cell;
                float wz = BaseCorner.Z + z * Cell;
                float h = OnCanyon(x, z)
                    ? CanyonFloor - UnderMesh + CanyonRise(wx - CanyonCorner.X, wz - CanyonCorner.Z)
                    : LandHeight(wx, wz);
                data.SetHeight(x, z, Math.Clamp(h / MaxHeight, 0f, 1f));
            }
        }
        data.WaterHeight = WaterLevel - BaseCorner.Y;
        TerrainKit.SetLayers(data, grass, dirt, rock, sand);
        TerrainKit.PaintSplat(data, BaseCorner, Size, Painting, patchScale: 24f, patchSeed: 206u);
        return data;
    }

    /// <summary>Sand at the water's edge, rock on steep ground and high up, dirt in worn patches and on slopes, grass elsewhere; the weights sum to 1.</summary>
    public static void Paint(float height, float steepness, float patchNoise, Span<float> weights) =>
        TerrainKit.Paint(Painting, height, steepness, patchNoise, weights);

    /// <summary>
    /// The canyon's ground as a mesh in the patch's local space (origin at its south-west corner, on the floor's
    /// level): one vertex per height sample, each cell split as the height map splits it. The outermost ring sits
    /// down on the height map, so the meadow runs onto the mesh without a step.
    /// </summary>
    public static Mesh CanyonMesh()
    {
        int w = CanyonCellsX + 1;
        int l = CanyonCellsZ + 1;
        var vertices = new Vector3[w * l];
        var uvs = new Vector2[w * l];
        for (int z = 0; z < l; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float lx = x * Cell;
                float lz = z * Cell;
                bool rim = x == 0 || z == 0 || x == w - 1 || z == l - 1;
                float y = rim ? -UnderMesh : CanyonRise(lx, lz);
                vertices[z * w + x] = new Vector3(lx, y, lz);
                // Across the canyon on u, along it and up the walls on v: the ridges run north-south, so the walls
                // and the floor both take the rock at its own size.
                uvs[z * w + x] = new Vector2(lx / 6f, (lz + y) / 6f);
            }
        }
        var indices = new ushort[CanyonCellsX * CanyonCellsZ * 6];
        int i = 0;
        for (int z = 0; z < CanyonCellsZ; z++)
        {
            for (int x = 0; x < CanyonCellsX; x++)
            {
                ushort a = (ushort)(z * w + x);
                ushort b = (ushort)(a + 1);
                ushort c = (ushort)(a + w);
                ushort d = (ushort)(c + 1);
                // The height map's split: the diagonal from (x, z) to (x + 1, z + 1), faces up.
                indices[i++] = a;
                indices[i++] = d;
                indices[i++] = b;
                indices[i++] = a;
                indices[i++] = c;
                indices[i++] = d;
            }
        }
        return new Mesh("Canyon", vertices, indices, uvs: uvs);
    }

    /// <summary>
    /// The trees: woods in patches on gentle ground above the shore, a lone tree here and there on the meadow. They
    /// keep off the start, the way from it to the canyon's mouth and the canyon, so the walk there is open ground.
    /// </summary>
    public static List<Prop> ScatterTrees(TerrainData data)
    {
        const float spacing = 12f;
        var trees = new List<Prop>();
        var random = new ContentRandom(0x6A0Du);
        int cells = (int)(Size / spacing);
        for (int cz = 0; cz < cells; cz++)
        {
            for (int cx = 0; cx < cells; cx++)
            {
                var xz = new Vector2(BaseCorner.X + (cx + random.Range(0.1f, 0.9f)) * spacing, BaseCorner.Z + (cz + random.Range(0.1f, 0.9f)) * spacing);
                float roll = random.Value();
                float yaw = random.Range(0f, 360f);
                float size = random.Range(0.8f, 1.3f);
                var ground = Surface(data, xz);
                float steep = TerrainKit.Steepness(data, BaseCorner, Size, xz);
                if (ground.Y < WaterLevel + 2.5f || ground.Y > 40f || steep > 22f || KeptOpen(xz))
                    continue;
                float woods = ContentNoise.Fractal(xz.X / 90f + 12f, xz.Y / 90f + 3f, 207u, 3);
                float chance = woods > 0.55f ? 0.8f : 0.05f;
                if (roll >= chance)
                    continue;
                var kind = woods > 0.63f ? PropKind.Pine : PropKind.Broadleaf;
                trees.Add(new Prop(kind, ground - new Vector3(0f, 0.15f, 0f), yaw, new Vector3(size)));
            }
        }
        return trees;
    }

    /// <summary>Whether a point lies where the ground is kept open: round the start, on the way to the canyon and in and round it.</summary>
    public static bool KeptOpen(Vector2 xz)
    {
        if (Vector2.Distance(xz, PlayerStart) < 50f || DistanceToCanyon(xz.X, xz.Y) < 12f)
            return true;
        // The way from the start to the canyon's mouth, 20 m either side.
        var a = PlayerStart;
        var ab = CanyonMouth - a;
        float t = Math.Clamp(Vector2.Dot(xz - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(xz, a + ab * t) < 20f;
    }

    /// <summary>World surface point of the height map at a world x, z.</summary>
    public static Vector3 Surface(TerrainData data, Vector2 xz) => TerrainKit.Surface(data, BaseCorner, Size, xz);
}
