/*
 * Checks how InputState turns raw input events into per-frame state. Events go in through calls
 * such as SetKey, SetGamepad or TypeText, and BeginFrame then publishes them, so a test feeds
 * first, calls BeginFrame and only then reads the result. A further BeginFrame without new events
 * shows what persists, such as held keys and the pointer position, and what resets, such as edges,
 * deltas and typed text. The log sink is shared with the state so that warnings can be counted.
 */
using System.Numerics;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Input;

namespace Huntlands.Engine.Tests.Input;

public sealed class InputStateTests
{
    private readonly CapturingLogSink _sink = new();
    private readonly InputState _input;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no key, edge or already-given warning
    /// leaks from one case into the next.
    /// </summary>
    public InputStateTests()
    {
        var log = new Log();
        log.AddSink(_sink);
        _input = new InputState(log);
    }

    /// <summary>
    /// Feeds are per frame, separated by '|': 'd' down, 'u' up, '.' nothing. Expected per frame: held, pressed, released
    /// as 'h', 'p', 'r' or '-'.
    /// </summary>
    [Theory]
    [InlineData("d|.|u|.", "hp-|h--|--r|---")]
    [InlineData("du|.", "-pr|---")]
    [InlineData("d|ud|u", "hp-|hpr|--r")]
    [InlineData("dd|uu", "hp-|--r")]
    [InlineData("dud|u", "hpr|--r")]
    public void Edges_are_latched_once_per_frame_even_for_a_press_and_release_between_frames(string feeds, string expected)
    {
        var frames = feeds.Split('|');
        var wanted = expected.Split('|');
        // In "d|ud|u" the middle frame releases and presses again before BeginFrame, so the key
        // ends held with both edges set ("hpr"), and the last frame leaves only the release
        // ("--r"). A repeated event, as in "dd", adds no second edge.
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (char c in frames[f])
            {
                // The dot must be skipped, because the calls below treat every character other
                // than 'd' as a release.
                if (c == '.')
                    continue;
                _input.SetKey(Key.Space, c == 'd');
                _input.SetMouseButton(MouseButton.Right, c == 'd');
            }
            _input.BeginFrame();
            string keyState = State(_input.GetKey(Key.Space), _input.GetKeyDown(Key.Space), _input.GetKeyUp(Key.Space));
            string mouseState = State(_input.GetMouseButton(MouseButton.Right), _input.GetMouseButtonDown(MouseButton.Right), _input.GetMouseButtonUp(MouseButton.Right));
            Assert.Equal(wanted[f], keyState);
            Assert.Equal(wanted[f], mouseState);
        }
        // A key and a button that were never fed must stay up, which shows the events are kept per
        // key.
        Assert.False(_input.GetKey(Key.A));
        Assert.False(_input.GetMouseButton(MouseButton.Left));
    }

    private static string State(bool held, bool pressed, bool released) =>
        $"{(held ? 'h' : '-')}{(pressed ? 'p' : '-')}{(released ? 'r' : '-')}";

    /// <summary>
    /// Opposite keys cancel to 0, and two keys for the same direction (Left and A) still give -1,
    /// not -2.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.Left, Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Right, Key.W }, 1f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Down, Key.Up }, 0f, 0f)]
    public void Horizontal_and_vertical_axes_come_from_held_keys(Key[] held, float horizontal, float vertical)
    {
        foreach (var key in held)
            _input.SetKey(key, true);
        _input.BeginFrame();

        Assert.Equal(horizontal, _input.GetAxis("Horizontal"));
        Assert.Equal(vertical, _input.GetAxis("Vertical"));
    }

    /// <summary>
    /// The first row lies inside the dead zone and reads 0, the second passes through without
    /// rescaling, and in the third the stick's 0.8 plus the key's 1 is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f, false, 0f, 0f)]
    [InlineData(0.5f, -0.75f, false, 0.5f, -0.75f)]
    [InlineData(0.8f, 0f, true, 1f, 0f)]
    public void Gamepad_stick_adds_to_the_keys_outside_its_dead_zone(float x, float y, bool holdD, float horizontal, float vertical)
    {
        _input.SetGamepad(true, new Vector2(x, y), false);
        _input.SetKey(Key.D, holdD);
        _input.BeginFrame();

        Assert.Equal(horizontal, _input.GetAxis("Horizontal"), 5);
        Assert.Equal(vertical, _input.GetAxis("Vertical"), 5);
    }

    [Fact]
    public void Disconnected_gamepad_reads_as_centred_and_released()
    {
        _input.SetGamepad(true, new Vector2(1f, 1f), true);
        _input.BeginFrame();
        // The stick and button values are still at full here, so the disconnected flag alone must
        // silence them. Jump was held the frame before, hence the release edge.
        _input.SetGamepad(false, new Vector2(1f, 1f), true);
        _input.BeginFrame();

        Assert.Equal(0f, _input.GetAxis("Horizontal"));
        Assert.False(_input.GetButton("Jump"));
        Assert.True(_input.GetButtonUp("Jump"));
    }

    [Fact]
    public void Mouse_moves_accumulate_into_one_delta_per_frame_and_reset_after()
    {
        _input.MouseSensitivity = 0.5f;
        // The first position only sets the starting point; counting it as a move from the origin
        // would give a jump of (100, 100).
        _input.SetMousePosition(new Vector2(100, 100));
        _input.BeginFrame();
        Assert.Equal(Vector2.Zero, _input.MouseDelta);

        // The two positions add up to (10, -10) from (100, 100), and the raw delta of (2, 0) makes
        // it (12, -10). With a sensitivity of 0.5 the axes read 6 and, with the Y sign turned, 5.
        _input.SetMousePosition(new Vector2(104, 98));
        _input.SetMousePosition(new Vector2(110, 90));
        _input.AddMouseDelta(new Vector2(2, 0));
        _input.AddScroll(new Vector2(0, 1));
        _input.AddScroll(new Vector2(0, 2));
        _input.BeginFrame();

        Assert.Equal(new Vector2(110, 90), _input.MousePosition);
        Assert.Equal(new Vector2(12, -10), _input.MouseDelta);
        Assert.Equal(new Vector2(0, 3), _input.ScrollDelta);
        Assert.Equal(6f, _input.GetAxis("Mouse X"));
        // Moving the pointer up the screen looks up.
        Assert.Equal(5f, _input.GetAxis("Mouse Y"));

        _input.BeginFrame();
        Assert.Equal(Vector2.Zero, _input.MouseDelta);
        Assert.Equal(Vector2.Zero, _input.ScrollDelta);
        Assert.Equal(0f, _input.GetAxis("Mouse X"));
        Assert.Equal(new Vector2(110, 90), _input.MousePosition);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Jump_is_space_or_gamepad_a(bool space, bool gamepadA)
    {
        _input.SetKey(Key.Space, space);
        _input.SetGamepad(true, Vector2.Zero, gamepadA);
        _input.BeginFrame();
        Assert.True(_input.GetButton("Jump"));
        Assert.True(_input.GetButtonDown("Jump"));

        // With no new events the button stays held, but its press edge lasts for one frame only.
        _input.BeginFrame();
        Assert.True(_input.GetButton("Jump"));
        Assert.False(_input.GetButtonDown("Jump"));
    }

    [Fact]
    public void Unknown_axis_and_button_names_warn_once_each_and_read_as_nothing()
    {
        // Space is held so that the real Jump button is down; the misspelt name must still read as
        // false.
        _input.SetKey(Key.Space, true);
        _input.BeginFrame();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0f, _input.GetAxis("Strafe"));
            Assert.False(_input.GetButton("Jupm"));
            Assert.False(_input.GetButtonDown("Jupm"));
        }
        Assert.Equal(0f, _input.GetAxis("Zoom"));

        // "Jupm" is asked for six times through two different getters and must still give one
        // warning, so three unknown names make exactly three warnings.
        var warnings = _sink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Single(warnings, w => w.Contains("'Strafe'"));
        Assert.Single(warnings, w => w.Contains("'Jupm'"));
        Assert.Single(warnings, w => w.Contains("'Zoom'"));
    }

    [Fact]
    public void Typed_characters_last_one_frame_and_skip_control_characters()
    {
        // The backspace and the newline are dropped while the letters around them stay in order,
        // giving "abc".
        _input.TypeText("ab\bc\n");
        Assert.True(_input.TypedCharacters.IsEmpty);
        _input.BeginFrame();
        Assert.Equal("abc", _input.TypedCharacters.ToString());
        _input.BeginFrame();
        Assert.True(_input.TypedCharacters.IsEmpty);
    }

    [Fact]
    public void Release_all_lets_go_of_held_keys_with_a_release_edge()
    {
        _input.SetKey(Key.LeftShift, true);
        _input.SetMouseButton(MouseButton.Left, true);
        _input.BeginFrame();
        // The release shows up only after the next BeginFrame, as an ordinary key-up would, so
        // code waiting for a release edge still sees one.
        _input.ReleaseAll();
        _input.BeginFrame();

        Assert.False(_input.GetKey(Key.LeftShift));
        Assert.True(_input.GetKeyUp(Key.LeftShift));
        Assert.True(_input.GetMouseButtonUp(MouseButton.Left));
    }
}
