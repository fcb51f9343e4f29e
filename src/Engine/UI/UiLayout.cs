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

    // The canvases that may have something to show, in draw order: a canvas found with nothing to show (a far
    // animal's health bar) leaves it, and a graphic shown or hidden under it puts it back, so hidden canvases
    // cost nothing a frame. Made afresh from every canvas whenever the order or the shape of the UI changes.
    private readonly List<Canvas> _walk = [];
    private int _walkSorts = -1;
    private int _walkVersion = -1;
    private long _walkShape = -1;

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
        long version = _ui.ShapeVersion;
        if (!WalkIsCurrent())
            RemakeWalk(version);
        var walk = _walk;
        int kept = 0, visited = 0;
        for (int i = 0; i < walk.Count; i++)
        {
            var canvas = walk[i];
            if (!canvas.Listed)
            {
                canvas.InWalk = false;
                continue;
            }
            walk[kept++] = canvas;
            if (!canvas.IsActiveAndEnabled)
                continue;
            visited++;
            bool shows = Visit(canvas.SceneObject, screen, isCanvasRoot: true, canvas.SortOrder, scale, list);
            if (shows)
            {
                canvas.ShownStamp = 0;
                continue;
            }
            // Out of the walk until a graphic under it is shown or hidden, or the UI changes shape.
            canvas.ShownStamp = version;
            canvas.InWalk = false;
            kept--;
        }
        walk.RemoveRange(kept, walk.Count - kept);
        Visited = visited;
    }

    /// <summary>How many canvases the last layout looked through, for tests that check hidden ones cost nothing.</summary>
    internal int Visited { get; private set; }

    /// <summary>A graphic under <paramref name="canvas"/> was shown or hidden: the canvas looks through its objects again at the next layout.</summary>
    internal void Wake(Canvas canvas)
    {
        canvas.ShownStamp = 0;
        if (canvas.InWalk || !canvas.Listed || !WalkIsCurrent())
            return;
        // Into its place in draw order; the walk is short (the canvases showing something), so the insert is cheap.
        int lo = 0, hi = _walk.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_walk[mid].DrawIndex < canvas.DrawIndex)
                lo = mid + 1;
            else
                hi = mid;
        }
        _walk.Insert(lo, canvas);
        canvas.InWalk = true;
    }

    private bool WalkIsCurrent() =>
        _walkSorts == _order.Sorts && _walkVersion == _order.Version && _walkShape == _ui.ShapeVersion;

    private void RemakeWalk(long version)
    {
        for (int i = 0; i < _walk.Count; i++)
            _walk[i].InWalk = false;
        _walk.Clear();
        var canvases = _order.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.ShownStamp == version)
                continue;
            canvas.InWalk = true;
            _walk.Add(canvas);
        }
        _walkSorts = _order.Sorts;
        _walkVersion = _order.Version;
        _walkShape = version;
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
