/*
 * Answers ray, distance and overlap questions for spheres, capsules and oriented boxes that are
 * already in world space. Raycast picks a ray routine by shape kind, while Separation picks a pair
 * routine and returns one signed gap with a normal and a contact point. Round shapes reduce to
 * closest points between core segments with the radii subtracted afterwards, and box work is done
 * in the box's own frame. The code keeps no state, so calls may come in any order. Ray directions
 * must be unit length, because ray parameters are treated as distances.
 */
using System.Numerics;

namespace Huntlands.Engine.Physics;

/// <summary>
/// Only Sphere, Capsule and Box have routines in ShapeMath: Raycast reports a miss for the other
/// kinds, and Separation treats whatever is not a Box as round, so other kinds must be handled
/// before calling it.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
    Terrain,
    Mesh,
}

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a core segment (a point for a sphere) grown by a
/// radius; boxes are an oriented box with no radius. Keeping spheres as zero-length capsules lets one set of
/// segment routines serve both.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>
    /// For a sphere, Center, P0 and P1 must be the same point: the ray test reads Center, but the
    /// distance and separation routines read P0 and P1.
    /// </summary>
    public Vector3 Center;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 HalfExtents;
    /// <summary>
    /// The three axes must be unit length and at right angles to each other. The conversions below
    /// use plain dot products as the inverse rotation, which holds only then.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    public readonly bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    /// <summary>
    /// Projects the offset from the centre onto each axis. With Center (10,0,0) and AxisX (0,0,-1),
    /// the point (10,0,-2) gets local X = 2.
    /// </summary>
    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        var r = p - Center;
        return new Vector3(Vector3.Dot(r, AxisX), Vector3.Dot(r, AxisY), Vector3.Dot(r, AxisZ));
    }

    /// <summary>
    /// Leaves Center out because a direction has no position. Length is kept, so a ray parameter
    /// found in the local frame is also valid in world space.
    /// </summary>
    public readonly Vector3 BoxDirectionToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromBoxLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 BoxAxis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}

