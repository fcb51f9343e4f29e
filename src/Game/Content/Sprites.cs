using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Content.Models;

namespace Huntlands.Game.Content;

/// <summary>The UI's pictures: round and rounded shapes for buttons and panels, small icons, character portraits.</summary>
public static class Sprites
{
    /// <summary>A white disc with a soft rim, tinted by whatever draws it.</summary>
    public static Sprite Disc(int size = 96, float ring = 0f)
    {
        var pixels = new Color32[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float alpha = Math.Clamp(r - d, 0f, 1f);
                if (ring > 0f)
                    alpha *= Math.Clamp(d - (r - ring), 0f, 1f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(alpha * 255f));
            }
        }
        string name = ring > 0f ? "Ring" : "Disc";
        return Sprite.FromTexture(new Texture(name, size, size, pixels));
    }

    /// <summary>A white rectangle with rounded corners, made at the size it is drawn so the corners stay round.</summary>
    public static Sprite RoundedBox(int width, int height, float radius, string name = "Rounded box")
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, width - radius);
                float cy = Math.Clamp(py, radius, height - radius);
                float d = Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                pixels[y * width + x] = new Color32(255, 255, 255, (byte)(alpha * 255f));
            }
        }
        return Sprite.FromTexture(new Texture(name, width, height, pixels));
    }

    /// <summary>A gold coin with a darker rim and a raised centre.</summary>
    public static Sprite Coin(int size = 64)
    {
        var pixels = new Color32[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - new Vector2(r, r);
                float d = p.Length();
                float alpha = Math.Clamp(r - d, 0f, 1f);
                var c = d > r * 0.78f ? new Color32(196, 138, 28) : new Color32(250, 204, 64);
                if (d < r * 0.5f && p.X - p.Y < 0f)
                    c = new Color32(255, 226, 120);
                pixels[y * size + x] = c with { A = (byte)(alpha * 255f) };
            }
        }
        return Sprite.FromTexture(new Texture("Coin", size, size, pixels));
    }

    /// <summary>A red heart for the health bar: two round lobes over a point, smoothed by sampling each pixel 4 x 4 times.</summary>
    public static Sprite Heart(int size = 64)
    {
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float u = (x + (sx + 0.5f) / 4f) / size * 2.4f - 1.2f;
                        float v = 1.1f - (y + (sy + 0.5f) / 4f) / size * 2.4f;
                        bool lobe = (u + 0.5f) * (u + 0.5f) + (v - 0.4f) * (v - 0.4f) < 0.3f
                            || (u - 0.5f) * (u - 0.5f) + (v - 0.4f) * (v - 0.4f) < 0.3f;
                        bool point = v <= 0.45f && v >= -1.05f + MathF.Abs(u) * 1.3f;
                        if (lobe || point)
                            inside++;
                    }
                }
                pixels[y * size + x] = new Color32(230, 56, 56, (byte)(inside * 255 / 16));
            }
        }
        return Sprite.FromTexture(new Texture("Heart", size, size, pixels));
    }

    /// <summary>Two upright bars, the usual sign for pause.</summary>
    public static Sprite PauseIcon(int size = 64)
    {
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool bar = y > size * 0.22f && y < size * 0.78f
                    && ((x > size * 0.26f && x < size * 0.44f) || (x > size * 0.56f && x < size * 0.74f));
                pixels[y * size + x] = bar ? Color32.White : new Color32(255, 255, 255, 0);
            }
        }
        return Sprite.FromTexture(new Texture("Pause icon", size, size, pixels));
    }

    /// <summary>
    /// A side view of a model for its selection button: every block is traced from the right-hand side, the nearest
    /// block wins each pixel and blocks further back are drawn darker, over a rounded card. A selected portrait
    /// has a bright frame and a lighter card. The model wears <paramref name="coat"/>, or its own default coat (never
    /// whatever its shared material happens to wear at the time).
    /// </summary>
    public static Sprite Portrait(ModelAssets model, bool selected, int size = 128, Texture? coat = null)
    {
        var layout = model.Layout;
        string name = (coat is null ? layout.Name : layout.Name + " " + coat.Name) + (selected ? " selected" : " portrait");
        coat ??= layout.Coat;
        var pieces = new List<(Block Block, Vector3 Offset)>();
        foreach (var b in layout.Body)
            pieces.Add((b, Vector3.Zero));
        foreach (var b in layout.Head)
            pieces.Add((b, layout.HeadPivot));
        foreach (var hip in (ReadOnlySpan<Vector3>)[layout.FrontLeftHip, layout.FrontRightHip, layout.BackLeftHip, layout.BackRightHip])
        {
            foreach (var b in layout.Leg)
                pieces.Add((b, hip));
        }
        var inverse = new Matrix4x4[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            var m = pieces[i].Block.Placement * Matrix4x4.CreateTranslation(pieces[i].Offset);
            Matrix4x4.Invert(m, out inverse[i]);
        }

        var extent = model.Extent;
        float span = MathF.Max(extent.Size.Z, extent.Size.Y) * 1.15f;
        var middle = extent.Center;
        float minX = extent.Min.X, maxX = extent.Max.X;
        var cardTop = selected ? new Color32(255, 226, 140) : new Color32(92, 132, 92);
        var cardBottom = selected ? new Color32(236, 168, 64) : new Color32(44, 78, 52);
        float radius = size * 0.14f;
        float frame = selected ? size * 0.05f : 0f;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                float edge = radius - Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
                float alpha = Math.Clamp(edge + 0.5f, 0f, 1f);
                var c = Textures.Mix(cardTop, cardBottom, py / size);
                if (frame > 0f && edge < frame)
                    c = new Color32(255, 248, 214);

                // Seen from +X the animal faces right: +Z is screen right, +Y screen up.
                float wz = middle.Z + (px / size - 0.5f) * span;
                float wy = middle.Y + (0.5f - py / size) * span;
                float nearest = float.NegativeInfinity;
                int hit = -1;
                for (int i = 0; i < pieces.Count; i++)
                {
                    if (Trace(inverse[i], wy, wz, minX - 1f, maxX + 1f, out float near) && near > nearest)
                    {
                        nearest = near;
                        hit = i;
                    }
                }
                if (hit >= 0 && (frame == 0f || edge >= frame))
                {
                    var block = pieces[hit].Block;
                    var colour = block.Color;
                    if (coat is not null)
                        colour = block.Fur ? Sample(coat, wz / layout.CoatTile, wy / layout.CoatTile) : Tint(colour, Sample(coat, Textures.CoatSwatchUv.X, Textures.CoatSwatchUv.Y));
                    float depth = (nearest - minX) / MathF.Max(maxX - minX, 1e-3f);
                    c = Textures.Scale(colour, 0.6f + 0.4f * Math.Clamp(depth, 0f, 1f));
                }
                pixels[y * size + x] = c with { A = (byte)(alpha * 255f) };
            }
        }
        return Sprite.FromTexture(new Texture(name, size, size, pixels));
    }

    /// <summary>
    /// Whether the line through (x, y, z) along -X (the viewer is at +X) meets the unit box behind the inverse
    /// placement, and the largest world x where it does.
    /// </summary>
    private static bool Trace(in Matrix4x4 inverse, float y, float z, float fromX, float toX, out float nearX)
    {
        var a = Vector3.Transform(new Vector3(toX, y, z), inverse);
        var b = Vector3.Transform(new Vector3(fromX, y, z), inverse);
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        nearX = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float delta = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(delta) < 1e-7f)
            {
                if (start < -0.5f || start > 0.5f)
                    return false;
                continue;
            }
            float ta = (-0.5f - start) / delta, tb = (0.5f - start) / delta;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1)
                return false;
        }
        nearX = toX + (fromX - toX) * t0;
        return true;
    }

    private static Color32 Sample(Texture texture, float u, float v)
    {
        int x = (int)MathF.Floor((u - MathF.Floor(u)) * texture.Width) % texture.Width;
        int row = texture.Height - 1 - (int)MathF.Floor((v - MathF.Floor(v)) * texture.Height) % texture.Height;
        return texture.Pixels[row * texture.Width + x];
    }

    private static Color32 Tint(Color32 a, Color32 b) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255));
}
