using System.Numerics;
using Huntlands.Engine.Input;
using Raylib_cs;
using EngineMouseButton = Huntlands.Engine.Input.MouseButton;

namespace Huntlands.Engine.Desktop;

/// <summary>Reads the keyboard, mouse and first gamepad from Raylib into the host's input state.</summary>
/// <remarks>
/// Only changes are fed: a key is reported when it goes down or up, the pointer when it moves. Input a script
/// feeds into the same state is left alone until the real device changes.
/// </remarks>
internal sealed class RaylibInput
{
    private static readonly (Key Engine, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private static readonly int[] KeyIndex = BuildKeyIndex();

    private readonly bool[] _keyDown = new bool[KeyMap.Length];
    private readonly int[] _keyPresses = new int[KeyMap.Length];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly int[] _carriedPresses = new int[3];
    private readonly IKeyAndButtonDevice _device;
    private Vector2 _lastMouse = new(float.NaN);
    private bool _gamepadFed;
    private bool _pointerLocked;
    private CursorState _cursor = CursorState.Shown;

    public RaylibInput()
        : this(new RaylibDevice())
    {
    }

    /// <summary>Reads keys and buttons from <paramref name="device"/> instead of Raylib (tests feed their own).</summary>
    internal RaylibInput(IKeyAndButtonDevice device) => _device = device;

    /// <summary>
    /// The window's own key and button events, when they can be had. Without them the levels Raylib keeps are read
    /// each frame, and a press and release between two frames are caught from a count of presses: Raylib's queue of
    /// pressed keys for keys, and for mouse buttons <see cref="MousePresses"/>, where the system has one.
    /// </summary>
    public WindowEvents? Events { get; set; }

    /// <summary>The system's count of mouse-button presses, for reading the buttons without the window's events.</summary>
    public IMousePressCounter? MousePresses { get; set; }

    /// <summary>Feeds this frame's device changes into <paramref name="input"/>.</summary>
    public void Read(InputState input)
    {
        if (Events is { } events)
        {
            FeedEvents(events.Pending, input);
            events.Clear();
        }
        else
        {
            PollKeysAndButtons(input, Raylib.IsWindowFocused());
        }

        if (_pointerLocked)
        {
            // A held pointer has no position worth reporting, only motion.
            var delta = Raylib.GetMouseDelta();
            if (delta != Vector2.Zero)
                input.AddMouseDelta(delta);
        }
        else
        {
            var position = Raylib.GetMousePosition();
            if (position != _lastMouse)
            {
                _lastMouse = position;
                input.SetMousePosition(position);
            }
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            input.AddScroll(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                input.TypeCharacter((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                int v = c - 0x10000;
                input.TypeCharacter((char)(0xD800 + (v >> 10)));
                input.TypeCharacter((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            // Raylib's stick y grows downwards; the engine wants pushed forward to be positive.
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.SetGamepad(true, stick, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            _gamepadFed = true;
        }
        else if (_gamepadFed)
        {
            input.SetGamepad(false, Vector2.Zero, false);
            _gamepadFed = false;
        }
    }

    /// <summary>Replays every press and release in the order they came, so a click inside one frame is a press and a release.</summary>
    internal void FeedEvents(ReadOnlySpan<WindowEvents.InputEvent> pending, InputState input)
    {
        foreach (var e in pending)
        {
            if (e.IsMouse)
            {
                if ((uint)e.Code < (uint)_mouseDown.Length)
                {
                    _mouseDown[e.Code] = e.Down;
                    input.SetMouseButton((EngineMouseButton)e.Code, e.Down);
                }
            }
            else if ((uint)e.Code < (uint)KeyIndex.Length && KeyIndex[e.Code] is int i and >= 0)
            {
                _keyDown[i] = e.Down;
                input.SetKey(KeyMap[i].Engine, e.Down);
            }
        }
    }

    /// <summary>Reads this frame's levels and replays the presses and releases that lead to them from the last frame's.</summary>
    /// <param name="focused">Whether the window has the keyboard and mouse: the system counts presses made in other windows too.</param>
    internal void PollKeysAndButtons(InputState input, bool focused)
    {
        // Raylib queues every key that went down since the last frame, even one already released again.
        Array.Clear(_keyPresses);
        for (int code = _device.NextKeyPressed(); code != 0; code = _device.NextKeyPressed())
        {
            if ((uint)code < (uint)KeyIndex.Length && KeyIndex[code] >= 0)
                _keyPresses[KeyIndex[code]]++;
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = _device.IsKeyDown(KeyMap[i].Raylib);
            var feed = new KeyFeed(input, KeyMap[i].Engine);
            InputEdges.Replay(_keyDown[i], down, _keyPresses[i], ref feed);
            _keyDown[i] = down;
        }

        for (int b = 0; b < 3; b++)
        {
            bool down = _device.IsMouseButtonDown(b);
            int presses = 0;
            if (MousePresses is { } counter)
            {
                // Read every frame, so presses made while another window had the mouse are not kept for later.
                var (counted, systemDown) = counter.Read(b);
                presses = focused ? counted + _carriedPresses[b] : 0;
                _carriedPresses[b] = 0;
                // The system saw the last press before Raylib did: it shows in Raylib's level next frame, so it is
                // kept for then rather than replayed now as a click and again as a press.
                if (focused && systemDown && !down && presses > 0)
                {
                    presses--;
                    _carriedPresses[b] = 1;
                }
            }
            var feed = new ButtonFeed(input, (EngineMouseButton)b);
            InputEdges.Replay(_mouseDown[b], down, presses, ref feed);
            _mouseDown[b] = down;
        }
    }

    /// <summary>Makes the system pointer match what the game asked for: held for mouse look, kept inside the window, hidden, or free.</summary>
    public void ApplyPointer(InputState input)
    {
        if (input.PointerLocked != _pointerLocked)
        {
            _pointerLocked = input.PointerLocked;
            if (_pointerLocked)
            {
                if (_cursor is CursorState.Confined or CursorState.ConfinedHidden)
                    Events?.Pointer?.Release();
                Raylib.DisableCursor();
                _cursor = CursorState.Locked;
            }
            else
            {
                Raylib.EnableCursor();
                _cursor = CursorState.Shown;
                // Freeing the pointer moves it; take the new spot as where it is, not as a flick of the mouse.
                var position = Raylib.GetMousePosition();
                if (!float.IsNaN(_lastMouse.X))
                {
                    input.SetMousePosition(position);
                    input.AddMouseDelta(_lastMouse - position);
                }
                _lastMouse = position;
            }
        }
        // A held pointer is hidden and kept in already.
        if (_pointerLocked)
            return;
        var capture = Events?.Pointer;
        var wanted = input.PointerConfined && capture is not null
            ? input.PointerVisible ? CursorState.Confined : CursorState.ConfinedHidden
            : input.PointerVisible ? CursorState.Shown : CursorState.Hidden;
        if (wanted == _cursor)
            return;
        if (_cursor is CursorState.Confined or CursorState.ConfinedHidden)
            capture?.Release();
        if (wanted is CursorState.Shown or CursorState.Confined)
            Raylib.ShowCursor();
        else
            Raylib.HideCursor();
        if (wanted is CursorState.Confined or CursorState.ConfinedHidden)
            capture!.Confine(hidden: wanted == CursorState.ConfinedHidden);
        _cursor = wanted;
    }

    /// <summary>Forgets what was held, for when the window loses focus and the releases will never arrive.</summary>
    public void ReleaseAll(InputState input)
    {
        // Whatever arrived just before focus went is dropped with it: a press here may never see its release.
        Events?.Clear();
        Array.Clear(_keyDown);
        Array.Clear(_mouseDown);
        Array.Clear(_carriedPresses);
        input.ReleaseAll();
    }

    /// <summary>The key and button levels, and the queue of pressed keys, as Raylib keeps them between two frames.</summary>
    internal interface IKeyAndButtonDevice
    {
        /// <summary>The next key pressed since the last frame (Raylib's key code), 0 when there is none left.</summary>
        int NextKeyPressed();

        bool IsKeyDown(KeyboardKey key);

        bool IsMouseButtonDown(int button);
    }

    private sealed class RaylibDevice : IKeyAndButtonDevice
    {
        public int NextKeyPressed() => Raylib.GetKeyPressed();

        public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

        public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button);
    }

    private readonly struct KeyFeed(InputState input, Key key) : InputEdges.ILevelFeed
    {
        public void Feed(bool down) => input.SetKey(key, down);
    }

    private readonly struct ButtonFeed(InputState input, EngineMouseButton button) : InputEdges.ILevelFeed
    {
        public void Feed(bool down) => input.SetMouseButton(button, down);
    }

    /// <summary>What the system pointer was last set to.</summary>
    private enum CursorState
    {
        Shown,
        Hidden,
        Confined,
        ConfinedHidden,
        Locked,
    }

    /// <summary>Position in <see cref="KeyMap"/> of each Raylib key code, -1 for keys the engine does not know.</summary>
    private static int[] BuildKeyIndex()
    {
        int top = 0;
        foreach (var (_, raylib) in KeyMap)
            top = Math.Max(top, (int)raylib);
        var index = new int[top + 1];
        Array.Fill(index, -1);
        for (int i = 0; i < KeyMap.Length; i++)
            index[(int)KeyMap[i].Raylib] = i;
        return index;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Quote, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma), (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backquote, KeyboardKey.Grave), (Key.Delete, KeyboardKey.Delete),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadPlus, KeyboardKey.KpAdd),
        };
        // Letters and digits share their ASCII codes in both enums; function and keypad keys run in blocks.
        for (int c = 'A'; c <= 'Z'; c++)
            map.Add(((Key)c, (KeyboardKey)c));
        for (int d = 0; d <= 9; d++)
        {
            map.Add((Key.D0 + d, KeyboardKey.Zero + d));
            map.Add((Key.Keypad0 + d, KeyboardKey.Kp0 + d));
        }
        for (int f = 0; f < 12; f++)
            map.Add((Key.F1 + f, KeyboardKey.F1 + f));
        return [.. map];
    }
}
