/*
 * Checks the ground probe on its own, without running a spawner. A probe is made from its template
 * and given an owner whose layer mask decides what its ray can hit; a test then moves it, calls
 * UpdateTerrainInfo and reads the fields it filled in. The texture look-ups are also called
 * directly, and for those the test must first set the terrain data and terrain position that a
 * successful update would otherwise supply.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Spawner.Tests;

public sealed class TerrainInfoTests
{
    private readonly TeemWorld _w = new();

    private TerrainInfo Probe(TerrainInfo.TerrainTypeEnum type = TerrainInfo.TerrainTypeEnum.KestoTerrain)
    {
        var probe = _w.Host.Instantiate(_w.Host.Templates.Load(TeemSystem.TerrainInfoTemplateName), Vector3.Zero, Quaternion.Identity)
            .GetComponent<TerrainInfo>()!;
        probe.TerrainType = type;
        // The owner serves here for its layer mask; it gets no biomes or player, and no frames are
        // run.
        probe.Owner = _w.Host.CreateObject("Owner").AddComponent<TeemSystem>();
        probe.Owner.TerrainInfoLayerMask = PhysicsWorld.AllLayers;
        return probe;
    }

    [Fact]
    public void On_a_height_map_the_probe_lands_and_reads_height_slope_position_and_dominant_layer()
    {
        // A ramp rising 1 m per 2 m eastwards, rock east of x = 0.
        _w.Terrain(size: 256f, height: (x, _) => 64f + x * 0.5f, rockAt: (x, _) => x > 0f);
        var probe = Probe();
        // At x = 40 the ramp is 64 + 40 * 0.5 = 84 m high, 36 m under the probe. The terrain's
        // corner is at -128, so the normalized position is (40 + 128) / 256 by (8 + 128) / 256.
        probe.Transform.Position = new Vector3(40f, 120f, 8f);
        probe.UpdateTerrainInfo();
        Assert.False(probe.positionInvalid);
        Assert.Equal(84f, probe.height, 2);
        Assert.Equal(84f, probe.Transform.Position.Y, 2);
        Assert.Equal(MathF.Atan(0.5f) * 180f / MathF.PI, probe.terrainAngle, 1);
        Assert.Equal(new Vector2(168f / 256f, 136f / 256f), probe.normalizedPos);
        Assert.Equal(1, probe.surfaceIndex);
        Assert.Equal(new Vector3(-128f, 0f, -128f), probe.terrainPos);

        // West of the border the ground is at 44 m, still within reach of the ray, and the layer
        // index must change back to grass.
        probe.Transform.Position = new Vector3(-40f, 120f, 8f);
        probe.UpdateTerrainInfo();
        Assert.Equal(0, probe.surfaceIndex);
    }

    /// <summary>
    /// At 99 the ground is 1 m inside the ray's lower end and at 101 it is 1 m past it. At -99 the
    /// probe is underground, but the ray starts 1 m above the surface and still meets it.
    /// </summary>
    [Theory]
    [InlineData(99f, false)]
    [InlineData(101f, true)]
    [InlineData(-99f, false)]
    public void The_ray_looks_from_100_above_the_probe_to_100_below(float probeAboveGround, bool invalid)
    {
        _w.Terrain(size: 256f, flat: 20f);
        var probe = Probe();
        // The ground is at 20; over it the ray (200 long from probe + 100) reaches down to probe - 100.
        probe.Transform.Position = new Vector3(0f, 20f + probeAboveGround, 0f);
        probe.UpdateTerrainInfo();
        Assert.Equal(invalid, probe.positionInvalid);
    }

    [Fact]
    public void A_failed_sample_only_marks_the_point_invalid()
    {
        _w.Terrain(size: 256f, flat: 20f, rockAt: (x, _) => x > 0f);
        var probe = Probe();
        probe.Transform.Position = new Vector3(30f, 60f, 0f);
        probe.UpdateTerrainInfo();
        var before = (probe.height, probe.terrainAngle, probe.surfaceIndex, probe.normalizedPos, probe.terrain);

        // From 500 the ray ends at 400, far above the ground at 20. The point lies on the grass
        // side, so a layer or normalized position updated by mistake would differ from the saved
        // values.
        probe.Transform.Position = new Vector3(-30f, 500f, 0f);
        probe.UpdateTerrainInfo();
        Assert.True(probe.positionInvalid);
        Assert.Equal(before, (probe.height, probe.terrainAngle, probe.surfaceIndex, probe.normalizedPos, probe.terrain));
    }

    [Fact]
    public void On_a_height_map_ground_that_is_not_terrain_is_not_usable()
    {
        _w.Terrain(size: 256f, flat: 0f);
        var crate = _w.Host.CreateObject("Crate");
        // The crate spans heights 0 to 10, so the ray from above meets its top before the terrain.
        // The terrain underneath does not make the point usable.
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(4f, 10f, 4f);
        var probe = Probe();
        probe.Transform.Position = new Vector3(0f, 30f, 0f);
        probe.UpdateTerrainInfo();
        Assert.True(probe.positionInvalid);
    }

    /// <summary>
    /// In a tie the lower index wins, so 0.5 and 0.5 at layers 1 and 2 give 1. With no weight
    /// anywhere the result stays at layer 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.5f, 0.3f }, 1)]
    [InlineData(new[] { 0.2f, 0.5f, 0.5f }, 1)]
    [InlineData(new[] { 0f, 0f, 0f }, 0)]
    [InlineData(new[] { 0f, 0.1f, 0.9f }, 2)]
    public void The_dominant_layer_is_the_first_strictly_heaviest(float[] weights, int expected)
    {
        var terrain = _w.Terrain(size: 64f, splat: 4);
        var data = terrain.Data!;
        data.SetLayers(data.Layers[0], data.Layers[1], new Huntlands.Engine.Terrain.TerrainLayer { Name = "sand" });
        // All cells get the same weights, so the result does not depend on which cell the look-up
        // picks.
        var block = new float[4, 4, 3];
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 4; z++)
            {
                for (int l = 0; l < 3; l++)
                    block[x, z, l] = weights[l];
            }
        }
        data.SetAlphamaps(0, 0, block);
        var probe = Probe();
        probe.terrainData = data;
        probe.terrainPos = terrain.Position;
        Assert.Equal(expected, probe.GetDominateTexture(Vector3.Zero));
        Assert.Equal(weights, probe.GetTextureBlend(Vector3.Zero));
    }

    [Fact]
    public void A_point_on_the_far_edge_reads_the_last_splat_cell()
    {
        // Cells are 64 / 4 = 16 m wide with centres at -24, -8, 8 and 24, so only the last cell on
        // both axes is rock. The point at 32 normalizes to 1, which would give index 4 of 4 cells;
        // it has to be held at 3.
        var terrain = _w.Terrain(size: 64f, splat: 4, rockAt: (x, z) => x > 16f && z > 16f);
        var probe = Probe();
        probe.terrainData = terrain.Data;
        probe.terrainPos = terrain.Position;
        Assert.Equal(1, probe.GetDominateTexture(new Vector3(32f, 0f, 32f)));
        Assert.Equal(new[] { 0f, 1f }, probe.GetTextureBlend(new Vector3(32f, 0f, 32f)));
        Assert.Equal(0, probe.GetDominateTexture(new Vector3(-32f, 0f, -32f)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(80f, 80f)]
    public void On_collider_geometry_the_probe_reads_the_hit_height_and_the_angle_of_its_normal(float tilt, float expectedAngle)
    {
        var slab = _w.Host.CreateObject("Slab");
        slab.Transform.Position = new Vector3(0f, 10f, 0f);
        slab.Transform.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        // Tilted 80 degrees the slab's broad face is nearly a wall.
        slab.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 40f);
        var probe = Probe(TerrainInfo.TerrainTypeEnum.MeshTerrain);
        probe.Transform.Position = new Vector3(0f, 40f, 0f);
        probe.UpdateTerrainInfo();
        Assert.False(probe.positionInvalid);
        // The height is compared with the hit itself because it shifts with the tilt. Only the
        // level slab has a plain value: centre 10 plus half of its 2 m thickness, 11.
        Assert.Equal(probe.hit.Point.Y, probe.height);
        Assert.Equal(probe.height, probe.Transform.Position.Y);
        Assert.Equal(expectedAngle, probe.terrainAngle, 0);
        if (tilt == 0f)
            Assert.Equal(11f, probe.height, 3);

        // Far outside the 40 m slab the ray hits nothing; the angle from the earlier hit must
        // remain.
        probe.Transform.Position = new Vector3(500f, 40f, 0f);
        probe.UpdateTerrainInfo();
        Assert.True(probe.positionInvalid);
        Assert.Equal(expectedAngle, probe.terrainAngle, 0);
    }
}
