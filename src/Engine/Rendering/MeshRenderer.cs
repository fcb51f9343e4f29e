using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while it is active and enabled.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material? _sharedMaterial;

    // The world matrix and bounds as the renderer last drew them, read again only once the transform has moved or
    // the mesh has changed: trees and rocks stand still, and thousands of them cost a read each a frame.
    private Transform? _hooked;
    private Action? _poseChanged;
    private bool _poseStale = true;
    private Mesh? _posedMesh;
    private int _posedVersion;
    private Matrix4x4 _world;
    private Bounds _worldBounds;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
                return;
            _mesh = value;
            _poseStale = true;
            Registered?.RegroupBatches();
        }
    }

    /// <summary>The material, shared with every other renderer that holds it; null draws with the render world's default.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            if (ReferenceEquals(_sharedMaterial, value))
                return;
            _sharedMaterial = value;
            Registered?.RegroupBatches();
        }
    }

    /// <summary>False keeps the renderer registered but skips drawing it.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The mesh's bounds in world space (a zero box at the object when there is no mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (_hooked is not null)
                return PosedBounds;
            var world = Transform.WorldMatrix;
            return _mesh is null ? new Bounds(world.Translation, default) : _mesh.Bounds.Transformed(world);
        }
    }

    /// <summary>The transform's world matrix, kept from the last read while the transform has not moved.</summary>
    /// <remarks>Only while the renderer is registered with a render world; call <see cref="RefreshPose"/> first.</remarks>
    internal ref readonly Matrix4x4 PosedWorld => ref _world;

    /// <summary>The mesh's world bounds for <see cref="PosedWorld"/>; call <see cref="RefreshPose"/> first.</summary>
    internal ref readonly Bounds PosedBounds
    {
        get
        {
            RefreshPose();
            return ref _worldBounds;
        }
    }

    internal RenderWorld? Registered { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>
    /// True when the mesh lies surely outside <paramref name="frustum"/> however its own transform is turned or
    /// stretched: a sphere about its pivot, placed by the parent, is tested. A part whose pose went stale is then not
    /// posed only to be left out; false whenever that cannot be told so cheaply.
    /// </summary>
    internal bool SurelyOutside(in Frustum frustum)
    {
        if (!_poseStale || _mesh is not { } mesh || _hooked?.Parent is not { } parent)
            return false;
        var world = parent.WorldMatrix;
        var pivot = Vector3.Transform(_hooked.LocalPosition, world);
        // Every vertex lies within the box's farthest corner of the pivot; the part's own turn keeps that distance,
        // its scale stretches it by at most its largest factor, and the parent's by at most the matrix's
        // Frobenius norm (never less than the largest stretch, skewed or not).
        var box = mesh.Bounds;
        float reach = Vector3.Max(Vector3.Abs(box.Min), Vector3.Abs(box.Max)).Length();
        var scale = Vector3.Abs(_hooked.LocalScale);
        float own = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        float stretch = MathF.Sqrt(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13
            + world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23
            + world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33);
        return !frustum.Intersects(pivot, reach * own * stretch);
    }

    /// <summary>Reads the world matrix and bounds again if the transform moved or the mesh changed since the last read.</summary>
    internal void RefreshPose()
    {
        var mesh = _mesh;
        if (!_poseStale && ReferenceEquals(mesh, _posedMesh) && (mesh is null || mesh.Version == _posedVersion))
            return;
        _world = (_hooked ?? Transform).WorldMatrix;
        _poseStale = false;
        _posedMesh = mesh;
        _posedVersion = mesh?.Version ?? 0;
        _worldBounds = mesh is null ? new Bounds(_world.Translation, default) : mesh.Bounds.Transformed(_world);
    }

    protected internal override void OnEnabled()
    {
        _poseChanged ??= OnPoseChanged;
        _hooked = Transform;
        _hooked.WorldPoseChanged += _poseChanged;
        _poseStale = true;
        Host.Rendering.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Host.Rendering.Remove(this);
        if (_hooked is not null && _poseChanged is not null)
            _hooked.WorldPoseChanged -= _poseChanged;
        _hooked = null;
    }

    private void OnPoseChanged() => _poseStale = true;
}
