using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Poses a block-built animal from its animator's flags: while "Move" is set the legs swing in diagonal pairs and the
/// body bobs with the stride; while "Idle" is set the body breathes and the head looks slowly about. Without either
/// flag (a dead or a frozen animal) every part eases back to its rest pose.
/// </summary>
public sealed class AnimalPose : Component
{
    public const string MoveFlag = "Move";
    public const string IdleFlag = "Idle";

    public Transform? Body;
    public Transform? Head;
    public Transform? FrontLeftLeg;
    public Transform? FrontRightLeg;
    public Transform? BackLeftLeg;
    public Transform? BackRightLeg;

    /// <summary>Ground covered per full leg cycle, in metres: the legs keep pace with the body's real speed.</summary>
    public float Stride = 1.2f;

    /// <summary>Largest forward and back swing of a leg, in degrees.</summary>
    public float SwingAngle = 28f;

    /// <summary>Leg cycles per second while walking on the spot (moving without getting anywhere).</summary>
    public float MinimumCadence = 1.2f;

    /// <summary>Breaths per second while idle.</summary>
    public float BreathRate = 0.35f;

    private Animator? _animator;
    private Vector3 _bodyRest;
    private Quaternion _headRest = Quaternion.Identity;
    private Vector3 _lastPosition;
    private float _phase;
    private float _breath;
    private float _walkWeight;
    private float _idleWeight;

    /// <summary>How far into the walk blend the pose is, 0 (standing) to 1 (striding).</summary>
    public float WalkWeight => _walkWeight;

    /// <summary>The current angle of the front left leg about its hip, in degrees (forward is negative).</summary>
    public float FrontLeftSwing { get; private set; }

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        if (Body is not null)
            _bodyRest = Body.LocalPosition;
        if (Head is not null)
            _headRest = Head.LocalRotation;
        _lastPosition = Transform.Position;
    }

    protected override void OnLateFrame()
    {
        float dt = Host.Time.DeltaTime;
        var position = Transform.Position;
        var moved = position - _lastPosition;
        _lastPosition = position;
        if (dt <= 0f)
            return;

        bool moving = _animator is not null && _animator.GetBool(MoveFlag);
        bool idle = _animator is not null && _animator.GetBool(IdleFlag) && !moving;
        float speedFactor = _animator?.Speed ?? 1f;
        // Blend in and out over about a fifth of a second, so starting and stopping do not snap.
        float blend = Math.Clamp(dt * 6f, 0f, 1f);
        _walkWeight += ((moving ? 1f : 0f) - _walkWeight) * blend;
        _idleWeight += ((idle ? 1f : 0f) - _idleWeight) * blend;

        if (moving)
        {
            float ground = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
            float cadence = MathF.Max(ground / (MathF.Max(Stride, 0.05f) * dt), MinimumCadence);
            _phase += cadence * dt * speedFactor * MathF.Tau;
            if (_phase > MathF.Tau)
                _phase -= MathF.Tau;
        }
        _breath += BreathRate * dt * speedFactor * MathF.Tau;
        if (_breath > MathF.Tau * 64f)
            _breath -= MathF.Tau * 64f;

        float swing = MathF.Sin(_phase) * SwingAngle * _walkWeight;
        FrontLeftSwing = -swing;
        SetLeg(FrontLeftLeg, -swing);
        SetLeg(BackRightLeg, -swing);
        SetLeg(FrontRightLeg, swing);
        SetLeg(BackLeftLeg, swing);

        if (Body is not null)
        {
            float bob = MathF.Abs(MathF.Cos(_phase)) * 0.04f * _walkWeight;
            float breathe = (MathF.Sin(_breath) * 0.5f + 0.5f) * 0.015f * _idleWeight;
            Body.LocalPosition = _bodyRest + new Vector3(0f, bob + breathe, 0f);
        }
        if (Head is not null)
        {
            float look = MathF.Sin(_breath * 0.37f) * 14f * _idleWeight;
            float nod = MathF.Sin(_phase * 2f) * 3f * _walkWeight + MathF.Sin(_breath) * 2f * _idleWeight;
            Head.LocalRotation = _headRest * Quaternion.CreateFromYawPitchRoll(look * (MathF.PI / 180f), nod * (MathF.PI / 180f), 0f);
        }
    }

    private static void SetLeg(Transform? leg, float degrees)
    {
        if (leg is not null)
            leg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));
    }
}
