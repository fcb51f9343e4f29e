using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Packages.CreatureAI;
using Creature = Huntlands.Packages.CreatureAI.CreatureAI;

namespace Huntlands.Packages.Tests;

public class CreatureHealthAndDeathTests
{
    /// <summary>
    /// The cases are an exact kill, a hit larger than the health left, which must stop at 0, and a
    /// survivable hit. The survivor takes three hits in all, 60 - 3 * 15 = 15, and raises three
    /// damage events; a kill raises one, from the fatal hit itself, and none after.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 0)]
    [InlineData(60, 100, 0)]
    [InlineData(60, 15, 45)]
    public void Damage_lowers_health_never_below_zero_and_death_fires_once_at_zero(int health, int hit, int expected)
    {
        var world = new PackageWorld();
        world.Terrain();
        var deer = world.Spawn(CreatureKind.Deer, Vector3.Zero, ai => ai.CurrentHealth = health);
        int deaths = 0, damages = 0;
        deer.DeathEvent.AddListener(() => deaths++);
        deer.DamageEvent.AddListener(() => damages++);
        world.Runner.RunFrames(2);

        deer.Damage(hit, AttackerKind.Player, null, 400f, false);
        Assert.Equal(expected, deer.CurrentHealth);
        bool shouldDie = expected <= 0;
        Assert.Equal(shouldDie ? 1 : 0, deaths);
        Assert.Equal(shouldDie, deer.IsDead);

        // Hits on a corpse change nothing and never raise a second death.
        deer.Damage(hit, AttackerKind.Player, null, 400f, false);
        deer.Damage(hit, AttackerKind.Player, null, 400f, false);
        Assert.Equal(shouldDie ? 1 : 0, deaths);
        Assert.Equal(shouldDie ? 1 : 3, damages);
        Assert.Equal(shouldDie ? expected : health - 3 * hit, deer.CurrentHealth);
    }

    /// <summary>
    /// Were it subtracted, a hit of -15 would add 15 health, so such amounts must be turned away
    /// before either the health or the event is touched.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-15)]
    public void Hits_that_are_not_positive_neither_heal_nor_count(int amount)
    {
        var world = new PackageWorld();
        var deer = world.Spawn(CreatureKind.Deer, Vector3.Zero);
        int damages = 0;
        deer.DamageEvent.AddListener(() => damages++);
        deer.Damage(amount, AttackerKind.Player, null, 0f, false);
        Assert.Equal(deer.MaxHealth, deer.CurrentHealth);
        Assert.Equal(0, damages);
    }

    /// <summary>
    /// The lion's callback runs after its kind's numbers are loaded, so its sight radius of 3
    /// stays. With the order turned round, the kind would overwrite it.
    /// </summary>
    [Fact]
    public void Setting_the_kind_loads_its_numbers_and_a_template_can_override_them_afterwards()
    {
        var world = new PackageWorld();
        var lion = world.Spawn(CreatureKind.Lion, Vector3.Zero, ai => ai.SightRadius = 3f);
        var bull = world.Spawn(CreatureKind.Bull, Vector3.Zero);
        var ibex = world.Spawn(CreatureKind.Ibex, Vector3.Zero);
        Assert.Equal(CreatureTemperament.Predator, lion.Temperament);
        Assert.Equal(3f, lion.SightRadius);
        Assert.Equal(lion.MaxHealth, lion.CurrentHealth);
        Assert.Equal(CreatureTemperament.Defender, bull.Temperament);
        Assert.Equal(CreatureTemperament.Grazer, ibex.Temperament);
    }

