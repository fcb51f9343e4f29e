namespace Huntlands.Engine.UI;

/// <summary>Draws a sprite, or a plain rectangle of its colour, filling its rectangle.</summary>
public sealed class Image : UiGraphic
{
    public Sprite? Sprite { get; set; }

    internal override void AddDrawItem(UiDrawList list, RectF rect, UiSystem ui, int sortOrder) =>
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            Rect = rect,
            Color = Color,
            Sprite = Sprite,
            RaycastTarget = RaycastTarget,
            CanvasSortOrder = sortOrder,
            Source = this,
        });
}
