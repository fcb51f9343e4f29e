/*
 * Tests how a whole group is placed: which members are kept when each is checked, how they scatter
 * when none is, and whether a tracked but inactive animal still blocks a spawn point. Ready builds
 * the ground, boulder, player and spawner and runs the start-up. Two tests then go through
 * AttemptAt, which sets the group's centre by hand and makes one attempt, while the third calls
 * Create. The tests read back the spawner's tracked list and its rejection counters.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using static Huntlands.Spawner.TeemObject;

namespace Huntlands.Spawner.Tests;

/// <summary>
/// Groups on uneven ground: a terrain raised 7 m off the origin that climbs northwards, turns into a cliff in the
/// west and is painted rock in the east, with a boulder on the scenery layer, and groups of two to six members
/// scattered over 30 m.
/// </summary>
public sealed class SpawnMemberTests
{
    private const float Base = 7f;
    private const int SceneryLayer = 8;
    private static readonly Vector3 Boulder = new(8f, 0f, 6f);
    private readonly TeemWorld _w = new(seed: 5);

    /// <summary>
    /// Rises 1 m in 4 northwards, about 14 degrees and within the 40 degree limit; west of x = -18
    /// it climbs another 2.5 m per metre, about 68 degrees and past it. East of the cliff it falls
    /// to 16, the deer's lowest elevation, at z = -16.
    /// </summary>
    private static float Height(float x, float z) => 20f + 0.25f * z + (x < -18f ? (-18f - x) * 2.5f : 0f);

    /// <summary>
    /// Settle comes last, so the start-up runs with ground, player and records in place; AttemptAt
    /// relies on the probe being there afterwards.
    /// </summary>
    private (TeemSystem System, TeemObject Deer) Ready(bool checkMembers, Action<TeemObject>? tune = null)
    {
        var terrain = _w.Terrain(size: 256f, height: Height, rockAt: (x, _) => x > 20f);
        terrain.Transform.Position += new Vector3(0f, Base, 0f);
        var boulder = _w.Host.CreateObject("Boulder");
        boulder.Layer = SceneryLayer;
        boulder.Transform.Position = Boulder + new Vector3(0f, Base + Height(Boulder.X, Boulder.Z), 0f);
        boulder.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 3f);
        var player = _w.Player(new Vector3(0f, Base + Height(0f, 0f) + 1f, 0f));
        var deer = TeemWorld.Record("Deer", o =>
        {
            o.GroupSpawning = YesNoEnum.Yes;
            (o.MinGroupAmount, o.MaxGroupAmount) = (2, 6);
            o.GroupSpawnRadius = 30;
            // 300 attempts of up to 6 members make at most 1800, so this limit never thins a
            // group.
            o.MaxPopulation = 100_000;
            (o.MinSpawnElevation, o.MaxSpawnElevation) = (16, 1000);
            tune?.Invoke(o);
        });
        var system = _w.System(player, s =>
        {
            // Puts the first timed check a million seconds away, so only the test's own calls
            // spawn anything.
            s.m_UpdateTickFrequency = 1e6f;
            s.m_MinRadius = 10;
            s.m_DespawnRadius = 1e6f;
            s.maxSteepness = 40;
            s.CheckEveryMember = checkMembers;
            s.SceneryLayerMask = 1 << SceneryLayer;
            s.MemberClearance = 1f;
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [_w.Grass], "wildlife", deer));
            s.Biome[0].WildlifeGenerationType = 0;
        });
        _w.Settle();
        return (system, deer);
    }

    /// <summary>
    /// The attempt is given no position: the centre reaches it through m_PositionToSpawn. The probe
    /// must be moved before it is updated, and its height read after that; at (4, 2) it gives 7 +
    /// 20.5 = 27.5. The centre is only 4.5 m from the player, so it would fail the minimum distance
    /// if it were tested here as Create tests it.
    /// </summary>
    private void AttemptAt(TeemSystem system, float x, float z)
    {
        var probe = system.m_TerrainInfo!;
        probe.Transform.Position = new Vector3(x, 80f, z);
        probe.UpdateTerrainInfo();
        system.m_PositionToSpawn = new Vector3(x, probe.height, z);
        WildlifeSpawning.AttemptWildlifeSpawn(0);
    }

    [Fact]
    public void Every_member_meets_what_its_centre_met_and_those_that_do_not_are_left_out()
    {
        var (system, _) = Ready(checkMembers: true);
        var terrain = _w.Host.Terrains.Active!;
        for (int i = 0; i < 300; i++)
            AttemptAt(system, 4f, 2f);

        var placed = system.m_SpawnedObjects;
        Assert.InRange(placed.Count, 100, 1800);
        foreach (var m in placed)
        {
            var p = m.Transform.Position;
            // The paint has one cell per 4 m (256 m over 64 cells), hence a cell's width of slack.
            Assert.True(p.X <= 20f + 4f, $"on rock at {p}");
            Assert.True(p.X >= -18f - 0.5f || terrain.GetSteepness(p) <= 40f, $"on the cliff at {p}");
            // Height leaves Base out, so elevation must be measured from the terrain's base:
            // otherwise the lowest ground in reach, 13 m at z = -28, would count as 20 and nothing
            // would be refused.
            Assert.True(Height(p.X, p.Z) >= 16f - 0.2f, $"below its elevation at {p}");
            Assert.True(new Vector2(p.X, p.Z).Length() >= 10f, $"{new Vector2(p.X, p.Z).Length():0.0} m from the player");
            // Gap to the 3 m box along each axis, zero where the member is level with it. At (10,
            // 8) both gaps are 0.5, and 0.25 + 0.25 falls short of the clearance.
            float gx = MathF.Max(0f, MathF.Abs(p.X - Boulder.X) - 1.5f), gz = MathF.Max(0f, MathF.Abs(p.Z - Boulder.Z) - 1.5f);
            Assert.True(gx * gx + gz * gz >= 0.98f * 0.98f, $"at the boulder at {p}");
            // Standing on the ground of a raised terrain: its base counts.
            Assert.Equal(terrain.SurfaceY(p), p.Y, 2);
        }
        // Shows that each rule really was put to the test; without this the loop above could pass
        // by luck of the draw.
        foreach (var reason in new[] { SpawnRejection.TooClose, SpawnRejection.Steepness, SpawnRejection.NoBiome, SpawnRejection.Elevation, SpawnRejection.GroundOccupied })
            Assert.True(system.MemberRejectionCount(reason) > 0, $"no member left out for {reason}");
    }

    [Fact]
    public void Without_the_member_check_the_group_scatters_as_drawn_over_the_tilted_raised_ground()
    {
        var (system, _) = Ready(checkMembers: false);
        var terrain = _w.Host.Terrains.Active!;
        var sizes = new SortedSet<int>();
        var xs = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            int before = system.m_SpawnedObjects.Count;
            AttemptAt(system, 4f, 2f);
            sizes.Add(system.m_SpawnedObjects.Count - before);
        }
        Assert.Equal([2, 3, 4, 5, 6], sizes);
        var placed = system.m_SpawnedObjects;
        foreach (var m in placed)
        {
            var p = m.Transform.Position;
            // The axes are bounded separately, so the scatter is a square and its corners may lie
            // more than 30 m out.
            Assert.InRange(MathF.Abs(p.X - 4f), 0f, 30.001f);
            Assert.InRange(MathF.Abs(p.Z - 2f), 0f, 30.001f);
            Assert.Equal(terrain.SurfaceY(p), p.Y, 2);
            xs.Add(p.X - 4f);
        }
        // Members reach out beyond half the radius on both sides, and x and z are drawn apart.
        Assert.True(xs.Min() < -15f && xs.Max() > 15f);
        // A single draw used for both axes would make the two offsets equal for each member and
        // fail here.
        Assert.True(placed.Count(m => MathF.Abs((m.Transform.Position.X - 4f) - (m.Transform.Position.Z - 2f)) > 1f) > placed.Count / 2);
        // The height map's tilt turns each member a little, and here the ground does tilt.
        Assert.Contains(placed, m => m.Transform.Rotation != Quaternion.Identity);
    }

    [Fact]
    public void A_member_hidden_under_a_far_node_still_holds_its_ground_against_the_next_spawn_point()
    {
        var (system, deer) = Ready(checkMembers: true);
        system.UseLayerDetection = TeemSystem.UseLayerDetectionEnum.Yes;
        system.AILayerMaskDectectionDistance = 8;
        // The template has a renderer but no collider, so the refusal has to come from tracking
        // and not from a physics query.
        var hidden = TeemPool.Spawn(_w.Host, deer.ObjectToSpawn!, new Vector3(0f, 30f, 40f), Quaternion.Identity);
        hidden.SetActive(false);
        system.Track(hidden, deer);
        int occupied = system.RejectionCount(SpawnRejection.GroundOccupied);
        // Every candidate point lands within 8 m of the hidden deer.
        system.m_MaxRadius = 0;
        // The ground at z = 40 is at 37 and the player at 28, so a minimum of 10 would make the
        // point too close.
        system.m_MinRadius = 0;
        var player = system.m_PlayerObject!;
        // The candidate is (3, 37, 40), 3 m across and 7 m up from the hidden deer, about 7.6 m
        // away.
        player.Position = new Vector3(3f, player.Position.Y, 40f);
        system.Create();
        Assert.Equal(occupied + 1, system.RejectionCount(SpawnRejection.GroundOccupied));
        Assert.Single(system.m_SpawnedObjects);
    }
}
