using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Physics;

/// <summary>A touch between a body's collider and another solid collider during one physics step.</summary>
/// <param name="Self">The collider of the body that receives the contact.</param>
/// <param name="Other">The collider it touches.</param>
/// <param name="Point">A point of the touch, on or near the other collider's surface.</param>
/// <param name="Normal">Unit direction from <paramref name="Other"/> towards <paramref name="Self"/>: the way Self is pushed out.</param>
/// <param name="Depth">How far the two overlapped before being pushed apart; 0 when they only touched.</param>
public readonly record struct Contact(Collider Self, Collider Other, Vector3 Point, Vector3 Normal, float Depth);

/// <summary>What a ray cast hit: the nearest surface along the ray.</summary>
/// <param name="Point">World point where the ray meets the surface.</param>
/// <param name="Normal">Unit outward surface normal at that point.</param>
/// <param name="Distance">Distance from the ray's origin to the point.</param>
/// <param name="Collider">The collider hit; null in the default value a missed cast leaves behind.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration, applied over one physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant kick of momentum (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public bool Intersects(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>The box grown by <paramref name="margin"/> on every side.</summary>
    public Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public static Aabb Around(Vector3 center, Vector3 extents) => new(center - extents, center + extents);
}
