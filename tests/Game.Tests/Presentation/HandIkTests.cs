/*
 * Checks that hand targets reach the animator as IK goals and that a jointed left arm then really
 * puts its hand there. Each test builds its own Rig, which loads a small figure scene and exposes
 * the runner, animator, handler, left grip and hand. A test changes the handler or the grip, runs
 * frames, then reads the goals and weights from the animator or the hand's position from the
 * bones. Only the left arm has bones, so the right hand is checked through the animator alone.
 */
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Tests.Presentation;

public sealed class HandIkTests
{
    /// <summary>
    /// The target must stay within the arm's reach. It lies about 0.40 from the shoulder at (-0.3,
    /// 1.36, 0), and the straight arm measures 0.62.
    /// </summary>
    private static readonly Vector3 LeftTarget = new(-0.2f, 1.2f, 0.35f);
    private static readonly Vector3 RightTarget = new(0.15f, 0.95f, 0.3f);

    [Fact]
    public void The_hands_take_their_targets_and_the_chosen_goals_get_full_weights()
    {
        var rig = new Rig(IkGoal.LeftHand, IkGoal.RightHand);
        rig.Runner.RunFrames(2);

        var animator = rig.Animator;
        Assert.Equal(LeftTarget, animator.GetIkPosition(IkGoal.LeftHand));
        Assert.Equal(RightTarget, animator.GetIkPosition(IkGoal.RightHand));
        // The left grip is turned 30 degrees about z, so a rotation that was never copied would
        // not match.
        Assert.Equal(rig.LeftGrip.Rotation, animator.GetIkRotation(IkGoal.LeftHand));
        foreach (var goal in (IkGoal[])[IkGoal.LeftHand, IkGoal.RightHand])
            Assert.Equal((1f, 1f), (animator.GetIkPositionWeight(goal), animator.GetIkRotationWeight(goal)));
    }

    [Fact]
    public void The_goal_fields_choose_only_which_goals_are_weighted_and_a_missing_target_sets_no_position()
    {
        // With the feet chosen as goals, the weights go to the feet while the target positions
        // still go to the hands.
        var rig = new Rig(IkGoal.LeftFoot, IkGoal.RightFoot);
        rig.Handler.rightIKPos = null;
        rig.Runner.RunFrames(2);

        var animator = rig.Animator;
        Assert.Equal(1f, animator.GetIkPositionWeight(IkGoal.LeftFoot));
        Assert.Equal(1f, animator.GetIkRotationWeight(IkGoal.RightFoot));
        Assert.Equal(0f, animator.GetIkPositionWeight(IkGoal.LeftHand));
        Assert.Equal(LeftTarget, animator.GetIkPosition(IkGoal.LeftHand));
        // Zero is what the animator reports for a position nobody set, and RightTarget is not
        // zero, so a stray write would show.
        Assert.Equal(Vector3.Zero, animator.GetIkPosition(IkGoal.RightHand));
    }

    /// <summary>Off from the start, or switched off after the hands were pinned: either way the next frame leaves them to the animation.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_IK_off_the_hands_are_left_to_the_animation(bool pinnedFirst)
    {
        var rig = new Rig(IkGoal.LeftHand, IkGoal.RightHand);
        // Read before a frame has run, while the arm hangs straight down: the hand is at height
        // 1.36 - 0.32 - 0.3 = 0.74.
        var hangingHand = rig.HandPosition();
        // Rig switches IK on, but no frame has run yet, so setting it to false here counts as off
        // from the start.
        rig.Handler.isIK = pinnedFirst;
        if (pinnedFirst)
        {
            rig.Runner.RunFrames(2);
            // Proves that the hand really left its hanging place; otherwise its return below would
            // mean nothing.
            Assert.True(Vector3.Distance(LeftTarget, rig.HandPosition()) < 0.01f);
            rig.Handler.isIK = false;
        }
        rig.Runner.RunFrame();

        foreach (var goal in (IkGoal[])[IkGoal.LeftHand, IkGoal.RightHand])
            Assert.Equal((0f, 0f), (rig.Animator.GetIkPositionWeight(goal), rig.Animator.GetIkRotationWeight(goal)));
        Assert.True(Vector3.Distance(hangingHand, rig.HandPosition()) < 1e-4f, $"hand at {rig.HandPosition()}");
    }

