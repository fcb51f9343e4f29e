using System.Numerics;
using Huntlands.Engine.Diagnostics;

namespace Huntlands.Engine.Input;

/// <summary>Keyboard, mouse, axes and pointer state for the current frame, fed by a backend or a script.</summary>
/// <remarks>
/// Feeding methods may be called any time between frames; <see cref="BeginFrame"/> turns what was fed into the
/// state every query sees for the whole frame. Mouse coordinates are window pixels with the origin top-left and y down.
/// </remarks>
public sealed class InputState
{
    /// <summary>Most characters kept for one frame; a burst beyond it is dropped.</summary>
    public const int MaxTypedCharactersPerFrame = 64;

    private const int KeySlots = 320;
    private const int GamepadButtons = (int)GamepadButton.DPadRight + 1;

    private readonly Log? _log;
    private readonly Latch[] _keys = new Latch[KeySlots];
    private readonly Latch[] _mouse = new Latch[3];
    private readonly Latch[] _pad = new Latch[GamepadButtons];
    private readonly char[] _pendingTyped = new char[MaxTypedCharactersPerFrame];
    private readonly char[] _typed = new char[MaxTypedCharactersPerFrame];
    private int _pendingTypedCount;
    private int _typedCount;
    private readonly HashSet<string> _warnedAxes = [];
    private readonly HashSet<string> _warnedButtons = [];
    private Vector2 _pendingMouseDelta;
    private Vector2 _pendingScroll;
    private Vector2 _rawMousePosition;
    private bool _hasMousePosition;
    private bool _gamepadConnected;
    private Vector2 _gamepadStick;
    private Vector2 _gamepadRightStick;

    public InputState(Log? log = null) => _log = log;

    /// <summary>Pointer position in window pixels this frame, origin top-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in window pixels (y down).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement since the last frame; positive y scrolls up, away from the user.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Scale from mouse pixels to the "Mouse X" and "Mouse Y" axes.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>The player's own scale on every mouse look and camera drag (1 as shipped).</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>When set, moving the mouse up looks down, and the other way round.</summary>
    public bool InvertLookY { get; set; }

    /// <summary>The player's own scale on how fast keys and the gamepad's right stick turn the camera (1 as shipped).</summary>
    public float TurnSpeedScale { get; set; } = 1f;

    /// <summary>Which key each action answers to.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Stick deflections shorter than this read as zero, so a resting stick does not drift.</summary>
    public float GamepadDeadZone { get; set; } = 0.15f;

    public bool GamepadConnected => _gamepadConnected;

    /// <summary>Left stick after the dead zone; y is positive when pushed up (forward).</summary>
    public Vector2 GamepadLeftStick => _gamepadConnected ? _gamepadStick : Vector2.Zero;

    /// <summary>Right stick after the dead zone; x to the right, y up.</summary>
    public Vector2 GamepadRightStick => _gamepadConnected ? _gamepadRightStick : Vector2.Zero;

    public bool GetGamepadButton(GamepadButton button) => InRange(button) && _pad[(int)button].Held;

    public bool GetGamepadButtonDown(GamepadButton button) => InRange(button) && _pad[(int)button].Pressed;

    public bool GetGamepadButtonUp(GamepadButton button) => InRange(button) && _pad[(int)button].Released;

    /// <summary>True while any input of the action is held: its key, its fixed second key, its gamepad buttons.</summary>
    public bool GetAction(InputAction action) => ReadAction(action, Edge.Held);

    /// <summary>True in the frame one of the action's inputs went down.</summary>
    public bool GetActionDown(InputAction action) => ReadAction(action, Edge.Pressed);

    public bool GetActionUp(InputAction action) => ReadAction(action, Edge.Released);

