using System.Numerics;
using Huntlands.Engine.Desktop;
using Raylib_cs;

namespace Huntlands.Engine.Desktop.Tests;

/// <summary>The terrain's chunk meshes: skirts deep enough to close every crack, parts that keep every triangle, and vertex blends read from the paint.</summary>
public sealed class TerrainChunksTests
{
    [Fact]
    public void Every_crack_between_neighbours_at_any_two_detail_levels_is_closed_by_the_higher_side_s_skirt()
    {
        // Two by two chunks of rough random ground: every shared edge, every pair of detail levels.
        var ground = new Grid(65, (x, z) => (float)new Random(x * 1009 + z).NextDouble() * 6f);
        var a = new ChunkArea(0, 0, 32, 32);
        var right = new ChunkArea(32, 0, 64, 32);
        var below = new ChunkArea(0, 32, 32, 64);

        for (int l = 0; l < TerrainChunks.LodLevels; l++)
        {
            for (int m = 0; m < TerrainChunks.LodLevels; m++)
            {
                AssertClosed(ground, a, l, right, m, shared: s => (32, s));
                AssertClosed(ground, a, l, below, m, shared: s => (s, 32));
            }
        }
    }

    [Fact]
    public void A_skirt_hangs_only_as_far_below_its_edge_as_the_lowest_neighbouring_edge_and_the_margin()
    {
        // A ridge of spikes on every odd sample of the chunk's south edge; the coarser levels skip every one of them.
        var spiky = new Grid(33, (x, z) => z == 0 && x % 2 == 1 ? 5f : 0f);
        var flat = new Grid(33, (_, _) => 2f);
        var area = new ChunkArea(0, 0, 32, 32);

        Assert.Equal(5f + TerrainChunks.SkirtMargin, TerrainChunks.SkirtDepth(spiky, area, 0), 4);
        for (int lod = 1; lod < TerrainChunks.LodLevels; lod++)
            Assert.Equal(TerrainChunks.SkirtMargin, TerrainChunks.SkirtDepth(spiky, area, lod), 4);
        for (int lod = 0; lod < TerrainChunks.LodLevels; lod++)
            Assert.Equal(TerrainChunks.SkirtMargin, TerrainChunks.SkirtDepth(flat, area, lod), 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Splitting_by_layers_keeps_every_triangle_once_in_a_part_that_fetches_every_layer_its_corners_weigh(int lod)
    {
        // Bands of grass, grass and dirt, dirt, rock and a corner of sand, so a chunk has several layer sets.
        var ground = new Grid(33, (x, z) => x * 0.1f + z * 0.05f, (x, z) => x switch
        {
            < 8 => new Color(255, 0, 0, 0),
            < 16 => new Color(128, 127, 0, 0),
            < 24 => z > 28 ? new Color(0, 200, 0, 55) : new Color(0, 255, 0, 0),
            _ => new Color(0, 0, 255, 0),
        });
        var whole = TerrainChunks.Geometry(ground, new ChunkArea(0, 0, 32, 32), lod);

        var parts = TerrainChunks.SplitByLayers(whole);

        Assert.True(parts.Count >= 4, $"{parts.Count} parts");
        Assert.Equal(parts.Count, parts.Select(p => p.Layers).Distinct().Count());
        foreach (var part in parts)
        {
            Assert.All(part.Blends, blend => Assert.Equal(TerrainChunks.LayersOf(blend), TerrainChunks.LayersOf(blend) & part.Layers));
            Assert.Equal(part.Positions.Length, part.Normals.Length);
            Assert.Equal(part.Positions.Length, part.Blends.Length);
        }
        Assert.Equal(Triangles(whole).Order(), parts.SelectMany(Triangles).Order());
    }

    [Fact]
    public void A_vertex_s_blend_is_its_cell_s_paint_at_the_centre_sums_to_full_weight_everywhere_and_unpainted_ground_is_the_first_layer()
    {
        // Three by two cells: painted half and half, faintly, in pure layers and not at all.
        Vector4[] cells =
        [
            new(0.5f, 0.5f, 0f, 0f), new(0f, 0f, 0.2f, 0.2f), new(0f, 0f, 0f, 1f),
            new(0f, 0f, 0f, 0f), new(0f, 1f, 0f, 0f), new(0f, 0f, 0f, 0f),
        ];

        Assert.Equal(new Color(128, 128, 0, 0), SplatBlend.At(cells, 3, 2, 0.5f / 3f, 0.25f));
        Assert.Equal(new Color(0, 0, 128, 128), SplatBlend.At(cells, 3, 2, 1.5f / 3f, 0.25f));
        Assert.Equal(new Color(255, 0, 0, 0), SplatBlend.At(cells, 3, 2, 2.5f / 3f, 0.75f));
        // The far edges and beyond read the edge cells, as a clamped texture does.
        Assert.Equal(new Color(0, 0, 0, 255), SplatBlend.At(cells, 3, 2, 1f, 0f));
        Assert.Equal(new Color(0, 0, 0, 255), SplatBlend.At(cells, 3, 2, 1.2f, -0.3f));

        for (float u = 0f; u <= 1f; u += 0.05f)
        {
            for (float v = 0f; v <= 1f; v += 0.05f)
            {
                var c = SplatBlend.At(cells, 3, 2, u, v);
                Assert.InRange(c.R + c.G + c.B + c.A, 253, 257);
            }
        }
    }

    /// <summary>Along a shared edge, wherever one side's edge is above the other's, its skirt's foot is at or below the other's edge.</summary>
    private static void AssertClosed(Grid ground, ChunkArea one, int lodOne, ChunkArea other, int lodOther, Func<int, (int X, int Z)> shared)
    {
        var edgeOne = EdgeOf(TerrainChunks.Geometry(ground, one, lodOne), ground, shared);
        var edgeOther = EdgeOf(TerrainChunks.Geometry(ground, other, lodOther), ground, shared);
        float depthOne = TerrainChunks.SkirtDepth(ground, one, lodOne);
        float depthOther = TerrainChunks.SkirtDepth(ground, other, lodOther);
        for (int s = 0; s <= 32; s++)
        {
            float a = edgeOne(s), b = edgeOther(s);
            if (a > b)
                Assert.True(a - depthOne <= b + 1e-4f, $"levels {lodOne}/{lodOther} sample {s}: skirt foot {a - depthOne} above {b}");
            else
                Assert.True(b - depthOther <= a + 1e-4f, $"levels {lodOther}/{lodOne} sample {s}: skirt foot {b - depthOther} above {a}");
        }
    }

    /// <summary>The height of a chunk's drawn surface along the shared edge, read from its own vertices and interpolated between them.</summary>
    private static Func<int, float> EdgeOf(ChunkGeometry geometry, Grid ground, Func<int, (int X, int Z)> shared)
    {
        var spacing = ground.Spacing;
        var points = new SortedDictionary<int, float>();
        for (int s = 0; s <= 32; s++)
        {
            var (x, z) = shared(s);
            foreach (var p in geometry.Positions)
            {
                if (MathF.Abs(p.X - x * spacing.X) < 1e-3f && MathF.Abs(p.Z - z * spacing.Y) < 1e-3f)
                    points[s] = MathF.Max(points.GetValueOrDefault(s, float.MinValue), p.Y);
            }
        }
        var samples = points.ToArray();
        return s =>
        {
            int i = Array.FindLastIndex(samples, p => p.Key <= s);
            if (samples[i].Key == s)
                return samples[i].Value;
            var (a, b) = (samples[i], samples[i + 1]);
            return a.Value + (b.Value - a.Value) * (s - a.Key) / (b.Key - a.Key);
        };
    }

    private static IEnumerable<string> Triangles(ChunkGeometry g)
    {
        for (int t = 0; t < g.Indices.Length; t += 3)
            yield return string.Join(" ", Enumerable.Range(0, 3).Select(c => g.Positions[g.Indices[t + c]].ToString()));
    }

    /// <summary>
    /// A peak on a sample the coarse levels skip is flattened by them, and a far chunk holding it is drawn at the
    /// coarsest level that keeps it within about a pixel; a plane loses nothing at any level and keeps the level its
    /// distance gives.
    /// </summary>
    [Fact]
    public void A_far_peak_keeps_enough_detail_to_stand_where_rocks_on_it_stand_and_flat_ground_goes_coarse()
    {
        var area = new ChunkArea(0, 0, 32, 32);
        // A cone 20 m high on sample (13, 13), falling 2 m a sample.
        var peaked = new Grid(33, (x, z) => MathF.Max(0f, 20f - 2f * MathF.Max(MathF.Abs(x - 13), MathF.Abs(z - 13))));
        var plane = new Grid(33, (x, z) => x * 0.3f + z * 0.1f);
        var peak = new TerrainChunk();
        var flat = new TerrainChunk();
        for (int lod = 0; lod < TerrainChunks.LodLevels; lod++)
        {
            peak.HeightErrors[lod] = TerrainChunks.HeightError(peaked, area, 1 << lod);
            flat.HeightErrors[lod] = TerrainChunks.HeightError(plane, area, 1 << lod);
            Assert.Equal(0f, flat.HeightErrors[lod], 3);
        }
        Assert.Equal(0f, peak.HeightErrors[0]);
        // Every eighth sample reads the cone at (16, 16), 6 m under its top; the errors grow with the step.
        Assert.True(peak.HeightErrors[3] >= 6f, $"{peak.HeightErrors[3]}");
        Assert.True(peak.HeightErrors[1] < peak.HeightErrors[2] && peak.HeightErrors[2] <= peak.HeightErrors[3]);

        const float chunkSize = 64f, detail = 0.25f;
        foreach (float distance in (ReadOnlySpan<float>)[10f, 60f, 150f, 400f, 4000f, 20000f])
        {
            int byDistance = TerrainChunks.DetailLevel(distance, chunkSize, detail);
            Assert.Equal(byDistance, TerrainChunks.DetailLevel(flat, distance, chunkSize, detail));
            int lod = TerrainChunks.DetailLevel(peak, distance, chunkSize, detail);
            Assert.True(lod <= byDistance);
            Assert.True(lod == 0 || peak.HeightErrors[lod] <= distance * TerrainChunks.MaxAngularError,
                $"{distance} m: level {lod} strays {peak.HeightErrors[lod]} m");
            Assert.True(lod == byDistance || peak.HeightErrors[lod + 1] > distance * TerrainChunks.MaxAngularError,
                $"{distance} m: level {lod} is finer than it needs");
        }
        Assert.Equal(3, TerrainChunks.DetailLevel(peak, 20000f, chunkSize, detail));
    }

    private sealed class Grid(int resolution, Func<int, int, float> height, Func<int, int, Color>? blend = null) : IGroundSamples
    {
        public int Resolution => resolution;

        public Vector2 Spacing => new(2f, 2f);

        public float Height(int x, int z) => height(x, z);

        public Vector3 Normal(int x, int z) => Vector3.UnitY;

        public Color Blend(int x, int z) => blend?.Invoke(x, z) ?? new Color(255, 0, 0, 0);
    }
}
