/*
 * Drives two sample components through a small engine world: SimpleAI, which wanders round its
 * start, and DespawnObject, which removes a creature clicked at the centre of view. Both test
 * classes build their scene with TeemWorld and advance time through its Runner, so an assertion
 * sees what components did in the frames run before it. The wanderer tests depend on timing: the
 * first target comes one second after start, later ones every WanderCheck seconds. The click tests
 * compare the spawner's counts and lists before and after, since removal has to go through the
 * spawner.
 */
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Input;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Spawner.Samples;

namespace Huntlands.Spawner.Tests.Samples;

public sealed class WandererTests
{
    private readonly TeemWorld _w = new();

    /// <summary>A wanderer on flat ground 200 wide round the origin, started; <paramref name="tune"/> runs before its first frame.</summary>
    private SimpleAI Wanderer(Vector3 at, bool agent = true, bool animator = true, Action<SimpleAI>? tune = null)
    {
        // Ground must exist before the agent's first frame; a second wanderer in the same world
        // would reuse it.
        if (_w.Host.Terrains.Active is null)
            _w.Terrain(size: 200f);
        var obj = _w.Host.CreateObject("Wanderer");
        obj.Transform.Position = at;
        if (agent)
            obj.AddComponent<NavAgent>();
        if (animator)
            obj.AddComponent<Animator>();
        // The AI is added after the agent and animator and started by the frame below, so both are
        // there when it looks for them. A tune callback runs before that frame.
        var ai = obj.AddComponent<SimpleAI>();
        tune?.Invoke(ai);
        _w.Runner.RunFrame();
        return ai;
    }

    [Fact]
    public void Start_sets_the_agent_up_and_wanders_after_a_second_then_every_WanderCheck_seconds()
    {
        var ai = Wanderer(new Vector3(10f, 0f, 10f));
        var agent = ai.Agent!;
        Assert.InRange(ai.WanderCheck, 8, 15);
        Assert.Equal((50f, 1000f, 2f), (agent.Acceleration, agent.AngularSpeed, agent.StoppingDistance));
        Assert.Equal(new Vector3(10f, 0f, 10f), ai.startPosition);
        Assert.True(ai.UseAnimations);

        // The first wander is due at 1 s, so the checks at about 0.9 s and 1.1 s fall on either
        // side of it.
        _w.Runner.RunSeconds(0.9);
        Assert.False(agent.HasPath);
        _w.Runner.RunSeconds(0.2);
        Assert.True(agent.HasPath);
        var first = ai.destination;
        Assert.Equal(first, agent.Destination);

        // The second wander is due WanderCheck seconds after the first. With a WanderCheck of 8
        // that is 9 s; 1.1 + 7.8 gives 8.9 s, just before it, and the next 0.2 s steps past it.
        _w.Runner.RunSeconds(ai.WanderCheck - 0.2);
        Assert.Equal(first, ai.destination);
        _w.Runner.RunSeconds(0.2);
        Assert.NotEqual(first, ai.destination);
        Assert.Equal(ai.destination, agent.Destination);
    }

