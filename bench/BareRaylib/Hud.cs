/*
 * Lays the HUD out once, in the constructor, as a flat list of items with final pixel rectangles,
 * and replays that list in each Draw. Items are anchored to the size given at construction, so
 * another window size needs a new Hud. Later items cover earlier ones, which is how bars, labels
 * and the slider handle stack up. Draw expects raylib's pixel projection, with depth testing off.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Huntlands.BareRaylib;

/// <summary>
/// The Bench scene's 20-widget HUD as plain rectangles, one texture and default-font text, in the order and at the
/// pixels the game's UI lays them out for a 1280 x 720 window.
/// </summary>
internal sealed unsafe class Hud : IDisposable
{
    /// <summary>
    /// An anchor is a fraction of the screen and of the widget alike: the same point of both is
    /// lined up, then shifted by the position.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = Vector2.One;
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    private readonly List<Item> _items = [];
    /// <summary>
    /// Uploaded as the object is created, so the GL context must already exist; Dispose releases
    /// it.
    /// </summary>
    private readonly Texture2D _minimap = Textures.Minimap();

    public Hud(int width, int height)
    {
        var white = new Color(245, 242, 232);
        var screen = new Vector2(width, height);
        Rectangle Place(Vector2 anchor, Vector2 position, Vector2 size)
        {
            // On a 1280-wide screen, the 200-wide minimap at TopRight with x = -16 starts at 1280
            // - 16 - 200 = 1064.
            var min = anchor * screen + position - size * anchor;
            return new Rectangle(min.X, min.Y, size.X, size.Y);
        }
        // Null text is what tells Draw that the item is a rectangle.
        void Fill(Rectangle r, Color c, bool textured = false) => _items.Add(new Item(r, c, null, 0f, 0, textured));
        void Text(Rectangle r, string text, float size, Color c, int column) => _items.Add(new Item(r, c, Encode(text), size, column, false));

        Fill(Place(TopLeft, new(16f, 16f), new(320f, 104f)), new Color(20, 24, 28, 150));
        Text(Place(TopLeft, new(28f, 22f), new(200f, 24f)), "Hunter", 20f, white, 0);
        Fill(Place(TopLeft, new(28f, 52f), new(220f, 18f)), new Color(60, 20, 20, 200));
        // The filled part is 176 of 220 pixels, the 80% its label states; the text and the width
        // are separate constants and must be changed together.
        Fill(Place(TopLeft, new(28f, 52f), new(176f, 18f)), new Color(200, 52, 44, 255));
        Text(Place(TopLeft, new(256f, 50f), new(72f, 22f)), "80/100", 16f, white, 0);
        Fill(Place(TopLeft, new(28f, 82f), new(220f, 18f)), new Color(20, 40, 60, 200));
        Fill(Place(TopLeft, new(28f, 82f), new(132f, 18f)), new Color(64, 150, 220, 255));
        Text(Place(TopLeft, new(256f, 80f), new(72f, 22f)), "60/100", 16f, white, 0);

        Text(Place(Top, new(0f, 18f), new(480f, 32f)), "Hunt 3 deer before dusk", 24f, white, 1);
        Text(Place(Top, new(0f, 54f), new(160f, 28f)), "04:59", 22f, new Color(255, 224, 140, 255), 1);

        Fill(Place(TopRight, new(-16f, 16f), new(200f, 200f)), Color.White, textured: true);
        // Centred on the minimap: at 1280 wide it spans x 1156 to 1172, whose middle, 1164, is
        // also the map's. It is added after the map so as to lie on top.
        Fill(Place(TopRight, new(-108f, 108f), new(16f, 16f)), new Color(240, 60, 40, 255));
        Text(Place(TopRight, new(-16f, 224f), new(200f, 28f)), "Coins 1250", 20f, new Color(255, 214, 90, 255), 2);

        var call = Place(BottomLeft, new(24f, -24f), new(150f, 56f));
        Fill(call, new Color(70, 110, 60, 255));
        Text(call, "Call", 24f, white, 1);
        var crouch = Place(BottomLeft, new(190f, -24f), new(150f, 56f));
        Fill(crouch, new Color(80, 90, 110, 255));
        Text(crouch, "Crouch", 24f, white, 1);
        var attack = Place(BottomRight, new(-24f, -24f), new(180f, 72f));
        Fill(attack, new Color(150, 50, 40, 255));
        Text(attack, "Attack", 24f, white, 1);

        // The zoom slider: track band, filled part, handle rim and handle, as the window draws a slider.
        var r = Place(Bottom, new(0f, -40f), new(320f, 28f));
        var c = new Color(210, 210, 200, 255);
        // For a height of 28 the band is 11.2 and sits 8.4 below the rectangle's top, centred; the
        // minimum of 2 keeps a very low slider visible.
        float band = MathF.Max(2f, r.Height * 0.4f);
        var track = new Rectangle(r.X, r.Y + (r.Height - band) * 0.5f, r.Width, band);
        const float fraction = 0.4f;
        Fill(track, c);
        Fill(new Rectangle(track.X, track.Y, track.Width * fraction, track.Height), new Color(90, 160, 90, 255));
        float handle = MathF.Max(4f, r.Height * 0.6f);
        // Centres the handle on the end of the filled part: 128 pixels along, less half of its
        // 16.8 width.
        float hx = r.X + r.Width * fraction - handle * 0.5f;
        // The rim is the handle's colour at 45%, cut to whole bytes: 210 becomes 94. The handle
        // itself goes on top, smaller by the inset on each side.
        Fill(new Rectangle(hx, r.Y, handle, r.Height), new Color((byte)(c.R * 0.45f), (byte)(c.G * 0.45f), (byte)(c.B * 0.45f), c.A));
        // Whole pixels and at least one, so the rim always shows: 16.8 * 0.15 = 2.52 rounds to 3.
        float inset = MathF.Max(1f, MathF.Round(handle * 0.15f));
        Fill(new Rectangle(hx + inset, r.Y + inset, handle - 2f * inset, r.Height - 2f * inset), c);
    }

    public void Draw()
    {
        var font = Raylib.GetFontDefault();
        foreach (var item in _items)
        {
            if (item.Text is null)
            {
                // The item's colour tints the texture; the minimap uses white, which leaves it
                // unchanged.
                if (item.Textured)
                    Raylib.DrawTexturePro(_minimap, new Rectangle(0, 0, _minimap.Width, _minimap.Height), item.Rect, Vector2.Zero, 0f, item.Color);
                else
                    Raylib.DrawRectangleRec(item.Rect, item.Color);
                continue;
            }
            // Pinned while raylib reads it as a C string, which relies on the zero byte Encode
            // leaves at the end.
            fixed (byte* p = item.Text)
            {
                // Measured every frame, as the game's UI measures its labels.
                float width = Raylib.MeasureTextEx(font, (sbyte*)p, item.Size, item.Size * 0.1f).X;
                var rect = item.Rect;
                // Column 0 aligns left, 1 centres and anything else aligns right. Nothing is
                // clipped, so text wider than its rectangle spills over.
                float x = item.Column switch
                {
                    0 => rect.X,
                    1 => rect.X + (rect.Width - width) * 0.5f,
                    _ => rect.X + rect.Width - width,
                };
                float y = rect.Y + (rect.Height - item.Size) * 0.5f;
                // Rounded to whole pixels so glyphs do not blur between them. The letter spacing
                // must equal the one measured with, or centred and right-aligned text would be
                // off.
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), item.Size, item.Size * 0.1f, item.Color);
            }
        }
    }

    public void Dispose() => Raylib.UnloadTexture(_minimap);

    private static byte[] Encode(string text)
    {
        // One byte more than the text needs, left at zero as the terminator: "Call" takes 5 bytes.
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>
    /// Size and Column matter only when Text is set, Textured only when it is null.
    /// </summary>
    private readonly record struct Item(Rectangle Rect, Color Color, byte[]? Text, float Size, int Column, bool Textured);
}
