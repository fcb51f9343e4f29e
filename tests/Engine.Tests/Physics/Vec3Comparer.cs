using System.Numerics;

namespace Huntlands.Engine.Tests.Physics;

/// <summary>Equal when two points are within a distance of each other.</summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