/// <summary>Ray, distance and penetration routines for the primitive shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// A length, not a squared length; code that compares squared lengths uses 1e-12, its square.
    /// </summary>
    private const float Epsilon = 1e-6f;

    // ---------------------------------------------------------------- rays

    /// <summary>First entry of the ray into the shape within <paramref name="maxT"/>; a ray starting inside never hits.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal) => s.Kind switch
    {
        ShapeKind.Sphere => RaySphere(o, d, s.Center, s.Radius, maxT, out t, out normal),
        ShapeKind.Capsule => RayCapsule(o, d, s.P0, s.P1, s.Radius, maxT, out t, out normal),
        ShapeKind.Box => RayBox(o, d, s, maxT, out t, out normal),
        _ => Miss(out t, out normal),
    };

    /// <summary>
    /// Solves the ray-sphere quadratic with the squared direction length taken as 1, hence the need
    /// for a unit d. From (0,0,-5) along +Z at a unit sphere on the origin: b = -5, cc = 24, disc =
    /// 1, so t = 5 - 1 = 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        // cc is zero or less when the origin is in or on the sphere, and b is positive when the
        // ray heads away from the centre.
        if (cc <= 0f || b > 0f)
            return Miss(out t, out normal);
        float disc = b * b - cc;
        if (disc < 0f)
            return Miss(out t, out normal);
        t = -b - MathF.Sqrt(disc);
        if (t > maxT)
            return Miss(out t, out normal);
        // After the checks above the exact root cannot be negative, so this only absorbs rounding.
        if (t < 0f)
            t = 0f;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        // The whole capsule is tested first, since an origin inside the side but outside an end
        // sphere would otherwise hit that sphere from within.
        if (DistanceSquaredToSegment(o, a, b) <= r * r)
            return Miss(out t, out normal);
        // The capsule is the union of its side and two end spheres; from outside, the first entry into any of them is the entry.
        bool found = false;
        // From here t is the nearest hit so far, starting at the limit, and each later test may
        // only bring it closer.
        t = maxT;
        normal = default;
        var ba = b - a;
        float length = ba.Length();
        // A segment this short has no usable axis, and the end spheres alone cover the shape.
        if (length > Epsilon)
        {
            var axis = ba / length;
            var oa = o - a;
            // Removing the parts along the axis turns the side test into a ray against a circle of
            // radius r.
            var dPerp = d - axis * Vector3.Dot(d, axis);
            var oPerp = oa - axis * Vector3.Dot(oa, axis);
            float qa = Vector3.Dot(dPerp, dPerp);
            // A ray parallel to the axis cannot enter through the side, and qa is a divisor below.
            if (qa > 1e-12f)
            {
                float qb = Vector3.Dot(oPerp, dPerp);
                float qc = Vector3.Dot(oPerp, oPerp) - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tt = (-qb - MathF.Sqrt(disc)) / qa;
                    float along = Vector3.Dot(oa + d * tt, axis);
                    // The quadratic describes an endless cylinder, so a hit counts only between
                    // the two ends; beyond them the spheres decide.
                    if (tt >= 0f && tt <= t && along >= 0f && along <= length)
                    {
                        t = tt;
                        normal = Vector3.Normalize(oPerp + dPerp * tt);
                        found = true;
                    }
                }
            }
        }
        // The current t is passed as the limit, so a hit here is at least as near. Results go to
        // separate variables because a miss writes zero to its outputs.
        if (RaySphere(o, d, a, r, t, out float ta, out var na))
        {
            t = ta;
            normal = na;
            found = true;
        }
        if (RaySphere(o, d, b, r, t, out float tb, out var nb))
        {
            t = tb;
            normal = nb;
            found = true;
        }
        return found || Miss(out t, out normal);
    }

    /// <summary>
    /// Slab test in the box's frame: the ray is inside the box where its intervals between the
    /// three pairs of faces overlap. With half extents 1, an origin at local (-5,0,0) and direction
    /// +X, the X interval is 4 to 6, giving t = 4 and normal -X.
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, in WorldShape box, float maxT, out float t, out Vector3 normal)
    {
        var lo = box.ToBoxLocal(o);
        var ld = box.BoxDirectionToLocal(d);
        var h = box.HalfExtents;
        // The comparison is strict, so a ray starting on a face and heading inwards still hits, at
        // t = 0.
        if (MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z)
            return Miss(out t, out normal);
        float tMin = float.NegativeInfinity, tMax = maxT;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(lo, i), di = Component(ld, i), hi = Component(h, i);
            // Parallel to this pair of faces: the ray is between them for its whole length or not
            // at all, and dividing by di would blow up.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                    return Miss(out t, out normal);
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // Moving towards positive, the ray enters through the negative face; the swap below
            // handles the opposite direction.
            float faceSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                faceSign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = faceSign;
            }
            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax)
                return Miss(out t, out normal);
        }
        // The axis stays -1 only when no component of the direction is usable, and a negative tMin
        // means the entry lies behind the origin.
        if (axis < 0 || tMin < 0f || tMin > maxT)
            return Miss(out t, out normal);
        t = tMin;
        normal = box.BoxAxis(axis) * sign;
        return true;
    }

    // ---------------------------------------------------------------- closest points

    public static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        // Spheres arrive here with both ends equal; without this the division would be zero by
        // zero.
        if (len2 < 1e-12f)
            return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (either may be a point); returns their squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Minimises the distance over both parameters, s on the first segment and t on the second.
        // For (0,0,0)-(4,0,0) and (1,2,0)-(1,5,0), s = 36/144 = 0.25 and t = -6/9, which clamps to
        // 0; the points are (1,0,0) and (1,2,0), squared distance 4.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            s = t = 0f;
        }
        else if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish; s = 0 is then taken as a start and t is
                // fitted to it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves its range it is pinned to that end, and s must be solved again for
                // the pinned point, or the pair would not be the closest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Nearest point of the box to <paramref name="p"/> in the box's local frame (p itself when inside).</summary>
    public static Vector3 ClampToBox(Vector3 local, Vector3 h) =>
        new(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));

    /// <summary>Closest points of a segment and a box, in the box's local frame; returns the squared distance.</summary>
    public static float ClosestSegmentBoxLocal(Vector3 a, Vector3 b, Vector3 h, out Vector3 onSegment, out Vector3 onBox)
    {
        // The distance from a point sliding along the segment to a convex box is convex in the slide parameter,
        // so a golden-section search finds the minimum.
        const float Golden = 0.618034f;
        var ab = b - a;
        float lo = 0f, hi = 1f;
        float x1 = hi - Golden * (hi - lo), x2 = lo + Golden * (hi - lo);
        float f1 = BoxDistanceSquared(a + ab * x1, h), f2 = BoxDistanceSquared(a + ab * x2, h);
        if (ab.LengthSquared() > 1e-12f)
        {
            // Each round keeps 0.618 of the interval and reuses one of the two samples, so it
            // costs one new distance. Forty rounds shrink the interval to about 4e-9 of the
            // segment.
            for (int i = 0; i < 40; i++)
            {
                if (f1 <= f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - Golden * (hi - lo);
                    f1 = BoxDistanceSquared(a + ab * x1, h);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + Golden * (hi - lo);
                    f2 = BoxDistanceSquared(a + ab * x2, h);
                }
            }
        }
        float s = (lo + hi) * 0.5f;
        // The ends are where the minimum most often sits (a capsule standing on a box); check them exactly.
        float best = BoxDistanceSquared(a + ab * s, h);
        float fa = BoxDistanceSquared(a, h), fb = BoxDistanceSquared(b, h);
        // On a tie the start of the segment wins; the other end must be strictly nearer.
        if (fa <= best)
        {
            best = fa;
            s = 0f;
        }
        if (fb < best)
        {
            best = fb;
            s = 1f;
        }
        onSegment = a + ab * s;
        onBox = ClampToBox(onSegment, h);
        return best;
    }

    private static float BoxDistanceSquared(Vector3 local, Vector3 h) => Vector3.DistanceSquared(local, ClampToBox(local, h));

    // ---------------------------------------------------------------- pairs

    /// <summary>
    /// Signed gap between two shapes (negative when they overlap, by the depth) and the unit normal from
    /// <paramref name="b"/> towards <paramref name="a"/> along which a moves to separate.
    /// </summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        bool aBox = a.Kind == ShapeKind.Box, bBox = b.Kind == ShapeKind.Box;
        if (!aBox && !bBox)
            return RoundRound(a, b, out normal, out point);
        if (!aBox)
            return RoundBox(a, b, out normal, out point);
        if (!bBox)
        {
            // RoundBox wants the round shape first, so the arguments are swapped and its normal,
            // which points towards b, is reversed.
            float sep = RoundBox(b, a, out var n, out point);
            normal = -n;
            return sep;
        }
        return BoxBox(a, b, out normal, out point);
    }

    /// <summary>
    /// Shapes that just touch, with a gap of exactly zero, count as overlapping.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) => Separation(a, b, out _, out _) <= 0f;

    /// <summary>Signed gap between a shape and a query sphere (negative inside).</summary>
    public static float SphereSeparation(in WorldShape s, Vector3 center, float radius)
    {
        if (s.IsRound)
            return MathF.Sqrt(DistanceSquaredToSegment(center, s.P0, s.P1)) - s.Radius - radius;
        var local = s.ToBoxLocal(center);
        var h = s.HalfExtents;
        // q is how far the centre lies past the faces on each axis, negative within them. With
        // half extents 1 and radius 0.5, local (3,0.5,0) gives 2 - 0.5 = 1.5, and local (0.8,0,0)
        // gives -0.2 - 0.5 = -0.7.
        var q = new Vector3(MathF.Abs(local.X), MathF.Abs(local.Y), MathF.Abs(local.Z)) - h;
        var outside = Vector3.Max(q, Vector3.Zero);
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside.Length() + inside - radius;
    }

    private static float RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        float d2 = ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        float d = MathF.Sqrt(d2);
        // When the cores touch or cross, their difference has no usable direction, so a substitute
        // is built from the segment directions.
        normal = d > Epsilon ? (ca - cb) / d : AnyPerpendicular(a.P1 - a.P0, b.P1 - b.P0);
        point = cb + normal * b.Radius;
        return d - a.Radius - b.Radius;
    }

    private static float RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        var a = box.ToBoxLocal(round.P0);
        var b = box.ToBoxLocal(round.P1);
        var h = box.HalfExtents;
        float d2 = ClosestSegmentBoxLocal(a, b, h, out var onSegment, out var onBox);
        // While the core is outside the box, the closest points give the normal, even if the
        // radius already reaches in.
        if (d2 > Epsilon * Epsilon)
        {
            float d = MathF.Sqrt(d2);
            normal = Vector3.Normalize(box.FromBoxLocal(onSegment) - box.FromBoxLocal(onBox));
            point = box.FromBoxLocal(onBox);
            return d - round.Radius;
        }
        // The core is inside the box: push out through the face needing the least travel.
        float best = float.MaxValue;
        int axis = 0;
        float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float lo = MathF.Min(Component(a, i), Component(b, i)) - round.Radius;
            float hi = MathF.Max(Component(a, i), Component(b, i)) + round.Radius;
            float hi3 = Component(h, i);
            // The travel that clears the positive face (up) or the negative one (down), radius
            // included. A sphere of radius 0.5 at local Y 0.8 in a box of half extents 1 has up =
            // 1 - 0.3 = 0.7 and down = 2.3, so it leaves upwards with a result of -0.7.
            float up = hi3 - lo, down = hi + hi3;
            if (up < best)
            {
                best = up;
                axis = i;
                sign = 1f;
            }
            if (down < best)
            {
                best = down;
                axis = i;
                sign = -1f;
            }
        }
        normal = box.BoxAxis(axis) * sign;
        point = box.FromBoxLocal(onSegment);
        return -best;
    }

    /// <summary>
    /// Separating-axis test over the six face axes and nine edge cross products. The greatest gap
    /// wins: if positive the boxes are apart, otherwise it is the shallowest overlap. For separated
    /// boxes it is a lower bound on the distance: aligned boxes of half extents 1, offset by
    /// (3,3,0), give 1 although their edges are √2 apart.
    /// </summary>
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        var t = a.Center - b.Center;
        float best = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            TestAxis(a.BoxAxis(i), a, b, t, 0f, ref best, ref normal);
            TestAxis(b.BoxAxis(i), a, b, t, 0f, ref best, ref normal);
        }
        // Edge axes must beat the face axes clearly, or resting boxes flicker between normals.
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
                TestAxis(Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j)), a, b, t, 1e-4f, ref best, ref normal);
        }
        var local = b.ToBoxLocal(a.Center);
        // The point of b nearest to a's centre, which is that centre itself when it lies inside b.
        point = b.FromBoxLocal(ClampToBox(local, b.HalfExtents));
        return best;
    }

    /// <summary>
    /// Measures the gap along one axis and keeps it if it beats best by more than bias. For aligned
    /// boxes of half extents 1 with t = (1.5,0.2,0), X gives -0.5 and Y gives -1.8, so X stays.
    /// </summary>
    private static void TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t, float bias, ref float best, ref Vector3 normal)
    {
        float len2 = axis.LengthSquared();
        // The cross product of nearly parallel edges has no reliable direction, and the face axes
        // already cover that case.
        if (len2 < 1e-10f)
            return;
        axis /= MathF.Sqrt(len2);
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(a.AxisX, axis))
            + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis))
            + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, axis))
            + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis))
            + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        float along = Vector3.Dot(t, axis);
        float sep = MathF.Abs(along) - ra - rb;
        if (sep > best + bias)
        {
            best = sep;
            // t runs from b to a, so this sign makes the normal point towards a.
            normal = along >= 0f ? axis : -axis;
        }
    }

    /// <summary>
    /// Tries u × v, then u with X in case u and v are parallel, then u with Z in case u lies along
    /// X. A zero u makes each product vanish, leaving UnitY.
    /// </summary>
    private static Vector3 AnyPerpendicular(Vector3 u, Vector3 v)
    {
        var c = Vector3.Cross(u, v);
        if (c.LengthSquared() > 1e-10f)
            return Vector3.Normalize(c);
        c = Vector3.Cross(u, Vector3.UnitX);
        if (c.LengthSquared() > 1e-10f)
            return Vector3.Normalize(c);
        c = Vector3.Cross(u, Vector3.UnitZ);
        return c.LengthSquared() > 1e-10f ? Vector3.Normalize(c) : Vector3.UnitY;
    }

    internal static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Fills the out parameters so that a failed test can be returned as one expression.
    /// </summary>
    private static bool Miss(out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        return false;
    }
}
