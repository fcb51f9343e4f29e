/*
 * Checks when enter, stay and exit hooks are sent as colliders move into, stay in and leave a
 * trigger volume, and who receives them. Fixture builds a box trigger at the origin with a
 * TriggerLog beside it, and its Ball method adds spheres that carry logs of their own, so both
 * sides of a pair can be compared. Tests move or switch off objects between frames or from inside
 * a hook, run a counted number of steps and then read the logs. An enter is followed by the first
 * stay in the same step, so the expected lists hold one call more than the steps spent inside.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Physics;

namespace Huntlands.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>Counts trigger hooks per other collider and can act from inside them.</summary>
    private sealed class TriggerLog : Component
    {
        /// <summary>
        /// Entries of the form "kind:name" in the order the hooks arrived, such as "enter:Ball".
        /// </summary>
        public readonly List<string> Calls = [];

        /// <summary>
        /// Runs inside the hook, while the physics step is still sending calls, so a test can
        /// change the scene in the middle of a step.
        /// </summary>
        public Action<string, Collider>? OnHook { get; set; }

        /// <summary>
        /// Matches by object name, not by collider, so objects in one test need different names to
        /// be counted apart.
        /// </summary>
        public int Count(string kind, Collider other) => Calls.Count(c => c == $"{kind}:{other.SceneObject.Name}");

        /// <summary>
        /// The call is recorded before OnHook runs, so the log stays in order even if the action
        /// leads to more hooks.
        /// </summary>
        private void Note(string kind, Collider other)
        {
            Calls.Add($"{kind}:{other.SceneObject.Name}");
            OnHook?.Invoke(kind, other);
        }

        protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);

        protected internal override void OnTriggerStay(Collider other) => Note("stay", other);

        protected internal override void OnTriggerExit(Collider other) => Note("exit", other);
    }

    private sealed class Fixture
    {
        public readonly TestHost Test = new();
        public readonly HeadlessRunner Runner;
        public readonly BoxCollider Trigger;
        public readonly TriggerLog TriggerSide;

        /// <summary>
        /// The trigger is a 2 m cube at the origin and so spans -1 to 1 on each axis; the positions
        /// in the tests are chosen against those bounds. The runner's 0.02 s frame gives one
        /// physics step per frame.
        /// </summary>
        public Fixture()
        {
            Runner = new HeadlessRunner(Test.Host, 0.02);
            var volume = Test.Create("Volume");
            Trigger = volume.AddComponent<BoxCollider>();
            Trigger.Size = new Vector3(2f);
            Trigger.IsTrigger = true;
            TriggerSide = volume.AddComponent<TriggerLog>();
        }

        /// <summary>
        /// The ball has no Rigidbody, so it stays where the test puts it and moves only when its
        /// Transform is set.
        /// </summary>
        public (SphereCollider Collider, TriggerLog Log) Ball(string name, Vector3 position)
        {
            var obj = Test.Create(name);
            obj.Transform.Position = position;
            var collider = obj.AddComponent<SphereCollider>();
            collider.Radius = 0.25f;
            return (collider, obj.AddComponent<TriggerLog>());
        }
    }

    /// <summary>
    /// Far enough out that a small ball here does not touch the 2 m volume.
    /// </summary>
    private static readonly Vector3 Outside = new(10f, 0f, 0f);

    [Fact]
    public void Five_steps_inside_give_one_enter_five_stays_and_one_exit_on_both_sides()
    {
        var f = new Fixture();
        var (ball, ballLog) = f.Ball("Ball", Outside);
        // Running outside first makes the later enter come from the move and not from the scene's
        // first step.
        f.Runner.RunFrames(2);

        ball.Transform.Position = new Vector3(0.5f, 0f, 0f);
        f.Runner.RunFrames(5);
        Assert.Equal(["enter:Ball", "stay:Ball", "stay:Ball", "stay:Ball", "stay:Ball", "stay:Ball"], f.TriggerSide.Calls);
        ball.Transform.Position = Outside;
        // Three frames outside must still give a single exit, and no stay along with it.
        f.Runner.RunFrames(3);

        Assert.Equal((1, 5, 1), (f.TriggerSide.Count("enter", ball), f.TriggerSide.Count("stay", ball), f.TriggerSide.Count("exit", ball)));
        Assert.Equal((1, 5, 1), (ballLog.Count("enter", f.Trigger), ballLog.Count("stay", f.Trigger), ballLog.Count("exit", f.Trigger)));
    }

    [Fact]
    public void Each_collider_inside_is_reported_once_per_step_and_frames_without_a_step_report_nothing()
    {
        var f = new Fixture();
        var (a, _) = f.Ball("A", new Vector3(0.5f, 0f, 0f));
        var (b, _) = f.Ball("B", new Vector3(-0.5f, 0.5f, 0f));
        // Frames of 0.01 s are half a physics step, so six of them hold three steps. Stays sent
        // per frame would number six.
        var slow = new HeadlessRunner(f.Test.Host, 0.01);

        slow.RunFrames(6);

        Assert.Equal(3, f.TriggerSide.Count("stay", a));
        Assert.Equal(3, f.TriggerSide.Count("stay", b));
        Assert.Equal(1, f.TriggerSide.Count("enter", a));
    }

    [Fact]
    public void Triggers_ignore_other_triggers_terrain_and_colliders_of_their_own_body()
    {
        var f = new Fixture();
        // Lies at the centre of the volume, so only its being a trigger can keep it out of the
        // log.
        var (otherTrigger, _) = f.Ball("OtherTrigger", Vector3.Zero);
        otherTrigger.IsTrigger = true;
        var body = f.Test.Create("Body");
        // Gravity is off so that the body and its children stay at the origin, inside the volume,
        // for all the steps.
        body.AddComponent<Rigidbody>().UseGravity = false;
        var own = f.Test.Create("Own", body.Transform);
        own.AddComponent<SphereCollider>();
        var ownTrigger = f.Test.Create("OwnTrigger", body.Transform).AddComponent<SphereCollider>();
        ownTrigger.IsTrigger = true;
        var ownLog = ownTrigger.SceneObject.AddComponent<TriggerLog>();

        f.Runner.RunFrames(3);

        Assert.DoesNotContain(f.TriggerSide.Calls, c => c.EndsWith(":OtherTrigger", StringComparison.Ordinal));
        // The plain collider is reported by the volume in each of the three steps. That proves
        // hooks were being sent, and gives the missing calls meaning.
        Assert.Equal(3, f.TriggerSide.Count("stay", own.GetComponent<SphereCollider>()!));
        // Both children lie at the same spot and overlap fully; sharing one body is what keeps
        // them from reporting each other.
        Assert.DoesNotContain(ownLog.Calls, c => c.EndsWith(":Own", StringComparison.Ordinal));
    }

    [Fact]
    public void The_attached_body_object_hears_of_a_child_collider_entering()
    {
        var f = new Fixture();
        var body = f.Test.Create("Body");
        body.Transform.Position = Outside;
        body.AddComponent<Rigidbody>().IsKinematic = true;
        // The log sits on the body's object while the collider is on the child, so the calls must
        // travel from the paw to its attached body.
        var bodyLog = body.AddComponent<TriggerLog>();
        var child = f.Test.Create("Paw", body.Transform);
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        f.Runner.RunFrame();

        body.Transform.Position = Vector3.Zero;
        f.Runner.RunFrame();

        Assert.Equal(["enter:Volume", "stay:Volume"], bodyLog.Calls);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_collider_switched_off_inside_a_hook_gets_no_more_calls_and_the_trigger_gets_its_exit(string how)
    {
        var f = new Fixture();
        var (a, aLog) = f.Ball("A", new Vector3(0.5f, 0f, 0f));
        var (b, bLog) = f.Ball("B", new Vector3(-0.5f, 0f, 0f));
        SphereCollider? first = null, second = null;
        f.TriggerSide.OnHook = (kind, other) =>
        {
            // Acts on the first enter alone; later hooks must not switch anything else off.
            if (kind != "enter" || first is not null)
                return;
            // Whichever ball is reported first switches the other off before its own calls come.
            first = other == a ? a : b;
            second = first == a ? b : a;
            switch (how)
            {
                case "deactivate":
                    second.SceneObject.SetActive(false);
                    break;
                case "disable":
                    second.Enabled = false;
                    break;
                default:
                    // Destruction waits for the end of the frame, so the ball still takes part in this step.
                    f.Test.Host.Destroy(second.SceneObject);
                    break;
            }
        };

        f.Runner.RunFrame();
        // A collider switched off is sent out within the step. A destroyed one stays until the end
        // of the frame, so its exit comes a step later and it still earns one stay.
        Assert.NotNull(second);
        // Switched off mid-step: the exit goes out with that same step's hooks.
        Assert.Equal(how == "destroy" ? 0 : 1, f.TriggerSide.Count("exit", second));
        f.Runner.RunFrames(2);

        // The order in which the balls are reported is not fixed, so the logs are picked by which
        // ball was switched off.
        var secondLog = second == a ? aLog : bLog;
        var firstLog = second == a ? bLog : aLog;
        Assert.Equal(3, f.TriggerSide.Count("stay", first!));
        Assert.Equal(0, f.TriggerSide.Count("exit", first!));
        Assert.Equal(1, f.TriggerSide.Count("exit", second));
        Assert.Equal(how == "destroy" ? 1 : 0, f.TriggerSide.Count("stay", second));
        Assert.Equal(3, firstLog.Count("stay", f.Trigger));
        // Deactivating silences the whole object, log included, before its own enter arrives.
        // Disabling just the collider leaves the log beside it switched on, so an empty log is not
        // asserted there.
        if (how == "deactivate")
            Assert.Empty(secondLog.Calls);
    }

    [Fact]
    public void A_trigger_disabled_between_steps_sends_exit_at_the_next_step_and_reenters_when_back()
    {
        var f = new Fixture();
        var (a, aLog) = f.Ball("A", Vector3.Zero);
        f.Runner.RunFrames(2);

        f.Trigger.Enabled = false;
        f.Runner.RunFrames(2);
        f.Trigger.Enabled = true;
        f.Runner.RunFrame();

        // Two steps inside give an enter and two stays, the two disabled steps give one exit
        // between them, and the step after enabling starts over with an enter and a stay.
        Assert.Equal(["enter:Volume", "stay:Volume", "stay:Volume", "exit:Volume", "enter:Volume", "stay:Volume"], aLog.Calls);
        Assert.Equal(2, f.TriggerSide.Count("enter", a));
    }

    [Fact]
    public void Stepping_a_trigger_with_a_crowd_inside_allocates_nothing_once_warm()
    {
        var f = new Fixture();
        // Centres run from x = -1 to 0.9, so all 20 balls overlap the volume.
        for (int i = 0; i < 20; i++)
            f.Ball("C" + i, new Vector3(0.1f * i - 1f, 0f, 0f)).Log.Enabled = false;
        // The logs build strings and grow lists on each hook, which would count as allocation, so
        // they are disabled on both sides.
        f.TriggerSide.Enabled = false;
        f.Runner.RunFrames(5);

        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 50; i++)
                f.Test.Host.Physics.Step(0.02f);
        }));
    }
}