    /// <summary>
    /// The stay is the larger of CorpseSeconds and 5: a setting of 1 still gives 5, and 6 gives 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(6f, 6f)]
    public void A_corpse_leans_over_away_from_its_killer_lies_at_least_five_game_seconds_and_is_then_removed(float corpseSeconds, float expectedStay)
    {
        var world = new PackageWorld();
        world.Terrain();
        var wolf = world.Spawn(CreatureKind.Wolf, new Vector3(3f, 0f, 0f), ai => ai.CorpseSeconds = corpseSeconds);
        var attacker = world.Create("Attacker");
        world.Runner.RunFrames(2);
        var obj = wolf.SceneObject;

        wolf.Damage(1000, AttackerKind.Player, attacker.Transform, 400f, false);
        double diedAt = world.Host.Time.Time;
        world.Runner.RunSeconds(0.6);
        // Its legs fold under it (the game's pose does that) as it leans over away from the attacker at the origin,
        // and it was pushed that way too.
        var up = wolf.Transform.Up;
        // The attacker stands at x = 0 and the wolf at x = 3, so away from it is +x. An up.Y
        // between 0.8 and 0.95 is a lean of about 18 to 37 degrees, well short of lying flat.
        Assert.True(up.X > 0.35f && up.Y is > 0.8f and < 0.95f, $"up {up}");
        Assert.True(wolf.SceneObject.GetComponent<Huntlands.Engine.Animation.Animator>()!.GetBool(Huntlands.Packages.CreatureAI.CreatureAI.DeadParameter));
        Assert.True(wolf.Transform.Position.X > 3.2f, $"position {wolf.Transform.Position}");
        Assert.False(obj.GetComponent<Huntlands.Engine.Physics.BoxCollider>()!.Enabled);

        world.Runner.RunUntil(() => obj.IsDestroyed, 10, "corpse removed");
        double stayed = world.Host.Time.Time - diedAt;
        Assert.InRange(stayed, expectedStay - 0.05, expectedStay + 0.1);
    }

    [Fact]
    public void The_corpse_stays_alive_and_active_through_a_three_second_wait_on_its_own_object()
    {
        var world = new PackageWorld();
        world.Terrain();
        var deer = world.Spawn(CreatureKind.Deer, Vector3.Zero);
        // The wait runs on the corpse itself: Finished can only turn true if the deer's object
        // goes on running routines for 3 s after death, which the minimum stay of 5 s leaves room
        // for.
        var waiter = deer.SceneObject.AddComponent<WaitOnDeath>();
        deer.DeathEvent.AddListener(waiter.Begin);
        world.Runner.RunFrames(2);
        deer.Damage(500, AttackerKind.Player, null, 400f, false);
        world.Runner.RunSeconds(3.2);
        Assert.True(waiter.Finished);
    }

    private sealed class WaitOnDeath : Component
    {
        public bool Finished;

        public void Begin() => StartRoutine(Steps());

        private IEnumerator<Huntlands.Engine.Timing.Wait?> Steps()
        {
            yield return Huntlands.Engine.Timing.Wait.Seconds(3f);
            Finished = true;
        }
    }

    /// <summary>
    /// A report needs both the creature's flag and a registered spawner; without a spawner the
    /// death must simply go through. The second Damage hits a corpse, so the count stays at 1 and
    /// the creature is not taken out of the population twice.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_death_reports_to_the_registered_spawner_when_the_creature_asks_for_it(bool notify, bool register, int expectedCalls)
    {
        var world = new PackageWorld();
        var spawner = new RecordingSpawner();
        if (register)
            CreatureSpawnerHook.Register(world.Host, spawner);
        var bear = world.Spawn(CreatureKind.Bear, Vector3.Zero, ai => ai.NotifySpawnerOnDeath = notify);
        world.Runner.RunFrames(1);
        bear.Damage(10_000, AttackerKind.Player, null, 0f, false);
        bear.Damage(10_000, AttackerKind.Player, null, 0f, false);
        Assert.Equal(expectedCalls, spawner.Removed.Count);
        if (expectedCalls > 0)
            Assert.Same(bear.SceneObject, spawner.Removed[0]);
    }

