using System.Numerics;
using Huntlands.Engine.Physics;

namespace Huntlands.Engine.Tests.Physics;

/// <summary>
/// Exact signed distances to collider shapes, written from the transform and the collider settings alone, so
/// queries can be checked against something that shares no code with the engine's narrow phase.
/// </summary>
internal static class ReferenceShapes
{
    public static float SignedDistance(Collider collider, Vector3 p) => collider switch
    {
        SphereCollider s => SphereDistance(s, p),
        BoxCollider b => BoxDistance(b, p),
        CapsuleCollider c => CapsuleDistance(c, p),
        _ => throw new ArgumentException($"No reference for {collider.GetType().Name}."),
    };

    private static Vector3 AbsScale(Collider c)
    {
        var s = c.Transform.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    private static float SphereDistance(SphereCollider s, Vector3 p)
    {
        var scale = AbsScale(s);
        var center = s.Transform.TransformPoint(s.Center);
        return Vector3.Distance(p, center) - s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    private static float BoxDistance(BoxCollider b, Vector3 p)
    {
        var center = b.Transform.TransformPoint(b.Center);
        var local = Vector3.Transform(p - center, Quaternion.Inverse(b.Transform.Rotation));
        var half = b.Size * 0.5f * AbsScale(b);
        var q = Vector3.Abs(local) - half;
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
    }

    private static float CapsuleDistance(CapsuleCollider c, Vector3 p)
    {
        var scale = AbsScale(c);
        var (axis, along, across) = c.Direction switch
        {
            CapsuleAxis.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleAxis.Z => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        float radius = c.Radius * across;
        float half = MathF.Max(c.Height * along * 0.5f - radius, 0f);
        var center = c.Transform.TransformPoint(c.Center);
        var dir = Vector3.Transform(axis, c.Transform.Rotation);
        // Distance to the core segment, by projecting and clamping.
        float s = Math.Clamp(Vector3.Dot(p - center, dir), -half, half);
        return Vector3.Distance(p, center + dir * s) - radius;
    }

    /// <summary>
    /// First surface the ray reaches by sphere tracing over the given colliders, skipping those that contain the
    /// origin (queries ignore a shape the ray starts in). Null when nothing is reached within <paramref name="maxDistance"/>.
    /// </summary>
    public static (Collider Collider, float Distance)? SphereTrace(IReadOnlyList<Collider> candidates, Vector3 origin, Vector3 dir, float maxDistance)
    {
        var live = new List<Collider>();
        foreach (var c in candidates)
        {
            if (SignedDistance(c, origin) > 0f)
                live.Add(c);
        }
        float limit = MathF.Min(maxDistance, 1000f);
        float t = 0f;
        for (int i = 0; i < 200_000 && t <= limit; i++)
        {
            var p = origin + dir * t;
            float nearest = float.MaxValue;
            Collider? which = null;
            foreach (var c in live)
            {
                float d = SignedDistance(c, p);
                if (d < nearest)
                {
                    nearest = d;
                    which = c;
                }
            }
            if (which is null)
                return null;
            if (nearest < 2e-5f)
                return t <= maxDistance ? (which, t) : null;
            t += nearest;
        }
        return null;
    }
}
