using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;

namespace Huntlands.Engine.UI;

/// <summary>The screen-space canvases, their layout and draw list, and the pointer dispatch that clicks their widgets.</summary>
/// <remarks>
/// Layouts are written for a 1280 x 720 reference window. Fixed sizes and offsets scale by the smaller of
/// width / 1280 and height / 720, so a layout always fits; anchors stretch with the real window, so the extra room
/// on the longer side goes to the space between anchored widgets. There is no letterboxing. A window of zero width
/// or height has a scale of 0 and every rectangle collapses to zero size.
/// </remarks>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<EventSystem> _eventSystems = [];
    private readonly UiDrawList _drawList = new();
    private readonly UiDrawList _hitList = new();
    private int _screenWidth = 1280;
    private int _screenHeight = 720;
    private float _referenceWidth = 1280f;
    private float _referenceHeight = 720f;
    private ITextMeasurer _textMeasurer = ApproximateTextMeasurer.Instance;
    private readonly UiNavigation _navigation = new();
    private Transform? _navigationOnly;
    private readonly Func<Button, bool> _navigationAdmits;

    internal UiSystem(GameHost host)
    {
        Host = host;
        _navigationAdmits = button => Admits(_navigationOnly, button);
    }

    /// <summary>The button the gamepad's d-pad has picked, which its A presses; null while the mouse is in use.</summary>
    public Button? FocusedButton => _navigation.Focused;

    internal GameHost Host { get; }

    /// <summary>Window width in pixels; the backend keeps it current.</summary>
    public int ScreenWidth
    {
        get => _screenWidth;
        set => _screenWidth = Math.Max(0, value);
    }

    /// <summary>Window height in pixels; the backend keeps it current.</summary>
    public int ScreenHeight
    {
        get => _screenHeight;
        set => _screenHeight = Math.Max(0, value);
    }

    /// <summary>The window size layouts are written for, 1280 wide by default.</summary>
    public float ReferenceWidth
    {
        get => _referenceWidth;
        set
        {
            if (float.IsFinite(value) && value > 0f)
                _referenceWidth = value;
        }
    }

    public float ReferenceHeight
    {
        get => _referenceHeight;
        set
        {
            if (float.IsFinite(value) && value > 0f)
                _referenceHeight = value;
        }
    }

    /// <summary>Window pixels per reference pixel: the smaller of the two axis ratios, 0 for an empty window.</summary>
    public float Scale => _screenWidth <= 0 || _screenHeight <= 0
        ? 0f
        : MathF.Min(_screenWidth / _referenceWidth, _screenHeight / _referenceHeight);

    /// <summary>The whole window in window pixels.</summary>
    public RectF ScreenRect => new(0f, 0f, _screenWidth, _screenHeight);

    /// <summary>How the renderer measures text; used to place text-entry carets.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set => _textMeasurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>The event system that routes input, or null when none is active and the UI ignores input.</summary>
    public EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    /// <summary>The widget under the pointer after this frame's dispatch.</summary>
    public UiWidget? HoveredWidget { get; private set; }

    /// <summary>The widget that got the current press, until the button is released.</summary>
    public UiWidget? PressedWidget { get; private set; }

    /// <summary>The text entry that receives typing.</summary>
    public TextEntry? FocusedEntry { get; private set; }

    /// <summary>True when this frame's pointer is over any UI graphic that catches it, so game code can ignore the click.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>Active canvases, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>A layout rectangle in window pixels.</summary>
    public RectF GetScreenRect(UiRect rect) => ResolveRect(rect.SceneObject);

    /// <summary>The rectangle a graphic draws in, in window pixels.</summary>
    public RectF GetScreenRect(UiGraphic graphic) => ResolveRect(graphic.SceneObject);

    /// <summary>The widget whose object or child graphic is topmost under <paramref name="point"/>; null when nothing, or a plain graphic, is on top.</summary>
    public UiWidget? Raycast(Vector2 point)
    {
        var graphic = RaycastGraphic(point);
        return graphic is null ? null : WidgetFor(graphic);
    }

    /// <summary>The topmost graphic under <paramref name="point"/> that catches the pointer, or null.</summary>
    public UiGraphic? RaycastGraphic(Vector2 point)
    {
        Build(_hitList);
        return TopGraphic(_hitList, point);
    }

    /// <summary>Lays out every active canvas and returns its draw items in draw order; the list is reused by the next call.</summary>
    public UiDrawList BuildDrawList()
    {
        Build(_drawList);
        return _drawList;
    }

    /// <summary>Sends this frame's pointer events to the widgets under the pointer and typing to the focused entry.</summary>
    /// <param name="only">When set, only widgets under this transform get anything (a hold's own UI).</param>
    internal void Dispatch(Transform? only = null)
    {
        if (CurrentEventSystem is null)
        {
            ReleaseAll();
            return;
        }

        var input = Host.Input;
        var pointer = input.MousePosition;
        Build(_hitList);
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

        _navigationOnly = only;
        _navigation.Step(this, input, _hitList, _navigationAdmits);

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

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddEventSystem(EventSystem eventSystem)
    {
        if (!_eventSystems.Contains(eventSystem))
            _eventSystems.Add(eventSystem);
    }

    internal void RemoveEventSystem(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    internal void SetFocus(TextEntry? entry) => FocusedEntry = entry;

    /// <summary>The widget on top at <paramref name="point"/> in an already built hit list.</summary>
    internal UiWidget? WidgetAt(UiDrawList hits, Vector2 point) => TopGraphic(hits, point) is { } graphic ? WidgetFor(graphic) : null;

    /// <summary>A click from the gamepad's A on the focused button.</summary>
    internal void ClickByNavigation(Button button) => Deliver(button, GetScreenRect(button).Center, Phase.Click);

    /// <summary>Drops every hold the dispatcher has on a widget that is going away.</summary>
    internal void ForgetWidget(UiWidget widget)
    {
        _navigation.Forget(widget);
        if (HoveredWidget == widget)
            HoveredWidget = null;
        if (PressedWidget == widget)
            PressedWidget = null;
        if (FocusedEntry == widget)
            FocusedEntry = null;
        widget.IsHovered = false;
        widget.IsPressed = false;
    }

    /// <summary>An object's rectangle in window pixels: a canvas covers the window, an object without a layout fills its parent's.</summary>
    internal RectF ResolveRect(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is not null)
            return ScreenRect;
        var parent = obj.Transform.Parent;
        var parentRect = parent is null ? ScreenRect : ResolveRect(parent.SceneObject);
        var layout = obj.GetComponent<UiRect>();
        return layout is null ? parentRect : layout.Resolve(parentRect, Scale);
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
                    widget.PointerDown(pointer, ResolveRect(widget.SceneObject));
                    break;
                case Phase.Drag:
                    widget.PointerDrag(pointer, ResolveRect(widget.SceneObject));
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

    private void Build(UiDrawList list)
    {
        list.Clear();
        SortCanvases();
        float scale = Scale;
        var screen = ScreenRect;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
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
                graphic.AddDrawItem(list, rect, this, sortOrder);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, rect, isCanvasRoot: false, sortOrder, scale, list);
    }

    /// <summary>Orders canvases by sort order, then hierarchy order; an insertion sort, as there are few and they rarely move.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var current = _canvases[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(_canvases[j], current) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = current;
        }
    }

    private int CompareCanvases(Canvas a, Canvas b)
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>Negative when <paramref name="a"/> comes first in a depth-first walk of the loaded scenes.</summary>
    private int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b)
            return 0;
        int depthA = Depth(a);
        int depthB = Depth(b);
        var x = a;
        var y = b;
        for (int d = depthA; d > depthB; d--)
            x = x.Parent!;
        for (int d = depthB; d > depthA; d--)
            y = y.Parent!;
        if (x == y)
            return depthA < depthB ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent is not null)
            return SiblingIndex(x.Parent.Children, x).CompareTo(SiblingIndex(x.Parent.Children, y));
        var sceneX = x.SceneObject.Scene;
        var sceneY = y.SceneObject.Scene;
        if (sceneX != sceneY)
            return SceneIndex(sceneX).CompareTo(SceneIndex(sceneY));
        return RootIndex(sceneX.Roots, x.SceneObject).CompareTo(RootIndex(sceneX.Roots, y.SceneObject));
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    private static int SiblingIndex(IReadOnlyList<Transform> siblings, Transform t)
    {
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == t)
                return i;
        }
        return int.MaxValue;
    }

    private static int RootIndex(IReadOnlyList<SceneObject> roots, SceneObject obj)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] == obj)
                return i;
        }
        return int.MaxValue;
    }

    /// <summary>Loaded scenes in load order; objects that survive scene loads come after them all.</summary>
    private int SceneIndex(Scenes.Scene scene)
    {
        var loaded = Host.Scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
        {
            if (loaded[i] == scene)
                return i;
        }
        return loaded.Count;
    }
}
