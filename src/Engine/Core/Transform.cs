using System.Numerics;

namespace Huntlands.Engine.Core;

/// <summary>Position, rotation, scale and parent of a scene object. Forward is +Z, up is +Y, right is +X.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty;

    // Children whose world pose is up to date. Once none is, marking this one stale need not visit them: a stale
    // child's own children are stale already. An animal walking where nothing reads its parts' poses (headless, or
    // off screen) then costs one flag, not a visit to every part.
    private int _freshChildren;

    // The owner's host, kept here so the main-thread check on every read and write of the pose does not first
    // have to fetch the owner (a herd's parts are set and read thousands of times a frame).
    private readonly GameHost _host;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _host = owner.Host;
    }

    /// <summary>Raised when the world pose goes stale after it was last read; physics re-reads collider shapes then.</summary>
    internal event Action? WorldPoseChanged;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;

    /// <summary>The top of this transform's hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// The root of the template copy this transform belongs to: the nearest object, itself included, that a template
    /// instantiation made; the top of the hierarchy when no template made any of them.
    /// </summary>
    public Transform InstanceRoot
    {
        get
        {
            for (var t = this; t is not null; t = t._parent)
            {
                if (t.SceneObject.SourceTemplate is not null)
                    return t;
            }
            return Root;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Children in hierarchy order; do not change the hierarchy while walking it.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToDegrees(_localRotation);
        set => LocalRotation = Euler.FromDegrees(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            // Under a parent that leaves everything as it is (a herd's holder at the origin), world is local.
            if (_parent is null || _parent.WorldMatrix.IsIdentity)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent is null || _parent.Rotation.IsIdentity ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.ToDegrees(Rotation);
        set => Rotation = Euler.FromDegrees(value);
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the local position and rotation at once: what setting the two properties does, for half the bookkeeping.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _host.AssertMainThread();
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        if (!_dirty)
            MarkSubtreeDirty();
    }

    /// <summary>
    /// Sets the local position and rotation of each of <paramref name="transforms"/> (the parts of one rig) from the
    /// matching entries, as <see cref="SetLocalPositionAndRotation"/> would one by one, with the thread checked once.
    /// </summary>
    public static void SetLocalPoses(ReadOnlySpan<Transform> transforms, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Quaternion> rotations)
    {
        if (positions.Length < transforms.Length || rotations.Length < transforms.Length)
            throw new ArgumentException("A position and a rotation are needed for every transform.");
        if (transforms.IsEmpty)
            return;
        var host = transforms[0]._host;
        host.AssertMainThread();
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (t._host != host)
                t._host.AssertMainThread();
            t._localPosition = positions[i];
            t._localRotation = Quaternion.Normalize(rotations[i]);
            if (!t._dirty)
                t.MarkSubtreeDirty();
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler.FromDegrees(eulerDegrees);

    /// <summary>Turns the forward axis towards a world point, keeping up as close to +Y as it can.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Turns about +Y towards a direction's heading at most <paramref name="degreesPerSecond"/> for <paramref name="dt"/> seconds, leaving the object upright.</summary>
    public void TurnTowardsYaw(Vector3 direction, float degreesPerSecond, float dt)
    {
        var forward = Forward;
        float current = MathF.Atan2(forward.X, forward.Z);
        float delta = MathF.Atan2(direction.X, direction.Z) - current;
        while (delta > MathF.PI)
            delta -= 2f * MathF.PI;
        while (delta < -MathF.PI)
            delta += 2f * MathF.PI;
        float maxTurn = degreesPerSecond * (MathF.PI / 180f) * dt;
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + Math.Clamp(delta, -maxTurn, maxTurn));
    }

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/> and whose up is near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
            right = Vector3.Cross(Vector3.UnitZ, forward).LengthSquared() > 1e-10f ? Vector3.Cross(Vector3.UnitZ, forward) : Vector3.UnitX;
        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
                return child;
        }
        return null;
    }

    /// <summary>The first descendant with this name, depth first in hierarchy order, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
                return child;
            var found = child.FindDeep(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null for the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        _host.AssertMainThread();
        if (parent == _parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        // A scene lists only its top-level objects; one listed there and under a parent too would be found twice.
        if (_parent is null)
            SceneObject.Scene.RemoveRoot(SceneObject);
        _parent?._children.Remove(this);
        if (!_dirty && _parent is not null)
            _parent._freshChildren--;
        _parent = parent;
        parent?._children.Add(this);
        if (!_dirty && parent is not null)
            parent._freshChildren++;
        if (parent is null)
            SceneObject.Scene.AddRoot(SceneObject);
        SceneObject.OnParentChanged();
        SceneObject.Host.Ui.HierarchyMoved(this);
        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = worldScale / parentScale;
        }
        else
        {
            MarkDirty();
        }
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        if (!_dirty && _parent is not null)
            _parent._freshChildren--;
        _parent = null;
    }

    /// <summary>Marks the world pose stale here and below.</summary>
    private void MarkDirty()
    {
        _host.AssertMainThread();
        if (!_dirty)
            MarkSubtreeDirty();
    }

    // A dirty transform's children are dirty already, so the walk stops at the first one it meets.
    private void MarkSubtreeDirty()
    {
        _dirty = true;
        if (_parent is not null)
            _parent._freshChildren--;
        WorldPoseChanged?.Invoke();
        if (_freshChildren == 0)
            return;
        var children = _children;
        for (int i = 0; i < children.Count && _freshChildren > 0; i++)
        {
            var child = children[i];
            if (!child._dirty)
                child.MarkSubtreeDirty();
        }
    }

    private void Refresh()
    {
        _host.AssertMainThread();
        if (!_dirty)
            return;
        // Scale, then rotation, then translation, written out instead of multiplied: the same numbers as the product
        // of the three matrices, without the two multiplications. A parent that leaves everything as it is (a herd's
        // holder at the origin) costs no multiplication either.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var scale = _localScale;
        if (scale != Vector3.One)
        {
            local.M11 *= scale.X;
            local.M12 *= scale.X;
            local.M13 *= scale.X;
            local.M21 *= scale.Y;
            local.M22 *= scale.Y;
            local.M23 *= scale.Y;
            local.M31 *= scale.Z;
            local.M32 *= scale.Z;
            local.M33 *= scale.Z;
        }
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        var parent = _parent;
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            parent.Refresh();
            _world = parent._world.IsIdentity ? local : local * parent._world;
            var parentRotation = parent._worldRotation;
            _worldRotation = Quaternion.Normalize(parentRotation.IsIdentity ? _localRotation : parentRotation * _localRotation);
            parent._freshChildren++;
        }
        _dirty = false;
    }
}
