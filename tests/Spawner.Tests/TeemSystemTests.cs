/*
 * Tests the spawner from start-up to shutdown: when it makes its checks, which points and biomes
 * it accepts, how its cap counts, and how objects leave it again. The usual path is to lay the
 * ground, build a spawner through Spawner or _w.System, let Settle run the start-up and then call
 * Create by hand, so that each check happens at a known moment. Some removal tests put objects in
 * with Track instead. They compare the spawner's list, its total and the records'
 * CurrentPopulation, which do not always change together.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Packages.CreatureAI;
using static Huntlands.Spawner.TeemObject;

namespace Huntlands.Spawner.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, theory rows included, so each starts with its own
/// TeemWorld, whose constructor also resets the spawner's statics.
/// </summary>
public sealed class TeemSystemTests
{
    private const float Ground = 25f;
    private readonly TeemWorld _w = new();

    private SceneObject Player() => _w.Player(new Vector3(0f, Ground + 1f, 0f));

    /// <summary>A deer that always spawns (uniform choice, one record) in a meadow on grass.</summary>
    private static TeemObject Deer(Action<TeemObject>? tune = null) => TeemWorld.Record("Deer", o =>
    {
        // High enough that a record's own limit does not hide the rule under test; the zero radius
        // below keeps the animal on the chosen point.
        o.MaxPopulation = 1000;
        o.GroupSpawnRadius = 0;
        tune?.Invoke(o);
    });

    /// <summary>
    /// Puts the given records, or one default deer, into a single grass meadow. configure runs last
    /// and before the spawner is switched on, so it can override what is set here, as the start-up
    /// test does with the tick. Only the first biome gets its generation type here; a test that
    /// adds biomes sets theirs itself.
    /// </summary>
    private TeemSystem Spawner(Action<TeemSystem>? configure = null, params TeemObject[] records)
    {
        var player = Player();
        return _w.System(player, s =>
        {
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [_w.Grass], "wildlife", records.Length > 0 ? records : [Deer()]));
            s.Biome[0].WildlifeGenerationType = 0;
            s.m_UpdateTickFrequency = 1e6f;
            configure?.Invoke(s);
        });
    }

    [Fact]
    public void Start_up_makes_the_starting_checks_then_one_check_a_tick_from_a_tick_later()
    {
        _w.Terrain(flat: Ground);
        var s = Spawner(s =>
        {
            s.StartingAIAmount = 10;
            s.m_UpdateTickFrequency = 2f;
            s.m_MinRadius = 0;
        });
        _w.Runner.RunFrames(2);
        Assert.Equal(10, s.m_SpawnedObjects.Count);
        // 1.9 s stays short of the 2 s tick and the next 0.2 s crosses it, so exactly one more
        // check is made. The zero minimum radius keeps a point near the player from being refused,
        // which would spoil the count.
        _w.Runner.RunSeconds(1.9);
        Assert.Equal(10, s.m_SpawnedObjects.Count);
        _w.Runner.RunSeconds(0.2);
        Assert.Equal(11, s.m_SpawnedObjects.Count);
        Assert.Same(s, TeemSystem.Instance);
        Assert.Equal(TeemSystem.ObjectPoolName, s.ObjectPool!.Name);
        Assert.Same(s.Transform, s.ObjectPool.Transform.Parent);
        Assert.Same(s.Transform, s.m_InstancedChecker!.Transform.Parent);
        Assert.DoesNotContain(_w.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_global_cap_is_tested_once_before_the_point_so_a_group_may_pass_it()
    {
        _w.Terrain(flat: Ground);
        var deer = Deer(o => (o.GroupSpawning, o.MinGroupAmount, o.MaxGroupAmount, o.GroupSpawnRadius) = (YesNoEnum.Yes, 3, 3, 4));
        var s = Spawner(s => s.m_MinRadius = 0, deer);
        _w.Settle();
        // Only the number is set and no 19 objects exist, which is why the list ends with just the
        // group's 3. One below the default cap of 20 still lets the whole group in: 19 + 3 = 22.
        // At 20 the check adds nothing.
        s.m_CurrentSpawnedObjects = 19;
        s.Create();
        Assert.Equal(22, s.m_CurrentSpawnedObjects);
        s.m_CurrentSpawnedObjects = 20;
        s.Create();
        Assert.Equal(20, s.m_CurrentSpawnedObjects);
        Assert.Equal(3, s.m_SpawnedObjects.Count);
    }

    /// <summary>
    /// The first two rows put a distance of exactly 10 against a minimum of 10, which passes, and
    /// of 11, which does not. The last two put a slope of 0 against the range 0 to 0, which passes,
    /// and 1 to 40, which does not.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 40, true)]
    [InlineData(11, 0, 40, false)]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 1, 40, false)]
    public void The_distance_and_steepness_bounds_are_inclusive(int minRadius, int minSteepness, int maxSteepness, bool spawns)
    {
        _w.Terrain(flat: Ground);
        var player = _w.Player(new Vector3(0f, Ground + 10f, 0f));
        // With no radius the candidate is straight under the player, exactly 10 below it, on flat ground.
        var s = _w.System(player, s =>
        {
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [_w.Grass], "wildlife", Deer()));
            s.Biome[0].WildlifeGenerationType = 0;
            s.m_UpdateTickFrequency = 1e6f;
            (s.m_MaxRadius, s.m_MinRadius, s.minSteepness, s.maxSteepness) = (0, minRadius, minSteepness, maxSteepness);
        });
        _w.Settle();
        s.Create();
        Assert.Equal(spawns ? 1 : 0, s.m_SpawnedObjects.Count);
        // Holds for the refused rows too: the candidate is stored before the bounds are tested.
        Assert.Equal(new Vector3(0f, Ground, 0f), s.m_PositionToSpawn);
    }

    /// <summary>
    /// Each limit is approached from 1 m on either side. At 49 the ground is 49 m below the player
    /// and is found, at 51 it is out of reach; at -149 the ground is 149 m overhead and still under
    /// the probe's start, at -151 it is above it. Both radii are zero, so the candidate is on the
    /// player's vertical and no minimum distance interferes.
    /// </summary>
    [Theory]
    [InlineData(49f, true)]
    [InlineData(51f, false)]
    [InlineData(-149f, true)]
    [InlineData(-151f, false)]
    public void The_probe_sees_ground_from_150_above_the_player_down_to_50_below(float playerAboveGround, bool spawns)
    {
        _w.Terrain(flat: 60f);
        var player = _w.Player(new Vector3(0f, 60f + playerAboveGround, 0f));
        var s = _w.System(player, s =>
        {
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [_w.Grass], "wildlife", Deer()));
            s.Biome[0].WildlifeGenerationType = 0;
            (s.m_UpdateTickFrequency, s.m_MaxRadius, s.m_MinRadius) = (1e6f, 0, 0);
        });
        _w.Settle();
        s.Create();
        Assert.Equal(spawns ? 1 : 0, s.m_SpawnedObjects.Count);
    }

    /// <summary>
    /// The candidate is at the origin and the boulder's nearest side 7 m away, inside the 10 m
    /// distance. Layer 8 is in the mask 1 &lt;&lt; 8, so the first row is refused; 1 &lt;&lt; 9
    /// leaves it out, and in the last row detection is off, so the mask does not matter.
    /// </summary>
    [Theory]
    [InlineData(TeemSystem.UseLayerDetectionEnum.Yes, 1 << 8, false)]
    [InlineData(TeemSystem.UseLayerDetectionEnum.Yes, 1 << 9, true)]
    [InlineData(TeemSystem.UseLayerDetectionEnum.No, 1 << 8, true)]
    public void A_point_near_a_collider_of_the_creature_layers_is_refused(TeemSystem.UseLayerDetectionEnum detect, int mask, bool spawns)
    {
        _w.Terrain(flat: Ground);
        var rock = _w.Host.CreateObject("Boulder");
        rock.Layer = 8;
        rock.Transform.Position = new Vector3(0f, Ground, 8f);
        rock.AddComponent<SphereCollider>().Radius = 1f;
        var s = Spawner(s => (s.m_MaxRadius, s.m_MinRadius, s.UseLayerDetection, s.AILayerMask, s.AILayerMaskDectectionDistance) = (0, 0, detect, mask, 10));
        _w.Settle();
        s.Create();
        Assert.Equal(spawns ? 1 : 0, s.m_SpawnedObjects.Count);
    }

    [Fact]
    public void Biomes_match_by_the_dominant_layer_texture_itself_and_each_matching_biome_rolls_its_own_attempt()
    {
        _w.Terrain(flat: Ground, rockAt: (x, _) => x > 0f);
        // Has the same name and size as the meadow's texture but is another object, so a match by
        // name would let Fake spawn.
        var lookalike = new Texture("Grass", 1, 1);
        var goat = TeemWorld.Record("Goat", o => (o.MaxPopulation, o.GroupSpawnRadius) = (1000, 0));
        var hare = TeemWorld.Record("Hare", o => (o.MaxPopulation, o.GroupSpawnRadius) = (1000, 0));
        var fake = TeemWorld.Record("Fake", o => (o.MaxPopulation, o.GroupSpawnRadius) = (1000, 0));
        var s = Spawner(s =>
        {
            (s.m_MinRadius, s.m_MaxObjectsToSpawn) = (0, 100_000);
            TeemWorld.Add(s, TeemWorld.Biome("Slopes", [_w.Rock], "wildlife", goat));
            TeemWorld.Add(s, TeemWorld.Biome("Lookalike", [lookalike], "wildlife", fake));
            TeemWorld.Add(s, TeemWorld.Biome("Grass too", [_w.Grass], "wildlife", hare));
            // Covers the added biomes as well, since Spawner has set only the first.
            foreach (var b in s.Biome)
                b.WildlifeGenerationType = 0;
        });
        _w.Settle();
        for (int i = 0; i < 200; i++)
            s.Create();
        var byName = s.m_SpawnedObjects.GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.ToList());
        Assert.False(byName.ContainsKey("Fake"));
        // Rock begins at x = 0; 2 m of slack on either side allows for the seam between the two
        // paints.
        Assert.All(byName["Goat"], o => Assert.True(o.Transform.Position.X > -2f));
        Assert.All(byName["Deer"], o => Assert.True(o.Transform.Position.X < 2f));
        // Both grass biomes try in the same check, so their counts stay level. If a check picked
        // just one of them, the counts would drift apart.
        Assert.Equal(byName["Deer"].Count, byName["Hare"].Count);
    }

    [Fact]
    public void Once_one_biome_has_filled_the_spawner_the_others_sharing_its_texture_spawn_nothing_more_in_that_check()
    {
        _w.Terrain(flat: Ground);
        TeemObject Flock(string name) => TeemWorld.Record(name, o =>
        {
            o.MaxPopulation = 1000;
            o.GroupSpawning = TeemObject.YesNoEnum.Yes;
            (o.MinGroupAmount, o.MaxGroupAmount) = (9, 9);
        });
        var s = Spawner(s =>
        {
            (s.m_MinRadius, s.m_MaxObjectsToSpawn) = (0, 2);
            // Takes the place of the default deer and keeps its name, so the names at the end tell
            // which biome spawned.
            s.BiomeList[0].WildlifeObjects[0] = Flock("Deer");
            TeemWorld.Add(s, TeemWorld.Biome("Meadow too", [_w.Grass], "wildlife", Flock("Hare")));
            foreach (var b in s.Biome)
                b.WildlifeGenerationType = 0;
        });
        _w.Settle();
        // The first biome starts at 0, under the cap of 2, and adds its 9. The second then meets 9
        // against 2 and adds none.
        s.Create();
        // The group that started below the cap may pass it; the second biome's would have made it 18.
        Assert.Equal(9, s.m_CurrentSpawnedObjects);
        Assert.All(s.m_SpawnedObjects, o => Assert.Equal("Deer", o.Name));
    }

    /// <summary>
    /// With all odds at zero nothing spawns. With 0, 3 and 1 both creatures and NPCs must turn up
    /// and wildlife must not; the expected names are in sorted order.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "")]
    [InlineData(0, 3, 1, "creature,npc")]
    [InlineData(1, 0, 0, "wildlife")]
    public void The_kind_roll_follows_the_odds(int wildlife, int creatures, int npc, string expectedKinds)
    {
        _w.Terrain(flat: Ground);
        var s = Spawner(s =>
        {
            s.m_MinRadius = 0;
            var b = s.Biome[0];
            (b.WildlifeOdds, b.CreaturesOdds, b.NPCOdds) = (wildlife, creatures, npc);
            b.CreaturesGenerationType = b.NPCGenerationType = 0;
            // The meadow has a record of each kind, so a kind that fails to appear was ruled out
            // by its odds and not by an empty list.
            s.BiomeList[0].CreatureObjects.Add(TeemWorld.Record("creature", o => o.MaxPopulation = 1000));
            s.BiomeList[0].NPCObjects.Add(TeemWorld.Record("npc", o => o.MaxPopulation = 1000));
        });
        _w.Settle();
        for (int i = 0; i < 300; i++)
            s.Create();
        var kinds = s.m_SpawnedObjects.Select(o => o.Name == "Deer" ? "wildlife" : o.Name).Distinct().Order();
        Assert.Equal(expectedKinds, string.Join(",", kinds));
    }

    [Fact]
    public void On_collider_geometry_only_the_first_biome_is_kept_and_it_matches_everywhere()
    {
        var floor = _w.Host.CreateObject("Floor");
        // The box is 2 m high and centred 1 m under Ground, so its top is at Ground, the height
        // the spawned deer must have.
        floor.Transform.Position = new Vector3(0f, Ground - 1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 400f);
        var s = Spawner(s =>
        {
            s.TerrainType = TeemSystem.TerrainTypeEnum.MeshTerrain;
            s.m_MinRadius = 0;
            // With no texture to match, the deer can spawn only if collider geometry skips the
            // texture test. The last assertion checks that the empty list brings no warning
            // either.
            s.Biome[0].TerrainTextures.Clear();
            TeemWorld.Add(s, TeemWorld.Biome("Second", [], "wildlife", TeemWorld.Record("Other")));
        });
        _w.Settle();
        for (int i = 0; i < 30; i++)
            s.Create();
        Assert.Single(s.Biome);
        Assert.Single(s.BiomeList);
        Assert.NotEmpty(s.m_SpawnedObjects);
        Assert.All(s.m_SpawnedObjects, o => Assert.Equal(("Deer", Ground), (o.Name, o.Transform.Position.Y)));
        Assert.False(_w.Log.ContainsFragment("biome has 0 textures"));
    }

    /// <summary>
    /// Of five tracked objects, two must remain: one exactly on the radius and a creature well
    /// within it. The other three leave by distance, by destruction, and by distance again for a
    /// creature.
    /// </summary>
    [Fact]
    public void The_sweep_takes_away_what_drifted_beyond_the_radius_or_was_destroyed_creatures_included()
    {
        _w.Terrain(flat: Ground);
        var deer = Deer();
        // A cap of 0 lets Create do its sweep but spawn nothing, so the list changes only by
        // removal.
        var s = Spawner(s => (s.m_DespawnRadius, s.m_MaxObjectsToSpawn) = (100f, 0), deer);
        _w.Settle();
        var player = s.m_PlayerObject!.Position;
        // Offsets run along x at the player's own height, so the distance given is the true one
        // and 100 against 100.01 tests the edge exactly.
        SceneObject Place(string name, float distance, bool creature = false)
        {
            var obj = TeemPool.Spawn(_w.Host, deer.ObjectToSpawn!, player + new Vector3(distance, 0f, 0f), Quaternion.Identity);
            obj.Name = name;
            if (creature)
                obj.AddComponent<CreatureAI>();
            s.Track(obj, deer);
            return obj;
        }
        var edge = Place("edge", 100f);
        var beyond = Place("beyond", 100.01f);
        var gone = Place("gone", 5f);
        var wanderer = Place("wanderer", 5000f, creature: true);
        var near = Place("near wanderer", 50f, creature: true);
        _w.Host.Destroy(gone);
        // Lets the destruction take effect before the sweep looks at the list.
        _w.Runner.RunFrame();
        s.Create();
        Assert.Equal([edge, near], s.m_SpawnedObjects);
        Assert.Equal(2, deer.CurrentPopulation);
        // Five were counted by Track and three are taken off, so the destroyed object costs one
        // count although it never went back to the pool.
        Assert.Equal(2, s.m_CurrentSpawnedObjects);
        Assert.False(beyond.ActiveSelf);
        Assert.False(wanderer.ActiveSelf);
        Assert.Contains(wanderer, TeemPool.Pools(_w.Host)[deer.ObjectToSpawn!].inactive);
        Assert.Contains(beyond, TeemPool.Pools(_w.Host)[deer.ObjectToSpawn!].inactive);
    }

    /// <summary>
    /// The deer is listed in both biomes, and the twin is a separate record with the same SpawnID.
    /// Lowering counts by biome would take two off the deer, and lowering them by id would take one
    /// off the twin as well.
    /// </summary>
    [Fact]
    public void A_record_shared_by_two_biomes_or_sharing_an_id_loses_one_count_per_spawn_that_leaves()
    {
        _w.Terrain(flat: Ground);
        var deer = Deer();
        var twin = Deer(o => o.ObjectName = "Twin");
        var s = Spawner(s => TeemWorld.Add(s, TeemWorld.Biome("Woods", [_w.Grass], "wildlife", deer, twin)), deer);
        _w.Settle();
        var a = TeemPool.Spawn(_w.Host, deer.ObjectToSpawn!, Vector3.Zero, Quaternion.Identity);
        var b = TeemPool.Spawn(_w.Host, deer.ObjectToSpawn!, Vector3.Zero, Quaternion.Identity);
        s.Track(a, deer);
        s.Track(b, twin);
        s.DespawnObject(a);
        // After the two Track calls the counts are 1, 1 and 2. Only the deer and the total go down
        // here; the twin follows with b.
        Assert.Equal((0, 1, 1), (deer.CurrentPopulation, twin.CurrentPopulation, s.m_CurrentSpawnedObjects));
        s.RemoveObjectFromPopulation(b);
        Assert.Equal((0, 0, 0), (deer.CurrentPopulation, twin.CurrentPopulation, s.m_CurrentSpawnedObjects));
        // b is no longer tracked, so removing it again by either route must leave the counts at
        // zero and not push them below.
        s.RemoveObjectFromPopulation(b);
        s.DespawnObject(b);
        Assert.Equal((0, 0, 0), (deer.CurrentPopulation, twin.CurrentPopulation, s.m_CurrentSpawnedObjects));
        Assert.Empty(s.m_SpawnedObjects);
        Assert.Empty(s.SpawnIDList);
    }

    /// <summary>
    /// Death and removal from the list are separate steps: the counts drop at once, while the
    /// corpse stays listed until a sweep finds it destroyed. The huge despawn radius keeps distance
    /// from removing the wolf first.
    /// </summary>
    [Fact]
    public void A_dying_creature_is_taken_off_the_counts_once_and_its_corpse_leaves_the_list_when_it_is_gone()
    {
        _w.Terrain(flat: Ground);
        var wolf = TeemWorld.Record("Wolf", o => o.MaxPopulation = 1000, TeemWorld.Animal("Wolf", root => root.AddComponent<CreatureAI>().Kind = CreatureKind.Wolf));
        var s = Spawner(s => (s.m_MinRadius, s.m_DespawnRadius) = (0, 1e6f), wolf);
        _w.Settle();
        s.Create();
        var creature = Assert.Single(s.m_SpawnedObjects).GetComponent<CreatureAI>()!;
        // From here Create can only sweep, so no new wolf blurs the counts.
        s.m_MaxObjectsToSpawn = 0;
        _w.Runner.RunFrame();
        creature.Damage(10_000, AttackerKind.Player, null, 0f, false);
        Assert.Equal((0, 0), (wolf.CurrentPopulation, s.m_CurrentSpawnedObjects));
        Assert.Single(s.m_SpawnedObjects);
        // Runs one second past the corpse's time. The timed check is far off, so the sweep is left
        // to the Create below.
        _w.Runner.RunSeconds(creature.CorpseSeconds + 1);
        Assert.True(creature.SceneObject.IsDestroyed);
        s.Create();
        Assert.DoesNotContain(creature.SceneObject, s.m_SpawnedObjects);
        // Still zero: sweeping the corpse must not take off the count that its death already took.
        Assert.Equal((0, 0), (wolf.CurrentPopulation, s.m_CurrentSpawnedObjects));
    }

    [Fact]
    public void Removal_without_counts_and_removal_of_strangers()
    {
        _w.Terrain(flat: Ground);
        var deer = Deer();
        var s = Spawner(s => s.m_MinRadius = 0, deer);
        _w.Settle();
        s.Create();
        var spawned = Assert.Single(s.m_SpawnedObjects);
        s.RemoveObjectNoPop(spawned);
        Assert.Empty(s.m_SpawnedObjects);
        // RemoveObjectNoPop empties the list and switches the object off but leaves both counts at
        // 1, so list and counts now differ on purpose.
        Assert.Equal((1, 1), (deer.CurrentPopulation, s.m_CurrentSpawnedObjects));
        Assert.False(spawned.ActiveSelf);

        var stranger = _w.Host.CreateObject("Stranger");
        // An object the spawner does not track is left active and only logged, and null must be
        // accepted without an exception.
        s.RemoveObject(stranger);
        s.RemoveObject(null);
        Assert.True(_w.Log.Contains("The object Stranger wasn't created with Teem - Ignoring Object", LogLevel.Warning));
        Assert.True(stranger.ActiveSelf);

        s.Create();
        s.RemoveObject(s.m_SpawnedObjects[0]);
        Assert.Empty(s.m_SpawnedObjects);
        // The second spawn raised the count to 2 and RemoveObject took one off; the 1 that is left
        // comes from the earlier removal without counts.
        Assert.Equal(1, deer.CurrentPopulation);
    }

    /// <summary>
    /// Shutdown and destruction are checked apart: shutting down clears the population but leaves
    /// the spawner published to the host, and only destroying its object withdraws it.
    /// </summary>
    [Fact]
    public void Quitting_resets_every_count_and_a_destroyed_spawner_is_no_longer_published()
    {
        _w.Terrain(flat: Ground);
        var deer = Deer();
        var s = Spawner(s => s.m_MinRadius = 0, deer);
        _w.Settle();
        s.Create();
        Assert.Equal(1, deer.CurrentPopulation);
        _w.Host.Shutdown();
        Assert.Equal(0, deer.CurrentPopulation);
        Assert.Same(s, CreatureSpawnerHook.For(_w.Host));
        _w.Host.Destroy(s.SceneObject);
        // The destruction takes effect in this frame, so both look-ups are checked after it.
        _w.Runner.RunFrame();
        Assert.Null(TeemSystem.Instance);
        Assert.Null(CreatureSpawnerHook.For(_w.Host));
    }

    [Fact]
    public void Start_up_sorts_records_into_rarity_lists_once_each_and_warns_about_missing_entries()
    {
        _w.Terrain(flat: Ground);
        var hare = TeemWorld.Record("Hare", o => o.Rarity = RarityEnum.Uncommon);
        var bear = TeemWorld.Record("Bear", o => o.Rarity = RarityEnum.UltraRare);
        var ranger = TeemWorld.Record("Ranger", o => o.Rarity = RarityEnum.Rare);
        // A leftover count from before start-up, which the start-up has to clear.
        hare.CurrentPopulation = 7;
        var s = Spawner(s =>
        {
            var b = s.BiomeList[0];
            // The hare is listed twice and must be sorted in once; the null must be skipped with a
            // warning and not stop the hare after it from being read.
            b.WildlifeObjects = [hare, null, hare];
            b.CreatureObjects = [bear, null];
            b.NPCObjects = [null, ranger];
        });
        _w.Settle();
        var biome = s.Biome[0];
        Assert.Equal([hare], biome.UncommonWildlife);
        Assert.Equal([bear], biome.UltraRareCreatures);
        Assert.Equal([ranger], biome.RareNPC);
        Assert.Empty(biome.CommonWildlife);
        Assert.Equal(0, hare.CurrentPopulation);
        hare.CurrentPopulation = 3;
        // Sorting again must leave the 3 alone, which shows that the reset to zero belongs to
        // start-up and not to the sorting.
        s.AssignRarityCategories();
        Assert.Equal(3, hare.CurrentPopulation);
        // Once at start-up and once for the call above.
        foreach (var list in new[] { "Wildlife", "Creature", "NPC" })
        {
            // Each list holds one null and is sorted twice, which makes two warnings per list.
            Assert.Equal(2, _w.Log.CountOf("The Biome 'Meadow' is missing a Teem Object in the " + list
                + " Objects list. Please check where you are missing an object and remove it or assign a Teem Object."));
        }
    }
}
