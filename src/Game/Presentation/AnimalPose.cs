using System.Numerics;
using System.Runtime.CompilerServices;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Poses a block-built animal from its animator's flags: while "Move" is set the legs swing in diagonal pairs and the
/// body bobs with the stride; while "Idle" is set the body breathes and the head looks slowly about. Without either
/// flag (a frozen animal) every part eases back to its rest pose. In the air after a jump ("Airborne") it stretches into a leap. A "WindUp" above 0 draws the animal back onto its
/// haunches, head raised, before it strikes; "Dead" folds the legs under it and settles the body onto the ground
/// over <see cref="CollapseSeconds"/>.
/// </summary>
/// <remarks>
/// Far from the camera or out of its sight the pose moves less often (see <see cref="PoseDetail"/>), by the time
/// gone since it last moved, so a herd of hundreds costs little more than the few animals near the player.
/// </remarks>
public sealed class AnimalPose : Component
{
    public const string MoveFlag = "Move";
    public const string IdleFlag = "Idle";
    public const string WindUpValue = "WindUp";
    public const string DeadFlag = "Dead";
    public const string AirborneFlag = "Airborne";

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

    /// <summary>Seconds a dead animal takes to fold its legs and settle.</summary>
    public float CollapseSeconds = 0.5f;

    /// <summary>How far a folded leg turns about its hip, in degrees.</summary>
    public float FoldAngle = 80f;

    /// <summary>How far the body draws back at the top of a wind-up, in degrees of rearing.</summary>
    public float WindUpAngle = 14f;

    private Animator? _animator;
    private PoseDetail? _detail;
    private int _slot;
    private double _posedAt;
    private Vector3 _bodyRest;
    private Quaternion _headRest = Quaternion.Identity;
    private Vector3 _lastPosition;
    private float _phase;
    private float _breath;
    private float _walkWeight;
    private float _idleWeight;
    private float _deadTime = -1f;
    private float _collapse;
    private float _windUp;
    private float _leap;
    private Vector3 _frontLeftHip, _frontRightHip, _backLeftHip, _backRightHip;
    private float _hipHeight;
    private Transform? _root;
    // The parts present, kept in the pose itself rather than in an array of their own, so a step fetches one object less.
    private RigParts _rig;
    private int _rigCount;
    private int[] _roles = [];
    private int _moveAt = -1, _idleAt = -1, _deadAt = -1, _airborneAt = -1, _windUpAt = -1;
    private int _indexedCount = -1;

    /// <summary>How far the collapse has gone, 0 (standing) to 1 (lying on folded legs).</summary>
    public float Collapse => _collapse;

    /// <summary>How far the leap pose (forelegs reaching, hind legs trailing) is drawn, 0 to 1.</summary>
    public float LeapWeight => _leap;