    /// <summary>
    /// The second registration replaces the first for host a. Unregistering the first must then do
    /// nothing, or a spawner shutting down late would remove its successor. Host b never had one
    /// registered and gets null.
    /// </summary>
    [Fact]
    public void A_spawner_only_unregisters_itself_and_hosts_keep_their_own()
    {
        var a = new PackageWorld();
        var b = new PackageWorld();
        var first = new RecordingSpawner();
        var second = new RecordingSpawner();
        CreatureSpawnerHook.Register(a.Host, first);
        CreatureSpawnerHook.Register(a.Host, second);
        CreatureSpawnerHook.Unregister(a.Host, first);
        Assert.Same(second, CreatureSpawnerHook.For(a.Host));
        Assert.Null(CreatureSpawnerHook.For(b.Host));
    }

    private sealed class RecordingSpawner : ICreatureSpawner
    {
        public readonly List<SceneObject> Removed = [];

        public void RemoveObjectFromPopulation(SceneObject creature) => Removed.Add(creature);
    }
}

public class CreatureBehaviourTests
{
    [Fact]
    public void A_predator_that_sees_the_player_chases_and_bites_through_the_hook_until_the_player_is_dead()
    {
        var world = new PackageWorld();
        world.Terrain();
        var player = world.Player(new Vector3(0f, 0f, 0f), health: 40);
        var lion = world.Spawn(CreatureKind.Lion, new Vector3(15f, 0f, 0f));
        // A precondition: the lion starts 15 m away and must see the player from there, or no
        // chase would begin.
        Assert.True(lion.SightRadius > 15f);

        world.Runner.RunUntil(() => player.Bites.Count > 0, 10, "first bite");
        // RunUntil stops once the first bite is recorded, so the lion's distance now is the
        // distance it bit from; the extra 0.01 allows for rounding.
        Assert.True(Vector3.Distance(lion.Transform.Position, player.Transform.Position) <= lion.AttackRange + 0.01f);
        Assert.All(player.Bites, b => Assert.InRange(b, lion.BiteDamageMin, lion.BiteDamageMax));

        world.Runner.RunUntil(() => player.Hook.IsDead, 30, "player dead");
        int bitesAtDeath = player.Bites.Count;
        Assert.True(player.Health <= 0);
        Assert.Equal(player.Health, player.Hook.LastHealth);
        world.Runner.RunSeconds(5);
        // A dead player is left alone.
        Assert.Equal(bitesAtDeath, player.Bites.Count);
        Assert.NotEqual(CreatureState.Attacking, lion.State);
    }

    [Fact]
    public void A_pack_spreads_round_the_player_and_every_member_gets_to_bite()
    {
        var world = new PackageWorld(seed: 7);
        world.Terrain();
        // The health is far beyond what the pack can bite off in a few seconds: a dead player
        // would be left alone and the wolves would stop attacking.
        var player = world.Player(new Vector3(0f, 0f, 0f), health: 100_000);
        var pack = new[]
        {
            world.Spawn(CreatureKind.Wolf, new Vector3(12f, 0f, 0f)),
            world.Spawn(CreatureKind.Wolf, new Vector3(12f, 0f, 2f)),
            world.Spawn(CreatureKind.Wolf, new Vector3(12f, 0f, -2f)),
        };
        // The three must be attacking at the same moment, so a wolf kept waiting behind the others
        // fails the test. They start side by side to the east, 2 m apart.
        world.Runner.RunUntil(() => pack.All(w => w.State == CreatureState.Attacking), 10, "whole pack attacking");
        world.Runner.RunSeconds(3);
        Assert.True(player.Bites.Count >= 6, $"{player.Bites.Count} bites");
        for (int i = 0; i < pack.Length; i++)
        {
            Assert.Equal(CreatureState.Attacking, pack[i].State);
            for (int j = i + 1; j < pack.Length; j++)
                Assert.True(Vector3.Distance(pack[i].Transform.Position, pack[j].Transform.Position) > 0.5f);
        }
    }

