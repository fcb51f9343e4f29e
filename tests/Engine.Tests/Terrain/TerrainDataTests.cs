/*
 * Tests terrain height, slope, paint and lookup queries against values worked out independently.
 * Terrains come from TerrainFixture when a scene is needed, and from a bare TerrainData when the
 * stored grids alone matter. Three coordinate systems meet here: normalized 0 to 1 across the
 * terrain, local units from its base, and world positions. Many tests use unequal widths and
 * depths or an offset base, so that mixing up axes or systems changes the result.
 */
using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Engine.Tests.Physics;

namespace Huntlands.Engine.Tests.Terrain;

public sealed class TerrainDataTests
{
    /// <summary>
    /// Non-zero on all three axes, so a query that forgets to subtract or add the terrain's
    /// position gives a wrong answer.
    /// </summary>
    private static readonly Vector3 Base = new(10f, 5f, -20f);

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(55f)]
    public void A_tilted_plane_reports_its_angle_normal_and_heights(float degrees)
    {
        var test = new TestHost();
        float tan = MathF.Tan(degrees * MathF.PI / 180f);
        // Rising along z, so the heights have to come from the right axis.
        var terrain = TerrainFixture.Create(test, (_, z) => z * tan, new Vector3(80f, MathF.Max(100f * tan, 1f), 100f), 65, Base);
        var data = terrain.Data!;
        // The plane y = z * tan climbs towards +z, so its upward normal leans back towards -z.
        var expectedNormal = Vector3.Normalize(new Vector3(0f, 1f, -tan));
        var rng = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            float nx = (float)rng.NextDouble(), nz = (float)rng.NextDouble();
            Assert.Equal(degrees, data.GetSteepness(nx, nz), 0.01f);
            Assert.Equal(expectedNormal, data.GetInterpolatedNormal(nx, nz), new Vec3Comparer(1e-4f));
            // The tolerance grows with the plane's total rise, because rounding in the stored
            // fractions is multiplied by the vertical size.
            Assert.Equal(nz * 100f * tan, data.GetInterpolatedHeight(nx, nz), 1e-3f * MathF.Max(1f, 100f * tan));
            // The Y of 1000 must have no effect: SampleHeight gives the height above the base and
            // SurfaceY the same height with Base.Y added.
            var world = new Vector3(Base.X + nx * 80f, 1000f, Base.Z + nz * 100f);
            Assert.Equal(nz * 100f * tan, terrain.SampleHeight(world), 1e-3f * MathF.Max(1f, 100f * tan));
            Assert.Equal(Base.Y + nz * 100f * tan, terrain.SurfaceY(world), 1e-3f * MathF.Max(1f, 100f * tan));
        }
    }

    [Fact]
    public void Heights_between_samples_follow_a_smooth_field_and_hit_the_samples_exactly()
    {
        var test = new TestHost();
        // Stays between 2 and 18, inside the vertical size of 20, so no sample is cut off.
        static float Field(float x, float z) => 10f + 8f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.07f);
        var terrain = TerrainFixture.Create(test, Field, new Vector3(200f, 20f, 150f), 257, Base);
        var data = terrain.Data!;
        var rng = new Random(4);
        for (int i = 0; i < 500; i++)
        {
            float x = (float)rng.NextDouble() * 200f, z = (float)rng.NextDouble() * 150f;
            Assert.Equal(Field(x, z), data.GetInterpolatedHeight(x / 200f, z / 150f), 0.01f);
            Assert.Equal(Field(x, z), terrain.SampleHeight(Base + new Vector3(x, -50f, z)), 0.01f);
        }
        // Walks the anti-diagonal, where x and z indices differ except at the middle, so swapped
        // axes would be noticed. Dividing by 256, the number of cells rather than of samples,
        // lands exactly on a sample.
        for (int s = 0; s < 257; s += 16)
            Assert.Equal(data.GetHeight(s, 256 - s), data.GetInterpolatedHeight(s / 256f, (256 - s) / 256f), 1e-4f);
        // Off the terrain the edges hold.
        Assert.Equal(data.GetInterpolatedHeight(0f, 1f), terrain.SampleHeight(Base + new Vector3(-30f, 0f, 400f)), 1e-5f);
    }

    [Fact]
    public void World_and_normalized_positions_convert_both_ways()
    {
        var test = new TestHost();
        var terrain = TerrainFixture.Create(test, (x, z) => x * 0.1f + z * 0.05f, new Vector3(200f, 40f, 100f), 33, Base);

        var world = Base + new Vector3(50f, 0f, 75f);
        // 50 of 200 units is 0.25 and 75 of 100 is 0.75. The way back puts Y on the surface
        // instead of restoring the Y that went in.
        Assert.Equal(new Vector2(0.25f, 0.75f), terrain.WorldToNormalized(world));
        var back = terrain.NormalizedToWorld(0.25f, 0.75f);
        Assert.Equal(new Vector3(world.X, terrain.SurfaceY(world), world.Z), back, new Vec3Comparer(1e-4f));
        // The far edge counts as inside; a hundredth of a unit past it does not.
        Assert.True(terrain.Contains(Base + new Vector3(200f, 0f, 100f)));
        Assert.False(terrain.Contains(Base + new Vector3(200.01f, 0f, 50f)));
    }

    [Fact]
    public void Splat_weights_read_and_write_by_x_then_z_then_layer_and_survive_a_layer_change()
    {
        var data = new TerrainData(33, new Vector3(100f, 10f, 100f), alphamapWidth: 8, alphamapHeight: 4);
        var grass = new TerrainLayer { Name = "Grass", DiffuseTexture = Texture.Solid("grass", Color32.White) };
        var rock = new TerrainLayer { Name = "Rock", DiffuseTexture = Texture.Solid("rock", Color32.Black) };
        data.SetLayers(grass, rock);
        Assert.Equal((8, 4, 2), (data.AlphamapWidth, data.AlphamapHeight, data.AlphamapLayers));
        // Unpainted cells give their full weight to the first layer.
        Assert.Equal(1f, data.GetAlphamapWeight(7, 3, 0));
        Assert.Equal(0f, data.GetAlphamapWeight(7, 3, 1));

        int version = data.Version;
        // Indexed by x, z and layer: two cells along x, one along z. Written at (6, 3), it covers
        // cells (6, 3) and (7, 3), the last column and row of the 8 by 4 map.
        var block = new float[2, 1, 2];
        block[0, 0, 0] = 0.2f;
        block[0, 0, 1] = 0.8f;
        block[1, 0, 0] = 0.6f;
        block[1, 0, 1] = 0.4f;
        data.SetAlphamaps(6, 3, block);
        Assert.True(data.Version > version);

        Assert.Equal(0.8f, data.GetAlphamapWeight(6, 3, 1));
        Assert.Equal(0.6f, data.GetAlphamapWeight(7, 3, 0));
        // This block starts one row lower, at (6, 2). So read[1, 1, 1] is the painted cell (7, 3),
        // and read[1, 0, 0] is the untouched cell (7, 2).
        var read = data.GetAlphamaps(6, 2, 2, 2);
        Assert.Equal((2, 2, 2), (read.GetLength(0), read.GetLength(1), read.GetLength(2)));
        Assert.Equal(0.4f, read[1, 1, 1]);
        Assert.Equal(1f, read[1, 0, 0]);
        Span<float> weights = stackalloc float[2];
        data.GetAlphamapWeights(6, 3, weights);
        Assert.Equal([0.2f, 0.8f], weights.ToArray());

        var sand = new TerrainLayer { Name = "Sand" };
        // Adding a layer must keep the painted weights and start the new layer at zero.
        data.SetLayers(grass, rock, sand);
        Assert.Equal(0.8f, data.GetAlphamapWeight(6, 3, 1));
        Assert.Equal(0f, data.GetAlphamapWeight(6, 3, 2));
        Assert.Same(rock.DiffuseTexture, data.Layers[1].DiffuseTexture);

        // Index 8 is one past the last column, a width of 2 from column 7 runs over the edge, and
        // a block with two layers no longer fits the three now set.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetAlphamapWeight(8, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetAlphamaps(7, 3, 2, 1));
        Assert.Throws<ArgumentException>(() => data.SetAlphamaps(0, 0, new float[1, 1, 2]));
    }

    [Fact]
    public void Shape_changes_bump_both_versions_and_paint_changes_only_the_overall_one()
    {
        var data = new TerrainData(9, new Vector3(10f, 10f, 10f));
        int version = data.Version, heights = data.HeightsVersion;

        // 1.5 is clamped to 1, which is the full vertical size of 10.
        data.SetHeight(3, 4, 1.5f);
        Assert.Equal((version + 1, heights + 1), (data.Version, data.HeightsVersion));
        Assert.Equal(1f, data.GetNormalizedHeight(3, 4));
        Assert.Equal(10f, data.GetHeight(3, 4));
        // The zero block covers x 0 to 1 and z 0 to 2, so it leaves sample (3, 4) alone. This call
        // and the resize below are the second and third shape changes.
        data.SetHeights(0, 0, new float[2, 3]);
        data.Size = new Vector3(20f, 5f, 10f);
        Assert.Equal(heights + 3, data.HeightsVersion);

        data.SetLayers(new TerrainLayer());
        Assert.Equal(heights + 3, data.HeightsVersion);
        // Three shape changes plus the layer change make four.
        Assert.Equal(version + 4, data.Version);
        var block = data.GetHeights(2, 3, 3, 2);
        // The block starts at (2, 3), so [1, 1] is sample (3, 4). Its stored fraction is still 1
        // although the vertical size went from 10 to 5.
        Assert.Equal(1f, block[1, 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => data.SetHeights(8, 0, new float[2, 1]));
    }

    [Fact]
    public void The_active_terrain_is_the_latest_enabled_and_falls_back_when_it_goes()
    {
        var test = new TestHost();
        var terrains = test.Host.Terrains;
        Assert.Null(terrains.Active);
        var first = TerrainFixture.Create(test, (_, _) => 0f, new Vector3(10f, 1f, 10f), 9, Vector3.Zero, "First");
        var second = TerrainFixture.Create(test, (_, _) => 0f, new Vector3(10f, 1f, 10f), 9, new Vector3(10f, 0f, 0f), "Second");
        Assert.Same(second, terrains.Active);
        // The terrains lie side by side, covering x 0 to 10 and 10 to 20. The lookup goes by
        // position, so it finds the first one while the second is active.
        Assert.Same(first, terrains.FindAt(new Vector3(5f, 0f, 5f)));

        second.SceneObject.SetActive(false);
        Assert.Same(first, terrains.Active);
        second.SceneObject.SetActive(true);
        Assert.Same(second, terrains.Active);
        test.Host.Destroy(second.SceneObject);
        // With a whole frame run before the check, it holds whether destruction takes effect at
        // once or during the frame.
        test.Runner.RunFrame();
        Assert.Same(first, terrains.Active);
        first.Enabled = false;
        Assert.Null(terrains.Active);
    }
}
