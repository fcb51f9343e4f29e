using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;

namespace Huntlands.Engine.UI;

/// <summary>
/// The screen-space UI: the window size and scale layouts are written against, and the parts that do the work:
/// <see cref="UiLayout"/> lays the canvases out into draw lists, <see cref="CanvasOrder"/> keeps the order they draw
/// in, and <see cref="PointerRouter"/> sends the pointer and typing to their widgets.
/// </summary>
/// <remarks>
/// Layouts are written for a 1280 x 720 reference window. Fixed sizes and offsets scale by the smaller of
/// width / 1280 and height / 720, so a layout always fits; anchors stretch with the real window, so the extra room
/// on the longer side goes to the space between anchored widgets. There is no letterboxing. A window of zero width
/// or height has a scale of 0 and every rectangle collapses to zero size.
/// </remarks>
public sealed class UiSystem
{
    private readonly CanvasOrder _order;
    private readonly PointerRouter _pointer;
    private readonly List<EventSystem> _eventSystems = [];
    private readonly UiDrawList _drawList = new();
    private int _screenWidth = 1280;
    private int _screenHeight = 720;
    private float _referenceWidth = 1280f;
    private float _referenceHeight = 720f;
    private ITextMeasurer _textMeasurer = ApproximateTextMeasurer.Instance;

    internal UiSystem(GameHost host)
    {
        Host = host;
        _order = new CanvasOrder(host.Scenes);
        Layout = new UiLayout(this, _order);
        _pointer = new PointerRouter(this);
    }

    internal GameHost Host { get; }

    internal UiLayout Layout { get; }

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
    public UiWidget? HoveredWidget => _pointer.HoveredWidget;

    /// <summary>The widget that got the current press, until the button is released.</summary>
    public UiWidget? PressedWidget => _pointer.PressedWidget;

    /// <summary>The text entry that receives typing.</summary>
    public TextEntry? FocusedEntry => _pointer.FocusedEntry;

    /// <summary>True when this frame's pointer is over any UI graphic that catches it, so game code can ignore the click.</summary>
    public bool IsPointerOverUi => _pointer.IsPointerOverUi;

    /// <summary>The button the gamepad's d-pad has picked, which its A presses; null while the mouse is in use.</summary>
    public Button? FocusedButton => _pointer.Navigation.Focused;

    /// <summary>Active canvases, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => _order.Canvases;

    /// <summary>How many times the canvases have been put in order.</summary>
    internal int CanvasSorts => _order.Sorts;

    /// <summary>How many canvases the last layout looked through.</summary>
    internal int CanvasesVisited => Layout.Visited;

    /// <summary>A layout rectangle in window pixels.</summary>
    public RectF GetScreenRect(UiRect rect) => Layout.ResolveRect(rect.SceneObject);

    /// <summary>The rectangle a graphic draws in, in window pixels.</summary>
    public RectF GetScreenRect(UiGraphic graphic) => Layout.ResolveRect(graphic.SceneObject);

    /// <summary>The widget whose object or child graphic is topmost under <paramref name="point"/>; null when nothing, or a plain graphic, is on top.</summary>
    public UiWidget? Raycast(Vector2 point) => _pointer.Raycast(point);

    /// <summary>The topmost graphic under <paramref name="point"/> that catches the pointer, or null.</summary>
    public UiGraphic? RaycastGraphic(Vector2 point) => _pointer.RaycastGraphic(point);

    /// <summary>Lays out every active canvas and returns its draw items in draw order; the list is reused by the next call.</summary>
    public UiDrawList BuildDrawList()
    {
        Layout.Build(_drawList);
        return _drawList;
    }

    /// <summary>Sends this frame's pointer events to the widgets under the pointer and typing to the focused entry.</summary>
    /// <param name="only">When set, only widgets under this transform get anything (a hold's own UI).</param>
    internal void Dispatch(Transform? only = null) => _pointer.Dispatch(only);

    internal void AddCanvas(Canvas canvas) => _order.Add(canvas);

    internal void RemoveCanvas(Canvas canvas) => _order.Remove(canvas);

    internal void CanvasOrderChanged() => _order.MarkStale();

    /// <summary>Told when an object gets a new parent or scene, which may change the canvases' order.</summary>
    internal void HierarchyMoved(Transform moved)
    {
        _order.Moved(moved);
        CanvasesReshaped();
    }

    /// <summary>
    /// Bumped whenever a graphic may have come under another canvas (an object moved, a canvas came or went); every
    /// canvas's note of whether it has anything to show is stale then.
    /// </summary>
    internal long ShapeVersion { get; private set; } = 1;

    internal void CanvasesReshaped() => ShapeVersion++;

    /// <summary>A graphic was shown or hidden: the canvas that draws it must look through its objects again.</summary>
    internal void GraphicSwitched(UiGraphic graphic)
    {
        for (var t = graphic.SceneObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas && !canvas.IsDestroyed)
                {
                    Layout.Wake(canvas);
                    return;
                }
            }
        }
    }

    internal void AddEventSystem(EventSystem eventSystem)
    {
        if (!_eventSystems.Contains(eventSystem))
            _eventSystems.Add(eventSystem);
    }

    internal void RemoveEventSystem(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    internal void SetFocus(TextEntry? entry) => _pointer.SetFocus(entry);

    /// <summary>Drops every hold the dispatcher has on a widget that is going away.</summary>
    internal void ForgetWidget(UiWidget widget) => _pointer.ForgetWidget(widget);

    /// <summary>An object's rectangle in window pixels: a canvas covers the window, an object without a layout fills its parent's.</summary>
    internal RectF ResolveRect(SceneObject obj) => Layout.ResolveRect(obj);
}
