/*
 * Plays short text scripts against a game stepped in fixed frames and checks how the script runner
 * judges them. A test builds a `ScriptFixture`, often with a callback that adds objects to the
 * host and canvas, and hands `Play` one command per line. It then reads the runner's status, the
 * failing line and reason, and the effects left in the game: clicks, frames, log lines, object
 * state. Small recorder components sit in the scene and note what the input state shows them each
 * frame, so simulated keys and mouse are judged from the game's side. One test steps the runner by
 * hand instead, because it supplies its own screenshot callback.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scripting;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.Scripting;

public class ScriptRunnerTests
{
    [Fact]
    public void A_click_on_a_visible_button_fires_its_listener_once()
    {
        var f = new ScriptFixture();
        var runner = f.Play("waitfor scene 0\nclick Fire\nexpect scene 0");

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Equal(1, f.ClicksOf("Fire"));
    }

    [Fact]
    public void A_click_on_a_hidden_button_fails_the_script_and_fires_nothing()
    {
        var f = new ScriptFixture();
        var runner = f.Play("wait 0.1\nclick Hidden\nquit");

        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Equal(2, runner.Failure!.Line);
        Assert.Contains("no active, visible UI element is named 'Hidden'", runner.Failure.Reason);
        Assert.Equal(0, f.ClicksOf("Hidden"));
        Assert.False(f.Host.App.QuitRequested);
    }

    [Fact]
    public void A_click_on_a_name_that_does_not_exist_says_so()
    {
        var runner = new ScriptFixture().Play("click Nowhere");

        Assert.Equal(1, runner.Failure!.Line);
        Assert.Contains("there is no UI element named 'Nowhere'", runner.Failure.Reason);
    }

    /// <summary>
    /// The script line passes because the element is visible and could be pointed at. Whether the
    /// button fires is then left to the UI, which is why the status is Passed while the listener
    /// count stays 0.
    /// </summary>
    [Theory]
    [InlineData("Covered")]
    [InlineData("Locked")]
    public void A_click_on_a_covered_or_non_interactable_button_goes_through_input_and_does_not_fire(string name)
    {
        var f = new ScriptFixture();
        var runner = f.Play($"click {name}");

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Equal(0, f.ClicksOf(name));
    }

    [Fact]
    public void A_covered_click_warns_about_what_covers_it_without_counting_as_a_game_log_line()
    {
        var f = new ScriptFixture();
        // The warning itself contains "covers", so `nolog` would fail if script checks saw the
        // runner's own messages. The fixture's log does hold it, as the last assertion shows.
        var runner = f.Play("click Covered\nexpect nolog \"covers\"");

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.True(f.Log.ContainsFragment("the pointer lands on 'Cover', which covers it"));
    }

    [Fact]
    public void Name_and_count_pick_one_of_several_buttons_in_hierarchy_order()
    {
        var f = new ScriptFixture();
        // The number after # counts from zero. One click on #1 and two on #2 must give the counts
        // 0, 1, 2, so a shifted index or a reversed order shows up at once. With three coins the
        // last valid index is 2, and #3 below is out of range.
        Assert.Equal(ScriptStatus.Passed, f.Play("click Coin#1\nclick Coin#2\nclick Coin#2").Status);
        Assert.Equal([0, 1, 2], new[] { f.ClicksOf("Coin#0"), f.ClicksOf("Coin#1"), f.ClicksOf("Coin#2") });

        var runner = new ScriptFixture().Play("click Coin#3");
        Assert.Contains("only 3 active, visible UI element(s) are named 'Coin'", runner.Failure!.Reason);
    }

    [Fact]
    public void A_drag_across_a_slider_moves_it_through_the_pointer()
    {
        var f = new ScriptFixture();
        // The slider spans x 100..300 at y 650..690: the press lands at 0.05, the release at 0.95.
        var values = new List<float>();
        // Over a 200 wide track, x 110 gives (110 - 100) / 200 = 0.05 and x 290 gives 0.95. The
        // listener is added once the scene has loaded, so the first value it records is the one
        // set by the press.
        var runner = f.Play("drag 110 670 290 670 0.5", onLoaded: () => f.Slider.OnValueChanged.AddListener(values.Add));

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Equal(0.95f, f.Slider.Value, 1e-4f);
        Assert.Equal(0.05f, values[0], 1e-4f);
        // Half a second is about 30 frames, so more than 10 changes means the pointer travels
        // along the track instead of jumping from press to release.
        Assert.True(values.Count > 10, $"the value moved in {values.Count} steps");
    }

    /// <summary>
    /// The rows bracket the tolerance: 0.5000009 against 0.5 still holds, 0.500002 does not. An
    /// integer preference accepts 400.0000005 but neither neighbouring whole number. A missing
    /// preference reads as 0, so only a check against 0 passes for it.
    /// </summary>
    [Theory]
    [InlineData("Coins 400", true)]
    [InlineData("Coins 401", false)]
    [InlineData("Coins 399", false)]
    [InlineData("Coins 400.0000005", true)]
    [InlineData("Volume 0.5", true)]
    [InlineData("Volume 0.5000009", true)]
    [InlineData("Volume 0.500002", false)]
    [InlineData("Volume 1", false)]
    [InlineData("Big 1234.5678", true)]
    [InlineData("Big 1234.57", false)]
    [InlineData("Missing 0", true)]
    [InlineData("Missing 0.0", true)]
    [InlineData("Missing 1", false)]
    public void Expect_pref_reads_the_store_integers_exactly_floats_within_tolerance_absent_as_zero(string args, bool holds)
    {
        var runner = new ScriptFixture().Play($"expect pref {args}");

        Assert.Equal(holds ? ScriptStatus.Passed : ScriptStatus.Failed, runner.Status);
        // The first word of the arguments is the preference's name, and the reason has to mention
        // it.
        if (!holds)
            Assert.Contains($"preference '{args.Split(' ')[0]}' is", runner.Failure!.Reason);
    }

    /// <summary>
    /// An unknown name such as Ghost fails both `active` and `inactive`, so the second is not just
    /// the negation of the first. Text has to match in full, as "Hell" fails against "Hello", while
    /// log checks accept a fragment of a line.
    /// </summary>
    [Theory]
    [InlineData("expect scene 0", true)]
    [InlineData("expect scene 1", false)]
    [InlineData("expect active Fire", true)]
    [InlineData("expect active Panel", false)]
    [InlineData("expect active Ghost", false)]
    [InlineData("expect inactive Panel", true)]
    [InlineData("expect inactive Fire", false)]
    [InlineData("expect inactive Ghost", false)]
    [InlineData("expect text Title \"Hello\"", true)]
    [InlineData("expect text Title \"Hell\"", false)]
    [InlineData("expect text Fire \"Hello\"", false)]
    [InlineData("expect log \"Scene 0 'Ui' loaded.\"", true)]
    [InlineData("expect log \"'Ui' loaded\"", true)]
    [InlineData("expect log \"Scene 1\"", false)]
    [InlineData("expect nolog \"Scene 1\"", true)]
    [InlineData("expect nolog \"loaded\"", false)]
    public void Expectations_check_the_current_state(string line, bool holds)
    {
        var runner = new ScriptFixture().Play(line);

        Assert.Equal(holds ? ScriptStatus.Passed : ScriptStatus.Failed, runner.Status);
        // A passing script leaves `Failure` null; every failing row has just one line, so its
        // number is 1.
        Assert.Equal(holds ? null : 1, runner.Failure?.Line);
    }

    [Fact]
    public void A_failed_expectation_says_what_was_found()
    {
        var f = new ScriptFixture();
        Assert.Contains("'Title' shows \"Hello\", expected \"Bye\"", f.Play("expect text Title \"Bye\"").Failure!.Reason);
        Assert.Contains("a log line contains \"loaded\": Scene 0 'Ui' loaded.", new ScriptFixture().Play("expect nolog \"loaded\"").Failure!.Reason);
        Assert.Contains("the active scene is 0 'Ui'", new ScriptFixture().Play("expect scene 3").Failure!.Reason);
    }

    [Fact]
    public void Waitfor_times_out_on_the_fixed_clock_and_fails_at_its_line()
    {
        var f = new ScriptFixture();
        var runner = f.Play("wait 0.5\nwaitfor active Panel 2\nquit");

        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Equal(2, runner.Failure!.Line);
        Assert.Contains("timed out after 2 s of game time; 'Panel' is inactive", runner.Failure.Reason);
        // 0.5 s then 2 s of 1/60 s frames: 30 + 120, never a wall-clock wait.
        Assert.Equal(150, f.Frames);
    }

    [Fact]
    public void Waitfor_continues_as_soon_as_the_condition_holds()
    {
        // Panel starts inactive, so the lookup has to include inactive objects or `Target` would
        // be null and nothing would ever be shown.
        var f = new ScriptFixture((host, canvas) =>
            canvas.AddComponent<ShowAfter>().Target = host.Find("Panel", includeInactive: true));
        // `ShowAfter` activates Panel after one second and logs in the same call. The second line
        // has a timeout of 0, so it passes only if the log line is already there when it is first
        // checked.
        var runner = f.Play("waitfor active Panel 5\nwaitfor log \"Panel shown\" 0\nexpect scene 0");

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        // The whole script ends just after the first second, well short of the 5 second limit on
        // its first line.
        Assert.InRange(f.Host.Time.UnscaledTime, 1.0, 1.1);
    }

    [Fact]
    public void Waits_count_unscaled_time_even_when_the_game_is_paused()
    {
        var f = new ScriptFixture();
        // With a time scale of 0 the scaled clock stands still, so waits measured on it would
        // never end. On unscaled time the script takes 60 frames for the wait and 30 for the
        // timeout, which makes the 90 checked below.
        f.Host.Time.TimeScale = 0;
        var runner = f.Play("wait 1\nwaitfor scene 1 0.5");

        Assert.Equal(2, runner.Failure!.Line);
        Assert.Equal(90, f.Frames);
    }

    [Fact]
    public void Press_and_hold_feed_one_down_and_one_up_edge_through_the_input_state()
    {
        var f = new ScriptFixture((_, canvas) => canvas.AddComponent<KeyRecorder>());
        // The waits on either side give the recorder frames with no key held, so it can see the
        // last release as well as the first press. `press` holds its key for one frame and `hold`
        // for 0.5 s, or 30 frames.
        var runner = f.Play("wait 0.1\npress Space\nhold D1 0.5\nwait 0.1");
        var recorder = f.Host.Find("Canvas")!.GetComponent<KeyRecorder>()!;

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Equal((1, 1, 1), (recorder.SpaceDowns, recorder.SpaceUps, recorder.SpaceHeldFrames));
        Assert.Equal((1, 1, 30), (recorder.OneDowns, recorder.OneUps, recorder.OneHeldFrames));
    }

    /// <summary>
    /// A smaller y lies higher in the window, so y 100 means W and y 700 means S. At x 630 the
    /// element is slightly left of the middle, yet only S is expected: a small sideways offset adds
    /// no second key. The letters in each row must follow the order in which `SteerRecorder` joins
    /// them: A, S, W, D.
    /// </summary>
    [Theory]
    [InlineData(640, 100, "W")]
    [InlineData(900, 110, "WD")]
    [InlineData(1000, 370, "D")]
    [InlineData(900, 600, "SD")]
    [InlineData(630, 700, "S")]
    [InlineData(400, 600, "AS")]
    [InlineData(100, 350, "A")]
    [InlineData(400, 100, "AW")]
    public void Steer_holds_the_keys_that_point_from_the_middle_of_the_window_at_the_element(float x, float y, string keys)
    {
        var f = new ScriptFixture((host, canvas) =>
        {
            AddPointer(host, canvas, new Vector2(x, y));
            canvas.AddComponent<SteerRecorder>();
        });
        var runner = f.Play("steer Pointer 0.5 LeftShift\nwait 0.1");
        var recorder = f.Host.Find("Canvas")!.GetComponent<SteerRecorder>()!;

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        // Empty entries come from frames with nothing held and are dropped. What remains must be a
        // single combination, held for all 30 frames of the half second.
        Assert.Equal([keys + "+Shift"], recorder.Seen.Where(k => k.Length > 0).Distinct());
        Assert.Equal(30, recorder.Seen.Count(k => k.Length > 0));
        // Everything is let go when the line ends.
        Assert.Equal("", recorder.Seen[^1]);
    }

    [Fact]
    public void Steer_follows_the_element_as_it_moves_holds_nothing_while_it_is_hidden_and_ends_when_the_check_holds()
    {
        var f = new ScriptFixture((host, canvas) =>
        {
            // The element starts straight above the middle, so W is expected first. The recorder
            // later moves it to the right, which calls for D.
            var pointer = AddPointer(host, canvas, new Vector2(640, 100));
            var mover = canvas.AddComponent<SteerRecorder>();
            mover.Pointer = pointer;
        });
        var runner = f.Play("steer Pointer 10 until log \"moved on\"\nwait 0.1");
        var recorder = f.Host.Find("Canvas")!.GetComponent<SteerRecorder>()!;

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        var held = recorder.Seen.Where(k => k.Length > 0).Distinct().ToArray();
        Assert.Equal(["W", "D"], held);
        // The element is hidden in frame 60 and the log line comes in frame 90. Entries 63 to 87
        // lie inside that gap, with a few frames spare at both ends for the input to catch up.
        Assert.All(recorder.Seen.Skip(62).Take(25), k => Assert.Equal("", k));
        // The check holds at about frame 90 and the closing wait adds 6 more. Running to the 10
        // second limit would take 600 frames.
        Assert.InRange(f.Frames, 90, 100);
    }

    [Fact]
    public void Steer_fails_when_its_check_never_holds_or_the_element_does_not_exist()
    {
        var f = new ScriptFixture((host, canvas) => AddPointer(host, canvas, new Vector2(640, 100)));
        var runner = f.Play("steer Pointer 0.5 until active Panel");
        Assert.Equal(1, runner.Failure!.Line);
        Assert.Contains("timed out after 0.5 s of game time; 'Panel' is inactive", runner.Failure.Reason);
        // A failed line lets go of what it held, as the next frame sees.
        f.Host.Frame(ScriptFixture.FrameTime);
        Assert.False(f.Host.Input.GetKey(Key.W));

        var g = new ScriptFixture();
        Assert.Contains("there is no object named 'Pointer'", g.Play("steer Pointer 1").Failure!.Reason);
    }

    private static SceneObject AddPointer(GameHost host, SceneObject canvas, Vector2 centre)
    {
        var pointer = host.CreateObject("Pointer", canvas.Transform);
        // The position is the centre less half of the 20 by 20 size, so the rectangle's middle
        // lands on `centre`.
        pointer.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, centre - new Vector2(10, 10), new Vector2(20, 20));
        // Keeps the marker from catching the pointer in front of other elements.
        pointer.AddComponent<Image>().RaycastTarget = false;
        return pointer;
    }

    /// <summary>Writes down the steering keys held each frame; with a pointer, moves it right after 30 frames, hides it for 30, then logs.</summary>
    private sealed class SteerRecorder : Component
    {
        /// <summary>
        /// Gets one entry per frame, empty when no steering key is held, so its length doubles as
        /// the frame counter below.
        /// </summary>
        public readonly List<string> Seen = [];
        /// <summary>
        /// Left null, the component only records; the timed moves and the log line need it set.
        /// </summary>
        public SceneObject? Pointer;

        protected internal override void OnFrame()
        {
            var input = Host.Input;
            string keys = (input.GetKey(Key.A) ? "A" : "") + (input.GetKey(Key.S) ? "S" : "") + (input.GetKey(Key.W) ? "W" : "")
                + (input.GetKey(Key.D) ? "D" : "") + (input.GetKey(Key.LeftShift) ? "+Shift" : "");
            Seen.Add(keys);
            if (Pointer is null)
                return;
            if (Seen.Count == 30)
                Pointer.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(1100, 350);
            if (Seen.Count == 60)
                Pointer.SetActive(false);
            if (Seen.Count == 90)
                Host.Log.Info("moved on");
        }
    }

    /// <summary>Three deer (one of them inactive) round a player at the origin; clicking Fire sends the nearest away.</summary>
    private static ScriptFixture Herd() => new((host, canvas) =>
    {
        host.CreateObject("Player");
        // The near deer is 3 from the player and the next one 20. The inactive deer is never moved
        // from its starting place, so it would show up in the small radius counts if inactive
        // objects were counted.
        var near = host.CreateObject("Deer");
        near.Transform.Position = new Vector3(3f, 0f, 0f);
        host.CreateObject("Deer").Transform.Position = new Vector3(0f, 0f, 20f);
        host.CreateObject("Deer").SetActive(false);
        host.Find("Fire")!.GetComponent<Engine.UI.Button>()!.OnClick.AddListener(() => near.SetActive(false));
    });

    /// <summary>
    /// The radius is inclusive: the deer at distance 3 counts within 3 but not within 2.9. A name
    /// nobody has counts as 0, whereas a missing centre object fails the check even when 0 is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("expect count Deer 2", true)]
    [InlineData("expect count Deer 3", false)]
    [InlineData("expect count Deer >1", true)]
    [InlineData("expect count Deer >2", false)]
    [InlineData("expect count Deer <3", true)]
    [InlineData("expect count Deer <2", false)]
    [InlineData("expect count Deer 1 within 5 of Player", true)]
    [InlineData("expect count Deer 1 within 3 of Player", true)]
    [InlineData("expect count Deer 0 within 2.9 of Player", true)]
    [InlineData("expect count Elk 0", true)]
    [InlineData("expect count Deer 0 within 5 of Ghost", false)]
    public void Count_checks_count_the_active_objects_of_a_name_near_another_if_asked(string line, bool holds)
    {
        var runner = Herd().Play(line);
        Assert.Equal(holds ? ScriptStatus.Passed : ScriptStatus.Failed, runner.Status);
    }

    [Fact]
    public void A_change_compares_with_what_the_last_line_counting_the_same_objects_found()
    {
        var runner = Herd().Play("""
            expect count Deer 1 within 5 of Player
            waitfor count Deer >0
            click Fire
            expect count Deer -1
            expect count Deer 0 within 5 of Player
            expect count Deer +0
            expect count Deer -1 within 5 of Player
            """);
        Assert.Equal(7, runner.Failure!.Line);
        Assert.Contains("0 active objects are named 'Deer' within 5 of 'Player', expected -1 (-1 on the earlier 0)", runner.Failure.Reason);

        var missing = Herd().Play("expect count Deer 0 within 5 of Ghost");
        Assert.Contains("there is no active object named 'Ghost' to count round", missing.Failure!.Reason);
    }

    [Fact]
    public void A_number_check_reads_the_first_whole_number_a_label_shows()
    {
        var f = new ScriptFixture((host, canvas) =>
        {
            var total = host.CreateObject("Total", canvas.Transform);
            total.AddComponent<UiRect>();
            var label = total.AddComponent<Label>();
            label.Text = "Spawned 12 / 40";
            host.Find("Fire")!.GetComponent<Engine.UI.Button>()!.OnClick.AddListener(() => label.Text = "Spawned 11 / 40");
        });
        var runner = f.Play("""
            expect number Total 12
            expect number Total >11
            click Fire
            expect number Total -1
            expect number Total <12
            expect number Title 0
            """);
        Assert.Equal(6, runner.Failure!.Line);
        Assert.Contains("'Title' shows \"Hello\", which holds no whole number", runner.Failure.Reason);

        // The same fixture is played again and its label still shows 11. The first line sets the
        // base for the second, which then expects 12.
        var changed = f.Play("expect number Total 11\nexpect number Total +1");
        Assert.Contains("'Total' shows \"Spawned 11 / 40\", expected 12 (+1 on the earlier 11)", changed.Failure!.Reason);
    }

    [Fact]
    public void Type_feeds_the_characters_to_the_focused_text_entry_and_click_alone_clicks_under_the_pointer()
    {
        var f = new ScriptFixture((host, canvas) =>
        {
            var entry = host.CreateObject("Entry", canvas.Transform);
            entry.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(700, 300), new Vector2(300, 40));
            entry.AddComponent<TextEntry>();
        });
        // "lost" is typed before any entry has focus and must go nowhere; the entry's final text
        // proves it. The bare `click` uses the position set by `mouse`, which lies on Fire.
        var runner = f.Play("type \"lost\"\nclick Entry\ntype \"Red Stag\"\nmouse 150 140\nclick\nwait 0.1");

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Equal("Red Stag", f.Host.Find("Entry")!.GetComponent<TextEntry>()!.Text);
        Assert.Equal(1, f.ClicksOf("Fire"));
    }

    /// <summary>A camera at eye height that turns with the mouse, as a first-person look does, and walks forward on W.</summary>
    private static ScriptFixture Lookout(Vector3 stone, bool turns = true) => new((host, canvas) =>
    {
        var eye = host.CreateObject("Eye");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>();
        // Without `MouseTurn` the mouse has no effect on the camera, which is how the test for a
        // view that cannot turn gets its failure.
        if (turns)
            eye.AddComponent<MouseTurn>();
        var target = host.CreateObject("Stone");
        target.Transform.Position = stone;
        var box = target.AddComponent<BoxCollider>();
        // The middle of the box is 1 above the object's own position, so aiming at the object
        // means aiming at that raised point.
        box.Center = new Vector3(0f, 1f, 0f);
    });

    [Theory]
    [InlineData(10f, 0f, 10f)]
    [InlineData(-8f, 3f, 2f)]
    [InlineData(0f, -1f, -12f)]
    public void Aim_turns_the_view_with_the_mouse_until_the_object_is_in_the_middle(float x, float y, float z)
    {
        var stone = new Vector3(x, y, z);
        var f = Lookout(stone);
        var runner = f.Play("aim Stone 3");

        Assert.True(runner.Status == ScriptStatus.Passed, runner.Failure?.Reason);
        var eye = f.Host.Find("Eye")!.Transform;
        // `UnitY` adds the collider's offset from `Lookout`, because the view should settle on the
        // box's middle and not on the object's origin.
        var towards = Vector3.Normalize(stone + Vector3.UnitY - eye.Position);
        // A dot product above 0.9995 means the view is less than about 1.8 degrees off.
        Assert.True(Vector3.Dot(eye.Forward, towards) > 0.9995f, $"looking along {eye.Forward}, the stone is along {towards}");
    }

    [Fact]
    public void Aim_with_keys_keeps_turning_towards_the_object_until_its_check_holds_and_fails_when_the_view_cannot_turn()
    {
        // The stone is 20 away on the level. At 5 m/s the walk to within 3 takes about 3.4 s, so
        // the check holds well before the 10 second limit.
        var f = Lookout(new Vector3(12f, -1f, 16f));
        var runner = f.Play("aim Stone 10 W until count Stone 1 within 3 of Eye\nwait 0.1");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        // Each frame covers about 0.08 m, so a distance between 2 and 3 shows that walking stopped
        // soon after the check held.
        Assert.InRange(Vector3.Distance(f.Host.Find("Eye")!.Transform.Position, new Vector3(12f, -1f, 16f)), 2f, 3f);
        Assert.False(f.Host.Input.GetKey(Key.W));

        var stuck = Lookout(new Vector3(10f, 0f, 10f), turns: false).Play("aim Stone 1");
        Assert.Contains("'Stone' did not come to the middle of the view in 1 s of game time: it is", stuck.Failure!.Reason);
        // Panel exists in the scene but is inactive, and `aim` only accepts active objects.
        var none = Lookout(new Vector3(10f, 0f, 10f)).Play("aim Panel 1");
        Assert.Contains("no object named 'Panel' is active", none.Failure!.Reason);
    }

    /// <summary>Yaw and pitch from the mouse axes, clamped pitch; walks 5 m/s along the view's level heading while W is held.</summary>
    private sealed class MouseTurn : Component
    {
        /// <summary>
        /// Angles in degrees, summed over all frames; the rotation is rebuilt from them each time
        /// and not read back from the transform.
        /// </summary>
        private float _yaw, _pitch;

        protected internal override void OnFrame()
        {
            var input = Host.Input;
            _yaw += input.GetAxis("Mouse X") * 5f;
            _pitch = Math.Clamp(_pitch - input.GetAxis("Mouse Y") * 5f, -89f, 89f);
            // Set before the walking step, so movement follows the direction turned to in this
            // same frame.
            Transform.LocalEulerAngles = new Vector3(_pitch, _yaw, 0f);
            if (input.GetKey(Key.W))
            {
                var heading = Transform.Forward with { Y = 0f };
                // Normalizing a zero vector would put NaN into the position. Inside the 89 degree
                // clamp the squared level length stays near 0.0003 or above, so the walk does not
                // stall when looking steeply up or down.
                if (heading.LengthSquared() > 1e-6f)
                    Transform.Position += Vector3.Normalize(heading) * 5f * Host.Time.DeltaTime;
            }
        }
    }

    [Fact]
    public void Quit_asks_the_game_to_quit_and_passes()
    {
        var f = new ScriptFixture();
        // Scene 0 is active, so the second line would fail if it ran. Passing shows that `quit`
        // ends the script successfully there and then.
        var runner = f.Play("quit\nexpect scene 7");

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.True(f.Host.App.QuitRequested);
    }

    [Fact]
    public void The_game_quitting_on_its_own_fails_the_lines_that_could_not_run()
    {
        var f = new ScriptFixture((host, canvas) =>
            host.Find("Fire")!.GetComponent<Engine.UI.Button>()!.OnClick.AddListener(host.App.Quit));

        var lastLine = f.Play("click Fire");
        Assert.Equal(ScriptStatus.Passed, lastLine.Status);

        var g = new ScriptFixture((host, canvas) =>
            host.Find("Fire")!.GetComponent<Engine.UI.Button>()!.OnClick.AddListener(host.App.Quit));
        var more = g.Play("click Fire\nwait 1\nquit");
        Assert.Equal(2, more.Failure!.Line);
        Assert.Contains("the run ended before this line finished", more.Failure.Reason);
    }

    [Fact]
    public void Headless_screenshots_are_skipped_with_a_warning_but_take_a_frame_as_in_the_window()
    {
        var f = new ScriptFixture();
        string folder = Path.Combine(Path.GetTempPath(), $"shots-{Guid.NewGuid():N}");
        var runner = f.Play($"screenshot {Path.Combine(folder, "a.png")}\nscreenshot b.png");

        Assert.Equal(ScriptStatus.Passed, runner.Status);
        // One frame per screenshot line, so a script keeps the same frame count with or without a
        // window.
        Assert.Equal(2, f.Frames);
        Assert.False(File.Exists(Path.Combine(folder, "a.png")));
        Assert.True(f.Log.ContainsFragment("screenshot b.png not taken: there is no window"));
    }

    [Fact]
    public void A_screenshot_the_window_did_not_write_fails()
    {
        var f = new ScriptFixture();
        string folder = Path.Combine(Path.GetTempPath(), $"shots-{Guid.NewGuid():N}");
        string? asked = null;
        var runner = new ScriptRunner(f.Host, Script.Parse("screenshot sub/a.png\nscreenshot b.png"), new ScriptRunnerOptions
        {
            OutputFolder = folder,
            SaveScreenshot = path =>
            {
                asked = path;
                if (path.EndsWith("a.png", StringComparison.Ordinal))
                    File.WriteAllBytes(path, [1]);
            },
        });
        f.Host.Scenes.LoadSceneNow(0);
        // The limit of 5 frames ends the loop even if the runner never finishes, so a broken
        // runner gives failed assertions and not a hang.
        for (int i = 0; i < 5 && !runner.IsFinished; i++)
        {
            // The runner goes first so that its work for this step is in place when the frame
            // runs.
            runner.BeforeFrame();
            f.Host.Frame(ScriptFixture.FrameTime);
        }

        // `File.WriteAllBytes` does not create folders and the test makes none, so the runner must
        // have created `sub` before calling back.
        Assert.True(File.Exists(Path.Combine(folder, "sub", "a.png")));
        // `asked` keeps the latest path, which shows that a relative name is joined to the output
        // folder before the callback gets it.
        Assert.Equal(Path.Combine(folder, "b.png"), asked);
        Assert.Equal(2, runner.Failure!.Line);
        Assert.Contains("the window wrote no screenshot", runner.Failure.Reason);
        Directory.Delete(folder, recursive: true);
    }

    private sealed class ShowAfter : Component
    {
        public SceneObject? Target { get; set; }

        /// <summary>
        /// Runs first after 1 s and then every 100 s, so in a short test it fires once. The pattern
        /// also skips a null target and one that is already active.
        /// </summary>
        protected internal override void OnStart() => Repeat(() =>
        {
            if (Target is { ActiveSelf: false })
            {
                Target.SetActive(true);
                Host.Log.Info("Panel shown");
            }
        }, 1f, 100f);
    }

    /// <summary>
    /// Counts the frames in which each query is true. A clean key stroke gives one down and one up,
    /// while the held count grows with every frame the key stays down.
    /// </summary>
    private sealed class KeyRecorder : Component
    {
        public int SpaceDowns, SpaceUps, SpaceHeldFrames, OneDowns, OneUps, OneHeldFrames;

        protected internal override void OnFrame()
        {
            var input = Host.Input;
            SpaceDowns += input.GetKeyDown(Key.Space) ? 1 : 0;
            SpaceUps += input.GetKeyUp(Key.Space) ? 1 : 0;
            SpaceHeldFrames += input.GetKey(Key.Space) ? 1 : 0;
            OneDowns += input.GetKeyDown(Key.D1) ? 1 : 0;
            OneUps += input.GetKeyUp(Key.D1) ? 1 : 0;
            OneHeldFrames += input.GetKey(Key.D1) ? 1 : 0;
        }
    }
}