    /// <summary>How far the wind-up pose is drawn, 0 to 1.</summary>
    public float WindUpWeight => _windUp;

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
        _frontLeftHip = FrontLeftLeg?.LocalPosition ?? default;
        _frontRightHip = FrontRightLeg?.LocalPosition ?? default;
        _backLeftHip = BackLeftLeg?.LocalPosition ?? default;
        _backRightHip = BackRightLeg?.LocalPosition ?? default;
        _hipHeight = MathF.Max(MathF.Max(_frontLeftHip.Y, _backLeftHip.Y), 0f);
        _lastPosition = Transform.Position;
        GatherRig();
        _root = Transform;
        _detail = PoseDetail.Of(Host);
        _slot = _detail.TakeSlot();
        _posedAt = _detail.Elapsed;
        _detail.Schedule(this, Host.Time.FrameCount);
    }

    protected override void OnEnabled()
    {
        IsLive = true;
        // Back in turn after a spell switched off (the time it was off does not count); a new pose waits for its start.
        if (_detail is null || DueFrame >= 0)
            return;
        _posedAt = _detail.Elapsed;
        _detail.Schedule(this, Host.Time.FrameCount);
    }

    protected override void OnDisabled() => IsLive = false;

    /// <summary>Enabled on an active object: between its enabled and disabled hooks, read off the pose alone.</summary>
    internal bool IsLive { get; private set; }

    /// <summary>The frame this pose next moves on, while it waits in <see cref="PoseDetail"/>'s lists; -1 while out of them.</summary>
    internal int DueFrame { get; set; } = -1;

    /// <summary>Moves the pose on by the time since it last moved; the frame it is next due.</summary>
    internal int Step(int frame, double elapsed)
    {
        var position = _root!.Position;
        int interval = _detail!.IntervalAt(position);
        float dt = (float)(elapsed - _posedAt);
        _posedAt = elapsed;
        Pose(position, dt);
        // On this pose's own turn among those with the same interval.
        return frame + interval - (frame + _slot) % interval;
    }

    private void Pose(Vector3 position, float dt)
    {
        var moved = position - _lastPosition;
        _lastPosition = position;
        if (dt <= 0f)
            return;

        var animator = _animator;
        if (animator is not null && animator.ParameterCount != _indexedCount)
            IndexFlags(animator);
        bool moving = animator is not null && animator.GetBoolAt(_moveAt);
        bool idle = animator is not null && animator.GetBoolAt(_idleAt) && !moving;
        float speedFactor = animator?.Speed ?? 1f;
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

        bool dead = animator is not null && animator.GetBoolAt(_deadAt);
        if (dead)
        {
            // By the animal's own clock from the moment it fell, eased so it slumps rather than drops.
            _deadTime = _deadTime < 0f ? 0f : _deadTime + dt;
            float t = CollapseSeconds > 0f ? Math.Clamp(_deadTime / CollapseSeconds, 0f, 1f) : 1f;
            _collapse = t * t * (3f - 2f * t);
        }
        else
        {
            _deadTime = -1f;
            _collapse = 0f;
        }
        float windUp = dead || animator is null ? 0f : Math.Clamp(animator.GetFloatAt(_windUpAt), 0f, 1f);
        // Quick to gather, quicker to let go as the strike lands.
        _windUp += (windUp - _windUp) * Math.Clamp(dt * (windUp > _windUp ? 14f : 20f), 0f, 1f);

        bool airborne = !dead && animator is not null && animator.GetBoolAt(_airborneAt);
        _leap += ((airborne ? 1f : 0f) - _leap) * Math.Clamp(dt * 12f, 0f, 1f);

        var (sinPhase, cosPhase) = MathF.SinCos(_phase);
        float sinBreath = MathF.Sin(_breath);
        float swing = sinPhase * SwingAngle * _walkWeight * (1f - _collapse) * (1f - _leap);
        FrontLeftSwing = -swing;
        // Folded, the front legs tuck back under the chest and the hind legs forward under the belly; gathering
        // for a strike, the front legs reach forward and the hind legs plant back.
        float fold = FoldAngle * _collapse;
        // Leaping, the forelegs stretch forward and the hind legs kick back, and the body pitches nose up.
        float brace = WindUpAngle * _windUp + 30f * _leap;
        float drop = _hipHeight * 0.72f * _collapse;

        // Every part's new local pose, in the order of the rig's parts, set in one go.
        Span<Vector3> positions = stackalloc Vector3[PartCount];
        Span<Quaternion> rotations = stackalloc Quaternion[PartCount];
        var lowered = new Vector3(0f, drop, 0f);
        positions[FrontLeft] = _frontLeftHip - lowered;
        rotations[FrontLeft] = AboutX(-swing + fold - brace);
        positions[BackRight] = _backRightHip - lowered;
        rotations[BackRight] = AboutX(-swing - fold + brace * 0.5f + 40f * _leap);
        positions[FrontRight] = _frontRightHip - lowered;
        rotations[FrontRight] = AboutX(swing + fold - brace);
        positions[BackLeft] = _backLeftHip - lowered;
        rotations[BackLeft] = AboutX(swing - fold + brace * 0.5f + 40f * _leap);

        float bob = MathF.Abs(cosPhase) * 0.04f * _walkWeight * (1f - _collapse);
        float breathe = (sinBreath * 0.5f + 0.5f) * 0.015f * _idleWeight * (1f - _collapse);
        positions[BodyPart] = _bodyRest + new Vector3(0f, bob + breathe - drop, -0.08f * _windUp);
        // Rearing back on the haunches: nose up, about the hind legs.
        rotations[BodyPart] = AboutX(-brace * 0.6f);

        float life = 1f - _collapse;
        float look = MathF.Sin(_breath * 0.37f) * 14f * _idleWeight * life;
        float nod = (MathF.Sin(_phase * 2f) * 3f * _walkWeight + sinBreath * 2f * _idleWeight) * life
            - brace * 1.4f + 30f * _collapse;
        if (Head is not null)
            positions[HeadPart] = Head.LocalPosition;
        rotations[HeadPart] = _headRest * YawPitch(look * (MathF.PI / 180f), nod * (MathF.PI / 180f));

        ReadOnlySpan<Transform> rig = _rig;
        if (_rigCount == PartCount)
        {
            Transform.SetLocalPoses(rig, positions, rotations);
            return;
        }
        // A rig missing some of its parts: only those it has, each from its own entry.
        for (int i = 0; i < _rigCount; i++)
        {
            int role = _roles[i];
            positions[i] = positions[role];
            rotations[i] = rotations[role];
        }
        Transform.SetLocalPoses(rig[.._rigCount], positions[.._rigCount], rotations[.._rigCount]);
    }

    // The parts in the order the pose sets them.
    private const int FrontLeft = 0, BackRight = 1, FrontRight = 2, BackLeft = 3, BodyPart = 4, HeadPart = 5, PartCount = 6;

    private void GatherRig()
    {
        Span<Transform?> parts = [FrontLeftLeg, BackRightLeg, FrontRightLeg, BackLeftLeg, Body, Head];
        var roles = new List<int>(PartCount);
        _rig = default;
        _rigCount = 0;
        for (int role = 0; role < PartCount; role++)
        {
            if (parts[role] is { } part)
            {
                _rig[_rigCount++] = part;
                roles.Add(role);
            }
        }
        _roles = [.. roles];
    }

    private void IndexFlags(Animator animator)
    {
        _moveAt = animator.IndexOfParameter(MoveFlag);
        _idleAt = animator.IndexOfParameter(IdleFlag);
        _deadAt = animator.IndexOfParameter(DeadFlag);
        _airborneAt = animator.IndexOfParameter(AirborneFlag);
        _windUpAt = animator.IndexOfParameter(WindUpValue);
        _indexedCount = animator.ParameterCount;
    }

    /// <summary>A turn of <paramref name="degrees"/> about the part's own X axis (a leg about its hip).</summary>
    private static Quaternion AboutX(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f) * 0.5f);
        return new Quaternion(sin, 0f, 0f, cos);
    }

    /// <summary>A turn by <paramref name="yaw"/> about Y after <paramref name="pitch"/> about X, in radians, with no roll.</summary>
    private static Quaternion YawPitch(float yaw, float pitch)
    {
        var (sy, cy) = MathF.SinCos(yaw * 0.5f);
        var (sp, cp) = MathF.SinCos(pitch * 0.5f);
        return new Quaternion(cy * sp, sy * cp, -sy * sp, cy * cp);
    }

    [InlineArray(PartCount)]
    private struct RigParts
    {
        private Transform _part;
    }
}
