using System.Numerics;
using Huntlands.Engine.Input;
using Raylib_cs;
using EngineMouseButton = Huntlands.Engine.Input.MouseButton;
using PadButton = Huntlands.Engine.Input.GamepadButton;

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

    private static readonly (PadButton Engine, Raylib_cs.GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (PadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (PadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly bool[] _keyDown = new bool[KeyMap.Length];
    private readonly bool[] _tapped = new bool[KeyMap.Length];
    private readonly bool[] _mouseDown = new bool[3];
    private Vector2 _lastMouse = new(float.NaN);
    private bool _gamepadFed;
    private bool _pointerLocked;
    private CursorState _cursor = CursorState.Shown;

    /// <summary>
    /// The window's own key and button events, when they can be had; without them a press and release between two
    /// frames are caught for keys only (through Raylib's queue of pressed keys), not for mouse buttons.
    /// </summary>
    public WindowEvents? Events { get; set; }

    /// <summary>Raylib's code for an engine key; Null for a key Raylib is not asked about.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (engine, raylib) in KeyMap)
        {
            if (engine == key)
                return raylib;
        }
        return KeyboardKey.Null;
    }

    /// <summary>Feeds this frame's device changes into <paramref name="input"/>.</summary>
    public void Read(InputState input)
    {
        if (Events is { } events)
            FeedEvents(events, input);
        else
            PollKeysAndButtons(input);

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
            var left = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var right = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            input.SetGamepad(true, left, right);
            foreach (var (engine, raylib) in PadMap)
                input.SetGamepadButton(engine, Raylib.IsGamepadButtonDown(0, raylib));
            // Triggers are axes from -1 (released) to 1; past halfway counts as pulled.
            input.SetGamepadButton(PadButton.LeftTrigger, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0f
                || Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftTrigger2));
            input.SetGamepadButton(PadButton.RightTrigger, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0f
                || Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightTrigger2));
            _gamepadFed = true;
        }
        else if (_gamepadFed)
        {
            input.SetGamepad(false, Vector2.Zero, Vector2.Zero);
            _gamepadFed = false;
        }
    }

    /// <summary>Replays every press and release in the order they came, so a click inside one frame is a press and a release.</summary>
    private void FeedEvents(WindowEvents events, InputState input)
    {
        foreach (var e in events.Pending)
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
        events.Clear();
    }

    private void PollKeysAndButtons(InputState input)
    {
        // Raylib queues every key that went down since the last frame, even one already released again.
        Array.Clear(_tapped);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)KeyIndex.Length && KeyIndex[code] >= 0)
                _tapped[KeyIndex[code]] = true;
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap[i].Raylib);
            if (!down && !_keyDown[i] && _tapped[i])
            {
                input.SetKey(KeyMap[i].Engine, true);
                input.SetKey(KeyMap[i].Engine, false);
                continue;
            }
            if (down != _keyDown[i])
            {
                _keyDown[i] = down;
                input.SetKey(KeyMap[i].Engine, down);
            }
        }

        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b);
            if (down != _mouseDown[b])
            {
                _mouseDown[b] = down;
                input.SetMouseButton((EngineMouseButton)b, down);
            }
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
        input.ReleaseAll();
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
