using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Physics;

/// <summary>
/// Puts an object under physics: velocity, gravity, forces and contact with solid colliders. The colliders on its
/// object and on children without a body of their own move with it.
/// </summary>
/// <remarks>
/// Forces and velocity changes added through <see cref="AddForce"/> take effect at the next physics step.
/// A kinematic body is moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform;
/// it pushes dynamic bodies but nothing pushes it. Contacts do not make a body spin.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _impulse;
    private Vector3 _velocityChange;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;

    internal readonly List<Collider> Colliders = [];
    internal readonly List<BodyContact> Contacts = [];
    internal bool IsRegistered;
    internal int Index = -1;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Mass in kilograms; always positive.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
    }

    /// <summary>Whether the physics world's gravity pulls this body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by code; unaffected by forces, gravity and contacts.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Keeps the rotation as it is: angular velocity is ignored.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Linear damping per second (0 is none).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>World position of the body's object; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation of the body's object.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change, applied at the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                _impulse += force;
                break;
            default:
                _velocityChange += force;
                break;
        }
    }

    /// <summary>Places the body at <paramref name="position"/> at the next physics step (instead of moving by its velocity).</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => _moveRotation = Quaternion.Normalize(rotation);

    protected internal override void OnEnabled() => Host.Physics.AddBody(this);

    protected internal override void OnDisabled() => Host.Physics.RemoveBody(this);

    internal void IntegrateVelocity(float dt, Vector3 gravity)
    {
        var v = Velocity;
        if (UseGravity)
            v += gravity * dt;
        float inverseMass = 1f / _mass;
        v += _force * (inverseMass * dt) + _acceleration * dt + _impulse * inverseMass + _velocityChange;
        if (Drag > 0f)
            v *= 1f / (1f + Drag * dt);
        Velocity = v;
        if (!FreezeRotation && AngularDrag > 0f)
            AngularVelocity *= 1f / (1f + AngularDrag * dt);
        ClearForces();
    }

    internal void IntegratePose(float dt)
    {
        var t = Transform;
        if (_movePosition is { } target)
            t.Position = target;
        else if (Velocity != Vector3.Zero)
            t.Position += Velocity * dt;
        if (_moveRotation is { } turn)
        {
            t.Rotation = turn;
        }
        else if (!FreezeRotation && AngularVelocity != Vector3.Zero)
        {
            var w = AngularVelocity;
            float angle = w.Length() * dt;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
            t.Rotation = Quaternion.Normalize(spin * t.Rotation);
        }
        _movePosition = null;
        _moveRotation = null;
    }

    internal void ApplyKinematicMoves()
    {
        var t = Transform;
        if (_movePosition is { } target)
            t.Position = target;
        if (_moveRotation is { } turn)
            t.Rotation = turn;
        _movePosition = null;
        _moveRotation = null;
        ClearForces();
    }

    private void ClearForces()
    {
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
    }
}

/// <summary>One touch a body found in the last physics step, kept for the next step's velocity pass and for the contact hooks.</summary>
internal struct BodyContact
{
    public Collider Self;
    public Collider Other;
    public int SelfRegistration;
    public int OtherRegistration;
    public Vector3 Normal;
    public Vector3 Point;
    public float Depth;

    /// <summary>Space left between the two after resolution; the next step may close it but not go further.</summary>
    public float Gap;
}