    [Fact]
    public void With_range_40_every_target_lies_within_22_of_the_start_along_x_and_z()
    {
        // Without an agent Wander only draws, so thousands of draws plan no paths.
        var start = new Vector3(5f, 3f, -7f);
        var ai = Wanderer(start, agent: false);
        float widest = 0f;
        for (int i = 0; i < 4000; i++)
        {
            ai.Wander();
            var d = ai.destination - start;
            Assert.Equal(start.Y, ai.destination.Y);
            // Half of the range of 40 is 20, and a margin of 2 on top gives 22. The bound holds
            // for each axis separately, so a corner target may be farther than 22 in a straight
            // line.
            Assert.InRange(d.X, -22f, 22f);
            Assert.InRange(d.Z, -22f, 22f);
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)));
        }
        // The 2-unit margin is really there, not just the half range.
        Assert.True(widest > 21.5f, $"widest draw {widest}");
    }

    [Theory]
    [InlineData(2f, true, false)]
    [InlineData(2.5f, false, true)]
    [InlineData(30f, false, true)]
    public void The_flags_show_Idle_up_to_the_stopping_distance_and_Move_beyond_it(float remaining, bool idle, bool move)
    {
        // Stopping the agent before it starts keeps it in place, so the remaining distance stays
        // what the test sets. With a stopping distance of 2, a remaining 2 still counts as arrived
        // and 2.5 does not.
        var ai = Wanderer(new Vector3(10f, 0f, 10f), tune: a => a.GetComponent<NavAgent>()!.IsStopped = true);
        var agent = ai.Agent!;
        var animator = ai.m_Animator!;
        // Past the first wander, whose target is replaced by one exactly `remaining` away.
        _w.Runner.RunSeconds(1.1);
        Assert.True(agent.SetDestination(new Vector3(10f + remaining, 0f, 10f)));
        Assert.Equal(remaining, agent.RemainingDistance);
        // Half a second lets the AI update the flags. The next wander is at least 8 s after the
        // first, so it cannot replace the target meanwhile.
        _w.Runner.RunSeconds(0.5);
        Assert.Equal(remaining, agent.RemainingDistance);
        Assert.Equal((idle, move), (animator.GetBool(SimpleAI.IdleParameter), animator.GetBool(SimpleAI.MoveParameter)));
    }

    [Fact]
    public void Without_an_animator_no_flags_are_driven()
    {
        var ai = Wanderer(Vector3.Zero, animator: false);
        Assert.False(ai.UseAnimations);
        _w.Runner.RunSeconds(2);
        Assert.True(ai.Agent!.HasPath);
    }

    [Fact]
    public void Once_the_agent_path_is_invalid_new_targets_are_drawn_but_never_sent()
    {
        var ai = Wanderer(Vector3.Zero);
        var agent = ai.Agent!;
        // The ground reaches 100 from the origin, so a point at 1000 has no path and leaves the
        // agent's path status Invalid.
        var offTheMap = new Vector3(1000f, 0f, 0f);
        Assert.False(agent.SetDestination(offTheMap));
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);

        _w.Runner.RunSeconds(1.1);
        var drawn = new HashSet<Vector3> { ai.destination };
        for (int i = 0; i < 10; i++)
        {
            ai.Wander();
            drawn.Add(ai.destination);
        }
        // Eleven targets are collected; asking for more than five different ones proves that
        // drawing goes on while tolerating repeats.
        Assert.True(drawn.Count > 5);
        // The agent still holds the unreachable point, so none of the new targets was passed to
        // it.
        Assert.Equal(offTheMap, agent.Destination);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_wanderer_handed_out_again_by_the_pool_keeps_wandering_round_its_first_start()
    {
        var ai = Wanderer(Vector3.Zero);
        _w.Runner.RunSeconds(1.1);
        // Deactivating, moving and reactivating the object imitates a return to the pool and a
        // reuse elsewhere. The 30 s pause is longer than the largest WanderCheck of 15.
        ai.SceneObject.SetActive(false);
        _w.Runner.RunSeconds(30);
        ai.Transform.Position = new Vector3(60f, 0f, 60f);
        ai.SceneObject.SetActive(true);
        var before = ai.destination;

        _w.Runner.RunSeconds(1.1);
        Assert.NotEqual(before, ai.destination);
        Assert.Equal(ai.destination, ai.Agent!.Destination);
        Assert.Equal(Vector3.Zero, ai.startPosition);
        // Bounds of 22 round the origin exclude the new position at 60, so a start position taken
        // again on reactivation would fail here.
        Assert.InRange(ai.destination.X, -22f, 22f);
        Assert.InRange(ai.destination.Z, -22f, 22f);
    }
}

/// <summary>
/// Checks DespawnObject with a camera looking along +z and creatures placed on or off that line.
/// </summary>
public sealed class DespawnObjectTests
{
    private readonly TeemWorld _w = new();
    private readonly TeemSystem _spawner;
    private readonly TeemObject _deer;
    private readonly SceneObject _eye;

