using Huntlands.Engine.Rendering;

namespace Huntlands.Game.Content;

/// <summary>What a coat looks like: base and stripe colours and how bold the stripes are.</summary>
public readonly record struct CoatStyle(string Name, Color32 Base, Color32 Belly, Color32 Stripe, float StripeWidth);

/// <summary>The game's painted surfaces, made from fixed-seed noise so they tile and never change between runs.</summary>
public static class Textures
{
    public const int GroundSize = 64;
    public const int CoatSize = 64;

    // A plain patch in the top-right corner of every coat texture: blocks that are not fur (belly, nose, eyes) all
    // sample it, tinted by their own colour.
    private const int SwatchTexels = 4;

    /// <summary>The texture coordinate inside every coat's plain swatch.</summary>
    public static readonly System.Numerics.Vector2 CoatSwatchUv = new(1f - SwatchTexels * 0.5f / CoatSize, 1f - SwatchTexels * 0.5f / CoatSize);

    /// <summary>
    /// The coats of the selectable character, in the order their indices are stored. The first is the default the
    /// shared material starts with.
    /// </summary>
    public static readonly CoatStyle[] CoatStyles =
    [
        new("Bengal", new Color32(226, 124, 40), new Color32(246, 228, 200), new Color32(34, 24, 18), 0.30f),
        new("Snow", new Color32(236, 234, 228), new Color32(250, 250, 246), new Color32(46, 44, 52), 0.26f),
        new("Golden", new Color32(238, 186, 84), new Color32(250, 238, 206), new Color32(176, 110, 48), 0.24f),
        new("Shadow", new Color32(58, 52, 50), new Color32(90, 84, 80), new Color32(18, 16, 16), 0.34f),
        new("Ember", new Color32(196, 72, 34), new Color32(236, 196, 160), new Color32(40, 18, 12), 0.36f),
        new("Frost", new Color32(170, 186, 204), new Color32(226, 234, 242), new Color32(54, 66, 90), 0.28f),
    ];

    public static Texture Grass() => Paint("Grass", GroundSize, (u, v) =>
    {
        float broad = ContentNoise.Fractal(u * 4f, v * 4f, 11u, 3, 4);
        float blades = ContentNoise.Hash01((int)(u * GroundSize), (int)(v * GroundSize), 12u);
        var light = new Color32(112, 156, 66);
        var dark = new Color32(70, 116, 46);
        var c = Mix(dark, light, broad);
        if (blades > 0.9f)
            c = Mix(c, new Color32(140, 176, 82), 0.35f);
        else if (blades < 0.06f)
            c = Mix(c, new Color32(58, 94, 40), 0.35f);
        return c;
    });

    public static Texture Dirt() => Paint("Dirt", GroundSize, (u, v) =>
    {
        float broad = ContentNoise.Fractal(u * 4f, v * 4f, 21u, 4, 4);
        float pebble = ContentNoise.Fractal(u * 16f, v * 16f, 22u, 1, 16);
        var c = Mix(new Color32(104, 78, 52), new Color32(148, 116, 80), broad);
        if (pebble > 0.78f)
            c = Mix(c, new Color32(170, 160, 146), (pebble - 0.78f) * 4f);
        return c;
    });

    public static Texture Rock() => Paint("Rock", GroundSize, (u, v) =>
    {
        float broad = ContentNoise.Fractal(u * 4f, v * 4f, 31u, 4, 4);
        float layers = 0.5f + 0.5f * MathF.Sin((v * 6f + broad * 1.6f) * MathF.Tau);
        var c = Mix(new Color32(92, 88, 84), new Color32(138, 132, 124), broad * 0.7f + layers * 0.3f);
        float grain = ContentNoise.Hash01((int)(u * GroundSize), (int)(v * GroundSize), 32u);
        return Scale(c, 0.92f + 0.16f * grain);
    });

    public static Texture Sand() => Paint("Sand", GroundSize, (u, v) =>
    {
        float broad = ContentNoise.Fractal(u * 4f, v * 4f, 41u, 3, 4);
        float grain = ContentNoise.Hash01((int)(u * GroundSize), (int)(v * GroundSize), 42u);
        float ripple = 0.5f + 0.5f * MathF.Sin((v * 8f + broad) * MathF.Tau);
        var c = Mix(new Color32(196, 176, 128), new Color32(226, 208, 160), broad * 0.6f + ripple * 0.4f);
        return Mix(c, new Color32(172, 150, 108), grain > 0.9f ? 0.5f : 0f);
    });

