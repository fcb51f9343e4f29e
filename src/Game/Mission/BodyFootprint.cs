using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Game.Mission;

/// <summary>
/// An animal's body seen from above: a line from its rump to its chest, on the ground, with the half-width of the
/// body round it. Taken from the body's own collider, so it is the shape the physics pushes against.
/// </summary>
public readonly record struct BodyFootprint(Vector3 Rear, Vector3 Front, float Radius)
{
    /// <summary>The footprint of <paramref name="collider"/> where its object now stands (a box, a capsule along its length, or a sphere).</summary>
    public static BodyFootprint Of(Collider collider)
    {
        var transform = collider.Transform;
        Vector3 center;
        float half, radius;
        switch (collider)
        {
            case BoxCollider box:
                center = box.Center;
                radius = MathF.Max(box.Size.X * 0.5f, 0.05f);
                half = MathF.Max(box.Size.Z * 0.5f - radius, 0f);
                break;
            case CapsuleCollider capsule:
                center = capsule.Center;
                radius = MathF.Max(capsule.Radius, 0.05f);
                half = capsule.Direction == CapsuleAxis.Z ? MathF.Max(capsule.Height * 0.5f - radius, 0f) : 0f;
                break;
            case SphereCollider sphere:
                center = sphere.Center;
                radius = MathF.Max(sphere.Radius, 0.05f);
                half = 0f;
                break;
            default:
                return new BodyFootprint(transform.Position, transform.Position, 0.3f);
        }
        var rear = Flat(transform.TransformPoint(center - new Vector3(0f, 0f, half)));
        var front = Flat(transform.TransformPoint(center + new Vector3(0f, 0f, half)));
        return new BodyFootprint(rear, front, radius);
    }

    /// <summary>The middle of the body on the ground.</summary>
    public Vector3 Middle => (Rear + Front) * 0.5f;

    /// <summary>How far the body reaches from its middle: half its length and its radius.</summary>
    public float Reach => Vector3.Distance(Rear, Front) * 0.5f + Radius;

    /// <summary>
    /// The clear ground between this body and <paramref name="other"/> (negative where they overlap) and the way
    /// from this one to the other along which they are nearest.
    /// </summary>
    public float Gap(in BodyFootprint other, out Vector3 away)
    {
        ClosestPoints(Rear, Front, other.Rear, other.Front, out var mine, out var theirs);
        var between = theirs - mine;
        float distance = between.Length();
        if (distance > 1e-4f)
            away = between / distance;
        else
        {
            // Centre on centre: apart along the line between the middles, or sideways to this body.
            var middles = other.Middle - Middle;
            var along = Front - Rear;
            away = middles.LengthSquared() > 1e-8f ? Vector3.Normalize(middles)
                : along.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(along.Z, 0f, -along.X))
                : Vector3.UnitX;
        }
        return distance - Radius - other.Radius;
    }

    /// <summary>The nearest points of segments a-b and c-d (both flat on the ground).</summary>
    private static void ClosestPoints(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 p, out Vector3 q)
    {
        var u = b - a;
        var v = d - c;
        var w = a - c;
        float uu = Vector3.Dot(u, u), vv = Vector3.Dot(v, v), uv = Vector3.Dot(u, v);
        float uw = Vector3.Dot(u, w), vw = Vector3.Dot(v, w);
        float denominator = uu * vv - uv * uv;
        float s = denominator > 1e-8f ? Math.Clamp((uv * vw - vv * uw) / denominator, 0f, 1f) : 0f;
        float t = vv > 1e-8f ? (uv * s + vw) / vv : 0f;
        if (t < 0f || t > 1f)
        {
            t = Math.Clamp(t, 0f, 1f);
            s = uu > 1e-8f ? Math.Clamp((uv * t - uw) / uu, 0f, 1f) : 0f;
        }
        p = a + u * s;
        q = c + v * t;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
