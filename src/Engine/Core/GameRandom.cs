using System.Numerics;

namespace Huntlands.Engine.Core;

/// <summary>The one seeded random source behind all of the game's randomness, so a seed replays a run.</summary>
public sealed class GameRandom
{
    private readonly Lock _gate = new();
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        lock (_gate)
        {
            Seed = seed;
            _random = new Random(seed);
        }
    }

    /// <summary>An integer in [min, max); returns min when max is not above it.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        lock (_gate)
            return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive)
            return minInclusive;
        return minInclusive + (maxInclusive - minInclusive) * Value();
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value()
    {
        // 2^24 + 1 steps so that exactly 1 can come out.
        const int steps = 1 << 24;
        int n;
        lock (_gate)
            n = _random.Next(steps + 1);
        return n / (float)steps;
    }

    /// <summary>A point inside the unit sphere, uniform by volume.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Value() * 2f - 1f, Value() * 2f - 1f, Value() * 2f - 1f);
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }

    /// <summary>A point on the unit sphere, uniform by area.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float lengthSquared = p.LengthSquared();
            if (lengthSquared > 1e-6f)
                return p / MathF.Sqrt(lengthSquared);
        }
    }

    /// <summary>A point inside the unit circle on the XY plane.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Value() * 2f - 1f, Value() * 2f - 1f);
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }
}