    public static Texture Water() => Paint("Water", GroundSize, (u, v) =>
    {
        float waves = ContentNoise.Fractal(u * 4f, v * 8f, 51u, 3, 4);
        var c = Mix(new Color32(38, 92, 126), new Color32(66, 132, 164), waves);
        if (waves > 0.7f)
            c = Mix(c, new Color32(170, 210, 224), (waves - 0.7f) * 2f);
        return c;
    });

    /// <summary>Pale bark with dark knots, for trunks.</summary>
    public static Texture Bark() => Paint("Bark", 32, (u, v) =>
    {
        float grain = ContentNoise.Fractal(u * 8f, v * 2f, 61u, 2, 8);
        return Mix(new Color32(84, 60, 40), new Color32(128, 96, 66), grain);
    });

    /// <summary>One coat: noisy vertical bands over a base colour, with the belly colour in the plain swatch.</summary>
    public static Texture Coat(CoatStyle style)
    {
        uint seed = 71u;
        return Paint(style.Name, CoatSize, (u, v) =>
        {
            float wobble = ContentNoise.Fractal(u * 2f, v * 4f, seed, 3, 2) - 0.5f;
            float band = u * 7f + wobble * 1.4f;
            float stripe = band - MathF.Floor(band);
            // Stripes thin out towards their ends, so they read as brush strokes rather than bars.
            float taper = 1f - MathF.Abs(v - 0.5f) * 1.2f;
            bool dark = stripe < style.StripeWidth * MathF.Max(taper, 0.2f);
            float shade = 0.9f + 0.1f * ContentNoise.Value(u * 16f, v * 16f, seed + 1u, 16);
            var c = dark ? style.Stripe : style.Base;
            return Scale(c, shade);
        }, style.Belly);
    }

    /// <summary>Every selectable coat, in stored-index order.</summary>
    public static Texture[] Coats()
    {
        var coats = new Texture[CoatStyles.Length];
        for (int i = 0; i < coats.Length; i++)
            coats[i] = Coat(CoatStyles[i]);
        return coats;
    }

    /// <summary>Yellow fur with round black spots on a jittered grid.</summary>
    public static Texture Spotted(string name, Color32 fur, Color32 spot, Color32 belly, uint seed)
    {
        const int cells = 8;
        return Paint(name, CoatSize, (u, v) =>
        {
            float gx = u * cells, gy = v * cells;
            int cx = (int)gx, cy = (int)gy;
            float nearest = 9f;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = cx + dx, y = cy + dy;
                    int wx = ((x % cells) + cells) % cells, wy = ((y % cells) + cells) % cells;
                    float px = x + 0.2f + 0.6f * ContentNoise.Hash01(wx, wy, seed);
                    float py = y + 0.2f + 0.6f * ContentNoise.Hash01(wx, wy, seed + 7u);
                    float d = (gx - px) * (gx - px) + (gy - py) * (gy - py);
                    nearest = MathF.Min(nearest, d);
                }
            }
            float shade = 0.9f + 0.1f * ContentNoise.Value(u * 16f, v * 16f, seed + 3u, 16);
            return Scale(nearest < 0.07f ? spot : fur, shade);
        }, belly);
    }

    /// <summary>Square horny scales with dark seams.</summary>
    public static Texture Scales(string name, Color32 skin, Color32 seam, Color32 belly, uint seed) => Paint(name, CoatSize, (u, v) =>
    {
        float gx = u * 12f, gy = v * 12f + ((int)(u * 12f) % 2) * 0.5f;
        float fx = gx - MathF.Floor(gx), fy = gy - MathF.Floor(gy);
        bool edge = fx < 0.12f || fy < 0.12f;
        float shade = 0.8f + 0.2f * ContentNoise.Hash01((int)gx, (int)gy, seed);
        return edge ? seam : Scale(skin, shade);
    }, belly);

    /// <summary>Fills a square texture from a function of (u, v) in [0, 1), u to the right and v up the image.</summary>
    private static Texture Paint(string name, int size, Func<float, float, Color32> colorAt, Color32? swatch = null)
    {
        var pixels = new Color32[size * size];
        for (int row = 0; row < size; row++)
        {
            // Pixels run top row first, while v runs up from the bottom.
            float v = (size - 1 - row + 0.5f) / size;
            for (int column = 0; column < size; column++)
                pixels[row * size + column] = colorAt((column + 0.5f) / size, v);
        }
        if (swatch is { } plain)
        {
            for (int row = 0; row < SwatchTexels; row++)
            {
                for (int column = size - SwatchTexels; column < size; column++)
                    pixels[row * size + column] = plain;
            }
        }
        return new Texture(name, size, size, pixels);
    }

    internal static Color32 Mix(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    internal static Color32 Scale(Color32 c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f),
        (byte)Math.Clamp(c.G * factor, 0f, 255f),
        (byte)Math.Clamp(c.B * factor, 0f, 255f),
        c.A);
}
