/*
 * Paints the host's UI draw list with Raylib, so a later item covers an earlier one. Draw builds
 * the list, walks it once and picks a painter by the item's kind; the slider and text-entry
 * painters are themselves built on Fill and DrawText. The focus frame waits until the loop is
 * over, so no item can cover it. Nothing is remembered between calls: textures come from the
 * cache, and text is measured and drawn by the same RaylibText.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>Draws the UI's draw list over the 3D view, in list order.</summary>
internal sealed class UiRenderer(GameHost host, GpuCache cache, RaylibText text)
{
    public void Draw()
    {
        var items = host.Ui.BuildDrawList().AsSpan();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Rect.Width <= 0f || item.Rect.Height <= 0f)
                continue;
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                case UiDrawKind.Button:
                    Fill(item.Rect, item.Sprite, item.Color);
                    DrawText(item, item.Rect, item.Color);
                    break;
                case UiDrawKind.Label:
                    DrawText(item, item.Rect, item.Color);
                    break;
                case UiDrawKind.Slider:
                    DrawSlider(item);
                    break;
                case UiDrawKind.TextEntry:
                    DrawTextEntry(item);
                    break;
            }
        }
        DrawFocus(items);
    }

    private void Fill(RectF rect, Sprite? sprite, Color32 color)
    {
        // A fully transparent colour returns before the cache is asked for a texture. A sprite
        // without a texture falls through to a plain rectangle.
        if (color.A == 0)
            return;
        var dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (sprite?.Texture is { } texture)
        {
            var source = sprite.Source;
            Raylib.DrawTexturePro(cache.GetTexture(texture), new Rectangle(source.X, source.Y, source.Width, source.Height), dest, Vector2.Zero, 0f, color.ToRaylib());
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color.ToRaylib());
        }
    }

    private void DrawSlider(in UiDrawItem item)
    {
        var r = item.Rect;
        // The track is a band through the middle; the handle stands the full height at the filled end.
        float band = MathF.Max(2f, r.Height * 0.4f);
        // For a 20-high item the band is 8 high and starts 6 below the item's top.
        var track = new RectF(r.X, r.Y + (r.Height - band) * 0.5f, r.Width, band);
        Fill(track, item.Sprite, item.Color);
        float fraction = Math.Clamp(item.FillFraction, 0f, 1f);
        if (fraction > 0f)
            Fill(new RectF(track.X, track.Y, track.Width * fraction, track.Height), null, item.SecondaryColor);
        float handle = MathF.Max(4f, r.Height * 0.6f);
        // The handle is centred on the end of the fill, so at 0 and 1 half of it reaches past the
        // item: a 12-wide handle starts 6 left of r.X when empty.
        float hx = r.X + r.Width * fraction - handle * 0.5f;
        // The handle takes the track's tint with a darker rim, so it stands out on light and dark tracks alike.
        var c = item.Color;
        // Scaling down keeps each channel within a byte, and the cast drops the fraction: 255
        // becomes 114.
        var rim = new Color32((byte)(c.R * 0.45f), (byte)(c.G * 0.45f), (byte)(c.B * 0.45f), c.A);
        Fill(new RectF(hx, r.Y, handle, r.Height), null, rim);
        // A 12-wide handle gets a 2-pixel rim and an 8-wide face.
        float inset = MathF.Max(1f, MathF.Round(handle * 0.15f));
        Fill(new RectF(hx + inset, r.Y + inset, handle - 2f * inset, r.Height - 2f * inset), null, c);
    }

    private void DrawTextEntry(in UiDrawItem item)
    {
        Fill(item.Rect, item.Sprite, item.Color);
        float pad = MathF.Max(0f, item.TextPadding);
        // Padding narrows the sides only; when it exceeds half the width, the inner width stops at
        // zero instead of going negative.
        var inner = new RectF(item.Rect.X + pad, item.Rect.Y, MathF.Max(0f, item.Rect.Width - 2f * pad), item.Rect.Height);
        DrawText(item, inner, item.SecondaryColor);
        if (item.CaretVisible)
        {
            // The caret has its own fallback height, so it still shows when DrawText rejects the
            // font size. CaretX is used as given, with no padding added.
            float size = item.FontSize > 0f ? item.FontSize : item.Rect.Height * 0.6f;
            float top = item.Rect.Y + (item.Rect.Height - size) * 0.5f;
            Raylib.DrawRectangleRec(new Rectangle(item.CaretX, top, MathF.Max(1f, size * 0.08f), size), item.SecondaryColor.ToRaylib());
        }
    }

    private void DrawText(in UiDrawItem item, RectF rect, Color32 color)
    {
        // The negated comparison also turns away NaN, which "<= 0" would let through.
        if (string.IsNullOrEmpty(item.Text) || !(item.FontSize > 0f) || color.A == 0)
            return;
        float width = text.MeasureWidth(item.Text, item.FontSize);
        float height = item.FontSize;
        // Alignment's number is read as row * 3 + column, so its values must keep that order: 5
        // gives column 2, row 1, the middle of the right edge.
        int column = (int)item.Alignment % 3;
        int row = (int)item.Alignment / 3;
        float x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - width) * 0.5f,
            _ => rect.Right - width,
        };
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - height) * 0.5f,
            _ => rect.Bottom - height,
        };
        // Whole-pixel positions keep centred text from landing on half pixels.
        text.Draw(item.Text, new Vector2(MathF.Round(x), MathF.Round(y)), item.FontSize, color.ToRaylib());
    }

    /// <summary>A gold frame round the button the gamepad has picked, over everything.</summary>
    private void DrawFocus(ReadOnlySpan<UiDrawItem> items)
    {
        if (host.Ui.FocusedButton is not { } focused)
            return;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Source != focused)
                continue;
            var r = items[i].Rect;
            float thickness = MathF.Max(2f, 4f * host.Ui.Scale);
            // Raylib draws the lines inward from the rectangle, so growing it by the thickness
            // leaves the button uncovered: 100 x 40 at scale 1 gets a 108 x 48 frame.
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X - thickness, r.Y - thickness, r.Width + thickness * 2f, r.Height + thickness * 2f), thickness,
                new Color(255, 214, 96, 255));
            return;
        }
    }
}
