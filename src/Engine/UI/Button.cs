namespace Huntlands.Engine.UI;

/// <summary>A clickable rectangle: a press and a release over it, while interactable, raise <see cref="OnClick"/>.</summary>
public sealed class Button : UiWidget
{
    /// <summary>The background; null draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }

    public UiEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();

    internal override void AddDrawItem(UiDrawList list, RectF rect, UiSystem ui, int sortOrder) =>
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Button,
            Rect = rect,
            Color = TintedColor,
            Sprite = Sprite,
            RaycastTarget = RaycastTarget,
            CanvasSortOrder = sortOrder,
            Source = this,
        });
}
