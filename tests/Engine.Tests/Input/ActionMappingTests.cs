/*
 * Feeds raw keys, gamepad states and mouse positions into an InputState by hand and checks what
 * its actions, axes and named buttons answer. State goes in through the setters, and BeginFrame
 * must follow before a query is read, since the down and up answers belong to one frame. Keyboard
 * tests go through Hold, which presses a key, reads and lets go again, so one check leaves no key
 * down for the next. xUnit builds a new instance of the class for each test case, so a rebind made
 * in one case does not reach another.
 */
using System.Numerics;
using Huntlands.Engine.Input;

namespace Huntlands.Engine.Tests.Input;

/// <summary>Actions through the input state: the player's keys, the fixed second keys and the gamepad.</summary>
public sealed class ActionMappingTests
{
    private readonly InputState _input = new();

    /// <summary>
    /// Written out by hand rather than read from InputBindings, so a changed default shows up as a
    /// failed case.
    /// </summary>
    public static TheoryData<InputAction, Key> Defaults => new()
    {
        { InputAction.MoveForward, Key.W }, { InputAction.MoveBack, Key.S }, { InputAction.MoveLeft, Key.A }, { InputAction.MoveRight, Key.D },
        { InputAction.Run, Key.LeftShift }, { InputAction.Jump, Key.Space }, { InputAction.Attack, Key.LeftControl },
        { InputAction.TurnLeft, Key.Q }, { InputAction.TurnRight, Key.E }, { InputAction.Pause, Key.P },
        { InputAction.FullScreen, Key.F11 }, { InputAction.Screenshot, Key.F12 }, { InputAction.Overlay, Key.F3 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_action_answers_to_its_shipped_key_and_after_a_rebind_only_to_the_new_one(InputAction action, Key shipped)
    {
        Assert.Equal(shipped, _input.Bindings[action]);
        // GetActionDown is true here because Hold reads in the very frame in which the key goes
        // down.
        Assert.Equal((true, true), Hold(shipped, () => (_input.GetAction(action), _input.GetActionDown(action))));

        // K is in no row of Defaults, so the new key cannot be mistaken for another action's
        // default.
        Assert.True(_input.Bindings.Bind(action, Key.K));
        Assert.False(Hold(shipped, () => _input.GetAction(action)));
        Assert.True(Hold(Key.K, () => _input.GetAction(action)));

        _input.Bindings.ResetToDefaults();
        Assert.True(Hold(shipped, () => _input.GetAction(action)));
    }

    [Fact]
    public void Moves_follow_their_keys_into_the_axes_and_keep_the_arrows_and_escape_keeps_pausing()
    {
        _input.Bindings.Bind(InputAction.MoveForward, Key.I);
        _input.Bindings.Bind(InputAction.MoveLeft, Key.J);
        _input.Bindings.Bind(InputAction.Pause, Key.K);

        Assert.Equal(1f, Hold(Key.I, () => _input.GetAxis("Vertical")));
        // W gives 0 because MoveForward now sits on I, while the arrow below still gives 1: Bind
        // replaces the player's key and leaves the fixed second key alone.
        Assert.Equal(0f, Hold(Key.W, () => _input.GetAxis("Vertical")));
        Assert.Equal(1f, Hold(Key.Up, () => _input.GetAxis("Vertical")));
        Assert.Equal(-1f, Hold(Key.J, () => _input.GetAxis("Horizontal")));
        Assert.Equal(-1f, Hold(Key.Left, () => _input.GetAxis("Horizontal")));
        Assert.True(Hold(Key.Escape, () => _input.GetActionDown(InputAction.Pause)));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.None)]
    [InlineData((Key)999)]
    public void Keys_that_must_stay_free_or_do_not_exist_are_refused(Key key)
    {
        // A refusal is reported by the return value, not by an exception, and the key bound before
        // stays in place.
        Assert.False(_input.Bindings.Bind(InputAction.Jump, key));
        Assert.Equal(Key.Space, _input.Bindings[InputAction.Jump]);
    }

    [Fact]
    public void A_key_given_to_two_actions_is_a_conflict_for_both_until_one_moves()
    {
        int changes = 0;
        _input.Bindings.Changed += () => changes++;
        // Run takes the key Jump already has. Bind accepts this and raises Changed; the count of 2
        // at the end is this call and the one that moves Run back.
        _input.Bindings.Bind(InputAction.Run, Key.Space);

        Assert.Equal(InputAction.Jump, _input.Bindings.ConflictOf(InputAction.Run));
        Assert.Equal(InputAction.Run, _input.Bindings.ConflictOf(InputAction.Jump));
        Assert.Null(_input.Bindings.ConflictOf(InputAction.Attack));
        // Both answer to the shared key.
        Assert.Equal((true, true), Hold(Key.Space, () => (_input.GetAction(InputAction.Run), _input.GetAction(InputAction.Jump))));

        _input.Bindings.Bind(InputAction.Run, Key.LeftShift);
        Assert.Null(_input.Bindings.ConflictOf(InputAction.Jump));
        Assert.Equal(2, changes);
    }

    public static TheoryData<GamepadButton, InputAction> PadActions => new()
    {
        { GamepadButton.LeftShoulder, InputAction.Run }, { GamepadButton.LeftStick, InputAction.Run }, { GamepadButton.A, InputAction.Jump },
        { GamepadButton.X, InputAction.Attack }, { GamepadButton.RightTrigger, InputAction.Attack }, { GamepadButton.Start, InputAction.Pause },
    };

    [Theory]
    [MemberData(nameof(PadActions))]
    public void Gamepad_buttons_drive_their_actions_and_no_other(GamepadButton button, InputAction action)
    {
        // The pad has to be connected before its buttons are set, because a disconnected pad's
        // buttons are ignored.
        _input.SetGamepad(true, Vector2.Zero, Vector2.Zero);
        _input.SetGamepadButton(button, true);
        _input.BeginFrame();

        // Goes through the whole action list, so a button that also sets off a second action fails
        // here.
        foreach (var other in InputBindings.Actions)
            Assert.Equal(other == action, _input.GetAction(other));
        Assert.True(_input.GetActionDown(action));
        Assert.Equal(action == InputAction.Jump, _input.GetButton("Jump"));
        Assert.Equal(action == InputAction.Attack, _input.GetButton("Fire1"));
    }

    [Fact]
    public void The_sticks_move_and_turn_b_cancels_and_a_pad_that_goes_away_lets_go_of_everything()
    {
        _input.SetGamepad(true, new Vector2(0.5f, -1f), new Vector2(0.8f, 0.05f));
        _input.SetGamepadButton(GamepadButton.B, true);
        _input.SetGamepadButton(GamepadButton.A, true);
        _input.BeginFrame();
        Assert.Equal((0.5f, -1f), (_input.GetAxis("Horizontal"), _input.GetAxis("Vertical")));
        Assert.Equal(new Vector2(0.8f, 0.05f), _input.GamepadRightStick);
        Assert.True(_input.GetButtonDown("Cancel"));

        // A is still held when the pad goes. The next frame must report it as released, or code
        // that waits for the up edge would wait for ever.
        _input.SetGamepad(false, Vector2.Zero, Vector2.Zero);
        _input.BeginFrame();
        Assert.False(_input.GetGamepadButton(GamepadButton.A));
        Assert.True(_input.GetGamepadButtonUp(GamepadButton.A));
        Assert.Equal(Vector2.Zero, _input.GamepadRightStick);
        // A disconnected pad's buttons are not taken.
        _input.SetGamepadButton(GamepadButton.A, true);
        _input.BeginFrame();
        Assert.False(_input.GetButton("Jump"));
    }

    [Theory]
    [InlineData(1f, false, 0.5f, -0.5f)]
    [InlineData(2f, false, 1f, -1f)]
    [InlineData(0.5f, true, 0.25f, 0.25f)]
    public void Mouse_axes_take_the_players_sensitivity_and_invert(float sensitivity, bool invert, float x, float y)
    {
        _input.LookSensitivity = sensitivity;
        _input.InvertLookY = invert;
        // The first position and frame give the starting point, so the second yields a movement of
        // (5, 5) and not a jump from an unknown place. At sensitivity 1 that reads as (0.5, -0.5),
        // a tenth per unit with Y turned round; at 0.5 with invert it is (0.25, 0.25).
        _input.SetMousePosition(Vector2.Zero);
        _input.BeginFrame();
        _input.SetMousePosition(new Vector2(5f, 5f));
        _input.BeginFrame();
        Assert.Equal((x, y), (_input.GetAxis("Mouse X"), _input.GetAxis("Mouse Y")));
    }

    [Theory]
    [InlineData(Key.LeftShift, "LEFT SHIFT")]
    [InlineData(Key.F11, "F11")]
    [InlineData(Key.W, "W")]
    [InlineData(Key.D7, "7")]
    [InlineData(Key.Keypad4, "KEYPAD 4")]
    [InlineData(Key.PageUp, "PAGE UP")]
    public void Keys_are_named_as_a_player_reads_them(Key key, string name) => Assert.Equal(name, InputBindings.KeyName(key));

    /// <summary>
    /// Returns what read gave while the key was down. The value is taken before the release, and
    /// the second BeginFrame takes the release in, so holding the same key again counts as a fresh
    /// press.
    /// </summary>
    private T Hold<T>(Key key, Func<T> read)
    {
        _input.SetKey(key, true);
        _input.BeginFrame();
        var seen = read();
        _input.SetKey(key, false);
        _input.BeginFrame();
        return seen;
    }
}
