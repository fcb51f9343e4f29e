namespace Huntlands.Engine.Animation;

/// <summary>Updates every active animator once per frame and runs their inverse-kinematics passes.</summary>
public sealed class AnimationSystem
{
    internal void Step()
    {
    }
}
