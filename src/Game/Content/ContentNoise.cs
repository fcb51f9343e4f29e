namespace Huntlands.Game.Content;

/// <summary>
/// Fixed-seed noise for the content builders. It never touches the game's random source: the world, its textures and
/// its sounds must come out the same on every run, whatever seed a run is given.
/// </summary>
internal static class ContentNoise
{
    /// <summary>A well-mixed 32-bit hash of a lattice point and a seed.</summary>
    public static uint Hash(int x, int y, uint seed)
    {
        uint h = seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE3Du;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>The hash as a float in [0, 1).</summary>
    public static float Hash01(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>
    /// Smooth value noise in [0, 1]. With a positive <paramref name="period"/> the lattice wraps every
    /// <paramref name="period"/> cells, so a texture built from it tiles without a seam.
    /// </summary>
    public static float Value(float x, float y, uint seed, int period = 0)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        int x1 = x0 + 1;
        int y1 = y0 + 1;
        if (period > 0)
        {
            x0 = Wrap(x0, period);
            x1 = Wrap(x1, period);
            y0 = Wrap(y0, period);
            y1 = Wrap(y1, period);
        }
        float u = fx * fx * (3f - 2f * fx);
        float v = fy * fy * (3f - 2f * fy);
        float a = Hash01(x0, y0, seed);
        float b = Hash01(x1, y0, seed);
        float c = Hash01(x0, y1, seed);
        float d = Hash01(x1, y1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Several octaves of value noise, each twice as fine and half as strong, normalised to [0, 1].</summary>
    public static float Fractal(float x, float y, uint seed, int octaves, int period = 0)
    {
        float sum = 0f;
        float amplitude = 1f;
        float total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + (uint)i * 101u, period) * amplitude;
            total += amplitude;
            x *= 2f;
            y *= 2f;
            if (period > 0)
                period *= 2;
            amplitude *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>Ridged noise: sharp crests where the value noise crosses its middle, for rocky ridges.</summary>
    public static float Ridged(float x, float y, uint seed, int octaves)
    {
        float sum = 0f;
        float amplitude = 1f;
        float total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            float n = 1f - MathF.Abs(Value(x, y, seed + (uint)i * 131u) * 2f - 1f);
            sum += n * n * amplitude;
            total += amplitude;
            x *= 2f;
            y *= 2f;
            amplitude *= 0.5f;
        }
        return sum / total;
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static int Wrap(int value, int period)
    {
        int m = value % period;
        return m < 0 ? m + period : m;
    }
}

/// <summary>A small deterministic sequence (xorshift) for scattering props and rolling content choices.</summary>
internal struct ContentRandom(uint seed)
{
    private uint _state = seed == 0 ? 0x6D2B79F5u : seed;

    public uint Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (Next() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Value();
}
