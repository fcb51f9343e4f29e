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

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnIkPass(int layer)
    {
        if (!isIK || animator is null)
            return;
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
}
