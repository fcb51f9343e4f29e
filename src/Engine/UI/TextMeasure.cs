namespace Huntlands.Engine.UI;

/// <summary>Measures text the way the renderer draws it, so a caret lands between the right characters.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in window pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/> window pixels high.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>Assumes every character is half as wide as the font is high; good enough until a renderer supplies its fonts.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
}
