using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;

namespace Huntlands.Game.Presentation;

/// <summary>Pins an animated character's two hands to two target transforms in the animator's IK pass.</summary>
public sealed class IK_Handler : Component
{
    public bool isIK;

    /// <summary>The goal that gets the left side's full weights.</summary>
    public IkGoal leftIK;

    /// <summary>The goal that gets the right side's full weights.</summary>
    public IkGoal rightIK;

    public Transform? leftIKPos;
    public Transform? rightIKPos;

    private Animator? animator;

    // The goals this handler last gave full weights, so switching IK off hands exactly those back to the animation.
    private IkGoal? _weightedLeft;
    private IkGoal? _weightedRight;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnIkPass(int layer)
    {
        if (animator is null)
            return;
        if (!isIK)
        {
            Release(_weightedLeft);
            Release(_weightedRight);
            _weightedLeft = _weightedRight = null;
            return;
        }
        if (_weightedLeft is { } oldLeft && oldLeft != leftIK && oldLeft != rightIK)
            Release(oldLeft);
        if (_weightedRight is { } oldRight && oldRight != leftIK && oldRight != rightIK)
            Release(oldRight);
        _weightedLeft = leftIK;
        _weightedRight = rightIK;
        animator.SetIkPositionWeight(leftIK, 1f);
        animator.SetIkRotationWeight(leftIK, 1f);
        animator.SetIkPositionWeight(rightIK, 1f);
        animator.SetIkRotationWeight(rightIK, 1f);
        // The targets always go to the hands; leftIK and rightIK only choose which goals are weighted.
        if (leftIKPos is not null && !leftIKPos.SceneObject.IsDestroyed)
        {
            animator.SetIkPosition(IkGoal.LeftHand, leftIKPos.Position);
            animator.SetIkRotation(IkGoal.LeftHand, leftIKPos.Rotation);
        }
        if (rightIKPos is not null && !rightIKPos.SceneObject.IsDestroyed)
        {
            animator.SetIkPosition(IkGoal.RightHand, rightIKPos.Position);
            animator.SetIkRotation(IkGoal.RightHand, rightIKPos.Rotation);
        }
    }

    private void Release(IkGoal? goal)
    {
        if (goal is not { } g || animator is null)
            return;
        animator.SetIkPositionWeight(g, 0f);
        animator.SetIkRotationWeight(g, 0f);
    }
}
