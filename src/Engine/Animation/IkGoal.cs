namespace Huntlands.Engine.Animation;

/// <summary>A limb end the inverse-kinematics pass can pin to a target.</summary>
public enum IkGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