    [Fact]
    public void A_predator_leaves_a_player_outside_its_sight_alone()
    {
        var world = new PackageWorld();
        world.Terrain();
        var player = world.Player(new Vector3(-30f, 0f, 0f));
        var wolf = world.Spawn(CreatureKind.Wolf, new Vector3(30f, 0f, 0f), ai => ai.WanderRadius = 4f);
        world.Runner.RunSeconds(8);
        Assert.Empty(player.Bites);
        Assert.Equal(CreatureState.Wandering, wolf.State);
        Assert.True(Vector3.Distance(wolf.Transform.Position, new Vector3(30f, 0f, 0f)) <= 4.5f);
    }

    [Fact]
    public void A_creature_switched_off_and_on_again_elsewhere_wanders_round_its_new_place()
    {
        var world = new PackageWorld();
        world.Terrain(size: 256f);
        var wolf = world.Spawn(CreatureKind.Wolf, new Vector3(-60f, 0f, -60f), ai => ai.WanderRadius = 4f);
        world.Runner.RunSeconds(3);
        wolf.SceneObject.SetActive(false);
        var there = new Vector3(60f, 0f, 60f);
        // Moved while it is switched off, about 170 m from its first home. Switching it on must
        // take the present place as home; with the old one kept, the wolf would wander back
        // towards it and leave the 4.5 m circle.
        wolf.Transform.Position = there;
        wolf.SceneObject.SetActive(true);
        world.Runner.RunSeconds(12);
        var at = wolf.Transform.Position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(there.X, there.Z)) <= 4.5f, $"wolf at {at}");
    }

    /// <summary>
    /// Alarm radius, player speed in m/s and whether the deer bolts. Running up at 6 m/s sets it
    /// off, strolling at 1 m/s does not, and a radius of 0 turns the alarm off even for a runner.
    /// </summary>
    [Theory]
    [InlineData(14f, 6f, true)]
    [InlineData(14f, 1f, false)]
    [InlineData(0f, 6f, false)]
    public void A_wary_grazer_bolts_from_a_player_running_up_but_not_from_one_strolling_past(float alarm, float speed, bool bolts)
    {
        var world = new PackageWorld();
        world.Terrain();
        var player = world.Player(new Vector3(-30f, 0f, 0f));
        var deer = world.Spawn(CreatureKind.Deer, new Vector3(0f, 0f, 0f), ai => (ai.AlarmRadius, ai.WanderRadius) = (alarm, 0.5f));
        world.Runner.RunFrames(2);
        bool fled = false;
        // Up to 8 m off and no nearer: a third of the alarm radius is too close for calm.
        while (player.Transform.Position.X < -8f)
        {
            // The walk goes from x = -30 to -8, which at 1 m/s takes 22 s or about 1,320 frames. A
            // third of 14 m is about 4.7 m, and with 0.5 m of wandering the deer stays some 7.5 m
            // away, outside that inner circle.
            player.Transform.Position += new Vector3(speed / 60f, 0f, 0f);
            world.Runner.RunFrame();
            fled |= deer.State == CreatureState.Fleeing;
        }
        Assert.Equal(bolts, fled);
    }

    [Fact]
    public void A_grazer_runs_from_whoever_hits_it()
    {
        var world = new PackageWorld();
        world.Terrain();
        var player = world.Player(new Vector3(0f, 0f, 0f));
        var deer = world.Spawn(CreatureKind.Deer, new Vector3(0f, 0f, 3f), ai => ai.WanderRadius = 2f);
        world.Runner.RunSeconds(1);
        float before = Vector3.Distance(deer.Transform.Position, player.Transform.Position);

        var animator = deer.SceneObject.GetComponent<Huntlands.Engine.Animation.Animator>()!;
        deer.Damage(5, AttackerKind.Player, player.Transform, 400f, false);
        // No frame has run since the hit: Damage itself must change the state.
        Assert.Equal(CreatureState.Fleeing, deer.State);
        world.Runner.RunSeconds(3);
        Assert.True(animator.GetBool("Move"));
        Assert.False(animator.GetBool("Idle"));
        float after = Vector3.Distance(deer.Transform.Position, player.Transform.Position);
        Assert.True(after > before + 12f, $"{before} -> {after}");
        Assert.Empty(player.Bites);

        // The flight has already run for 3 s, so a full FleeSeconds on top is past its end.
        world.Runner.RunSeconds(deer.FleeSeconds);
        Assert.Equal(CreatureState.Wandering, deer.State);
        // Dead, it lies still.
        deer.Damage(1000, AttackerKind.Player, player.Transform, 0f, false);
        world.Runner.RunSeconds(1);
        Assert.False(animator.GetBool("Move"));
        Assert.True(animator.GetBool(Huntlands.Packages.CreatureAI.CreatureAI.DeadParameter));
    }

    [Fact]
    public void A_bull_ignores_a_player_beyond_its_guard_until_hit_and_charges_one_that_comes_close()
    {
        var world = new PackageWorld();
        world.Terrain();
        var player = world.Player(new Vector3(0f, 0f, 0f));
        var bull = world.Spawn(CreatureKind.Bull, new Vector3(14f, 0f, 0f), ai => ai.WanderRadius = 1f);
        // The guard radius is at most 12 m, and the bull, 14 m away with 1 m of wandering, comes
        // no nearer than about 13 m. So its calm below comes from the player being outside the
        // guard.
        Assert.InRange(bull.GuardRadius, 5f, 12f);
        world.Runner.RunSeconds(4);
        Assert.Empty(player.Bites);
        Assert.Equal(CreatureState.Wandering, bull.State);

        bull.Damage(5, AttackerKind.Player, player.Transform, 400f, false);
        world.Runner.RunUntil(() => player.Bites.Count > 0, 10, "bull's first hit");
        Assert.Same(player.Transform, bull.CurrentTarget);

        // A second bull, never hit: walking up to it inside its guard is enough.
        var other = world.Spawn(CreatureKind.Bull, new Vector3(-30f, 0f, 0f), ai => ai.WanderRadius = 1f);
        world.Runner.RunSeconds(1);
        Assert.Equal(CreatureState.Wandering, other.State);
        player.Transform.Position = other.Transform.Position + new Vector3(other.GuardRadius - 2f, 0f, 0f);
        world.Runner.RunUntil(() => other.State is CreatureState.Chasing or CreatureState.Attacking, 2, "the second bull's charge");
    }

    [Fact]
    public void A_bite_shows_red_combat_text_over_the_player()
    {
        var world = new PackageWorld();
        var camera = world.Create("Camera");
        camera.Tag = Huntlands.Engine.Rendering.Camera.MainCameraTag;
        camera.AddComponent<Huntlands.Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -10f);
        var player = world.Player(Vector3.Zero);
        player.Hook.TakeHit(7);
        Assert.Equal(1, CombatText.Current(world.Host)!.ActiveCount);
        Assert.Equal(93, player.Health);
    }
}

