using System.Numerics;
using System.Text;
using Huntlands.Engine.UI;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>Draws and measures text with Raylib's built-in font, encoding into one reused buffer so text costs no garbage.</summary>
internal sealed unsafe class RaylibText : ITextMeasurer
{
    // The built-in font is 10 pixels high and Raylib spaces its glyphs by a tenth of the size.
    private const float SpacingPerPixel = 0.1f;

    private byte[] _buffer = new byte[256];

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || !(fontSize > 0f) || !Raylib.IsWindowReady())
            return 0f;
        int length = Encode(text);
        fixed (byte* p = _buffer)
            return length == 0 ? 0f : Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)p, fontSize, fontSize * SpacingPerPixel).X;
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        if (text.IsEmpty || !(fontSize > 0f))
            return;
        Encode(text);
        fixed (byte* p = _buffer)
            Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)p, position, fontSize, fontSize * SpacingPerPixel, color);
    }

    /// <summary>Writes the text as null-terminated UTF-8 into the buffer; returns its byte length.</summary>
    private int Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length)
            _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[length] = 0;
        return length;
    }
}
