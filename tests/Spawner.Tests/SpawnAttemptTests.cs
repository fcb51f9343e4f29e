/*
 * Makes single spawn attempts by hand and checks which object was chosen, where it was put and
 * what was counted. Ready starts a spawner whose loop stays idle, At measures the ground and
 * stores the accepted point, and Attempt calls the static spawning class of the given kind. That
 * order matters: the static calls take just a biome index, so the spawner and its accepted point
 * have to be in place beforehand. Two tests need no world and check the rarity split and the
 * integer draw directly. Where choices are random, enough attempts are made for the outcome to be
 * practically certain.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using static Huntlands.Spawner.TeemObject;

namespace Huntlands.Spawner.Tests;

public sealed class SpawnAttemptTests
{
    /// <summary>
    /// Expected heights below are this value plus the record's offset, its lift or both.
    /// </summary>
    private const float Ground = 25f;
    private readonly TeemWorld _w = new();

    /// <summary>A running spawner over flat ground at 25 whose own loop never ticks; attempts are made by hand.</summary>
    private TeemSystem Ready(TeemObject record, string kind = "wildlife", Action<TeemSystem>? configure = null)
    {
        _w.Terrain(flat: Ground);
        var player = _w.Player(new Vector3(0f, Ground + 1f, 0f));
        var system = _w.System(player, s =>
        {
            s.m_UpdateTickFrequency = 1e6f;
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [_w.Grass], kind, record));
            // Chosen uniformly from one record, every attempt picks it whatever the rarity roll.
            var b = s.Biome[0];
            b.WildlifeGenerationType = b.CreaturesGenerationType = b.NPCGenerationType = 0;
            // Runs last, so a test can override the settings above, and before Settle, so the
            // spawner starts up with the result.
            configure?.Invoke(s);
        });
        _w.Settle();
        return system;
    }

    /// <summary>Measures the ground at (x, z) with the spawner's probe and makes it the accepted point, as a spawn check does.</summary>
    private static void At(TeemSystem system, float x, float z)
    {
        var probe = system.m_TerrainInfo!;
        // The probe has to be above the ground when it measures, and its height may be read only
        // after UpdateTerrainInfo has refreshed it.
        probe.Transform.Position = new Vector3(x, Ground + TeemSystem.ProbeLift, z);
        probe.UpdateTerrainInfo();
        system.m_PositionToSpawn = new Vector3(x, probe.height, z);
    }

    /// <summary>
    /// Attempts use the biome at index 0, the one Ready adds.
    /// </summary>
    private static void Attempt(TeemSystem system, string kind = "wildlife")
    {
        switch (kind)
        {
            case "wildlife":
                WildlifeSpawning.AttemptWildlifeSpawn(0);
                break;
            case "creature":
                CreatureSpawning.AttemptCreatureSpawn(0);
                break;
            default:
                NPCSpawning.AttemptNPCSpawn(0);
                break;
        }
    }

    /// <summary>
    /// The values on both sides of each border are tested. Out of 100 rolls, 4 are ultra rare (1 to
    /// 4), 10 rare (5 to 14), 30 uncommon (15 to 44) and 56 common (45 to 100).
    /// </summary>
    [Theory]
    [InlineData(1, RarityEnum.UltraRare)]
    [InlineData(4, RarityEnum.UltraRare)]
    [InlineData(5, RarityEnum.Rare)]
    [InlineData(14, RarityEnum.Rare)]
    [InlineData(15, RarityEnum.Uncommon)]
    [InlineData(44, RarityEnum.Uncommon)]
    [InlineData(45, RarityEnum.Common)]
    [InlineData(100, RarityEnum.Common)]
    public void The_rarity_roll_splits_1_to_100_at_5_15_and_45(int roll, RarityEnum expected) =>
        Assert.Equal(expected, SpawnAttempt.RarityOf(roll));

    /// <summary>
    /// The upper end matters most, since .NET's own integer draws leave it out. A null expectation
    /// stands for the whole range, which would be long to write out.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { 2, 3, 4, 5 })]
    [InlineData(0, 1, new[] { 0, 1 })]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(1, 100, null)]
    public void Whole_number_draws_include_both_ends(int min, int max, int[]? expected)
    {
        var random = new GameRandom(3);
        var seen = new SortedSet<int>();
        // With 100 possible values, the chance that 4000 draws miss a given one is 0.99 to the
        // power 4000, practically zero. Comparing the whole set also catches values outside the
        // range.
        for (int i = 0; i < 4000; i++)
            seen.Add(SpawnAttempt.RandomInt(random, min, max));
        Assert.Equal(expected ?? Enumerable.Range(min, max - min + 1).ToArray(), seen);
    }

    [Theory]
    [InlineData("wildlife")]
    [InlineData("creature")]
    [InlineData("npc")]
    public void A_member_is_placed_named_counted_and_recorded_for_every_kind(string kind)
    {
        var deer = TeemWorld.Record("Deer", o => o.SpawnYOffset = 0.5f);
        var system = Ready(deer, kind);
        At(system, 30f, 40f);
        Attempt(system, kind);
        var spawned = Assert.Single(system.m_SpawnedObjects);
        Assert.Equal("Deer", spawned.Name);
        // Without a node the member hangs directly under the spawner; in node mode it goes under
        // the node's holder instead.
        Assert.Same(system.Transform, spawned.Transform.Parent);
        Assert.True(spawned.ActiveSelf);
        Assert.Equal(Ground + 0.5f, spawned.Transform.Position.Y, 3);
        Assert.Equal(["Deer"], system.SpawnIDList);
        // Two counters have to move together: the record's population, tested against its own cap,
        // and the spawner's total.
        Assert.Equal((1, 1), (deer.CurrentPopulation, system.m_CurrentSpawnedObjects));
        Assert.Same(spawned, system.m_InstancedObject);
    }

    /// <summary>
    /// Types 1 and 7 behave alike, so a nonzero type means a rarity roll. Without an earlier choice
    /// there is nothing to fall back on and the attempt spawns nothing.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(1, true, 1)]
    [InlineData(7, true, 1)]
    [InlineData(7, false, 0)]
    public void An_attempt_that_chooses_nothing_new_spawns_the_previous_choice_again(int generationType, bool chosenBefore, int expected)
    {
        // The record is configured but left out of the rarity lists, so a rarity roll finds every list empty.
        var deer = TeemWorld.Record("Deer");
        var system = Ready(deer);
        var biome = system.Biome[0];
        // The record sits in the common list, so clearing it leaves a roll nothing to pick from.
        biome.CommonWildlife.Clear();
        biome.WildlifeGenerationType = generationType;
        // This field carries the choice from one attempt to the next; setting it by hand takes the
        // place of an earlier successful attempt.
        if (chosenBefore)
            biome.WildlifeObjectToSpawn = deer;
        At(system, 30f, 40f);
        Attempt(system);
        Assert.Equal(expected, system.m_SpawnedObjects.Count);
    }

    [Fact]
    public void Uniform_choice_draws_from_the_configured_list_and_a_missing_entry_spawns_nothing()
    {
        var deer = TeemWorld.Record("Deer");
        var system = Ready(deer);
        system.Biome[0].WildlifeGenerationType = 0;
        // The list now holds the deer at index 0 and a null at index 1, and the uniform draw
        // covers both.
        system.BiomeList[0].WildlifeObjects.Add(null);
        var drawn = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            At(system, 30f, 40f);
            int before = system.m_SpawnedObjects.Count;
            // Without the reset the deer would reach its population cap after a few attempts, and
            // an index of 0 would no longer add an object.
            deer.CurrentPopulation = 0;
            Attempt(system);
            drawn.Add(system.Biome[0].RandomObject);
            // Drawing the null adds nothing at all. Unlike a roll that finds an empty list, it
            // does not spawn the previous choice again.
            Assert.Equal(system.Biome[0].RandomObject == 0 ? before + 1 : before, system.m_SpawnedObjects.Count);
        }
        Assert.Equal([0, 1], drawn.Order());
    }

    /// <summary>
    /// The record's cap is 5 here. With 4 alive, a group of 3 gets one more member; with 5 alive it
    /// gets none and no node is made; with 0 alive all three fit.
    /// </summary>
    [Theory]
    [InlineData(TeemSystem.SpawnTypeEnum.Stardard, 4, 1, false)]
    [InlineData(TeemSystem.SpawnTypeEnum.Node, 4, 1, true)]
    [InlineData(TeemSystem.SpawnTypeEnum.Node, 5, 0, false)]
    [InlineData(TeemSystem.SpawnTypeEnum.Node, 0, 3, true)]
    public void A_group_stops_growing_at_the_cap_and_a_node_is_made_only_below_it(TeemSystem.SpawnTypeEnum mode, int alive, int members, bool node)
    {
        var deer = TeemWorld.Record("Deer", o =>
        {
            o.GroupSpawning = YesNoEnum.Yes;
            // Equal bounds fix the random group size at 3.
            o.MinGroupAmount = o.MaxGroupAmount = 3;
            o.GroupSpawnRadius = 6;
        });
        var system = Ready(deer, configure: s => s.SpawnType = mode);
        // Pretends that this many are alive already; no such objects exist, so the spawned list
        // holds only the new members.
        deer.CurrentPopulation = alive;
        At(system, 30f, 40f);
        Attempt(system);
        // The group size stays as drawn, even when the cap lets fewer members in.
        Assert.Equal(3, system.GroupAmount);
        Assert.Equal(members, system.m_SpawnedObjects.Count);
        Assert.Equal(alive + members, deer.CurrentPopulation);
        var nodes = new List<SpawnNode>();
        // Inactive objects are searched too, so a node that is switched off would still be
        // counted.
        system.SceneObject.GetComponentsInChildren(nodes, includeInactive: true);
        Assert.Equal(node ? 1 : 0, nodes.Count);
        if (!node)
            return;
        var made = nodes[0];
        Assert.Equal(TeemSystem.SpawnNodeName, made.Name);
        Assert.Equal(new Vector3(30f, Ground, 40f), made.Transform.Position);
        Assert.Same(system.ChildrenHolder, made.ChildrenHolder);
        Assert.Equal((150, 300, true), (made.despawnDistance, made.deactivateDistance, made.UsingObjectPooling));
        Assert.Same(system.m_PlayerObject!.SceneObject, made.Player);
        Assert.Equal(members, made.ChildrenHolder!.Transform.ChildCount);
        // Members made under a node start inactive, whereas those placed directly by the spawner
        // are active at once.
        Assert.All(system.m_SpawnedObjects, m => Assert.False(m.ActiveSelf));
    }

    /// <summary>
    /// The ground is at 25, so the rows put it on the lower bound, on the upper bound, one below
    /// the range and one above it.
    /// </summary>
    [Theory]
    [InlineData(25, 30, true)]
    [InlineData(10, 25, true)]
    [InlineData(26, 30, false)]
    [InlineData(0, 24, false)]
    public void Elevation_bounds_are_inclusive(int min, int max, bool spawns)
    {
        var deer = TeemWorld.Record("Deer", o => (o.MinSpawnElevation, o.MaxSpawnElevation) = (min, max));
        var system = Ready(deer);
        At(system, 30f, 40f);
        Attempt(system);
        Assert.Equal(spawns ? 1 : 0, system.m_SpawnedObjects.Count);
    }

    [Theory]
    [InlineData(HeightTypeEnum.Air, 10, 20)]
    [InlineData(HeightTypeEnum.Water, 0, 0)]
    [InlineData(HeightTypeEnum.Water, 2, 4)]
    [InlineData(HeightTypeEnum.Land, 10, 20)]
    public void Flying_and_swimming_members_rise_a_whole_number_of_units_from_their_range(HeightTypeEnum type, int min, int max)
    {
        var bird = TeemWorld.Record("Bird", o =>
        {
            o.HeightType = type;
            (o.MinSpawnHeight, o.MaxSpawnHeight) = (min, max);
            o.SpawnYOffset = 1.5f;
            // The cap is raised far above the 200 attempts, so each one really places a new bird
            // to measure.
            o.MaxPopulation = 1000;
        });
        var system = Ready(bird);
        var lifts = new SortedSet<float>();
        for (int i = 0; i < 200; i++)
        {
            At(system, 30f, 40f);
            Attempt(system);
            // Taking off ground and offset leaves the lift alone. Rounding removes float noise,
            // which would otherwise add near-duplicates to the set.
            lifts.Add(MathF.Round(system.m_InstancedObject!.Transform.Position.Y - Ground - 1.5f, 3));
        }
        // Land ignores the range: its row gives 10 to 20 and still expects a lift of 0. The others
        // must show each whole number from min to max.
        var expected = type == HeightTypeEnum.Land ? [0f] : Enumerable.Range(min, max - min + 1).Select(v => (float)v);
        Assert.Equal(expected, lifts);
    }

    [Fact]
    public void A_node_stands_at_the_ground_of_a_raised_terrain_plus_the_records_offset()
    {
        var deer = TeemWorld.Record("Deer", o => o.SpawnYOffset = 1.5f);
        var system = Ready(deer, configure: s => s.SpawnType = TeemSystem.SpawnTypeEnum.Node);
        // Moves the terrain after start-up, which puts the ground at 29 and no longer at 25.
        _w.Host.Terrains.Active!.Transform.Position += new Vector3(0f, 4f, 0f);
        var probe = system.m_TerrainInfo!;
        probe.Transform.Position = new Vector3(30f, Ground + 60f, 40f);
        probe.UpdateTerrainInfo();
        system.m_PositionToSpawn = new Vector3(30f, probe.height, 40f);
        Attempt(system);
        Assert.Equal(new Vector3(30f, Ground + 4f + 1.5f, 40f), system.CurrentNode!.Transform.Position);
        // Node and member both stand at 29 + 1.5 = 30.5, so the offset is applied once and not
        // again for a member under its node.
        Assert.Equal(Ground + 4f + 1.5f, system.m_InstancedObject!.Transform.Position.Y, 3);
    }

    [Fact]
    public void By_rarity_an_attempt_takes_its_object_from_the_list_its_roll_falls_in()
    {
        var common = TeemWorld.Record("Common", o => (o.Rarity, o.MaxPopulation) = (RarityEnum.Common, 100_000));
        var ultra = TeemWorld.Record("Ultra", o => (o.Rarity, o.MaxPopulation) = (RarityEnum.UltraRare, 100_000));
        var system = Ready(common, configure: s =>
        {
            // Added while configuring, before the spawner starts, so the record is sorted into the
            // rarity lists along with the first.
            s.BiomeList[0].WildlifeObjects.Add(ultra);
            s.Biome[0].WildlifeGenerationType = 1;
        });
        for (int i = 0; i < 2000; i++)
        {
            At(system, 30f, 40f);
            Attempt(system);
        }
        // The expected split is 4 to 56, so about 133 of 2000 are ultra rare and 1867 common. The
        // bounds are wide enough for chance but would catch swapped or evenly drawn lists.
        int rare = system.m_SpawnedObjects.Count(o => o.Name == "Ultra"), usual = system.m_SpawnedObjects.Count(o => o.Name == "Common");
        // 4 in 100 rolls are ultra rare, 56 common; the rest find empty lists and spawn the previous choice again
        // (nothing, before the first choice), so about one in fifteen is the ultra rare one.
        Assert.InRange(usual, 1500, 2000);
        Assert.InRange(rare, 40, 240);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    [InlineData(0)]
    public void Members_scatter_no_farther_than_the_group_radius_along_each_axis(int radius)
    {
        var deer = TeemWorld.Record("Deer", o =>
        {
            o.GroupSpawning = YesNoEnum.Yes;
            o.MinGroupAmount = o.MaxGroupAmount = 4;
            o.GroupSpawnRadius = radius;
            o.MaxPopulation = 1000;
        });
        var system = Ready(deer);
        for (int i = 0; i < 50; i++)
        {
            At(system, 30f, 40f);
            Attempt(system);
        }
        // 50 attempts of 4 members each; a smaller number would mean that some were refused.
        Assert.Equal(200, system.m_SpawnedObjects.Count);
        foreach (var m in system.m_SpawnedObjects)
        {
            var p = m.Transform.Position;
            // X and Z are checked separately, so the allowed area is a square and a corner may lie
            // farther away than the radius. Radius 0 pins members to the point, apart from
            // rounding.
            Assert.InRange(MathF.Abs(p.X - 30f), 0f, radius + 1e-3f);
            Assert.InRange(MathF.Abs(p.Z - 40f), 0f, radius + 1e-3f);
            Assert.Equal(Ground, p.Y, 3);
        }
    }

    [Theory]
    [InlineData("wildlife", false)]
    [InlineData("creature", false)]
    [InlineData("npc", true)]
    public void On_a_height_map_only_non_player_characters_are_visible_while_they_are_placed(string kind, bool visibleAtCentre)
    {
        var template = TeemWorld.Animal("Walker", root => root.AddComponent<ShownAt>());
        // The wide radius makes it practically certain that the final spot differs from the
        // centre, which the comparison below needs.
        var walker = TeemWorld.Record("Walker", o => o.GroupSpawnRadius = 40, template);
        var system = Ready(walker, kind);
        At(system, 30f, 40f);
        Attempt(system, kind);
        var shown = system.m_InstancedObject!.GetComponent<ShownAt>()!;
        var centre = new Vector3(30f, Ground, 40f);
        var final = system.m_InstancedObject.Transform.Position;
        Assert.NotEqual(centre, final);
        // A character becomes active at the group's centre and is moved afterwards. The other
        // kinds are moved first, so components that act on being enabled already see the final
        // position.
        Assert.Equal(visibleAtCentre ? centre : final, shown.LastShownAt);
    }

    [Fact]
    public void On_collider_geometry_a_member_whose_ray_misses_keeps_the_height_found_for_the_one_before()
    {
        var deer = TeemWorld.Record("Deer", o =>
        {
            o.GroupSpawning = YesNoEnum.Yes;
            o.MinGroupAmount = o.MaxGroupAmount = 1;
            o.GroupSpawnRadius = 0;
            o.MaxPopulation = 1000;
        });
        var player = _w.Player(new Vector3(0f, 31f, 0f));
        var slab = _w.Host.CreateObject("Slab");
        // The slab's top is at 30, and it covers X from 28 to 32 and Z from 38 to 42. Nothing else
        // lies below the points where members land.
        slab.Transform.Position = new Vector3(30f, 29f, 40f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
        var system = _w.System(player, s =>
        {
            s.TerrainType = TeemSystem.TerrainTypeEnum.MeshTerrain;
            s.m_UpdateTickFrequency = 1e6f;
            TeemWorld.Add(s, TeemWorld.Biome("Anywhere", [], "wildlife", deer));
            s.Biome[0].WildlifeGenerationType = 0;
        });
        _w.Settle();
        var probe = system.m_TerrainInfo!;
        probe.Transform.Position = new Vector3(30f, 80f, 40f);
        probe.UpdateTerrainInfo();
        system.m_PositionToSpawn = new Vector3(30f, probe.height, 40f);
        Attempt(system);
        // With radius 0 the first member is right above the slab, so its ray hits and leaves 30 as
        // the height to be kept.
        Assert.Equal(30f, system.m_InstancedObject!.Transform.Position.Y, 3);

        // Members now spread over 120 by 120 units while the slab covers 4 by 4, so nearly every
        // ray misses.
        deer.GroupSpawnRadius = 60;
        for (int i = 0; i < 20; i++)
            Attempt(system);
        int off = 0;
        foreach (var m in system.m_SpawnedObjects)
        {
            var p = m.Transform.Position;
            Assert.Equal(30f, p.Y, 3);
            // More than 2 from the centre on either axis is past the slab's edge.
            if (MathF.Abs(p.X - 30f) > 2f || MathF.Abs(p.Z - 40f) > 2f)
                off++;
        }
        // Guards against an empty proof: without enough misses, the height check above would show
        // only that hits work.
        Assert.True(off > 10, $"only {off} members landed off the slab");
    }

    /// <summary>Remembers where its object was when it last became active.</summary>
    private sealed class ShownAt : Component
    {
        public Vector3 LastShownAt;

        /// <summary>
        /// Runs on each activation, so the field keeps the position of the latest one.
        /// </summary>
        protected override void OnEnabled() => LastShownAt = Transform.Position;
    }
}