    /// <summary>
    /// Builds the spawner first and lets it settle, then adds the eye and runs one frame so its
    /// components have started before a test clicks.
    /// </summary>
    public DespawnObjectTests()
    {
        _w.Terrain();
        _deer = TeemWorld.Record("Deer", o => o.MaxPopulation = 1000, TeemWorld.Animal("Deer", root =>
        {
            root.AddComponent<BoxCollider>();
            root.Tag = DespawnObject.CreatureTag;
        }));
        var player = _w.Player(new Vector3(0f, 1f, 0f));
        _spawner = _w.System(player, s =>
        {
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [_w.Grass], "wildlife", _deer));
            // So long an interval keeps the spawner from adding creatures itself, leaving the
            // counts to the tests.
            s.m_UpdateTickFrequency = 1e6f;
        });
        _w.Settle();

        // Looking along +z from a metre above the ground.
        _eye = _w.Host.CreateObject("Eye");
        _eye.Transform.Position = new Vector3(0f, 1f, 0f);
        _eye.AddComponent<Camera>();
        _eye.AddComponent<DespawnObject>();
        _w.Runner.RunFrame();
    }

    /// <summary>
    /// Takes a creature from the pool and registers it with Track, which raises both the spawner's
    /// count and the record's population. The tag is set after spawning, so it replaces the one
    /// from the template.
    /// </summary>
    private SceneObject Spawned(float distance, string tag)
    {
        var obj = TeemPool.Spawn(_w.Host, _deer.ObjectToSpawn!, new Vector3(0f, 1f, distance), Quaternion.Identity);
        obj.Tag = tag;
        _spawner.Track(obj, _deer);
        return obj;
    }

    /// <summary>
    /// Holds the button for one frame and releases it in the next. With press false the same two
    /// frames run without a click, so the cases differ in the button alone.
    /// </summary>
    private void Click(bool press = true)
    {
        if (press)
            _w.Host.Input.SetMouseButton(MouseButton.Left, true);
        _w.Runner.RunFrame();
        _w.Host.Input.SetMouseButton(MouseButton.Left, false);
        _w.Runner.RunFrame();
    }

    [Theory]
    [InlineData(14f, "AI", true, true)]
    [InlineData(16f, "AI", true, false)]
    [InlineData(14f, "Untagged", true, false)]
    [InlineData(14f, "AI", false, false)]
    public void A_click_removes_an_AI_in_reach_at_the_centre_of_view_through_the_spawner(float distance, string tag, bool click, bool removed)
    {
        var creature = Spawned(distance, tag);
        var other = Spawned(5f, tag);
        // Moved 30 to the side, the second creature is off the line of view. Left at distance 5 it
        // would stand in front of the one being tested.
        other.Transform.Position = new Vector3(30f, 1f, 5f);
        int count = _spawner.m_CurrentSpawnedObjects;

        Click(click);

        Assert.Equal(count - (removed ? 1 : 0), _spawner.m_CurrentSpawnedObjects);
        Assert.Equal(!removed, _spawner.m_SpawnedObjects.Contains(creature));
        Assert.Equal(!removed, creature.ActiveSelf);
        Assert.Contains(other, _spawner.m_SpawnedObjects);
        // Two creatures were tracked, so a removal must lower the record's population to 1 as well
        // as the spawner's count.
        Assert.Equal(removed ? 1 : 2, _deer.CurrentPopulation);
    }

    [Fact]
    public void Clicking_an_AI_the_spawner_did_not_make_gives_its_warning_and_removes_nothing()
    {
        // A tracked creature out of reach makes the counts 1, so a wrong decrement for the
        // stranger would show.
        Spawned(30f, "AI");
        var stranger = _w.Host.CreateObject("Stranger");
        stranger.Transform.Position = new Vector3(0f, 1f, 8f);
        // The stranger has the tag, a collider and a place within reach; what it lacks is the
        // Track call.
        stranger.Tag = DespawnObject.CreatureTag;
        stranger.AddComponent<BoxCollider>();

        Click();

        Assert.True(_w.Log.Contains("The object Stranger wasn't created with Teem - Ignoring Object", LogLevel.Warning));
        Assert.True(stranger.ActiveSelf);
        Assert.False(stranger.IsDestroyed);
        Assert.Equal((1, 1), (_spawner.m_CurrentSpawnedObjects, _deer.CurrentPopulation));
    }
}
