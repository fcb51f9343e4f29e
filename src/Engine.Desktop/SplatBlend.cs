using System.Numerics;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Reads a terrain's layer blend for a vertex from its splat cells. Kept free of the engine, so the bare comparison
/// loop under bench/ compiles this very text.
/// </summary>
internal static class SplatBlend
{
    /// <summary>
    /// The four layer weights at a point (0 to 1 across the terrain) of a grid of cells laid out row by row along z,
    /// filtered as a bilinear texture lookup with clamped edges would, normalised and packed as a vertex colour.
    /// </summary>
    public static Color At(ReadOnlySpan<Vector4> cells, int width, int height, float u, float v)
    {
        float fx = Math.Clamp(u * width - 0.5f, 0f, width - 1f), fz = Math.Clamp(v * height - 0.5f, 0f, height - 1f);
        int x0 = (int)fx, z0 = (int)fz;
        int x1 = Math.Min(x0 + 1, width - 1), z1 = Math.Min(z0 + 1, height - 1);
        float tx = fx - x0, tz = fz - z0;
        var blend = Vector4.Lerp(
            Vector4.Lerp(cells[z0 * width + x0], cells[z0 * width + x1], tx),
            Vector4.Lerp(cells[z1 * width + x0], cells[z1 * width + x1], tx),
            tz);
        float sum = blend.X + blend.Y + blend.Z + blend.W;
        blend = sum > 0.001f ? blend / sum : new Vector4(1f, 0f, 0f, 0f);
        return new Color(Byte(blend.X), Byte(blend.Y), Byte(blend.Z), Byte(blend.W));
    }

    private static byte Byte(float weight) => (byte)Math.Clamp((int)MathF.Round(weight * 255f), 0, 255);
}
