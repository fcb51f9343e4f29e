using Huntlands.Engine.Core;
using Huntlands.Engine.Scenes;

namespace Huntlands.Engine.UI;

/// <summary>
/// The active canvases in draw order: by sort order, then by hierarchy order (a depth-first walk of the loaded scenes,
/// then of the objects that survive scene loads). The order is worked out again only after a canvas comes or goes,
/// changes its sort order, or a branch holding a canvas moves in the hierarchy; other frames reuse it as it is.
/// </summary>
internal sealed class CanvasOrder
{
    private static readonly Comparison<Canvas> BySortThenHierarchy = static (a, b) =>
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.HierarchyOrder.CompareTo(b.HierarchyOrder);
    };

    private readonly List<Canvas> _canvases = [];
    private readonly SceneManager _scenes;
    private bool _stale;
    private int _found;
    private int _next;

    internal CanvasOrder(SceneManager scenes) => _scenes = scenes;

    /// <summary>Active canvases; in draw order after <see cref="Refresh"/>.</summary>
    internal List<Canvas> Canvases => _canvases;

    /// <summary>How many times the order has been worked out, for tests that check it is not redone every frame.</summary>
    internal int Sorts { get; private set; }

    /// <summary>Moves whenever a canvas is taken out of the list or put in.</summary>
    internal int Version { get; private set; }

    internal void Add(Canvas canvas)
    {
        if (canvas.Listed)
            return;
        canvas.Listed = true;
        _canvases.Add(canvas);
        Version++;
        _stale = true;
    }

    internal void Remove(Canvas canvas)
    {
        if (!canvas.Listed)
            return;
        canvas.Listed = false;
        // Taking one out leaves the others in order.
        _canvases.Remove(canvas);
        Version++;
    }

    internal void MarkStale() => _stale = true;

    /// <summary>Called when <paramref name="moved"/> got a new parent or scene; only a branch that may hold a canvas can reorder them.</summary>
    internal void Moved(Transform moved)
    {
        if (_stale || _canvases.Count == 0)
            return;
        if (moved.ChildCount > 0 || moved.SceneObject.GetComponent<Canvas>() is not null)
            _stale = true;
    }

    /// <summary>Sorts the canvases if anything that decides their order has changed since the last sort.</summary>
    internal void Refresh()
    {
        if (!_stale)
            return;
        _stale = false;
        Sorts++;
        _found = 0;
        _next = 0;
        if (_canvases.Count > 1)
        {
            var loaded = _scenes.LoadedScenes;
            for (int i = 0; i < loaded.Count && _found < _canvases.Count; i++)
                Number(loaded[i].Roots);
            Number(_scenes.Survivors.Roots);
            // Any not reached (an object of no loaded scene) keep their place after the rest.
            for (int i = 0; i < _canvases.Count; i++)
            {
                if (_canvases[i].HierarchyOrder < 0)
                    _canvases[i].HierarchyOrder = _next++;
            }
            _canvases.Sort(BySortThenHierarchy);
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].HierarchyOrder = -1;
            _canvases[i].DrawIndex = i;
        }
    }

    private void Number(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count && _found < _canvases.Count; i++)
            Number(roots[i]);
    }

    private void Number(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { Listed: true, HierarchyOrder: < 0 } canvas)
            {
                canvas.HierarchyOrder = _next++;
                _found++;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count && _found < _canvases.Count; i++)
            Number(children[i].SceneObject);
    }
}