public class CreatureScheduleTests
{
    private static (PackageWorld World, Creature Near, Creature Seen, Creature Unseen) Meadow(int seed = 1)
    {
        var world = new PackageWorld(seed);
        world.Terrain(size: 256f);
        // Looking along +z from the middle of the meadow.
        var eye = world.Create("MainCamera");
        eye.Tag = Huntlands.Engine.Rendering.Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 3f, 0f);
        eye.AddComponent<Huntlands.Engine.Rendering.Camera>();
        // The three deer differ only in place: 15 m ahead of the camera, 80 m ahead, and 80 m
        // behind it, out of view. Terrain of 256 m reaches 128 m each way, so there is ground
        // under the far ones.
        var near = world.Spawn(CreatureKind.Deer, new Vector3(0f, 0f, 15f));
        var seen = world.Spawn(CreatureKind.Deer, new Vector3(0f, 0f, 80f));
        var unseen = world.Spawn(CreatureKind.Deer, new Vector3(0f, 0f, -80f));
        return (world, near, seen, unseen);
    }

    /// <summary>The fewest frames between two frames in which the creature moved, over <paramref name="frames"/> frames.</summary>
    private static int ShortestGap(PackageWorld world, Creature creature, int frames, out int moves)
    {
        // Moves at frames 3, 7 and 9 give gaps of 4 and 2, so 2 is returned. With fewer than two
        // moves there is no gap and int.MaxValue comes back.
        var last = creature.Transform.Position;
        int lastMove = -1, shortest = int.MaxValue;
        moves = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            world.Runner.RunFrame();
            var now = creature.Transform.Position;
            // A creature at rest keeps exactly the same position, so its frames are skipped. Rests
            // only make long gaps, which the minimum ignores, so the result shows how often a
            // walking creature is stepped.
            if (now == last)
                continue;
            last = now;
            moves++;
            if (lastMove >= 0)
                shortest = Math.Min(shortest, frame - lastMove);
            lastMove = frame;
        }
        return shortest;
    }

    [Fact]
    public void Wanderers_far_from_the_camera_walk_every_few_frames_as_far_as_near_ones_and_a_hit_one_runs_every_frame()
    {
        var (world, near, seen, unseen) = Meadow();
        world.Runner.RunFrames(2);
        var gaps = new Dictionary<Creature, int>();
        var moves = new Dictionary<Creature, int>();
        var travelled = new Dictionary<Creature, float>();
        foreach (var creature in new[] { near, seen, unseen })
            travelled[creature] = 0f;
        // Three creatures watched side by side: each frame's move of every one is seen.
        var last = travelled.Keys.ToDictionary(c => c, c => c.Transform.Position);
        var lastMove = travelled.Keys.ToDictionary(c => c, _ => -1);
        foreach (var creature in travelled.Keys)
            (gaps[creature], moves[creature]) = (int.MaxValue, 0);
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            world.Runner.RunFrame();
            foreach (var creature in travelled.Keys)
            {
                var now = creature.Transform.Position;
                if (now == last[creature])
                    continue;
                // Overwriting the value of an existing key is allowed while travelled.Keys is
                // being enumerated; adding a key here would throw.
                travelled[creature] += Vector2.Distance(new(now.X, now.Z), new(last[creature].X, last[creature].Z));
                last[creature] = now;
                moves[creature]++;
                if (lastMove[creature] >= 0)
                    gaps[creature] = Math.Min(gaps[creature], frame - lastMove[creature]);
                lastMove[creature] = frame;
            }
        }
        // The near deer walks every frame, the far one in view every second frame and the one
        // behind the camera every fourth, 15 times a second.
        Assert.Equal(1, gaps[near]);
        Assert.Equal(2, gaps[seen]);
        Assert.Equal(4, gaps[unseen]);
        // Each took its walks at the deer's pace however often it was stepped: several wanders each in 20 seconds.
        foreach (var creature in travelled.Keys)
            Assert.True(travelled[creature] > 15f && moves[creature] > 20, $"{creature.Transform.Position}: {travelled[creature]} m in {moves[creature]} moves");

        // Hit from far off (no player near it either), the far one bolts at once and runs every frame.
        var player = world.Player(new Vector3(110f, 0f, -120f));
        unseen.Damage(5, AttackerKind.Player, player.Transform, 0f, false);
        Assert.Equal(CreatureState.Fleeing, unseen.State);
        world.Runner.RunFrames(3);
        Assert.Equal(1, ShortestGap(world, unseen, 60, out int fleeing));
        // A shortest gap of 1 needs only two moves in a row; 60 moves in 60 frames prove that no
        // frame was skipped.
        Assert.Equal(60, fleeing);
    }

    [Fact]
    public void A_seed_replays_the_same_herd_however_often_each_one_thinks()
    {
        // Each run builds a fresh world from the same seed, with deer at three different step
        // rates. The end positions are compared exactly, not within a tolerance, so even a small
        // difference in random draws or steps that shifts a deer is enough to fail.
        Vector3[] Run()
        {
            var (world, near, seen, unseen) = Meadow(seed: 7);
            world.Runner.RunSeconds(15);
            return [near.Transform.Position, seen.Transform.Position, unseen.Transform.Position];
        }

        Assert.Equal(Run(), Run());
    }
}
