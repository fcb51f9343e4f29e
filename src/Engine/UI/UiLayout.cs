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
            if (canvas.IsActiveAndEnabled)
                Visit(canvas.SceneObject, screen, isCanvasRoot: true, canvas.SortOrder, scale, list);
        }
    }

    private void Visit(SceneObject obj, RectF parentRect, bool isCanvasRoot, int sortOrder, float scale, UiDrawList list)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        UiRect? layout = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            // A nested canvas draws its own subtree in its own turn; a disabled one hides it.
            if (c is Canvas && !isCanvasRoot)
                return;
            if (c is UiRect r)
                layout ??= r;
        }
        var rect = isCanvasRoot ? parentRect : layout?.Resolve(parentRect, scale) ?? parentRect;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic graphic && graphic.IsActiveAndEnabled)
                graphic.AddDrawItem(list, rect, _ui, sortOrder);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, rect, isCanvasRoot: false, sortOrder, scale, list);
    }
}
