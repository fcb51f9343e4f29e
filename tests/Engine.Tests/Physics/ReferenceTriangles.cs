using System.Numerics;

namespace Huntlands.Engine.Tests.Physics;

/// <summary>
/// Brute-force ray and distance tests over every triangle of a mesh, written plainly (plane intersection, same-side
/// edge tests, clamped edge projections) so they share nothing with the engine's tree or its narrow phase.
/// </summary>
internal static class ReferenceTriangles
{
    /// <summary>A world triangle with its unit front normal.</summary>
    public readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Vector3 Front);

    /// <summary>
    /// A ray meeting a triangle's plane: where, the normal facing the ray, how far inside the triangle the point is
    /// (negative: outside) in metres, and the cosine between ray and normal (near 0: grazing).
    /// </summary>
    public readonly record struct PlaneHit(float Distance, Vector3 Normal, float EdgeMargin, float Facing);

    /// <summary>
    /// Every triangle in world space. The front side is found by mapping a point just in front of the local face
    /// through the transform, so mirrored transforms need no special case.
    /// </summary>
    public static List<Triangle> World(Vector3[] vertices, int[] indices, Func<Vector3, Vector3> toWorld)
    {
        var result = new List<Triangle>();
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 la = vertices[indices[i]], lb = vertices[indices[i + 1]], lc = vertices[indices[i + 2]];
            var localNormal = Vector3.Cross(lb - la, lc - la);
            if (localNormal.LengthSquared() < 1e-12f)
                continue;
            Vector3 a = toWorld(la), b = toWorld(lb), c = toWorld(lc);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var ahead = toWorld((la + lb + lc) / 3f + Vector3.Normalize(localNormal) * 0.01f) - (a + b + c) / 3f;
            if (Vector3.Dot(ahead, n) < 0f)
                n = -n;
            result.Add(new Triangle(a, b, c, n));
        }
        return result;
    }

    /// <summary>Where the ray meets the triangle's plane ahead of it; null when exactly parallel, behind, or (one-sided) from the back.</summary>
    public static PlaneHit? Intersect(in Triangle tri, Vector3 origin, Vector3 dir, bool twoSided)
    {
        float facing = Vector3.Dot(dir, tri.Front);
        if (facing == 0f || (!twoSided && facing > 0f))
            return null;
        float t = Vector3.Dot(tri.A - origin, tri.Front) / facing;
        if (t < 0f)
            return null;
        var p = origin + dir * t;
        float margin = Margin(tri, p);
        return new PlaneHit(t, facing < 0f ? tri.Front : -tri.Front, margin, MathF.Abs(facing));
    }

    /// <summary>Signed distance from p (in the plane) to the nearest edge line, positive inside the triangle.</summary>
    private static float Margin(in Triangle tri, Vector3 p) =>
        MathF.Min(EdgeDistance(p, tri.A, tri.B, tri.C, tri.Front), MathF.Min(EdgeDistance(p, tri.B, tri.C, tri.A, tri.Front), EdgeDistance(p, tri.C, tri.A, tri.B, tri.Front)));

    /// <summary>Signed distance from p (in the plane) to the edge line from a to b, positive on the side of the opposite corner.</summary>
    private static float EdgeDistance(Vector3 p, Vector3 a, Vector3 b, Vector3 opposite, Vector3 front)
    {
        var inward = Vector3.Normalize(Vector3.Cross(front, b - a));
        if (Vector3.Dot(opposite - a, inward) < 0f)
            inward = -inward;
        return Vector3.Dot(p - a, inward);
    }

    /// <summary>Distance from p to the nearest point of the triangle.</summary>
    public static float Distance(in Triangle tri, Vector3 p)
    {
        float height = Vector3.Dot(p - tri.A, tri.Front);
        var inPlane = p - tri.Front * height;
        if (Margin(tri, inPlane) >= 0f)
            return MathF.Abs(height);
        return MathF.Min(SegmentDistance(p, tri.A, tri.B), MathF.Min(SegmentDistance(p, tri.B, tri.C), SegmentDistance(p, tri.C, tri.A)));
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * s);
    }

    /// <summary>A uniformly random point on the triangle.</summary>
    public static Vector3 PointOn(in Triangle tri, Random rng)
    {
        float u = rng.NextSingle(), v = rng.NextSingle();
        if (u + v > 1f)
            (u, v) = (1f - u, 1f - v);
        return tri.A + (tri.B - tri.A) * u + (tri.C - tri.A) * v;
    }
}
