using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/>, among colliders whose object's
    /// layer is in <paramref name="layerMask"/>; triggers only when asked. A ray that starts inside a shape does not
    /// hit that shape; terrain is hit only from above.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f))
            return false;
        var dir = direction / length;
        FlushSync();
        var visitor = new RayVisitor(this, origin, dir, maxDistance, layerMask, includeTriggers);
        _grid.Raycast(origin, dir, maxDistance, ref visitor);
        for (int i = 0; i < _terrains.Count; i++)
        {
            var terrain = _terrains[i];
            if ((layerMask & (1 << terrain.SceneObject.Layer)) == 0)
                continue;
            if (terrain.Raycast(origin, dir, visitor.Limit, out float t, out var n) && (visitor.Best is null || t < visitor.Distance))
            {
                visitor.Best = terrain;
                visitor.Distance = t;
                visitor.Normal = n;
            }
        }
        if (visitor.Best is null)
            return false;
        hit = new RaycastHit(origin + dir * visitor.Distance, visitor.Normal, visitor.Distance, visitor.Best);
        return true;
    }

    /// <summary>Ray cast along <paramref name="ray"/>, for example one a camera made through a screen point.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool includeTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Puts every collider that overlaps or touches the sphere into <paramref name="results"/> (cleared first) and
    /// returns how many; layers as in <see cref="Raycast"/>, triggers only when asked.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f))
            return 0;
        FlushSync();
        GatherCandidates(Aabb.Around(center, new Vector3(radius)));
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _byId[_candidates[i]]!;
            if (Accepts(c, layerMask, includeTriggers) && OverlapsSphere(c, center, radius))
                results.Add(c);
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var terrain = _terrains[i];
            if ((layerMask & (1 << terrain.SceneObject.Layer)) != 0 && terrain.OverlapsSphere(center, radius))
                results.Add(terrain);
        }
        return results.Count;
    }

    /// <summary>True when any collider overlaps or touches the sphere; like <see cref="OverlapSphere"/> without the list.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        if (!(radius >= 0f))
            return false;
        FlushSync();
        GatherCandidates(Aabb.Around(center, new Vector3(radius)));
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _byId[_candidates[i]]!;
            if (Accepts(c, layerMask, includeTriggers) && OverlapsSphere(c, center, radius))
                return true;
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var terrain = _terrains[i];
            if ((layerMask & (1 << terrain.SceneObject.Layer)) != 0 && terrain.OverlapsSphere(center, radius))
                return true;
        }
        return false;
    }

    internal static bool OverlapsSphere(Collider c, Vector3 center, float radius) => c.Shape.Kind == ShapeKind.Mesh
        ? ((MeshCollider)c).OverlapsSphere(center, radius)
        : ShapeMath.SphereSeparation(c.Shape, center, radius) <= 0f;

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 && (includeTriggers || !c.IsTrigger);

    private struct RayVisitor(PhysicsWorld world, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool includeTriggers) : IRayVisitor
    {
        private readonly Collider?[] _byId = world._byId;
        public Collider? Best;
        public float Distance = maxDistance;
        public Vector3 Normal;

        public readonly float Limit => Distance;

        public void Visit(int id)
        {
            var c = _byId[id]!;
            if (!Accepts(c, layerMask, includeTriggers))
                return;
            bool hit = c.Shape.Kind == ShapeKind.Mesh
                ? ((MeshCollider)c).Raycast(origin, dir, Distance, out float t, out var n)
                : ShapeMath.Raycast(c.Shape, origin, dir, Distance, out t, out n);
            if (!hit)
                return;
            if (Best is not null && t >= Distance)
                return;
            Best = c;
            Distance = t;
            Normal = n;
        }
    }
}
