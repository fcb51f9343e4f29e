using Huntlands.Engine.Core;

namespace Huntlands.Engine.UI;

/// <summary>
/// Lays the UI out in window pixels: each active canvas covers the window, in draw order, and every object below it
/// takes its rectangle from its parent's; the graphics met on the way add their draw items in that order.
/// </summary>
internal sealed class UiLayout
{
    private readonly UiSystem _ui;
    private readonly CanvasOrder _order;

    internal UiLayout(UiSystem ui, CanvasOrder order)
    {
        _ui = ui;
        _order = order;
    }

    /// <summary>An object's rectangle in window pixels: a canvas covers the window, an object without a layout fills its parent's.</summary>
    internal RectF ResolveRect(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is not null)
            return _ui.ScreenRect;
        var parent = obj.Transform.Parent;
        var parentRect = parent is null ? _ui.ScreenRect : ResolveRect(parent.SceneObject);
        var layout = obj.GetComponent<UiRect>();
        return layout is null ? parentRect : layout.Resolve(parentRect, _ui.Scale);
    }

    /// <summary>Clears <paramref name="list"/> and fills it with every active canvas's draw items in draw order.</summary>
    internal void Build(UiDrawList list)
    {
        list.Clear();
        _order.Refresh();
        float scale = _ui.Scale;
        var screen = _ui.ScreenRect;
        var canvases = _order.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas whose graphics are all hidden (a far animal's health bar) stays out of the walk until one shows;
            // asked first, as the stamp sits on the canvas itself and the active flags on its object.
            long version = _ui.ShapeVersion;
            if (canvas.ShownStamp == version || !canvas.IsActiveAndEnabled)
                continue;
            bool shows = Visit(canvas.SceneObject, screen, isCanvasRoot: true, canvas.SortOrder, scale, list);
            canvas.ShownStamp = shows ? 0 : version;
        }
    }

    /// <summary>Adds the draw items of <paramref name="obj"/> and its children; true when it met a graphic that is shown.</summary>
    private bool Visit(SceneObject obj, RectF parentRect, bool isCanvasRoot, int sortOrder, float scale, UiDrawList list)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return false;
        var components = obj.Components;
        UiRect? layout = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            // A nested canvas draws its own subtree in its own turn; a disabled one hides it.
            if (c is Canvas && !isCanvasRoot)
                return false;
            if (c is UiRect r)
                layout ??= r;
        }
        var rect = isCanvasRoot ? parentRect : layout?.Resolve(parentRect, scale) ?? parentRect;
        bool shows = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic graphic && graphic.IsActiveAndEnabled)
            {
                graphic.AddDrawItem(list, rect, _ui, sortOrder);
                shows = true;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            shows |= Visit(children[i].SceneObject, rect, isCanvasRoot: false, sortOrder, scale, list);
        return shows;
    }
}
