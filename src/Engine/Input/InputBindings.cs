namespace Huntlands.Engine.Input;

/// <summary>What the player can do with a key of their choosing.</summary>
public enum InputAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Run,
    Jump,
    Attack,
    TurnLeft,
    TurnRight,
    Pause,
    FullScreen,
    Screenshot,
    Overlay,
}

/// <summary>A gamepad button, named by its place on a common pad (A is the bottom face button).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>
/// The key each action answers to. Every action has one key the player can change; some answer to a fixed second
/// input besides (the arrow keys move, the left mouse button attacks, Escape pauses), and the gamepad's buttons
/// are fixed (<see cref="GamepadButtonsFor"/>).
/// </summary>
public sealed class InputBindings
{
    /// <summary>Every action, in the order a controls list shows them.</summary>
    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private static readonly Key[] Defaults =
    [
        Key.W, Key.S, Key.A, Key.D, Key.LeftShift, Key.Space, Key.LeftControl, Key.Q, Key.E, Key.P, Key.F11, Key.F12, Key.F3,
    ];

    private readonly Key[] _keys = (Key[])Defaults.Clone();

    /// <summary>True while a controls screen waits for the next key press to bind: no key acts as its action meanwhile
    /// where the window handles it itself (full screen, screenshot).</summary>
    public bool Capturing { get; set; }

    /// <summary>Raised after a key was bound, or the defaults restored.</summary>
    public event Action? Changed;

    /// <summary>The key <paramref name="action"/> answers to now.</summary>
    public Key this[InputAction action] => InRange(action) ? _keys[(int)action] : Key.None;

    public static Key DefaultKey(InputAction action) => InRange(action) ? Defaults[(int)action] : Key.None;

    /// <summary>
    /// Keys that cannot be given to an action: Escape stays the way back out of every screen (and pauses besides),
    /// and Enter confirms.
    /// </summary>
    public static bool IsBindable(Key key) =>
        key is not (Key.None or Key.Escape or Key.Enter or Key.KeypadEnter) && Enum.IsDefined(key);

    /// <summary>Gives <paramref name="action"/> the key; false, changing nothing, for a key that cannot be bound.</summary>
    public bool Bind(InputAction action, Key key)
    {
        if (!InRange(action) || !IsBindable(key))
            return false;
        if (_keys[(int)action] != key)
        {
            _keys[(int)action] = key;
            Changed?.Invoke();
        }
        return true;
    }

    public void ResetToDefaults()
    {
        if (_keys.AsSpan().SequenceEqual(Defaults))
            return;
        Defaults.CopyTo(_keys, 0);
        Changed?.Invoke();
    }

    /// <summary>The first other action bound to the same key as <paramref name="action"/>, or null when its key is its own.</summary>
    public InputAction? ConflictOf(InputAction action)
    {
        if (!InRange(action))
            return null;
        Key key = _keys[(int)action];
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i != (int)action && _keys[i] == key)
                return (InputAction)i;
        }
        return null;
    }

    /// <summary>The fixed second key of an action (an arrow for a move, Escape for pause), or None.</summary>
    public static Key FixedKey(InputAction action) => action switch
    {
        InputAction.MoveForward => Key.Up,
        InputAction.MoveBack => Key.Down,
        InputAction.MoveLeft => Key.Left,
        InputAction.MoveRight => Key.Right,
        InputAction.Pause => Key.Escape,
        _ => Key.None,
    };

    /// <summary>The gamepad buttons an action answers to (moving and turning are on the sticks).</summary>
    public static ReadOnlySpan<GamepadButton> GamepadButtonsFor(InputAction action) => action switch
    {
        InputAction.Run => [GamepadButton.LeftShoulder, GamepadButton.LeftStick],
        InputAction.Jump => [GamepadButton.A],
        InputAction.Attack => [GamepadButton.X, GamepadButton.RightTrigger],
        InputAction.Pause => [GamepadButton.Start],
        _ => [],
    };

    /// <summary>A key's name as a controls list shows it ("W", "LEFT SHIFT", "F11").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "NONE",
        >= Key.A and <= Key.Z => ((char)key).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)key).ToString(),
        Key.Backquote => "`",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        _ => Spaced(key.ToString()),
    };

    private static string Spaced(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                text.Append(' ');
            else if (i > 0 && char.IsDigit(name[i]) && !char.IsDigit(name[i - 1]) && name[i - 1] != 'F')
                text.Append(' ');
            text.Append(char.ToUpperInvariant(name[i]));
        }
        return text.ToString();
    }

    private static bool InRange(InputAction action) => (uint)action < (uint)Defaults.Length;
}
