/*
 * Drives the real mission scene through its options card, rebound keys, gamepad and on-screen
 * controls. The tests mix two ways of acting: short scripts, which Run plays frame by frame until
 * they pass or fail, and direct input through Host.Input and PlayerInput. Both advance the same
 * host, so the order of calls is the order of play. Each test waits a moment first, so that the
 * mission has started before the player or the HUD is looked up.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Engine.Scripting;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;
using Huntlands.Game.Mission;
using Huntlands.Packages.AnimalController;

namespace Huntlands.Game.Tests.Mission;

/// <summary>The options card from the mission's pause panel, the player's keys and gamepad in the hunt, and the on-screen controls.</summary>
public sealed class MissionOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so bindings and options changed in
    /// one test start from a fresh scene in the next.
    /// </summary>
    private readonly RealMission _scene = new(seed: 7);

    private GameHost Host => _scene.Host;

    private HeadlessRunner Runner => _scene.Runner;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Settings_opens_from_the_pause_panel_and_done_or_escape_return_there_with_the_mission_still_paused()
    {
        Run("wait 1");
        // Bound before the pause panel opens, so the labels read below must show the player's key
        // and not the default one.
        Host.Input.Bindings.Bind(InputAction.Jump, Key.J);
        PauseAndCloseTheAdvert();
        // The controls card beside the pause panel lists the player's keys.
        var labels = new List<Label>();
        Host.Find("ControlsCard")!.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.Text == "J");
        Assert.DoesNotContain(labels, l => l.Text == "SPACE");

        Run("click Open\nexpect active OptionsScreen\nexpect inactive PausePanel");
        // P pauses and resumes, but not from under the options card.
        PlayerInput.Press(Host, Runner, Key.P);
        Run("expect active OptionsScreen\nclick back\nexpect active PausePanel\nexpect inactive OptionsScreen");
        // Closing the card must not resume the game: the panel is back and time still runs at the
        // paused scale.
        Assert.Equal(GamePlay.PausedTimeScale, Host.Time.TimeScale);

        // The same round trip again, this time leaving the card with Escape instead of its back
        // button.
        Run("click Open");
        PlayerInput.Press(Host, Runner, Key.Escape);
        Run("expect active PausePanel\nexpect inactive OptionsScreen");
        Assert.Equal(GamePlay.PausedTimeScale, Host.Time.TimeScale);
    }

    [Fact]
    public void The_hunter_runs_and_jumps_on_the_players_keys_and_no_longer_on_the_old_ones()
    {
        Host.Input.Bindings.Bind(InputAction.Run, Key.K);
        Host.Input.Bindings.Bind(InputAction.Jump, Key.J);
        Run("wait 1");
        var controller = GamePlay.Instence!.Spawnplayer!.GetComponent<AnimalController>()!;

        // The left shift is tried first and must do nothing, which shows that the new binding
        // replaced the old key and was not added beside it.
        Assert.False(Holding(controller, Key.LeftShift));
        Assert.True(Holding(controller, Key.K));
        // Lets the animal come to rest after running, so the height read next is a standing height
        // that both jumps can be measured from.
        Runner.RunSeconds(0.5);

        var body = controller.SceneObject.Transform;
        float ground = body.Position.Y;
        // The old key goes first because it should leave the body on the ground, ready for the
        // real jump. After 0.15 s a rise below 0.05 counts as no jump and one above 0.1 as a jump.
        PlayerInput.Press(Host, Runner, Key.Space);
        Runner.RunSeconds(0.15);
        Assert.True(body.Position.Y - ground < 0.05f, "Space still jumps");
        PlayerInput.Press(Host, Runner, Key.J);
        Runner.RunSeconds(0.15);
        Assert.True(body.Position.Y - ground > 0.1f, "J does not jump");
    }

    [Fact]
    public void A_gamepad_plays_the_hunt_and_works_the_pause_panel_and_the_options_card()
    {
        Run("wait 1");
        var player = GamePlay.Instence!.Spawnplayer!;
        var controller = player.GetComponent<AnimalController>()!;
        var start = player.Transform.Position;
        // Left stick fully forward with the left shoulder held: one second of this must sprint and
        // cover more than 3 units.
        Host.Input.SetGamepad(true, new Vector2(0f, 1f), Vector2.Zero);
        Host.Input.SetGamepadButton(GamepadButton.LeftShoulder, true);
        Runner.RunSeconds(1);
        Assert.True(controller.IsSprinting);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 3f);
        // The stick and shoulder are let go before the attack, so the single X press is tested
        // without movement.
        Host.Input.SetGamepad(true, Vector2.Zero, Vector2.Zero);
        Host.Input.SetGamepadButton(GamepadButton.LeftShoulder, false);
        Pad(GamepadButton.X);
        Assert.Equal(1, controller.AttackCount);

        var camera = FindComponent<Huntlands.Game.Presentation.followPlayer>();
        float yaw = camera.Yaw;
        Host.Input.SetGamepad(true, Vector2.Zero, new Vector2(1f, 0f));
        Runner.RunSeconds(0.5);
        Host.Input.SetGamepad(true, Vector2.Zero, Vector2.Zero);
        // Folds the difference into -180 to 180, so a turn across north is not misread. From 350
        // to 20 degrees the raw difference is -330; adding 540 gives 210, and taking off 180
        // leaves 30.
        float turned = (camera.Yaw - yaw + 540f) % 360f - 180f;
        Assert.True(turned > 20f, $"the right stick turned the camera {turned:0} degrees");

        Pad(GamepadButton.Start);
        Assert.True(GamePlay.Instence.PausePanel!.ActiveSelf);
        // Pausing brings up an interstitial over the panel; its close button is clicked only after
        // a 3.5 s wait, and the pad can reach the panel after that.
        Run("waitfor active AdClose 5\nwait 3.5\nclick AdClose\nwait 0.2");
        Focus("Open");
        Pad(GamepadButton.A);
        Assert.True(Host.Find("OptionsScreen") is not null);
        // The card's buttons are found by the names of the actions they call, so the pad first
        // turns to page 1 and then toggles the inverted look there.
        Focus("ShowPage(1)");
        Pad(GamepadButton.A);
        Focus(nameof(OptionsPanel.ToggleInvertY));
        Pad(GamepadButton.A);
        Assert.True(Host.Input.InvertLookY);
        // B steps back one level at a time: the first press leaves the card for the pause panel,
        // the second resumes the mission.
        Pad(GamepadButton.B);
        Assert.True(GamePlay.Instence.PausePanel.ActiveSelf);
        Pad(GamepadButton.B);
        Assert.False(GamePlay.Instence.PausePanel.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void On_auto_the_on_screen_controls_stay_out_of_sight_until_pressed_and_keys_put_them_away_again()
    {
        Run("wait 1");
        var attack = Host.Find("AttackButton")!.GetComponent<Button>()!;
        var controls = FindComponent<OnScreenControls>();
        // Hidden means fully transparent, not removed: the button is still found by name and can
        // still be pressed.
        Assert.False(controls.Shown);
        Assert.Equal(0, attack.Color.A);

        // A press where they are works and brings them back.
        var controller = GamePlay.Instence!.Spawnplayer!.GetComponent<AnimalController>()!;
        Run("click AttackButton\nwait 0.1");
        Assert.Equal(1, controller.AttackCount);
        Assert.True(controls.Shown);
        Assert.NotEqual(0, attack.Color.A);

        // Keyboard use hides the controls again after the press that revealed them.
        Run("hold W 0.2");
        Assert.False(controls.Shown);

        // The first step of the setting keeps the controls in view even while keys are used; the
        // second takes the attack button out of the scene's active objects.
        ControlOptions.NextTouchControls();
        Run("hold W 0.2");
        Assert.True(controls.Shown);
        ControlOptions.NextTouchControls();
        Runner.RunFrame();
        Assert.Null(Host.Find("AttackButton"));
    }

    /// <summary>Whether the hunter sprints while W and <paramref name="run"/> are held.</summary>
    private bool Holding(AnimalController controller, Key run)
    {
        Host.Input.SetKey(Key.W, true);
        Host.Input.SetKey(run, true);
        // Sprinting is read while both keys are still down, since the state would end with the
        // release.
        Runner.RunSeconds(0.2);
        bool sprinting = controller.IsSprinting;
        Host.Input.SetKey(Key.W, false);
        Host.Input.SetKey(run, false);
        // One more frame lets the game see the release, so this hold does not leak into the next
        // one.
        Runner.RunFrame();
        return sprinting;
    }

    private void PauseAndCloseTheAdvert() =>
        Run("click Pause\nwaitfor active AdClose 5\nwait 3.5\nclick AdClose\nwait 0.2\nexpect active PausePanel");

    /// <summary>
    /// Single makes the test fail when the scene holds none or more than one of the component.
    /// </summary>
    private T FindComponent<T>() where T : class
    {
        var found = new List<T>();
        Host.FindComponents(found);
        return found.Single();
    }

    private void Focus(string name) => PlayerInput.Focus(Host, Runner, name);

    private void Pad(GamepadButton button) => PlayerInput.Pad(Host, Runner, button);

    /// <summary>
    /// Plays a script at 60 frames a second and fails the test with the script's own failure text.
    /// The limit of 10,000 frames, about 167 seconds of play, stops a script that never finishes
    /// from hanging the run.
    /// </summary>
    private void Run(string script)
    {
        var runner = new ScriptRunner(Host, Script.Parse(script, "test.script"));
        for (int frames = 0; frames < 10_000; frames++)
        {
            // The script acts before the frame, so its input is in place when the frame runs; once
            // finished it breaks out without running another.
            runner.BeforeFrame();
            if (runner.IsFinished)
                break;
            Host.Frame(1.0 / 60.0);
        }
        runner.HostEnded();
        Assert.True(runner.Status == ScriptStatus.Passed, $"{script}: {runner.Failure}");
    }
}
