using System.Numerics;
using Huntlands.Engine.Rendering;

namespace Huntlands.Game.Content;

/// <summary>
/// The game's icon, drawn in code like its other textures: a hunter's sight over a low sun and a green hill, inside a
/// round badge. The window shows it, and the release builds take it as the program's file icon.
/// </summary>
public static class GameIcon
{
    private const int Subsamples = 4;

    private static readonly Color32 Rim = new(38, 52, 30);
    private static readonly Color32 Sky = new(246, 196, 112);
    private static readonly Color32 Sun = new(232, 112, 46);
    private static readonly Color32 Hill = new(76, 128, 58);
    private static readonly Color32 Sight = new(250, 246, 236);

    /// <summary>The icon at <paramref name="size"/> by <paramref name="size"/> pixels, edges smoothed, transparent outside the badge.</summary>
    public static Texture Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var texture = new Texture("GameIcon", size, size);
        float step = 1f / Subsamples;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Subsamples; sy++)
                {
                    for (int sx = 0; sx < Subsamples; sx++)
                    {
                        // The badge spans -1..1 on both axes, y upwards.
                        float u = (x + (sx + 0.5f) * step) / size * 2 - 1;
                        float v = 1 - (y + (sy + 0.5f) * step) / size * 2;
                        var c = Shade(u, v);
                        // Premultiplied, so the smoothed rim does not darken towards the transparent outside.
                        float a = c.A / 255f;
                        sum += new Vector4(c.R * a, c.G * a, c.B * a, c.A);
                    }
                }
                sum /= Subsamples * Subsamples;
                float alpha = sum.W / 255f;
                texture.Pixels[y * size + x] = alpha <= 0
                    ? default
                    : new Color32(ToByte(sum.X / alpha), ToByte(sum.Y / alpha), ToByte(sum.Z / alpha), ToByte(sum.W));
            }
        }
        return texture;
    }

    private static Color32 Shade(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.98f)
            return default;
        if (r > 0.88f)
            return Rim;
        // The sight: a ring, four posts that stop short of the middle, and a dot.
        float ring = MathF.Abs(r - 0.52f);
        bool post = (MathF.Abs(u) < 0.035f && MathF.Abs(v) is > 0.16f and < 0.8f)
            || (MathF.Abs(v) < 0.035f && MathF.Abs(u) is > 0.16f and < 0.8f);
        if (ring < 0.035f || post || r < 0.05f)
            return Sight;
        // A hill rising to the right, under a low sun on the left.
        float hillTop = -0.25f + 0.22f * u - 0.12f * u * u;
        if (v < hillTop)
            return Hill;
        float sunX = u + 0.3f, sunY = v + 0.05f;
        if (sunX * sunX + sunY * sunY < 0.09f)
            return Sun;
        return Sky;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0, 255);
}
