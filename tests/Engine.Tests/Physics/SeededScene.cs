using System.Numerics;
using Huntlands.Engine.Physics;

namespace Huntlands.Engine.Tests.Physics;

/// <summary>A fresh host and the seeded draws the randomized query tests build their scenes and queries from.</summary>
internal abstract class SeededScene(int seed)
{
    public readonly TestHost Test = new();
    public readonly Random Rng = new(seed);

    public float Range(float lo, float hi) => lo + (float)Rng.NextDouble() * (hi - lo);

    public Vector3 RandomPoint(float extent) => new(Range(-extent, extent), Range(-extent, extent), Range(-extent, extent));

    public Vector3 RandomDirection()
    {
        Vector3 v;
        do
            v = RandomPoint(1f);
        while (v.LengthSquared() is < 0.01f or > 1f);
        return Vector3.Normalize(v);
    }

    public Quaternion RandomRotation() => Quaternion.Normalize(new Quaternion(Range(-1, 1), Range(-1, 1), Range(-1, 1), Range(-1, 1)));

    /// <summary>Every layer, the ray-cast default, or a random handful of the low layers.</summary>
    public int RandomMask() => Rng.Next(0, 4) switch
    {
        0 => PhysicsWorld.AllLayers,
        1 => PhysicsWorld.DefaultRaycastLayers,
        _ => Rng.Next(1, 32),
    };
}
