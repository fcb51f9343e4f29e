using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>The front end's building blocks, in the look of the mission's panels: dark cards, coloured headers, round plates.</summary>
internal static class MenuKit
{
    public static readonly Color32 CardColor = new(24, 32, 28, 242);
    public static readonly Color32 Green = new(72, 156, 84);
    public static readonly Color32 Orange = new(232, 142, 44);
    public static readonly Color32 Slate = new(92, 104, 120);
    public static readonly Color32 Red = new(186, 70, 52);
    public static readonly Color32 Soft = new(214, 222, 214);
    public static readonly Color32 Forest = new(20, 40, 30);

    /// <summary>A full-window dim that also catches clicks, so nothing behind a dialog can be pressed.</summary>
    public static SceneObject Blocker(GameHost host, Transform parent, byte alpha = 150)
    {
        var dim = Fill(host, "Dim", parent);
        Picture(dim, null, new Color32(0, 0, 0, alpha)).RaycastTarget = true;
        return dim;
    }

    /// <summary>A card centred in its parent with a coloured header carrying the title; children go under the header.</summary>
    public static Transform Card(GameHost host, GameAssets assets, Transform parent, Vector2 size, string title, Color32 accent, Vector2 offset = default)
    {
        var card = Place(host, "Card", parent, UiKit.Center, offset, size);
        var plate = Picture(card, assets.Rounded((int)size.X / 2, (int)size.Y / 2, 12f), CardColor);
        // The card itself must stop clicks too, or a press on it would fall through to whatever the dim covers.
        plate.RaycastTarget = true;
        var header = Place(host, "Header", card.Transform, TopCenter, Vector2.Zero, new(size.X, 72f));
        Picture(header, assets.Rounded((int)size.X / 2, 36, 12f), accent);
        // Square off the header's lower corners so it sits flush on the card.
        Picture(Place(host, "HeaderBase", header.Transform, BottomLeft, Vector2.Zero, new(size.X, 16f)), null, accent);
        Text(Fill(host, "Title", header.Transform), title, 32f, Ink);
        return card.Transform;
    }

    /// <summary>Lines of text, one label each, from <paramref name="top"/> down.</summary>
    public static void Lines(GameHost host, Transform parent, float top, float width, float size, Color32 color, params string[] lines)
    {
        float step = size * 1.45f;
        for (int i = 0; i < lines.Length; i++)
            Text(Place(host, "Line", parent, TopCenter, new(0f, top + i * step), new(width, step)), lines[i], size, color);
    }

    /// <summary>A rounded button with a caption, pivoting on its anchor point.</summary>
    public static Button TextButton(GameHost host, GameAssets assets, Transform parent, string name, string caption,
        Vector2 anchor, Vector2 position, Vector2 size, Color32 color, float fontSize, Action onClick, float radius = 12f)
    {
        var shadow = Place(host, name + "Shadow", parent, anchor, position + new Vector2(0f, 5f), size);
        Picture(shadow, assets.Rounded((int)size.X / 2, (int)size.Y / 2, radius * 0.5f), new Color32(0, 0, 0, 90));
        var obj = Place(host, name, parent, anchor, position, size);
        var button = UiKit.Button(obj, assets.Rounded((int)size.X / 2, (int)size.Y / 2, radius * 0.5f), color, onClick);
        Caption(host, obj.Transform, caption, fontSize);
        return button;
    }

    /// <summary>A big label with a soft drop shadow, for titles over pictures.</summary>
    public static Label Title(GameHost host, Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color32 color)
    {
        var shadowOffset = new Vector2(0f, fontSize * 0.06f);
        Text(Place(host, name + "Shadow", parent, anchor, position + shadowOffset, size), text, fontSize, new Color32(0, 0, 0, 120));
        return Text(Place(host, name, parent, anchor, position, size), text, fontSize, color);
    }

    /// <summary>A row of dots that light up in turn, centred on <paramref name="position"/>.</summary>
    public static LoadingAnimation Dots(GameHost host, GameAssets assets, Transform parent, Vector2 anchor, Vector2 position, Color32 color, int count = 5, float size = 18f)
    {
        var row = Place(host, "Loading animation", parent, anchor, position, new(count * size * 2f, size * 2f));
        var animation = row.AddComponent<LoadingAnimation>();
        animation.Dots = new Image[count];
        animation.Bright = color;
        animation.Dim = color with { A = 70 };
        for (int i = 0; i < count; i++)
        {
            var dot = Place(host, nameof(LoadingAnimation.Dots), row.Transform, UiKit.Center,
                new((i - (count - 1) * 0.5f) * size * 2f, 0f), new(size, size));
            animation.Dots[i] = Picture(dot, assets.Disc, animation.Dim);
        }
        return animation;
    }

    /// <summary>The splash's and loading screen's picture: a dusk sky over layered hills, the sun going down behind them.</summary>
    public static Image Landscape(GameHost host, GameAssets assets, Transform parent)
    {
        var sky = Picture(Fill(host, "Sky", parent), DuskSky.Value, Color32.White);
        Picture(Place(host, "Sun", parent, TopLeft, new(1010f, 500f), new(190f, 190f), UiKit.Center), assets.Disc, new Color32(252, 204, 116));
        Picture(Place(host, "SunGlow", parent, TopLeft, new(1010f, 500f), new(420f, 420f), UiKit.Center), assets.Disc, new Color32(252, 190, 110, 40));
        Picture(Place(host, "FarHill", parent, TopLeft, new(260f, 700f), new(1500f, 420f), UiKit.Center), assets.Disc, new Color32(74, 86, 78));
        Picture(Place(host, "FarHill", parent, TopLeft, new(1120f, 690f), new(1300f, 360f), UiKit.Center), assets.Disc, new Color32(64, 78, 70));
        Picture(Place(host, "NearHill", parent, TopLeft, new(420f, 790f), new(2100f, 380f), UiKit.Center), assets.Disc, new Color32(36, 56, 44));
        Picture(Place(host, "NearHill", parent, TopLeft, new(1200f, 800f), new(1200f, 330f), UiKit.Center), assets.Disc, new Color32(30, 50, 38));
        Picture(Place(host, "Ground", parent, BottomLeft, Vector2.Zero, new(4000f, 64f), BottomLeft), null, new Color32(24, 42, 32));
        return sky;
    }

    // Deep blue overhead to a warm glow at the horizon, which sits where the hills rise.
    private static readonly Lazy<Sprite> DuskSky = new(() =>
    {
        const int height = 64;
        var top = new Color32(26, 44, 62);
        var middle = new Color32(92, 92, 110);
        var horizon = new Color32(228, 148, 84);
        var pixels = new Color32[height];
        for (int y = 0; y < height; y++)
        {
            float t = y / (height - 1f);
            pixels[y] = t < 0.45f ? Lerp(top, middle, t / 0.45f) : Lerp(middle, horizon, MathF.Min(1f, (t - 0.45f) / 0.4f));
        }
        // Drawn from half a texel inside the ends: textures wrap, and the sky's top must not pick up the horizon.
        return new Sprite("Dusk sky", new Texture("Dusk sky", 1, height, pixels), new RectF(0f, 0.5f, 1f, height - 1f));
    });

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t),
        (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t),
        (byte)(a.A + (b.A - a.A) * t));
}
