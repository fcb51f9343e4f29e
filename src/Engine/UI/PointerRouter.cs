using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;

namespace Huntlands.Engine.UI;

/// <summary>
/// Routes the pointer and typing to the UI: the widget under the pointer is hovered, a press and a release over the
/// same widget click it, a held widget is dragged, and the focused text entry gets the keys.
/// </summary>
internal sealed class PointerRouter
{
    private readonly UiSystem _ui;
    private readonly UiDrawList _hitList = new();

    internal PointerRouter(UiSystem ui) => _ui = ui;

    private GameHost Host => _ui.Host;

    internal UiWidget? HoveredWidget { get; private set; }

    internal UiWidget? PressedWidget { get; private set; }

    internal TextEntry? FocusedEntry { get; private set; }

    internal bool IsPointerOverUi { get; private set; }

    internal UiWidget? Raycast(Vector2 point)
    {
        var graphic = RaycastGraphic(point);
        return graphic is null ? null : WidgetFor(graphic);
    }

    internal UiGraphic? RaycastGraphic(Vector2 point)
    {
        _ui.Layout.Build(_hitList);
        return TopGraphic(_hitList, point);
    }

    /// <summary>Sends this frame's pointer events to the widgets under the pointer and typing to the focused entry.</summary>
    /// <param name="only">When set, only widgets under this transform get anything (a hold's own UI).</param>
    internal void Dispatch(Transform? only = null)
    {
        if (_ui.CurrentEventSystem is null)
        {
            ReleaseAll();
            return;
        }

        var input = Host.Input;
        var pointer = input.MousePosition;
        _ui.Layout.Build(_hitList);
        var graphic = TopGraphic(_hitList, pointer);
        IsPointerOverUi = graphic is not null;
        var hovered = graphic is null ? null : WidgetFor(graphic);
        if (hovered is not null && !Admits(only, hovered))
            hovered = null;
        SetHovered(hovered);

        bool down = input.GetMouseButtonDown(MouseButton.Left);
        bool up = input.GetMouseButtonUp(MouseButton.Left);

        if (PressedWidget is { } held && !down && Admits(only, held))
            Deliver(held, pointer, Phase.Drag);

        // Both edges in one frame: a button that ends the frame up was pressed, then released (a quick click); one
        // that ends it held was released, then pressed again, so the earlier press gets its release first.
        if (down && up && input.GetMouseButton(MouseButton.Left))
        {
            Release(hovered, pointer, only);
            Press(hovered, pointer);
        }
        else
        {
            if (down)
                Press(hovered, pointer);
            if (up)
                Release(hovered, pointer, only);
        }

        if (FocusedEntry is { } entry && Admits(only, entry))
        {
            if (!entry.Interactable || !entry.IsActiveAndEnabled)
                SetFocus(null);
            else
                DeliverKeyboard(entry, input);
        }
    }

    private void Press(UiWidget? hovered, Vector2 pointer)
    {
        ReleasePress();
        if (FocusedEntry is not null && hovered != FocusedEntry)
            SetFocus(null);
        if (hovered is not null && hovered.Interactable)
        {
            PressedWidget = hovered;
            hovered.IsPressed = true;
            Deliver(hovered, pointer, Phase.Down);
        }
    }

    private void Release(UiWidget? hovered, Vector2 pointer, Transform? only)
    {
        if (PressedWidget is not { } pressed)
            return;
        ReleasePress();
        // A click needs the release over the same widget that took the press, and that widget still usable.
        if (pressed == hovered && pressed.Interactable && pressed.IsActiveAndEnabled && Admits(only, pressed))
            Deliver(pressed, pointer, Phase.Click);
    }

    private static bool Admits(Transform? only, UiWidget widget) =>
        only is null || widget.Transform.IsChildOf(only);

    internal void SetFocus(TextEntry? entry) => FocusedEntry = entry;

    /// <summary>Drops every hold the dispatcher has on a widget that is going away.</summary>
    internal void ForgetWidget(UiWidget widget)
    {
        if (HoveredWidget == widget)
            HoveredWidget = null;
        if (PressedWidget == widget)
            PressedWidget = null;
        if (FocusedEntry == widget)
            FocusedEntry = null;
        widget.IsHovered = false;
        widget.IsPressed = false;
    }

    private enum Phase
    {
        Down,
        Drag,
        Click,
    }

    private void Deliver(UiWidget widget, Vector2 pointer, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Down:
                    widget.PointerDown(pointer, _ui.Layout.ResolveRect(widget.SceneObject));
                    break;
                case Phase.Drag:
                    widget.PointerDrag(pointer, _ui.Layout.ResolveRect(widget.SceneObject));
                    break;
                default:
                    widget.Click();
                    break;
            }
        }
        catch (Exception ex)
        {
            Host.ReportHookException(ex, widget, phase == Phase.Click ? "click" : "pointer");
        }
    }

    private void DeliverKeyboard(TextEntry entry, InputState input)
    {
        try
        {
            entry.HandleKeyboard(input);
        }
        catch (Exception ex)
        {
            Host.ReportHookException(ex, entry, "text entry");
        }
    }

    private void SetHovered(UiWidget? widget)
    {
        if (HoveredWidget == widget)
            return;
        if (HoveredWidget is not null)
            HoveredWidget.IsHovered = false;
        HoveredWidget = widget;
        if (widget is not null)
            widget.IsHovered = true;
    }

    private void ReleasePress()
    {
        if (PressedWidget is null)
            return;
        PressedWidget.IsPressed = false;
        PressedWidget = null;
    }

    private void ReleaseAll()
    {
        SetHovered(null);
        ReleasePress();
        FocusedEntry = null;
        IsPointerOverUi = false;
    }

    private static UiGraphic? TopGraphic(UiDrawList list, Vector2 point)
    {
        var items = list.AsSpan();
        // Later items are drawn over earlier ones, so the last hit is the one on top.
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.RaycastTarget && item.Rect.Contains(point))
                return item.Source;
        }
        return null;
    }

    /// <summary>The widget a hit graphic belongs to: the nearest usable widget on its object or above it, within its canvas.</summary>
    private static UiWidget? WidgetFor(UiGraphic graphic)
    {
        if (graphic is UiWidget own)
            return own;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var components = obj.Components;
            bool isCanvas = false;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is UiWidget widget && widget.IsActiveAndEnabled)
                    return widget;
                if (c is Canvas)
                    isCanvas = true;
            }
            if (isCanvas)
                break;
        }
        return null;
    }
}