    /// <summary>True in the frame any key went down: the first such key, for a controls screen waiting for one.</summary>
    public Key FirstKeyDown()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i].Pressed)
                return (Key)i;
        }
        return Key.None;
    }

    /// <summary>Whether the pointer is held in place (relative look mode); the backend applies it.</summary>
    public bool PointerLocked { get; set; }

    /// <summary>Whether the pointer is kept inside the window; the backend applies it.</summary>
    public bool PointerConfined { get; set; }

    /// <summary>Whether the system pointer is drawn; the backend applies it.</summary>
    public bool PointerVisible { get; set; } = true;

    /// <summary>Printable characters typed since the last frame, in order.</summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    /// <summary>True while the key is held this frame.</summary>
    public bool GetKey(Key key) => InRange(key) && _keys[(int)key].Held;

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => InRange(key) && _keys[(int)key].Pressed;

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => InRange(key) && _keys[(int)key].Released;

    public bool GetMouseButton(MouseButton button) => InRange(button) && _mouse[(int)button].Held;

    public bool GetMouseButtonDown(MouseButton button) => InRange(button) && _mouse[(int)button].Pressed;

    public bool GetMouseButtonUp(MouseButton button) => InRange(button) && _mouse[(int)button].Released;

    /// <summary>
    /// A named axis in [-1, 1] (mouse axes are unbounded): "Horizontal", "Vertical", "Mouse X", "Mouse Y".
    /// Keys give -1, 0 or 1 with no smoothing; an unknown name logs one warning and reads 0.
    /// </summary>
    public float GetAxis(string name)
    {
        // One warning per unknown name: a typo polled every frame must not flood the log.
        switch (name)
        {
            case "Horizontal":
                return Combine(ActionAxis(InputAction.MoveLeft, InputAction.MoveRight), GamepadLeftStick.X);
            case "Vertical":
                return Combine(ActionAxis(InputAction.MoveBack, InputAction.MoveForward), GamepadLeftStick.Y);
            case "Mouse X":
                return MouseDelta.X * MouseSensitivity * LookSensitivity;
            case "Mouse Y":
                // Screen y grows downwards; looking up should read positive.
                return (InvertLookY ? MouseDelta.Y : -MouseDelta.Y) * MouseSensitivity * LookSensitivity;
            default:
                if (_warnedAxes.Add(name))
                    _log?.Warning($"Input axis '{name}' is not set up; it reads as 0.");
                return 0f;
        }
    }

    /// <summary>True while a named button is held: "Jump" (the jump action), "Fire1" (left mouse, the attack action), "Submit" (Enter), "Cancel" (Escape, gamepad B).</summary>
    public bool GetButton(string name) => ReadButton(name, Edge.Held);

    /// <summary>True in the frame a named button went down.</summary>
    public bool GetButtonDown(string name) => ReadButton(name, Edge.Pressed);

    /// <summary>True in the frame a named button went up.</summary>
    public bool GetButtonUp(string name) => ReadButton(name, Edge.Released);

    /// <summary>Feeds a key's physical state; a press and release before the next frame still count as both.</summary>
    public void SetKey(Key key, bool down)
    {
        if (InRange(key))
            _keys[(int)key].Feed(down);
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        if (InRange(button))
            _mouse[(int)button].Feed(down);
    }

    /// <summary>Feeds the pointer position in window pixels; moves since the last position add to the frame's delta.</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            return;
        // The very first position is where the pointer already was, not a move.
        if (_hasMousePosition)
            _pendingMouseDelta += position - _rawMousePosition;
        _rawMousePosition = position;
        _hasMousePosition = true;
    }

    /// <summary>Adds relative motion without moving the position, as a locked pointer reports it.</summary>
    public void AddMouseDelta(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y))
            _pendingMouseDelta += delta;
    }

    public void AddScroll(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y))
            _pendingScroll += delta;
    }

    /// <summary>Feeds the first gamepad: whether it is connected, its left stick (y up positive) and its A button.</summary>
    public void SetGamepad(bool connected, Vector2 leftStick, bool aButton)
    {
        SetGamepad(connected, leftStick, connected ? _gamepadRightStick : Vector2.Zero);
        _pad[(int)GamepadButton.A].Feed(connected && aButton);
    }

    /// <summary>Feeds the first gamepad's sticks (y up positive); a pad that went away lets go of all its buttons.</summary>
    public void SetGamepad(bool connected, Vector2 leftStick, Vector2 rightStick)
    {
        _gamepadConnected = connected;
        _gamepadStick = connected ? ApplyDeadZone(leftStick) : Vector2.Zero;
        _gamepadRightStick = connected ? ApplyDeadZone(rightStick) : Vector2.Zero;
        if (!connected)
        {
            for (int i = 0; i < _pad.Length; i++)
                _pad[i].Feed(false);
        }
    }

    /// <summary>Feeds one gamepad button's state; a press and release before the next frame still count as both.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (InRange(button))
            _pad[(int)button].Feed(down && _gamepadConnected);
    }

    /// <summary>Feeds one typed character; control characters are ignored (editing keys arrive as keys).</summary>
    public void TypeCharacter(char c)
    {
        if (char.IsControl(c) || _pendingTypedCount >= MaxTypedCharactersPerFrame)
            return;
        _pendingTyped[_pendingTypedCount++] = c;
    }

    /// <summary>Feeds every character of <paramref name="text"/> as typed.</summary>
    public void TypeText(string text)
    {
        foreach (char c in text)
            TypeCharacter(c);
    }

    /// <summary>Lets go of every key and button, for example when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _keys.Length; i++)
            _keys[i].Feed(false);
        for (int i = 0; i < _mouse.Length; i++)
            _mouse[i].Feed(false);
        for (int i = 0; i < _pad.Length; i++)
            _pad[i].Feed(false);
    }

    /// <summary>Turns the raw state fed since the last frame into this frame's held, pressed and released sets.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < _keys.Length; i++)
            _keys[i].Advance();
        for (int i = 0; i < _mouse.Length; i++)
            _mouse[i].Advance();
        for (int i = 0; i < _pad.Length; i++)
            _pad[i].Advance();

        MousePosition = _rawMousePosition;
        MouseDelta = _pendingMouseDelta;
        ScrollDelta = _pendingScroll;
        _pendingMouseDelta = Vector2.Zero;
        _pendingScroll = Vector2.Zero;

        Array.Copy(_pendingTyped, _typed, _pendingTypedCount);
        _typedCount = _pendingTypedCount;
        _pendingTypedCount = 0;
    }

    private enum Edge
    {
        Held,
        Pressed,
        Released,
    }

    private bool ReadButton(string name, Edge edge)
    {
        switch (name)
        {
            case "Jump":
                return ReadAction(InputAction.Jump, edge);
            case "Fire1":
                return Read(_mouse[(int)MouseButton.Left], edge) || ReadAction(InputAction.Attack, edge);
            case "Submit":
                return Read(_keys[(int)Key.Enter], edge) || Read(_keys[(int)Key.KeypadEnter], edge);
            case "Cancel":
                return Read(_keys[(int)Key.Escape], edge) || Read(_pad[(int)GamepadButton.B], edge);
            default:
                if (_warnedButtons.Add(name))
                    _log?.Warning($"Input button '{name}' is not set up; it reads as false.");
                return false;
        }
    }

    private static bool Read(in Latch latch, Edge edge) => edge switch
    {
        Edge.Pressed => latch.Pressed,
        Edge.Released => latch.Released,
        _ => latch.Held,
    };

    private bool ReadAction(InputAction action, Edge edge)
    {
        Key key = Bindings[action];
        if (InRange(key) && key != Key.None && Read(_keys[(int)key], edge))
            return true;
        Key fixedKey = InputBindings.FixedKey(action);
        if (fixedKey != Key.None && fixedKey != key && Read(_keys[(int)fixedKey], edge))
            return true;
        foreach (var button in InputBindings.GamepadButtonsFor(action))
        {
            if (Read(_pad[(int)button], edge))
                return true;
        }
        return false;
    }

    private float ActionAxis(InputAction negative, InputAction positive) =>
        (GetAction(positive) ? 1f : 0f) - (GetAction(negative) ? 1f : 0f);

    private static float Combine(float keys, float stick) => Math.Clamp(keys + stick, -1f, 1f);

    private Vector2 ApplyDeadZone(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
            return Vector2.Zero;
        stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        return stick.Length() < GamepadDeadZone ? Vector2.Zero : stick;
    }

    private static bool InRange(Key key) => (uint)key < KeySlots;

    private static bool InRange(MouseButton button) => (uint)button < 3;

    private static bool InRange(GamepadButton button) => (uint)button < GamepadButtons;

    /// <summary>One key or button: the level fed so far and the edges latched for the current frame.</summary>
    private struct Latch
    {
        public bool Raw;
        public bool PendingPress;
        public bool PendingRelease;
        public bool Held;
        public bool Pressed;
        public bool Released;

        public void Feed(bool down)
        {
            if (down == Raw)
                return;
            Raw = down;
            if (down)
                PendingPress = true;
            else
                PendingRelease = true;
        }

        public void Advance()
        {
            Held = Raw;
            Pressed = PendingPress;
            Released = PendingRelease;
            PendingPress = false;
            PendingRelease = false;
        }
    }
}
