/*
 * Drives the window's input adapter with a fake device and a fake press counter, and reads the
 * outcome from a real host's input state. Input arrives in one of two ways, as a batch of window
 * events or by polling levels, key queue and press counts. Either way it is fed first, a frame is
 * run to take it, and only then are the down, held and up answers read. The last theory skips the
 * host and checks the rule that turns two levels and a count into a sequence of edges.
 */
using Huntlands.Engine.Desktop;
using Huntlands.Engine.Input;
using Huntlands.TestSupport;
using Raylib_cs;
using MouseButton = Huntlands.Engine.Input.MouseButton;

namespace Huntlands.Engine.Desktop.Tests;

/// <summary>
/// How the window's keys and buttons reach the host: every key has its window code, codes it does not know are passed
/// over, and a press and a release that fall between two frames are one click, whichever way the window reads input.
/// </summary>
public sealed class ClickEdgeTests
{
    private readonly HostFixture _world = new();
    private readonly FakeDevice _device = new();
    private readonly FakeCounter _counter = new();
    private readonly RaylibInput _input;

    public ClickEdgeTests() => _input = new RaylibInput(_device);

    private InputState Input => _world.Host.Input;

    /// <summary>Polls as the window does without its events, then runs the frame that takes what was fed.</summary>
    private void PollFrame(bool focused = true)
    {
        // Polling has to come before the frame: the frame turns what was fed into the edges the
        // tests read.
        _input.PollKeysAndButtons(Input, focused);
        _world.Runner.RunFrame();
    }

    /// <summary>
    /// The three answers together tell the cases apart: (true, false, true) is a click that began
    /// and ended within the frame, (true, true, false) a press still held, and (false, false, true)
    /// a release.
    /// </summary>
    private (bool Down, bool Held, bool Up) Left() =>
        (Input.GetMouseButtonDown(MouseButton.Left), Input.GetMouseButton(MouseButton.Left), Input.GetMouseButtonUp(MouseButton.Left));

