using System.Numerics;
using System.Text;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.UI;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Draws and measures text with the platform's UI font, rasterised at the sizes the UI asks for, or with Raylib's
/// built-in font when there is none. Text is encoded into one reused buffer, so it costs no garbage.
/// </summary>
/// <remarks>
/// A font scaled far from the size it was rasterised at goes blurry (up) or thin and ragged (down). So the font is
/// rasterised in steps of a quarter from 10 pixels up, each the first time some text needs it, and each text is drawn
/// from the smallest step at least its size: it is never enlarged and never shrunk by more than a fifth.
/// </remarks>
internal sealed unsafe class RaylibText : ITextMeasurer, IDisposable
{
    // The built-in font is 10 pixels high and Raylib spaces its glyphs by a tenth of the size.
    private const float BuiltInSpacing = 0.1f;
    private const float SmallestStep = 10f;
    private const float StepRatio = 1.25f;
    private const int Steps = 20;

    private readonly string? _file;
    private readonly Font[] _steps = new Font[Steps];
    private readonly bool[] _failed = new bool[Steps];
    private readonly int[] _codepoints = Codepoints();
    private byte[] _buffer = new byte[256];

    /// <summary>Picks the font; call once the window is open. Says in the log which font the UI uses.</summary>
    public RaylibText(Log log, string? file)
    {
        _file = file;
        log.Info(file is null ? "UI font: the built-in bitmap font (no system font was found)." : $"UI font: {file}");
    }

    /// <summary>Pixels of the framebuffer per window unit, so text is rasterised for the screen's real pixels.</summary>
    public float PixelScale { get; set; } = 1f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || !(fontSize > 0f) || !Raylib.IsWindowReady())
            return 0f;
        int length = Encode(text);
        var (font, spacing) = FontFor(fontSize);
        fixed (byte* p = _buffer)
            return length == 0 ? 0f : Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, spacing).X;
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        if (text.IsEmpty || !(fontSize > 0f))
            return;
        Encode(text);
        var (font, spacing) = FontFor(fontSize);
        fixed (byte* p = _buffer)
            Raylib.DrawTextEx(font, (sbyte*)p, position, fontSize, spacing, color);
    }

    public void Dispose()
    {
        for (int i = 0; i < _steps.Length; i++)
        {
            if (_steps[i].Texture.Id != 0)
                Raylib.UnloadFont(_steps[i]);
            _steps[i] = default;
        }
    }

    /// <summary>The step a size is drawn from: the smallest rasterised size at least <paramref name="pixels"/>.</summary>
    internal static int StepFor(float pixels)
    {
        if (!(pixels > SmallestStep))
            return 0;
        int step = (int)MathF.Ceiling(MathF.Log(pixels / SmallestStep) / MathF.Log(StepRatio) - 1e-4f);
        return Math.Clamp(step, 0, Steps - 1);
    }

    internal static int StepPixels(int step) => (int)MathF.Ceiling(SmallestStep * MathF.Pow(StepRatio, step));

    private (Font Font, float Spacing) FontFor(float fontSize)
    {
        if (_file is null)
            return (Raylib.GetFontDefault(), fontSize * BuiltInSpacing);
        int step = StepFor(fontSize * PixelScale);
        if (_steps[step].Texture.Id == 0 && !_failed[step])
            Load(step);
        return _steps[step].Texture.Id != 0 ? (_steps[step], 0f) : (Raylib.GetFontDefault(), fontSize * BuiltInSpacing);
    }

    private void Load(int step)
    {
        var font = Raylib.LoadFontEx(_file!, StepPixels(step), _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            _failed[step] = true;
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _steps[step] = font;
    }

    /// <summary>Latin-1 and the few typographic marks the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var points = new List<int>();
        for (int c = 32; c < 127; c++)
            points.Add(c);
        for (int c = 160; c < 256; c++)
            points.Add(c);
        points.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x00D7, 0x2190, 0x2192]);
        return [.. points.Distinct()];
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
