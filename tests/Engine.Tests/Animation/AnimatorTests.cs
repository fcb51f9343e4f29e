/*
 * Exercises the animator's parameters, triggers and IK pass through a headless test host. Most
 * frame tests build their scene with Rig, run whole frames, and then read a journal that the probe
 * components filled from their hooks. The order and number of journal entries show when the pass
 * ran and for whom, while the goals and weights read back from the animator show what it kept. The
 * parameter tests need no frames and call the animator directly.
 */
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>Pins both hands to fixed targets in the IK pass and notes every call.</summary>
    private sealed class HandPinner : Component
    {
        /// <summary>
        /// Settable so that several pinners can write to one list, which then shows the order and
        /// count of calls across components.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public bool Throw { get; set; }

        public Action<HandPinner>? FrameAction { get; set; }

        protected internal override void OnFrame()
        {
            Journal.Add($"{Name}.frame");
            FrameAction?.Invoke(this);
        }

        protected internal override void OnLateFrame() => Journal.Add($"{Name}.late");

        protected internal override void OnIkPass(int layer)
        {
            // Noted before the throw below, so a failing pass still counts as one that was given.
            Journal.Add($"{Name}.ik{layer}");
            if (Throw)
                throw new InvalidOperationException("pin slipped");
            // Looked up on the pinner's own object, so the IK pass needs an animator beside it.
            var animator = GetComponent<Animator>()!;
            animator.SetIkPositionWeight(IkGoal.LeftHand, 1f);
            // Twice the full weight on purpose: the animator must hold it at 1, which the
            // once-a-frame test reads back.
            animator.SetIkRotationWeight(IkGoal.RightHand, 2f);
            animator.SetIkPosition(IkGoal.LeftHand, new Vector3(1, 2, 3));
            animator.SetIkRotation(IkGoal.RightHand, Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        }
    }

    /// <summary>
    /// Builds one object holding an animator and a pinner, and hands back the journal they share.
    /// Pass rethrow as false when a hook is meant to fail and the test wants to read the log
    /// afterwards.
    /// </summary>
    private static (TestHost T, Animator Animator, HandPinner Pinner, List<string> Journal) Rig(bool ikPass = true, bool rethrow = true)
    {
        var t = new TestHost(rethrow: rethrow);
        var journal = new List<string>();
        var obj = t.Create("Hunter");
        var animator = obj.AddComponent<Animator>();
        animator.IkPassEnabled = ikPass;
        var pinner = obj.AddComponent(new HandPinner { Journal = journal });
        return (t, animator, (HandPinner)pinner, journal);
    }

    [Fact]
    public void Booleans_read_false_until_set_and_a_parameter_takes_the_kind_it_was_last_set_as()
    {
        var animator = new TestHost().Create("Deer").AddComponent<Animator>();

        Assert.False(animator.GetBool("Move"));
        Assert.False(animator.HasParameter("Move"));
        animator.SetBool("Move", true);
        // Setting false still creates the parameter, which is why the count below is 2; the
        // earlier reads of Move created nothing.
        animator.SetBool("Idle", false);
        Assert.True(animator.GetBool("Move"));
        Assert.False(animator.GetBool("Idle"));
        Assert.Equal(2, animator.ParameterCount);

        // Setting Move as a float replaces the boolean under the same name, so GetBool then reads
        // false even though 0.75 is not zero.
        animator.SetFloat("Move", 0.75f);
        Assert.Equal(AnimatorParameterKind.Float, animator.GetParameterKind("Move"));
        Assert.False(animator.GetBool("Move"));
        Assert.Equal(0.75f, animator.GetFloat("Move"));
        animator.SetInteger("Gait", 3);
        Assert.Equal(3, animator.GetInteger("Gait"));
        // A read of the wrong kind gives zero rather than converting: the integer 3 does not come
        // back as 3.0.
        Assert.Equal(0f, animator.GetFloat("Gait"));
    }

    /// <summary>Read by place, as a pose reads its flags every frame: -1 until set, the kind checked, and places kept past the first few.</summary>
    [Fact]
    public void Parameters_read_by_place_match_those_read_by_name_however_many_there_are()
    {
        var animator = new TestHost().Create("Deer").AddComponent<Animator>();
        Assert.Equal(-1, animator.IndexOfParameter("Move"));
        // The -1 of an unknown name can be passed straight on to the reads by place, which answer
        // with the default, so callers need no check of their own.
        Assert.False(animator.GetBoolAt(-1));
        Assert.Equal(0f, animator.GetFloatAt(-1));

        // Twenty floats from 0 to 9.5, with Move added after them, so places must still be right
        // once the parameters have outgrown a small store.
        for (int i = 0; i < 20; i++)
            animator.SetFloat("Value" + i, i * 0.5f);
        animator.SetBool("Move", true);
        int move = animator.IndexOfParameter("Move");
        Assert.True(animator.GetBoolAt(move));
        Assert.Equal(0f, animator.GetFloatAt(move));
        for (int i = 0; i < 20; i++)
        {
            int at = animator.IndexOfParameter("Value" + i);
            Assert.Equal(i * 0.5f, animator.GetFloatAt(at));
            Assert.Equal(animator.GetFloat("Value" + i), animator.GetFloatAt(at));
            Assert.False(animator.GetBoolAt(at));
        }
        Assert.Equal(21, animator.ParameterCount);
        // The count is one past the last place (21 where the last is 20), and reading there must
        // give false, not throw.
        Assert.False(animator.GetBoolAt(animator.ParameterCount));
    }

    [Fact]
    public void The_ik_pass_runs_once_a_frame_between_frame_and_late_frame_and_its_goals_stick()
    {
        var (t, animator, _, journal) = Rig();

        t.Runner.RunFrames(2);

        Assert.Equal(["Hunter.frame", "Hunter.ik0", "Hunter.late", "Hunter.frame", "Hunter.ik0", "Hunter.late"], journal);
        Assert.Equal(new Vector3(1, 2, 3), animator.GetIkPosition(IkGoal.LeftHand));
        Assert.Equal(1f, animator.GetIkPositionWeight(IkGoal.LeftHand));
        Assert.Equal(1f, animator.GetIkRotationWeight(IkGoal.RightHand));
        // Position and rotation weights are kept apart for each goal: the right hand was given a
        // rotation weight only, so its position weight stays 0.
        Assert.Equal(0f, animator.GetIkPositionWeight(IkGoal.RightHand));
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), animator.GetIkRotation(IkGoal.RightHand));
        // A goal that was never set reads as no rotation, not as an all-zero quaternion.
        Assert.Equal(Quaternion.Identity, animator.GetIkRotation(IkGoal.LeftFoot));
        Assert.Equal(1, t.Host.Animation.AnimatorCount);
    }

    [Theory]
    [InlineData("ik pass off")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("animator disabled")]
    [InlineData("component disabled")]
    public void Nothing_gets_an_ik_pass_when_the_pass_animator_object_or_component_is_off(string off)
    {
        // The first case is settled here and matches nothing in the switch below; the others start
        // with the pass on and turn off one thing each.
        var (t, animator, pinner, journal) = Rig(ikPass: off != "ik pass off");
        var parent = t.Create("Stand");
        // Parented in every case, so that switching off the parent alone can reach the animator
        // while its own object stays active.
        animator.Transform.SetParent(parent.Transform);
        switch (off)
        {
            case "object inactive":
                animator.SceneObject.SetActive(false);
                break;
            case "parent inactive":
                parent.SetActive(false);
                break;
            case "animator disabled":
                animator.Enabled = false;
                break;
            case "component disabled":
                pinner.Enabled = false;
                break;
        }

        t.Runner.RunFrames(3);

        // Rules out IK entries only, since frame and late entries may rightly remain, as when just
        // the pass is off.
        Assert.DoesNotContain(journal, e => e.EndsWith(".ik0", StringComparison.Ordinal));
        Assert.Equal(0f, animator.GetIkPositionWeight(IkGoal.LeftHand));
    }

    [Fact]
    public void Only_the_animators_own_object_gets_the_pass_and_components_added_in_a_frame_wait_for_the_next()
    {
        var (t, animator, pinner, journal) = Rig();
        // A child of the animator's object with a pinner but no animator: the pass must not travel
        // down the hierarchy.
        var rifle = t.Create("Rifle", animator.Transform);
        rifle.AddComponent(new HandPinner { Journal = journal });
        pinner.FrameAction = self =>
        {
            // The frame check adds a single pinner. The new one has no FrameAction, so it adds
            // none itself, and it journals under the same object name, Hunter.
            if (self.Host.Time.FrameCount == 2)
                self.SceneObject.AddComponent(new HandPinner { Journal = journal });
        };

        t.Runner.RunFrames(3);

        // One pass a frame for the first pinner, plus frame 3 for the one added during frame 2.
        Assert.Equal(4, journal.Count(e => e == "Hunter.ik0"));
        Assert.DoesNotContain("Rifle.ik0", journal);
    }

    [Fact]
    public void A_failing_ik_hook_is_logged_and_the_other_components_still_get_their_pass()
    {
        // With rethrow off the exception ends up in the log, so both frames can finish and be
        // checked.
        var (t, _, pinner, journal) = Rig(rethrow: false);
        pinner.Throw = true;
        var second = new HandPinner { Journal = journal };
        pinner.SceneObject.AddComponent(second);

        t.Runner.RunFrames(2);

        Assert.True(t.Log.ContainsFragment("Exception in IK pass of HandPinner on 'Hunter': InvalidOperationException: pin slipped"));
        // Two pinners over two frames make four entries: the throwing one journals before it
        // fails, and the second is still reached after it.
        Assert.Equal(4, journal.Count(e => e == "Hunter.ik0"));
    }

    /// <summary>Sets a trigger in its frame hook once, then records what the trigger reads.</summary>
    private sealed class Jumper : Component
    {
        /// <summary>
        /// Gets two entries a frame, one from the frame hook and then one from the IK pass.
        /// </summary>
        public List<bool> Seen { get; } = [];

        protected internal override void OnFrame()
        {
            var animator = GetComponent<Animator>()!;
            // Read before it is set, so frame 2 records false here and true in its IK pass.
            Seen.Add(animator.GetTrigger("Jump"));
            if (Host.Time.FrameCount == 2)
                animator.SetTrigger("Jump");
        }

        protected internal override void OnIkPass(int layer) => Seen.Add(GetComponent<Animator>()!.GetTrigger("Jump"));
    }

    [Fact]
    public void A_trigger_lasts_until_the_next_animation_step_has_run_or_it_is_reset()
    {
        var t = new TestHost();
        var obj = t.Create("Deer");
        var animator = obj.AddComponent<Animator>();
        var jumper = obj.AddComponent<Jumper>();

        t.Runner.RunFrames(3);
        // No frame runs between these two calls, so Leap reading false below is the work of the
        // reset and not of an animation step.
        animator.SetTrigger("Leap");
        animator.ResetTrigger("Leap");

        // frame 1: frame, ik; frame 2: frame (sets it), ik sees it; frame 3: cleared.
        Assert.Equal([false, false, false, true, false, false], jumper.Seen);
        Assert.False(animator.GetTrigger("Leap"));
        // Clearing a trigger lowers its value but keeps the parameter and its kind.
        Assert.Equal(AnimatorParameterKind.Trigger, animator.GetParameterKind("Jump"));
    }

    [Fact]
    public void An_unknown_ik_goal_is_refused()
    {
        var animator = new TestHost().Create("Deer").AddComponent<Animator>();
        // A cast to an enum compiles for any number, so the animator has to check the goal at run
        // time.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetIkPosition((IkGoal)7, Vector3.One));
    }
}
