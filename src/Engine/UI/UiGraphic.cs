using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.UI;

/// <summary>A UI component that draws something in its object's rectangle and may catch the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Whether the pointer can hit this graphic; a hit on a widget's child graphic goes to the widget.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The layout component on the same object, or null when the graphic fills its parent's rectangle.</summary>
    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    /// <summary>Appends this graphic's draw item, laid out in <paramref name="rect"/> (window pixels).</summary>
    internal abstract void AddDrawItem(UiDrawList list, RectF rect, UiSystem ui, int sortOrder);

    internal static Color32 Multiply(Color32 a, Color32 b) => new(
        (byte)((a.R * b.R + 127) / 255),
        (byte)((a.G * b.G + 127) / 255),
        (byte)((a.B * b.B + 127) / 255),
        (byte)((a.A * b.A + 127) / 255));
}

/// <summary>A UI graphic the player can operate: it tracks hover and press and can be made non-interactable.</summary>
public abstract class UiWidget : UiGraphic
{
    /// <summary>A non-interactable widget still blocks the pointer but ignores it, and draws with <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer is over this widget (and nothing covers it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True from a press on this widget until the pointer button is released.</summary>
    public bool IsPressed { get; internal set; }

    public Color32 NormalTint { get; set; } = Color32.White;

    public Color32 HoverTint { get; set; } = new(235, 235, 235);

    public Color32 PressedTint { get; set; } = new(200, 200, 200);

    public Color32 DisabledTint { get; set; } = new(200, 200, 200, 128);

    /// <summary>The tint for the widget's state this frame; a press shows only while the pointer stays over the widget.</summary>
    public Color32 CurrentTint =>
        !Interactable ? DisabledTint
        : IsPressed && IsHovered ? PressedTint
        : IsHovered ? HoverTint
        : NormalTint;

    internal Color32 TintedColor => Multiply(Color, CurrentTint);

    internal virtual void PointerDown(Vector2 point, RectF rect) { }

    internal virtual void PointerDrag(Vector2 point, RectF rect) { }

    internal virtual void Click() { }

    // A hidden widget must drop its hover, press and focus so it cannot be clicked or typed into while away.
    protected internal sealed override void OnDisabled() => Host.Ui.ForgetWidget(this);
}
