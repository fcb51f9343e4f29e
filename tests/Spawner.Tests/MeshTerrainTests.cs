/*
 * Checks probing and spawning where the ground is a collider mesh, with the Height function as the
 * reference for every expected position. Spawner lays the mesh, adds a player and a system with
 * one biome, and settles the world, so tests can use the probe at once. The tests then drive the
 * probe, Create or a wildlife attempt by hand and compare the results with Height.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using static Huntlands.Spawner.TeemObject;

namespace Huntlands.Spawner.Tests;

/// <summary>The spawner on collider geometry alone: a triangle mesh with a gentle slope, a cliff and a hole.</summary>
public sealed class MeshTerrainTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no mesh or spawned object carries over.
    /// </summary>
    private readonly TeemWorld _w = new();

    // Rising 1 in 4 eastwards, with a cliff 40 m high between x = 40 and x = 42 and nothing beyond x = 100.
    private static float Height(float x, float z) => 10f + x * 0.25f + (x >= 42f ? 40f : x > 40f ? (x - 40f) * 20f : 0f);

    private TeemSystem Spawner(TeemObject record, Action<TeemSystem>? configure = null)
    {
        _w.MeshGround(200f, 100, Height);
        var player = _w.Player(new Vector3(0f, 11f, 0f));
        var system = _w.System(player, s =>
        {
            s.TerrainType = TeemSystem.TerrainTypeEnum.MeshTerrain;
            s.m_UpdateTickFrequency = 1e6f;
            s.m_MinRadius = 0;
            s.m_MaxRadius = 90;
            s.m_MaxObjectsToSpawn = 1000;
            // The biome lists no textures, and on mesh ground spawning is still expected to work.
            TeemWorld.Add(s, TeemWorld.Biome("Anywhere", [], "wildlife", record));
            s.Biome[0].WildlifeGenerationType = 0;
            // Runs last, so a test can override the values above, as the group test does with
            // m_MaxRadius.
            configure?.Invoke(s);
        });
        _w.Settle();
        return system;
    }

    /// <summary>
    /// At x = 20 the height is 10 + 5 = 15 and the slope 0.25, or 14.036 degrees. At x = 41 it is
    /// 10 + 10.25 + 20 = 40.25, with a slope of 20.25, about 87.2 degrees. x = 150 is past the edge
    /// at 100, so its height and angle go unused.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, false, 15f, 14.036f)]
    [InlineData(41f, 0f, false, 40.25f, 87.2f)]
    [InlineData(150f, 0f, true, 0f, 0f)]
    public void The_probe_reads_the_mesh_height_and_slope_and_finds_nothing_off_it(float x, float z, bool invalid, float height, float angle)
    {
        var system = Spawner(TeemWorld.Record("Deer"));
        var probe = system.m_TerrainInfo!;
        // Starting at 50 puts the probe above both expected heights; the update must then bring it
        // down to the ground.
        probe.Transform.Position = new Vector3(x, 50f, z);
        probe.UpdateTerrainInfo();
        Assert.Equal(invalid, probe.positionInvalid);
        if (invalid)
            return;
        Assert.Equal(height, probe.height, 1);
        Assert.Equal(height, probe.Transform.Position.Y, 1);
        Assert.Equal(angle, probe.terrainAngle, 0);
    }

    [Fact]
    public void Spawns_land_on_the_mesh_everywhere_but_the_cliff()
    {
        var deer = TeemWorld.Record("Deer", o => (o.MaxPopulation, o.GroupSpawnRadius) = (1000, 0));
        var system = Spawner(deer);
        for (int i = 0; i < 300; i++)
            system.Create();
        Assert.True(system.m_SpawnedObjects.Count > 100);
        foreach (var obj in system.m_SpawnedObjects)
        {
            var p = obj.Transform.Position;
            Assert.False(p.X > 40f && p.X < 42f, $"spawned on the cliff at {p}");
            Assert.Equal(Height(p.X, p.Z), p.Y, 0.01f);
        }
        // Shows that ground beyond the cliff is used too, so the check above did not pass merely
        // because spawns stayed west of it.
        Assert.Contains(system.m_SpawnedObjects, o => o.Transform.Position.X > 42f);
    }

    [Fact]
    public void A_member_beyond_the_mesh_takes_the_ground_height_of_the_member_before_it()
    {
        var deer = TeemWorld.Record("Deer", o =>
        {
            o.GroupSpawning = YesNoEnum.Yes;
            (o.MinGroupAmount, o.MaxGroupAmount, o.GroupSpawnRadius, o.MaxPopulation) = (6, 6, 60, 1000);
        });
        var system = Spawner(deer, s => s.m_MaxRadius = 0);
        // The group's centre sits near the mesh's east edge, so members scattered past it find no ground.
        system.m_PositionToSpawn = new Vector3(95f, Height(95f, 0f), 0f);
        // AttemptWildlifeSpawn is called directly, so the spawn position and the probe are set by
        // hand first. The ground at x = 95 is 10 + 23.75 + 40 = 73.75, below the probe's start at
        // 100.
        var probe = system.m_TerrainInfo!;
        probe.Transform.Position = new Vector3(95f, 100f, 0f);
        probe.UpdateTerrainInfo();
        int off = 0;
        for (int n = 0; n < 10; n++)
        {
            WildlifeSpawning.AttemptWildlifeSpawn(0);
            // Reset for each group, since a first member that is off the mesh has no member before
            // it to compare with.
            float previous = float.NaN;
            // The minimum and maximum group size are both 6, so group n starts at index 6n; the
            // third group starts at 12.
            foreach (var obj in system.m_SpawnedObjects.Skip(n * 6))
            {
                var p = obj.Transform.Position;
                bool onMesh = MathF.Abs(p.X) <= 100f && MathF.Abs(p.Z) <= 100f;
                if (onMesh)
                {
                    Assert.Equal(Height(p.X, p.Z), p.Y, 0.01f);
                }
                else
                {
                    off++;
                    if (!float.IsNaN(previous))
                        Assert.Equal(previous, p.Y);
                }
                // Updated for members off the mesh too, so several in a row must share one height.
                previous = p.Y;
            }
        }
        // Guards against a run in which hardly any of the 60 members left the mesh and the
        // comparison was barely tested.
        Assert.True(off > 5, $"only {off} members fell off the mesh");
    }
}
