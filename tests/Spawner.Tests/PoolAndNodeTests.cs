/*
 * Exercises TeemPool and SpawnNode against a TeemWorld held in _w, which xUnit builds afresh for
 * each test case. The pool tests spawn and despawn through the static TeemPool, then look into the
 * pool that TeemPool.Pools keeps for the host under the template. The node tests start from the
 * Node helper, which takes a node out of the pool, wires it by hand and calls Initialize; running
 * time then lets its periodic check act. CheckCounter makes those checks countable by resetting
 * the distance that each one writes.
 */
using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Spawner.Tests;

public sealed class PoolAndNodeTests
{
    private readonly TeemWorld _w = new();

    [Fact]
    public void Instances_are_numbered_per_template_and_a_returned_one_comes_back_active_at_the_new_pose()
    {
        var deer = TeemWorld.Animal("Deer");
        var made = Enumerable.Range(0, 3).Select(_ => TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity)).ToList();
        Assert.Equal(["Deer (1)", "Deer (2)", "Deer (3)"], made.Select(m => m.Name));

        TeemPool.Despawn(made[1]);
        Assert.False(made[1].ActiveSelf);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var again = TeemPool.Spawn(_w.Host, deer, new Vector3(5f, 1f, 2f), turn);
        Assert.Same(made[1], again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5f, 1f, 2f), again.Transform.Position);
        // Reusing Deer (2) used up no number, so the next instance built is the fourth.
        Assert.Equal("Deer (4)", TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity).Name);
    }

    [Fact]
    public void An_instance_returned_twice_is_handed_out_once()
    {
        var deer = TeemWorld.Animal("Deer");
        var a = TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity);
        TeemPool.Despawn(a);
        TeemPool.Despawn(a);
        // The second Despawn must add no second entry; with two, the next two spawns would hand
        // the same object to two owners.
        Assert.Single(TeemPool.Pools(_w.Host)[deer].inactive);
        var first = TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity);
        var second = TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Destroyed_instances_are_skipped_and_objects_from_no_pool_are_destroyed_with_a_log_line()
    {
        var deer = TeemWorld.Animal("Deer");
        var a = TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity);
        var b = TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity);
        TeemPool.Despawn(a);
        TeemPool.Despawn(b);
        // Destroys b while the pool still lists it; the frame run next lets the destruction take
        // effect before the pool is asked again.
        _w.Host.Destroy(b);
        _w.Runner.RunFrame();
        Assert.Same(a, TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity));
        // With a handed out and b gone, the pool has to build. The number goes on from the two
        // already made, not from how many are left.
        Assert.Equal("Deer (3)", TeemPool.Spawn(_w.Host, deer, Vector3.Zero, Quaternion.Identity).Name);

        var stray = _w.Host.CreateObject("Stray");
        TeemPool.Despawn(stray);
        Assert.True(_w.Log.Contains("Object 'Stray' wasn't spawned from a pool. Destroying it instead."));
        _w.Runner.RunFrame();
        Assert.True(stray.IsDestroyed);
        // There is no assertion here: a null template passes as long as Init does not throw.
        TeemPool.Init(_w.Host, null, 3);
    }

    [Fact]
    public void Preload_leaves_ready_instances_in_the_pool()
    {
        var deer = TeemWorld.Animal("Deer");
        TeemPool.Preload(_w.Host, deer, 2);
        var pool = TeemPool.Pools(_w.Host)[deer];
        Assert.Equal(2, pool.inactive.Count);
        Assert.All(pool.inactive, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// Builds a node at the origin with one member and the player at the given distance along X, so
    /// that value is also the distance the node should measure. Holder and member start hidden, and
    /// the fields are set before Initialize starts the checks.
    /// </summary>
    private (SpawnNode Node, SceneObject Holder, SceneObject Member, SceneObject Player) Node(float distance)
    {
        var player = _w.Player(new Vector3(distance, 0f, 0f));
        var obj = TeemPool.Spawn(_w.Host, _w.Host.Templates.Load(TeemSystem.SpawnNodeTemplateName), Vector3.Zero, Quaternion.Identity);
        var node = obj.GetComponent<SpawnNode>()!;
        var holder = obj.Transform.GetChild(0).SceneObject;
        var member = _w.Host.CreateObject("Member", holder.Transform);
        member.SetActive(false);
        holder.SetActive(false);
        node.Player = player;
        node.ChildrenHolder = holder;
        node.despawnDistance = 450;
        node.deactivateDistance = 300;
        node.UsingObjectPooling = true;
        node.UpdateFrequency = 1f;
        node.Initialize();
        return (node, holder, member, player);
    }

    [Theory]
    [InlineData(299f, true, true)]
    [InlineData(300f, true, false)]
    [InlineData(449.9f, true, false)]
    [InlineData(450f, true, true)]
    [InlineData(450f, false, false)]
    [InlineData(1000f, false, false)]
    public void A_node_shows_its_members_near_hides_them_farther_and_leaves_them_alone_beyond_its_despawn_distance(
        float distance, bool shownBefore, bool shownAfter)
    {
        var (node, holder, member, _) = Node(distance);
        holder.SetActive(shownBefore);
        member.SetActive(shownBefore);
        // The period is 1 s: at 0.9 s nothing may have changed yet, and at 1.1 s one check has
        // run. Both limits belong to the farther band: exactly 300 hides the members, while
        // exactly 450 leaves them as they were, shown or hidden.
        _w.Runner.RunSeconds(0.9);
        Assert.Equal(shownBefore, holder.ActiveSelf);
        _w.Runner.RunSeconds(0.2);
        Assert.Equal(shownAfter, holder.ActiveSelf);
        Assert.Equal(shownAfter, member.ActiveSelf);
        Assert.Equal(1, node.CurrentChildren);
        Assert.Equal(distance, node.Distance, 3);
    }

    [Fact]
    public void An_empty_node_goes_back_to_the_pool_once_and_a_reused_node_checks_once_a_period()
    {
        var (node, _, member, _) = Node(10f);
        _w.Host.Destroy(member);
        _w.Runner.RunSeconds(1.1);
        var pool = TeemPool.Pools(_w.Host)[_w.Host.Templates.Load(TeemSystem.SpawnNodeTemplateName)];
        Assert.Single(pool.inactive);
        Assert.False(node.SceneObject.ActiveSelf);
        // Checking a node that is already pooled, by hand or through a leftover timer, must not
        // put it in the pool a second time.
        node.CheckNode();
        _w.Runner.RunSeconds(3);
        Assert.Single(pool.inactive);

        var again = TeemPool.Spawn(_w.Host, pool.Template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(node.SceneObject, again);
        // The reused node needs a new member, or its first check would find it empty and return it
        // to the pool.
        _w.Host.CreateObject("Member", node.ChildrenHolder!.Transform);
        node.Initialize();
        node.Initialize();
        // Shifts the counting window to 0.5 s–3.5 s, so the checks due at 1, 2 and 3 s fall well
        // inside it and not on its edges.
        _w.Runner.RunSeconds(0.5);
        var counter = again.AddComponent<CheckCounter>();
        counter.Node = node;
        // Clears the distance left from earlier, which the counter would otherwise take for a
        // first check.
        node.Distance = float.NaN;
        _w.Runner.RunSeconds(3.0);
        Assert.Equal(3, counter.Checks);
    }

    /// <summary>Counts the node's checks by watching the distance it writes.</summary>
    private sealed class CheckCounter : Component
    {
        public SpawnNode? Node;
        public int Checks;

        protected override void OnLateFrame()
        {
            if (Node is null)
                return;
            // NaN means no check since the last late frame, as a check writes a real distance.
            // Several checks within one frame would count as one.
            if (!float.IsNaN(Node.Distance))
                Checks++;
            Node.Distance = float.NaN;
        }
    }
}