    [Fact]
    public void Through_the_window_events_a_press_and_release_in_one_frame_is_a_click()
    {
        // Each event holds whether it is a mouse button, then its code, then whether it went down.
        // This batch is left button down and up, then space down and up.
        _input.FeedEvents([new(true, 0, true), new(true, 0, false), new(false, (int)KeyboardKey.Space, true), new(false, (int)KeyboardKey.Space, false)], Input);
        _world.Runner.RunFrame();

        Assert.Equal((true, false, true), Left());
        Assert.True(Input.GetKeyDown(Key.Space) && Input.GetKeyUp(Key.Space));

        // Nothing is fed before this frame, so the edges of the frame before must be gone: an edge
        // lasts one frame.
        _world.Runner.RunFrame();
        Assert.Equal((false, false, false), Left());
        Assert.False(Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Polling_with_the_systems_press_count_a_press_and_release_in_one_frame_is_a_click()
    {
        _input.MousePresses = _counter;
        // The device's button level stays up throughout, so the count is the only trace of this
        // click. Reading the counter clears it, which is why the second poll finds nothing.
        _counter.Presses[0] = 1;
        PollFrame();
        Assert.Equal((true, false, true), Left());

        PollFrame();
        Assert.Equal((false, false, false), Left());
    }

    [Fact]
    public void Polling_keys_a_key_that_went_down_and_up_in_one_frame_is_pressed_and_released()
    {
        // The fake device reports every key as up, so a queued key looks like one already let go
        // by the time it is polled, and both edges have to come out of the same frame.
        _device.Queue.Enqueue((int)KeyboardKey.Space);
        PollFrame();

        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void Polling_a_press_the_system_counted_before_the_level_showed_it_is_one_press_not_a_click_and_a_press()
    {
        _input.MousePresses = _counter;
        // Counted, and down at the system, but Raylib's level has not caught up yet.
        _counter.Presses[0] = 1;
        // The counter's own level tells this case from a finished click: counted and still down
        // means the press is going on. If it were reported now as a click, the level rising in the
        // next frame would add a second press.
        _counter.Down[0] = true;
        PollFrame();
        Assert.Equal((false, false, false), Left());

        // Now the level has caught up, and it must give exactly one press, with the button held.
        _device.Buttons[0] = true;
        PollFrame();
        Assert.Equal((true, true, false), Left());

        _device.Buttons[0] = false;
        _counter.Down[0] = false;
        PollFrame();
        Assert.Equal((false, false, true), Left());
    }

    [Fact]
    public void Polling_levels_alone_still_give_presses_and_releases_and_an_unfocused_windows_count_is_ignored()
    {
        _input.MousePresses = _counter;
        _counter.Presses[0] = 1;
        PollFrame(focused: false);
        Assert.Equal((false, false, false), Left());

        // Without a counter only the change of level between two polls is left to go by, so the
        // button is held over one frame and let go in the next.
        _input.MousePresses = null;
        _device.Buttons[1] = true;
        PollFrame();
        Assert.True(Input.GetMouseButtonDown(MouseButton.Right));
        _device.Buttons[1] = false;
        PollFrame();
        Assert.True(Input.GetMouseButtonUp(MouseButton.Right));
    }

    [Fact]
    public void Every_engine_key_has_its_own_window_key_and_is_pressed_through_both_the_events_and_the_polled_queue()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var codes = keys.Select(RaylibInput.ToRaylib).ToArray();
        // Null is code 0, which the key queue also returns when it is empty, so a key mapped to it
        // could never be polled.
        Assert.DoesNotContain(KeyboardKey.Null, codes);
        Assert.Equal(codes.Length, codes.Distinct().Count());

        for (int i = 0; i < keys.Length; i++)
        {
            _input.FeedEvents([new(false, (int)codes[i], true), new(false, (int)codes[i], false)], Input);
            _world.Runner.RunFrame();
            // All the keys are asked, not just the one fed, so a code that also pressed another
            // key would fail here.
            Assert.Equal([keys[i]], keys.Where(Input.GetKeyDown));

            // The same key now goes through the polled queue. Since the fake reports it as up, its
            // release falls in this frame too, and that is what is checked.
            _device.Queue.Enqueue((int)codes[i]);
            PollFrame();
            Assert.Equal([keys[i]], keys.Where(Input.GetKeyUp));
        }
    }

    [Fact]
    public void Window_events_for_buttons_and_keys_the_engine_does_not_know_are_passed_over_and_the_click_among_them_still_counts()
    {
        // The window layer numbers up to eight mouse buttons, and keys beyond any the engine maps.
        _input.FeedEvents([new(true, 3, true), new(true, 7, true), new(true, 0, true), new(false, -1, true), new(false, 161, true),
            new(false, 100_000, true), new(true, 0, false), new(true, 7, false), new(true, -1, false)], Input);
        _world.Runner.RunFrame();

        // Only button 0 has both its press and its release in the batch under a code the engine
        // knows, so it alone gives a click.
        Assert.Equal((true, false, true), Left());
        Assert.False(Input.GetMouseButtonDown(MouseButton.Right) || Input.GetMouseButtonDown(MouseButton.Middle));
        Assert.DoesNotContain(Enum.GetValues<Key>(), Input.GetKeyDown);
    }

    /// <summary>
    /// In the expected strings d is a level fed as down and u as up. Take was down, is up, one
    /// press counted: the old hold ends (u), then the counted press comes and goes (du), giving "u
    /// du". With was up, is down and two presses, the first is a full click and the second is still
    /// held, giving "du d". A change of level with no count still gives its one edge.
    /// </summary>
    [Theory]
    // was down, is down, presses counted: the levels fed, in order.
    [InlineData(false, false, 0, "")]
    [InlineData(false, false, 2, "du du")]
    [InlineData(false, true, 0, "d")]
    [InlineData(false, true, 2, "du d")]
    [InlineData(true, true, 0, "")]
    [InlineData(true, true, 1, "u d")]
    [InlineData(true, false, 0, "u")]
    [InlineData(true, false, 1, "u du")]
    public void Edges_are_replayed_from_the_levels_and_the_count(bool wasDown, bool isDown, int presses, string expected)
    {
        var feed = new Recording([]);
        InputEdges.Replay(wasDown, isDown, presses, ref feed);

        string levels = string.Concat(feed.Levels.Select(d => d ? "d" : "u"));
        // The spaces in the expected text only group the edges for the reader.
        Assert.Equal(expected.Replace(" ", ""), levels);
    }

    /// <summary>
    /// The struct holds a reference to a list, so even a copy of it would record into the same
    /// list.
    /// </summary>
    private readonly struct Recording(List<bool> levels) : InputEdges.ILevelFeed
    {
        public List<bool> Levels => levels;

        public void Feed(bool down) => levels.Add(down);
    }

    private sealed class FakeDevice : RaylibInput.IKeyAndButtonDevice
    {
        public Queue<int> Queue { get; } = new();

        public bool[] Buttons { get; } = new bool[3];

        public int NextKeyPressed() => Queue.TryDequeue(out int code) ? code : 0;

        /// <summary>
        /// Never down, so keys reach the input only through the queue.
        /// </summary>
        public bool IsKeyDown(KeyboardKey key) => false;

        public bool IsMouseButtonDown(int button) => Buttons[button];
    }

    /// <summary>Hands out the presses set since the last read, as the system's counters do.</summary>
    private sealed class FakeCounter : IMousePressCounter
    {
        public int[] Presses { get; } = new int[3];

        public bool[] Down { get; } = new bool[3];

        /// <summary>
        /// The count is cleared by reading while the level stays until a test changes it, so a
        /// press is handed out once.
        /// </summary>
        public (int Presses, bool Down) Read(int button)
        {
            int presses = Presses[button];
            Presses[button] = 0;
            return (presses, Down[button]);
        }
    }
}
