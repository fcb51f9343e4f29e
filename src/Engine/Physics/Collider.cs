using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Physics;

/// <summary>
/// Base of every collider: a shape on a scene object that ray casts and overlap tests find and bodies rest on,
/// or, with <see cref="IsTrigger"/>, a volume that reports what passes through it. Shapes follow the object's
/// world position, rotation and lossy scale.
/// </summary>
/// <remarks>
/// <para>Trigger rules. Once per physics step every enabled trigger is tested against every enabled non-trigger
/// collider except terrain (other triggers are never reported, nor are two colliders of the same rigid body).
/// On the first step a pair overlaps, both sides get enter and then stay in that same step; on every further
/// step of overlap, stay; on the first step they no longer overlap, exit. When either side is disabled,
/// deactivated or destroyed while they overlap, the side still active gets exit at the end of the current
/// physics step, or of the next one when it happened outside a step. So a collider inside a trigger for five
/// steps gets enter 1, stay 5, exit 1.</para>
/// <para>Each hook goes to the components of the collider's own object with the other collider, and also to the
/// attached rigid body's object when that is a different object. Inactive objects and disabled components get nothing.</para>
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Action? _poseChanged;
    private Transform? _hooked;

    internal PhysicsWorld? World;
    internal int ProxyId = -1;
    internal int Registration;
    internal bool SyncQueued;
    internal WorldShape Shape;
    internal Aabb CachedBounds;
    internal Rigidbody? Body;

    /// <summary>Trigger volumes report overlaps and neither push bodies nor, by default, stop ray casts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value || (value && this is MeshCollider mesh && mesh.RefusesTrigger()))
                return;
            _isTrigger = value;
            World?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The enabled rigid body this collider moves with: the nearest one on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>World-space box around the shape.</summary>
    public Aabb Bounds
    {
        get
        {
            // Height edits do not move the terrain's transform, so its box is worked out fresh.
            if (this is TerrainCollider terrain)
                return terrain.ComputeBounds();
            if (World is not null)
                World.FlushSync();
            else
                UpdateWorldShape();
            return CachedBounds;
        }
    }

    internal bool IsRegistered => ProxyId >= 0;

    /// <summary>Reads the transform and the shape's settings into <see cref="Shape"/> and <see cref="CachedBounds"/>.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>Settings that move or resize the shape call this so the next query sees the change.</summary>
    private protected void ShapeChanged() => World?.QueueSync(this);

    internal void HookTransform()
    {
        _poseChanged ??= OnPoseChanged;
        _hooked = Transform;
        _hooked.WorldPoseChanged += _poseChanged;
    }

    internal void UnhookTransform()
    {
        if (_hooked is not null && _poseChanged is not null)
            _hooked.WorldPoseChanged -= _poseChanged;
        _hooked = null;
    }

    private void OnPoseChanged() => World?.QueueSync(this);

    protected internal override void OnEnabled() => Host.Physics.Register(this);

    protected internal override void OnDisabled() => Host.Physics.Unregister(this);

    internal static Vector3 AbsScale(Transform t)
    {
        var s = t.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }
}

/// <summary>A sphere collider; the radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = AbsScale(t);
        var c = Vector3.Transform(_center, t.WorldMatrix);
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        Shape = new WorldShape { Kind = ShapeKind.Sphere, Center = c, P0 = c, P1 = c, Radius = r };
        CachedBounds = Aabb.Around(c, new Vector3(r));
    }
}

/// <summary>A box collider, oriented with the object; the size scales per axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, Vector3.Zero);
            ShapeChanged();
        }
    }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var rotation = t.Rotation;
        var half = _size * 0.5f * AbsScale(t);
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var c = Vector3.Transform(_center, t.WorldMatrix);
        Shape = new WorldShape { Kind = ShapeKind.Box, Center = c, P0 = c, P1 = c, HalfExtents = half, AxisX = ax, AxisY = ay, AxisZ = az };
        var extents = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        CachedBounds = Aabb.Around(c, extents);
    }
}

/// <summary>A capsule collider: a cylinder with hemispherical ends along one local axis (Y unless set).</summary>
/// <remarks>The height scales with the scale along the axis, the radius with the larger of the other two.</remarks>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius of the cylinder and its end caps, before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>Total length end to end, caps included; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule's length runs along.</summary>
    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = AbsScale(t);
        Vector3 localAxis;
        float along, across;
        switch (_direction)
        {
            case CapsuleAxis.X:
                localAxis = Vector3.UnitX;
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case CapsuleAxis.Z:
                localAxis = Vector3.UnitZ;
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            default:
                localAxis = Vector3.UnitY;
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
        }
        float r = _radius * across;
        float half = MathF.Max(_height * along * 0.5f - r, 0f);
        var axis = Vector3.Transform(localAxis, t.Rotation);
        var c = Vector3.Transform(_center, t.WorldMatrix);
        var p0 = c - axis * half;
        var p1 = c + axis * half;
        Shape = new WorldShape { Kind = ShapeKind.Capsule, Center = c, P0 = p0, P1 = p1, Radius = r };
        CachedBounds = new Aabb(Vector3.Min(p0, p1) - new Vector3(r), Vector3.Max(p0, p1) + new Vector3(r));
    }
}
