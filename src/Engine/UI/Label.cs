using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.UI;

/// <summary>Draws a line of text in its rectangle.</summary>
public sealed class Label : UiGraphic
{
    private string _text = string.Empty;
    private float _fontSize = 24f;

    public Label()
    {
        Color = new Color32(50, 50, 50);
        // Text laid over buttons and panels should not steal the pointer from them.
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            SceneObject?.Host.AssertMainThread();
            _text = value ?? string.Empty;
        }
    }

    /// <summary>Text height in reference pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    internal override void AddDrawItem(UiDrawList list, RectF rect, UiSystem ui, int sortOrder) =>
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Label,
            Rect = rect,
            Color = Color,
            Text = _text,
            FontSize = _fontSize * ui.Scale,
            Alignment = Alignment,
            RaycastTarget = RaycastTarget,
            CanvasSortOrder = sortOrder,
            Source = this,
        });
}
