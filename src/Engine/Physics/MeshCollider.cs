using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;

namespace Huntlands.Engine.Physics;

/// <summary>
/// A static collider made of arbitrary triangles (a mesh terrain, a cliff, a rock), in the object's local space and
/// following its full world transform. Ray casts and sphere overlaps find it, and sphere and capsule bodies rest on
/// it and slide along it; boxes pass through. Never a trigger.
/// </summary>
/// <remarks>
/// A triangle's front face is the side Cross(b - a, c - a) points to, as for rendering meshes. Unless
/// <see cref="TwoSided"/> is set, ray casts hit front faces only and a body that ends up behind a face is pushed
/// back out in front of it, so the back of the surface counts as solid, like the ground under a height-map terrain.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private TriangleTree? _tree;
    private bool _triggerAsked;
    private bool _warnedTrigger;
    private bool _invertible;
    private float _mirror = 1f;
    private Matrix4x4 _toWorld;
    private Matrix4x4 _toLocal;
    private Matrix4x4 _normalToWorld;
    private Vector3 _localReach;

    /// <summary>
    /// The rendering mesh the triangles come from; they are read when it is assigned, so assign it again after editing
    /// it. When the collider is enabled with no triangles, it takes the mesh of a <see cref="MeshRenderer"/> on its object.
    /// </summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value is null)
            {
                _tree = null;
            }
            else
            {
                var indices = new int[value.Indices.Length];
                for (int i = 0; i < indices.Length; i++)
                    indices[i] = value.Indices[i];
                _tree = new TriangleTree(value.Vertices, indices);
            }
            ShapeChanged();
        }
    }

    /// <summary>Both faces of every triangle stop rays and push bodies away, rather than the front face only.</summary>
    public bool TwoSided { get; set; }

    /// <summary>Triangles in use: those given, less any with no area.</summary>
    public int TriangleCount => _tree?.TriangleCount ?? 0;

    /// <summary>
    /// Uses the given triangles (three indices each into <paramref name="vertices"/>, in the object's local space)
    /// in place of <see cref="Mesh"/>; the arrays are copied. Throws when an index is out of range.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var tree = new TriangleTree(vertices, indices);
        _mesh = null;
        _tree = tree;
        ShapeChanged();
    }

    internal bool RefusesTrigger()
    {
        _triggerAsked = true;
        // Set before the collider is on an object, the warning waits until it is enabled there.
        if (SceneObject is not null)
            WarnTrigger();
        return true;
    }

    private void WarnTrigger()
    {
        if (_warnedTrigger || !_triggerAsked)
            return;
        _warnedTrigger = true;
        Host.Log.Warning($"MeshCollider on '{SceneObject.Name}' cannot be a trigger; it stays solid.");
    }

    protected internal override void OnEnabled()
    {
        WarnTrigger();
        // Left without triangles, the collider takes the shape its object is drawn with.
        if (_tree is null && SceneObject.GetComponent<MeshRenderer>()?.Mesh is { } drawn)
            Mesh = drawn;
        base.OnEnabled();
    }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        _toWorld = t.WorldMatrix;
        _invertible = Matrix4x4.Invert(_toWorld, out _toLocal);
        _normalToWorld = Matrix4x4.Transpose(_toLocal);
        // Corners mapped by a mirroring transform wind the other way; this keeps world cross products on the front side.
        _mirror = _toWorld.GetDeterminant() < 0f ? -1f : 1f;
        // How far one world metre reaches along each local axis: the local box round a world sphere of radius 1.
        _localReach = new Vector3(
            new Vector3(_toLocal.M11, _toLocal.M21, _toLocal.M31).Length(),
            new Vector3(_toLocal.M12, _toLocal.M22, _toLocal.M32).Length(),
            new Vector3(_toLocal.M13, _toLocal.M23, _toLocal.M33).Length());
        Shape = new WorldShape { Kind = ShapeKind.Mesh, Center = t.Position, P0 = t.Position, P1 = t.Position };
        if (_tree is null || _tree.IsEmpty || !_invertible)
        {
            CachedBounds = new Aabb(t.Position, t.Position);
            return;
        }
        var lo = _tree.Min;
        var hi = _tree.Max;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), _toWorld);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        CachedBounds = new Aabb(min, max);
    }

    private bool Usable => _tree is { IsEmpty: false } && _invertible;

    /// <summary>Nearest triangle along the unit world ray within <paramref name="maxT"/>, with the unit world normal facing the ray.</summary>
    internal bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (!Usable)
            return false;
        var localOrigin = Vector3.Transform(origin, _toLocal);
        var localDir = Vector3.TransformNormal(dir, _toLocal);
        if (!_tree!.Raycast(localOrigin, localDir, maxT, TwoSided, out t, out var n))
            return false;
        normal = Vector3.Normalize(Vector3.TransformNormal(n, _normalToWorld));
        return true;
    }

    internal bool OverlapsSphere(Vector3 center, float radius)
    {
        if (!Usable || !CachedBounds.Expanded(radius).Contains(center))
            return false;
        var visitor = new NearestVisitor(this, center, radius, stopAtFirst: true);
        QueryAround(center, radius, ref visitor);
        return visitor.Found;
    }

    /// <summary>
    /// Signed gap between a sphere or capsule and the nearest triangle (negative when they overlap) with the normal
    /// pushing the shape out; <see cref="float.PositiveInfinity"/> when nothing is within <paramref name="reach"/> or the shape is a box.
    /// </summary>
    internal float Separation(in WorldShape shape, float reach, out Vector3 normal, out Vector3 point)
    {
        normal = Vector3.UnitY;
        point = default;
        if (!Usable || !shape.IsRound)
            return float.PositiveInfinity;
        // Spheres spaced no more than a radius apart along the core stand in for a capsule.
        float length = Vector3.Distance(shape.P0, shape.P1);
        int samples = length < 1e-6f ? 1 : shape.Radius > 1e-4f ? Math.Clamp((int)MathF.Ceiling(length / shape.Radius) + 1, 2, 9) : 2;
        float best = float.PositiveInfinity;
        for (int i = 0; i < samples; i++)
        {
            var c = samples == 1 ? shape.P0 : Vector3.Lerp(shape.P0, shape.P1, i / (float)(samples - 1));
            float sep = SphereSeparation(c, shape.Radius, reach, out var n, out var p);
            if (sep < best)
            {
                best = sep;
                normal = n;
                point = p;
            }
        }
        return best;
    }

    private float SphereSeparation(Vector3 center, float radius, float reach, out Vector3 normal, out Vector3 point)
    {
        normal = Vector3.UnitY;
        point = default;
        float within = radius + reach;
        var visitor = new NearestVisitor(this, center, within, stopAtFirst: false);
        QueryAround(center, within, ref visitor);
        if (!visitor.Found)
            return float.PositiveInfinity;
        point = visitor.Point;
        float d = MathF.Sqrt(visitor.DistanceSquared);
        var face = Vector3.Normalize(visitor.Face);
        if (visitor.Behind && !TwoSided)
        {
            // The centre went through the face: out the front, as far as it went in plus the radius.
            normal = face;
            return -d - radius;
        }
        normal = d > 1e-6f ? (center - point) / d : face;
        return d - radius;
    }

    private void QueryAround<T>(Vector3 center, float radius, ref T visitor) where T : struct, ITriangleVisitor
    {
        var local = Vector3.Transform(center, _toLocal);
        var extent = _localReach * radius;
        _tree!.QueryBox(local - extent, local + extent, ref visitor);
    }

    /// <summary>The world triangle nearest a point within a radius, or with <c>stopAtFirst</c> any one within it.</summary>
    private struct NearestVisitor(MeshCollider owner, Vector3 center, float radius, bool stopAtFirst) : ITriangleVisitor
    {
        private readonly Matrix4x4 _toWorld = owner._toWorld;
        private readonly float _mirror = owner._mirror;
        public bool Found;
        public float DistanceSquared = radius * radius;
        public Vector3 Point;
        public Vector3 Face;
        public bool Behind;

        public bool Visit(Vector3 a, Vector3 b, Vector3 c)
        {
            a = Vector3.Transform(a, _toWorld);
            b = Vector3.Transform(b, _toWorld);
            c = Vector3.Transform(c, _toWorld);
            var q = HeightFieldTree.ClosestOnTriangle(center, a, b, c);
            float d2 = Vector3.DistanceSquared(center, q);
            if (d2 > DistanceSquared)
                return true;
            var face = Vector3.Cross(b - a, c - a) * _mirror;
            bool behind = Vector3.Dot(center - q, face) < 0f;
            // Two faces meeting at an edge or corner are equally near; the one the point is in front of decides.
            bool tie = Found && d2 >= DistanceSquared * (1f - 1e-5f) - 1e-12f;
            if (tie && (behind || !Behind))
                return true;
            Found = true;
            DistanceSquared = d2;
            Point = q;
            Face = face;
            Behind = behind;
            return !stopAtFirst;
        }
    }
}
