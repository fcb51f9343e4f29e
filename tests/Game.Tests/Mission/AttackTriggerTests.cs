/*
 * Checks the two attack trigger components, Attacktriggers and MAttackTrigger, first in a bare
 * scene and then on a real character in a mission. TriggerRig builds the bare scene: a player
 * root, a trigger volume beneath it and a tagged deer whose health drops are recorded as hits.
 * Tests choose the variant, damage range, positions and health through its constructor, run the
 * clock and read Hits, Log and Creature. CharacterAttackTests covers what the rig can't, a player
 * parented to the mission's spawn point.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Physics;
using Huntlands.Game.Mission;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

public sealed class AttackTriggerTests
{
    [Theory]
    [InlineData(false, "Animals", true)]
    [InlineData(false, "Respawn", false)]
    [InlineData(true, "Respawn", true)]
    [InlineData(true, "Animals", false)]
    public void Each_variant_hurts_only_colliders_with_its_own_tag(bool respawnVariant, string tag, bool hurt)
    {
        using var rig = new TriggerRig(respawnVariant, tag);
        rig.Runner.RunSeconds(0.5);

        Assert.Equal(hurt, rig.Hits.Count > 0);
        // This line is logged for any collider that touches the volume, whatever its tag. The two
        // lines checked next, like the hit and the floating number, need the matching tag.
        Assert.True(rig.Log.Contains($"iss Colieddee??{tag}  name  Deer", LogLevel.Info));
        Assert.Equal(hurt, rig.Log.Contains("iss Animals?"));
        Assert.Equal(hurt, rig.Log.Contains("iss Attackk??"));
        Assert.Equal(hurt, CombatText.Current(rig.Host) is { ActiveCount: > 0 });
        // The start line is an error for one variant and plain information for the other, with its trailing blank.
        Assert.True(rig.Log.Contains("iss Triger active??? ", respawnVariant ? LogLevel.Info : LogLevel.Error));
    }

    [Theory]
    [InlineData(false, 5, 10)]
    [InlineData(true, 5, 10)]
    [InlineData(false, 7, 7)]
    [InlineData(false, 0, 3)]
    public void Every_hit_draws_from_min_to_max_both_included(bool respawnVariant, int min, int max)
    {
        using var rig = new TriggerRig(respawnVariant, respawnVariant ? "Respawn" : "Animals", min, max);
        // Ten seconds give more than 300 hits for a range of at most six values, so a value that
        // never turns up points to a wrong bound, not to bad luck. The rig's fixed seed makes the
        // draws repeatable.
        rig.Runner.RunSeconds(10);

        // A zero hit is no hit: the creature takes nothing from it.
        var expected = Enumerable.Range(min, max - min + 1).Where(d => d > 0);
        // Equality with the full range proves both that the two ends are reached and that nothing
        // falls outside them. For 0 to 3 the expected hits are 1, 2 and 3.
        Assert.Equal(expected, rig.Hits.Distinct().Order());
        Assert.True(rig.Hits.Count > 300);
    }

    [Fact]
    public void A_range_ending_at_the_largest_integer_still_reaches_its_top()
    {
        var random = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
            seen.Add(AttackHits.Draw(random, int.MaxValue - 2, int.MaxValue));
        // With a top of int.MaxValue, an exclusive bound of max + 1 would overflow. All three
        // values, the top included, must still be drawn.
        Assert.Equal([int.MaxValue - 2, int.MaxValue - 1, int.MaxValue], seen.Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Five_physics_steps_inside_deal_five_hits(bool respawnVariant)
    {
        // The small radius and a start 200 units away keep the deer out of reach until the window
        // moves it in.
        using var rig = new TriggerRig(respawnVariant, respawnVariant ? "Respawn" : "Animals", radius: 1f, inside: false);
        var window = rig.Host.CreateObject("StepWindow").AddComponent<StepWindow>();
        window.Target = rig.Creature.Transform;
        // The deer is inside for steps 10 to 14 and sent away again at step 15, which allows five
        // hits, one per step.
        window.From = 10;
        window.Steps = 5;
        rig.Runner.RunSeconds(1);

        Assert.Equal(5, rig.Hits.Count);
        // Entering and leaving are logged by the respawn variant alone, and once each however many
        // steps lie between.
        Assert.Equal(respawnVariant ? 1 : 0, rig.Log.CountOf("iss enter??? "));
        Assert.Equal(respawnVariant ? 1 : 0, rig.Log.CountOf("iss exittt??? "));
    }

    [Fact]
    public void The_blow_comes_from_the_animal_itself_and_a_killing_blow_pushes_the_corpse_400_away()
    {
        // The animal's root and its trigger lie in different directions from the creature, so the push shows which was passed.
        using var rig = new TriggerRig(false, "Animals", health: 1, rootAt: new Vector3(-10f, 0f, 0f), triggerAt: new Vector3(0f, 0f, -3f));
        rig.Runner.RunSeconds(1.5);

        Assert.True(rig.Creature.IsDead);
        var corpse = rig.Creature.Transform.Position;
        // The deer stands at the origin, so a push away from the root at x -10 runs along +X, and
        // one away from the trigger at z -3 would run along +Z. An X of 0.4 with Z still 0 shows
        // that the root was passed.
        Assert.Equal(0.4f, corpse.X, 3);
        Assert.Equal(0f, corpse.Z, 3);
    }

    [Fact]
    public void A_second_volume_over_a_creature_just_killed_shows_no_number_for_it()
    {
        using var rig = new TriggerRig(false, "Animals", health: 1);
        // Both volumes reach the deer in the same step. With 1 health the first blow kills it, and
        // the second must then add neither a hit nor a number.
        rig.AddTrigger(new Vector3(0.5f, 0f, 0f));
        rig.Runner.RunSeconds(0.2);

        Assert.True(rig.Creature.IsDead);
        Assert.Single(rig.Hits);
        Assert.Equal(1, CombatText.Current(rig.Host)!.ActiveCount);
    }

    [Theory]
    [InlineData(false, "Animals")]
    [InlineData(true, "Respawn")]
    public void A_tagged_collider_without_a_creature_is_passed_by_with_one_warning(bool respawnVariant, string tag)
    {
        using var rig = new TriggerRig(respawnVariant, tag);
        var post = rig.Host.CreateObject("Post");
        post.Tag = tag;
        // The post stays at the default position, the origin, so it is inside the volume beside
        // the deer.
        post.AddComponent<BoxCollider>();
        rig.Runner.RunSeconds(0.5);

        var warnings = rig.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.Contains("'Post'")).Select(e => e.Text).ToList();
        // The lists must match exactly, so a warning repeated on every physics step of contact
        // would fail.
        Assert.Equal([$"'Post' is tagged \"{tag}\" but has no creature AI; the attack passes it by."], warnings);
        // The Attacktriggers variant logs its start line at error level, so that one text is let
        // through.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == LogLevel.Error && e.Text != "iss Triger active??? ");
        // The creature beside it is still hit every step.
        Assert.True(rig.Hits.Count >= 20);
    }

    /// <summary>Places its target inside from physics step <see cref="From"/> for <see cref="Steps"/> steps, far away otherwise.</summary>
    private sealed class StepWindow : Component
    {
        public Transform? Target;
        public int From;
        public int Steps;
        private int _step;

        protected override void OnPhysicsStep()
        {
            // Counted before the test, so the first physics step is number 1.
            _step++;
            bool inside = _step >= From && _step < From + Steps;
            Target!.Position = inside ? Vector3.Zero : new Vector3(0f, 0f, 200f);
        }
    }

    /// <summary>A player's animal with one attack volume, and a creature of lasting health standing in it.</summary>
    private sealed class TriggerRig : IDisposable
    {
        private readonly bool _respawnVariant;
        private readonly int _min;
        private readonly int _max;
        private readonly float _radius;
        /// <summary>
        /// Set inside the scene builder before AddTrigger runs, because AddTrigger parents its
        /// volume to it.
        /// </summary>
        private SceneObject _root = null!;

        /// <summary>
        /// By default the deer stands at the centre of a volume of radius 50, and at 10 damage at
        /// most it would take 100,000 hits to kill. Tests about death pass a health of 1, which the
        /// smallest default hit of 5 already exceeds.
        /// </summary>
        public TriggerRig(bool respawnVariant, string tag, int min = 5, int max = 10, float radius = 50f, bool inside = true,
            int health = 1_000_000, Vector3? rootAt = null, Vector3? triggerAt = null)
        {
            _respawnVariant = respawnVariant;
            _min = min;
            _max = max;
            _radius = radius;
            Host = new GameHost(new HostOptions { Seed = 4, RethrowHookExceptions = true });
            // The sink is attached before the scene loads, so lines logged while the triggers
            // start are captured too.
            Host.Log.AddSink(Log);
            Host.Scenes.Register(0, "Field", (h, _) =>
            {
                _root = h.CreateObject("Player");
                _root.Transform.Position = rootAt ?? new Vector3(0f, 0f, -1f);
                AddTrigger(triggerAt ?? Vector3.Zero);
                var deer = h.CreateObject("Deer");
                deer.Tag = tag;
                deer.Transform.Position = inside ? Vector3.Zero : new Vector3(0f, 0f, 200f);
                deer.AddComponent<BoxCollider>();
                Creature = deer.AddComponent<CreatureAI>();
                Creature.Kind = CreatureKind.Deer;
                Creature.MaxHealth = health;
                Creature.CurrentHealth = health;
                // The damage event carries no amount, so each hit is worked out as the drop since
                // the last one: from 1,000,000 to 999,993 records 7. Health must be set before
                // this line, or the first difference would be wrong.
                int last = health;
                Creature.DamageEvent.AddListener(() =>
                {
                    Hits.Add(last - Creature.CurrentHealth);
                    last = Creature.CurrentHealth;
                });
            });
            // The builder above runs within this call, so Creature and the root are set by the
            // time the constructor returns.
            Host.Scenes.LoadSceneNow(0);
            Runner = new HeadlessRunner(Host);
        }

        public GameHost Host { get; }

        public HeadlessRunner Runner { get; }

        public CapturingLogSink Log { get; } = new();

        public CreatureAI Creature { get; private set; } = null!;

        /// <summary>The damage of every hit the creature took, in order.</summary>
        public List<int> Hits { get; } = [];

        /// <summary>
        /// Used by the scene builder and, for a second volume, by tests after the scene has loaded.
        /// The position is assigned after parenting and in world space, so the root's own offset
        /// does not shift it.
        /// </summary>
        public void AddTrigger(Vector3 worldPosition)
        {
            var volume = Host.CreateObject("Jaw", _root.Transform);
            volume.Transform.Position = worldPosition;
            var sphere = volume.AddComponent<SphereCollider>();
            sphere.Radius = _radius;
            sphere.IsTrigger = true;
            if (_respawnVariant)
            {
                var trigger = volume.AddComponent<MAttackTrigger>();
                (trigger.DamageAmountMin, trigger.DamageAmountMax) = (_min, _max);
            }
            else
            {
                var trigger = volume.AddComponent<Attacktriggers>();
                (trigger.DamageAmountMin, trigger.DamageAmountMax) = (_min, _max);
            }
        }

        public void Dispose() => Host.Shutdown();
    }
}

/// <summary>The attack triggers of a real character, spawned under the mission's spawn point as the mission spawns it.</summary>
public sealed class CharacterAttackTests
{
    /// <summary>
    /// The player runs 20 m east of the spawn point and bites a deer that stands west of it, between it and the spawn
    /// point. The deer must run on west, away from the animal; fleeing from the spawn point would send it east, past the player.
    /// </summary>
    [Fact]
    public void A_bitten_deer_flees_away_from_the_players_animal_not_from_where_it_was_spawned()
    {
        using var mission = new RealMission(seed: 4, 0);
        var host = mission.Host;
        mission.Runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        // The animal is a child of the spawn point, so the topmost transform above it is not the
        // animal. A blow credited to that transform would seem to come from the spawn point.
        Assert.Same(play.playerPos, player.Transform.Parent);
        var terrain = host.Terrains.Active!;
        var start = play.playerPos!.Position;
        player.Transform.Position = OnGround(terrain, start + new Vector3(20f, 0f, 0f));
        // Facing west, so the jaw is on the spawn point's side.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        var deer = play.Location.SelectMany(l => l.Children).Select(c => c.SceneObject.GetComponent<CreatureAI>()!).First();
        // Enough health to survive the bite, since a dead deer would not flee.
        deer.MaxHealth = deer.CurrentHealth = 100_000;
        var jaw = player.Transform.FindDeep(Huntlands.Game.Content.Templates.JawName)!;
        deer.Transform.Position = OnGround(terrain, jaw.Position);
        mission.Runner.RunFrame();
        // Recorded after a frame has run and before the attack, so the distances below measure the
        // flight and not the placing.
        var bitten = deer.Transform.Position;
        float gap = Vector3.Distance(bitten, player.Transform.Position);

        player.GetComponent<Huntlands.Packages.AnimalController.AnimalController>()!.Attack();
        mission.Runner.RunSeconds(1.5);

        Assert.True(deer.CurrentHealth < 100_000);
        var fled = deer.Transform.Position;
        // West is towards lower X. Fleeing from the spawn point would raise X instead, so a drop
        // of more than 2 tells the two apart.
        Assert.True(fled.X < bitten.X - 2f, $"the deer went from x {bitten.X} to {fled.X}");
        Assert.True(Vector3.Distance(fled, player.Transform.Position) > gap + 2f);
    }

    /// <summary>
    /// Keeps X and Z and takes the height from the terrain, so an object moved sideways is neither
    /// buried nor left in the air.
    /// </summary>
    private static Vector3 OnGround(Huntlands.Engine.Terrain.Terrain terrain, Vector3 at) =>
        new(at.X, terrain.SurfaceY(at), at.Z);
}
