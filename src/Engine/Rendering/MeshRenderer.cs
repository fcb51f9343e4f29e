using Huntlands.Engine.Core;

namespace Huntlands.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while it is active and enabled.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material? _sharedMaterial;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
                return;
            _mesh = value;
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
            var world = Transform.WorldMatrix;
            return _mesh is null ? new Bounds(world.Translation, default) : _mesh.Bounds.Transformed(world);
        }
    }

    internal RenderWorld? Registered { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    protected internal override void OnEnabled() => Host.Rendering.Add(this);

    protected internal override void OnDisabled() => Host.Rendering.Remove(this);
}
