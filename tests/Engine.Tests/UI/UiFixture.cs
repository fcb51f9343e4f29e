/*
 * Sets up a test host with a root canvas and offers helpers that add widgets and feed mouse, key
 * and text input. Input is written to the host's input state first and a frame is run afterwards,
 * since the UI reacts during the frame. Tests that need several changes inside one frame write to
 * Input themselves and then call Frame.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.UI;

/// <summary>A host with a canvas and an event system, plus helpers that place widgets and drive the pointer frame by frame.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720, bool eventSystem = true)
    {
        Test = new TestHost();
        // The default size equals the layout's reference size, so the scale is 1 and widget
        // coordinates are also pointer coordinates.
        Ui.ScreenWidth = width;
        Ui.ScreenHeight = height;
        Canvas = AddCanvas("Canvas", 0);
        // Can be left out so that a test can show that pointer input does nothing without an event
        // system.
        if (eventSystem)
            Test.Create("EventSystem").AddComponent<EventSystem>();
    }

    public TestHost Test { get; }

    public GameHost Host => Test.Host;

    public UiSystem Ui => Test.Host.Ui;

    public InputState Input => Test.Host.Input;

    public Transform Canvas { get; }

    public Transform AddCanvas(string name, int sortOrder)
    {
        var obj = Test.Create(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj.Transform;
    }

    /// <summary>A widget whose top-left corner sits at (x, y) reference pixels from its parent's top-left corner.</summary>
    public T Add<T>(string name, float x, float y, float width, float height, Transform? parent = null)
        where T : UiGraphic, new()
    {
        var obj = Test.Create(name, parent ?? Canvas);
        // Both anchors sit at the parent's top-left corner, so position and size are plain offsets
        // that do not stretch with the parent. Without a parent argument the widget goes on the
        // root canvas.
        obj.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return obj.AddComponent<T>();
    }

    public void Frame() => Test.Runner.RunFrame();

    public void MoveTo(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Frame();
    }

    public void Press()
    {
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void Release()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Click(float x, float y)
    {
        // Takes three frames: the move, the press and the release are each seen separately.
        MoveTo(x, y);
        Press();
        Release();
    }

    public void PressKey(Key key)
    {
        // The key is up again before the frame runs, so the tap is noticed through its press edge,
        // not through a held state.
        Input.SetKey(key, true);
        Input.SetKey(key, false);
        Frame();
    }

    public void Type(string text)
    {
        Input.TypeText(text);
        Frame();
    }

    /// <summary>Counts a button's clicks.</summary>
    public static Func<int> CountClicks(Button button)
    {
        // Both lambdas capture this one variable, so the returned function reads the current count
        // each time it is called.
        int count = 0;
        button.OnClick.AddListener(() => count++);
        return () => count;
    }
}
