using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.UI;

/// <summary>What a UI draw item is.</summary>
public enum UiDrawKind
{
    Image,
    Label,
    Button,
    Slider,
    TextEntry,
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>One thing for the renderer to draw, already laid out in window pixels.</summary>
public readonly struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }

    /// <summary>Window pixels, origin top-left.</summary>
    public RectF Rect { get; init; }

    /// <summary>Fill colour; for buttons, sliders and text entries already multiplied by the widget's current tint.</summary>
    public Color32 Color { get; init; }

    /// <summary>A slider's fill colour, or a text entry's text and caret colour.</summary>
    public Color32 SecondaryColor { get; init; }

    /// <summary>Null draws <see cref="Color"/> as a plain rectangle.</summary>
    public Sprite? Sprite { get; init; }

    public Texture? Texture => Sprite?.Texture;

    /// <summary>Text to draw inside <see cref="Rect"/>, or null for none.</summary>
    public string? Text { get; init; }

    /// <summary>Text height in window pixels.</summary>
    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }

    /// <summary>Horizontal inset of the text from the rectangle's edges, in window pixels.</summary>
    public float TextPadding { get; init; }

    /// <summary>Whether a focused text entry shows its caret this frame.</summary>
    public bool CaretVisible { get; init; }

    /// <summary>The caret's x in window pixels.</summary>
    public float CaretX { get; init; }

    /// <summary>How much of a slider is filled, 0 to 1 from the left.</summary>
    public float FillFraction { get; init; }

    /// <summary>Whether this item catches the pointer.</summary>
    public bool RaycastTarget { get; init; }

    public int CanvasSortOrder { get; init; }

    /// <summary>The component that produced this item.</summary>
    public UiGraphic Source { get; init; }
}

/// <summary>The UI's draw items in draw order (first drawn first); reused from frame to frame.</summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];

    public int Count { get; private set; }

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UiDrawItem> AsSpan() => _items.AsSpan(0, Count);

    internal void Clear()
    {
        // Drop references so destroyed widgets and their sprites are not kept alive by the buffer.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    internal void Add(in UiDrawItem item)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}