    [Fact]
    public void The_arm_bends_so_the_hand_lands_on_its_goal_and_follows_it_when_it_moves()
    {
        var rig = new Rig(IkGoal.LeftHand, IkGoal.RightHand);
        rig.Runner.RunFrames(2);
        Assert.True(Vector3.Distance(LeftTarget, rig.HandPosition()) < 0.01f, $"hand at {rig.HandPosition()}");

        // The new place is about 0.44 from the shoulder, still within the arm's 0.62, and a single
        // frame is enough for the hand to follow.
        rig.LeftGrip.Position = new Vector3(-0.35f, 1.0f, 0.25f);
        rig.Runner.RunFrame();

        Assert.True(Vector3.Distance(rig.LeftGrip.Position, rig.HandPosition()) < 0.01f, $"hand at {rig.HandPosition()}");
    }

    /// <summary>A figure with a left arm of two parts, an animator, the hand IK and its two grips.</summary>
    private sealed class Rig
    {
        public Rig(IkGoal left, IkGoal right)
        {
            var host = new GameHost(new HostOptions { RethrowHookExceptions = true });
            // The callback runs inside LoadSceneNow and fills the properties below, which are null
            // until then. The runner is made after that, so a test receives a loaded scene in
            // which no frame has run.
            host.Scenes.Register(1, "Figure", (h, _) =>
            {
                var figure = h.CreateObject("Figure");
                Animator = figure.AddComponent<Animator>();
                Handler = figure.AddComponent<IK_Handler>();
                Handler.isIK = true;
                Handler.leftIK = left;
                Handler.rightIK = right;
                LeftGrip = h.CreateObject("leftIKPos").Transform;
                LeftGrip.Position = LeftTarget;
                LeftGrip.LocalEulerAngles = new Vector3(0f, 0f, 30f);
                Handler.leftIKPos = LeftGrip;
                var rightGrip = h.CreateObject("rightIKPos").Transform;
                rightGrip.Position = RightTarget;
                Handler.rightIKPos = rightGrip;

                var shoulder = h.CreateObject("LeftArm", figure.Transform);
                shoulder.Transform.LocalPosition = new Vector3(-0.3f, 1.36f, 0f);
                var elbow = h.CreateObject("LeftArmFore", shoulder.Transform);
                elbow.Transform.LocalPosition = new Vector3(0f, -0.32f, 0f);
                Hand = h.CreateObject("Hand", elbow.Transform).Transform;
                Hand.LocalPosition = new Vector3(0f, -0.3f, 0f);
                var reach = figure.AddComponent<ArmReach>();
                reach.Goal = IkGoal.LeftHand;
                reach.UpperArm = shoulder.Transform;
                reach.Forearm = elbow.Transform;
                // These lengths repeat the local offsets of the elbow and the hand set above.
                // Change them together, or the bend is worked out for an arm of another size and
                // the hand misses its goal.
                reach.UpperLength = 0.32f;
                reach.ForeLength = 0.3f;
            });
            host.Scenes.LoadSceneNow(1);
            Runner = new HeadlessRunner(host);
        }

        public HeadlessRunner Runner { get; }

        public Animator Animator { get; private set; } = null!;

        public IK_Handler Handler { get; private set; } = null!;

        public Transform LeftGrip { get; private set; } = null!;

        public Transform Hand { get; private set; } = null!;

        /// <summary>
        /// Reads the bone anew on each call, so a value kept from before a frame can be compared
        /// with the one after it.
        /// </summary>
        public Vector3 HandPosition() => Hand.Position;
    }
}
