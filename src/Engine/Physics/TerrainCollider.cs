using System.Numerics;
using Huntlands.Engine.Terrain;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Engine.Physics;

/// <summary>
/// Makes the height-map terrain on the same object solid: bodies rest on it, ray casts and overlap tests find it.
/// The ground is solid below the surface and is hit only from above. Never a trigger; the transform's scale does not apply.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightTerrain? _terrain;
    private bool _warned;

    /// <summary>The terrain component this collider shapes, found on its object.</summary>
    public HeightTerrain? Terrain
    {
        get
        {
            if (_terrain is null || _terrain.IsDestroyed)
                _terrain = SceneObject.GetComponent<HeightTerrain>();
            return _terrain;
        }
    }

    internal override void UpdateWorldShape()
    {
        Shape = new WorldShape { Kind = ShapeKind.Terrain };
        CachedBounds = ComputeBounds();
    }

    internal void WarnIfMissing()
    {
        if (_warned || Terrain?.Data is not null)
            return;
        _warned = true;
        Host.Log.Warning($"TerrainCollider on '{SceneObject.Name}' has no terrain with data on its object; it collides with nothing.");
    }

    internal bool TryGetData(out TerrainData data, out Vector3 basePosition)
    {
        var terrain = Terrain;
        if (terrain?.Data is { } d && terrain.IsActiveAndEnabled)
        {
            data = d;
            basePosition = terrain.Position;
            return true;
        }
        data = null!;
        basePosition = default;
        WarnIfMissing();
        return false;
    }

    internal Aabb ComputeBounds()
    {
        if (!TryGetData(out var data, out var basePosition))
            return new Aabb(Transform.Position, Transform.Position);
        return new Aabb(basePosition, basePosition + data.Size);
    }

    internal bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        return TryGetData(out var data, out var basePosition) && data.Tree.Raycast(origin - basePosition, dir, maxT, out t, out normal);
    }

    /// <summary>
    /// Signed gap between a shape and the ground (negative below the surface) with the normal pushing the shape
    /// out; <see cref="float.PositiveInfinity"/> when the ground is farther than <paramref name="reach"/> or the shape is off the terrain.
    /// </summary>
    internal float Separation(in WorldShape shape, float reach, out Vector3 normal, out Vector3 point)
    {
        normal = Vector3.UnitY;
        point = default;
        if (!TryGetData(out var data, out var basePosition))
            return float.PositiveInfinity;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return SphereSeparation(data, basePosition, shape.Center, shape.Radius, reach, out normal, out point);
            case ShapeKind.Capsule:
            {
                // Spheres spaced no more than a radius apart along the core stand in for the capsule.
                float length = Vector3.Distance(shape.P0, shape.P1);
                int samples = shape.Radius > 1e-4f ? Math.Clamp((int)MathF.Ceiling(length / shape.Radius) + 1, 2, 9) : 2;
                float best = float.PositiveInfinity;
                for (int i = 0; i < samples; i++)
                {
                    var c = Vector3.Lerp(shape.P0, shape.P1, i / (float)(samples - 1));
                    float sep = SphereSeparation(data, basePosition, c, shape.Radius, reach, out var n, out var p);
                    if (sep < best)
                    {
                        best = sep;
                        normal = n;
                        point = p;
                    }
                }
                return best;
            }
            case ShapeKind.Box:
            {
                float best = float.PositiveInfinity;
                var h = shape.HalfExtents;
                for (int i = 0; i < 8; i++)
                {
                    var corner = shape.FromBoxLocal(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
                    float sep = PointSeparation(data, basePosition, corner, out var n, out var p);
                    if (sep <= reach && sep < best)
                    {
                        best = sep;
                        normal = n;
                        point = p;
                    }
                }
                return best;
            }
            default:
                return float.PositiveInfinity;
        }
    }

    internal bool OverlapsSphere(Vector3 center, float radius) =>
        TryGetData(out var data, out var basePosition)
        && SphereSeparation(data, basePosition, center, radius, 0f, out _, out _) <= 0f;

    private static float PointSeparation(TerrainData data, Vector3 basePosition, Vector3 p, out Vector3 normal, out Vector3 point)
    {
        normal = Vector3.UnitY;
        point = default;
        var local = p - basePosition;
        var scale = data.HeightmapScale;
        float gx = local.X / scale.X, gz = local.Z / scale.Z;
        int last = data.HeightmapResolution - 1;
        if (!(gx >= 0f && gz >= 0f && gx <= last && gz <= last))
            return float.PositiveInfinity;
        float h = data.HeightAtGrid(gx, gz);
        normal = data.FaceNormalAtGrid(gx, gz);
        point = basePosition + new Vector3(local.X, h, local.Z);
        return (local.Y - h) * normal.Y;
    }

    private static float SphereSeparation(TerrainData data, Vector3 basePosition, Vector3 center, float radius, float reach,
        out Vector3 normal, out Vector3 point)
    {
        float below = PointSeparation(data, basePosition, center, out normal, out point);
        if (float.IsPositiveInfinity(below))
            return below;
        // A centre under the surface is pushed straight out through the triangle above or below it.
        if (below <= 0f)
            return below - radius;
        var tree = data.Tree;
        var local = center - basePosition;
        if (local.Y - radius - reach > tree.MaxHeight)
            return float.PositiveInfinity;
        if (!tree.ClosestPoint(local, radius + reach, out var closest, out float d2))
            return float.PositiveInfinity;
        float d = MathF.Sqrt(d2);
        point = basePosition + closest;
        if (d > 1e-6f)
            normal = (local - closest) / d;
        return d - radius;
    }
}
