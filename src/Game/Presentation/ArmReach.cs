using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Bends a two-part arm so its hand reaches the animator's IK goal for that hand, as far as the goal's position
/// weight asks; with no weight the arm hangs in its rest pose. Both parts hang along their local -Y from their pivot
/// (the shoulder, the elbow). Runs after the IK pass, so it sees this frame's goals.
/// </summary>
public sealed class ArmReach : Component
{
    public IkGoal Goal = IkGoal.LeftHand;

    /// <summary>Pivots at the shoulder.</summary>
    public Transform? UpperArm;

    /// <summary>A child of <see cref="UpperArm"/>, pivoting at the elbow.</summary>
    public Transform? Forearm;

    public float UpperLength = 0.3f;

    /// <summary>From the elbow to the middle of the hand.</summary>
    public float ForeLength = 0.3f;

    /// <summary>Which way the elbow points when the arm bends, in the owner's local axes.</summary>
    public Vector3 ElbowHint = new(0f, -0.3f, -1f);

    private Animator? _animator;
    private Quaternion _upperRest = Quaternion.Identity;
    private Quaternion _foreRest = Quaternion.Identity;

    protected override void OnStart()
    {
        _animator = GetComponentInParent<Animator>();
        if (UpperArm is not null)
            _upperRest = UpperArm.LocalRotation;
        if (Forearm is not null)
            _foreRest = Forearm.LocalRotation;
    }

    protected override void OnLateFrame()
    {
        if (UpperArm is null || Forearm is null || _animator is null)
            return;
        UpperArm.LocalRotation = _upperRest;
        Forearm.LocalRotation = _foreRest;
        float weight = _animator.GetIkPositionWeight(Goal);
        if (weight <= 0f)
            return;

        var shoulder = UpperArm.Position;
        var toGoal = _animator.GetIkPosition(Goal) - shoulder;
        float a = MathF.Max(UpperLength, 1e-3f);
        float b = MathF.Max(ForeLength, 1e-3f);
        float reach = toGoal.Length();
        if (reach < 1e-4f)
            return;
        var along = toGoal / reach;
        // A goal out of reach straightens the arm towards it; one too close folds it as far as it goes.
        reach = Math.Clamp(reach, MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);

        var hint = Transform.TransformDirection(ElbowHint);
        var side = hint - along * Vector3.Dot(hint, along);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Perpendicular(along);
        float cosShoulder = Math.Clamp((a * a + reach * reach - b * b) / (2f * a * reach), -1f, 1f);
        float sinShoulder = MathF.Sqrt(1f - cosShoulder * cosShoulder);
        var elbow = shoulder + (along * cosShoulder + side * sinShoulder) * a;
        var hand = shoulder + along * reach;

        var upperRest = UpperArm.Rotation;
        UpperArm.Rotation = Quaternion.Slerp(upperRest, Hanging(elbow - shoulder, side), weight);
        var foreRest = Forearm.Rotation;
        Forearm.Rotation = Quaternion.Slerp(foreRest, Hanging(hand - elbow, side), weight);
    }

    /// <summary>A rotation whose -Y runs along <paramref name="direction"/>, with +Z turned towards <paramref name="facing"/>.</summary>
    private static Quaternion Hanging(Vector3 direction, Vector3 facing)
    {
        var up = -Vector3.Normalize(direction);
        var forward = facing - up * Vector3.Dot(facing, up);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Perpendicular(up);
        return Transform.LookRotation(forward, up);
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(MathF.Abs(v.Y) < 0.9f ? Vector3.Cross(v, Vector3.UnitY) : Vector3.Cross(v, Vector3.UnitX));
}
