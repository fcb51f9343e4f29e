/*
 * Checks that option choices travel correctly between the preference store, the engine's settings
 * and the options card. The Load methods of ControlOptions and DisplayOptions put stored values
 * into the host, and the card's buttons change and store them. The tests call Load themselves
 * before they rely on stored choices. Those about a restart open a second game on the same
 * in-memory store and look for what the first one left. The last test walks the menu with a
 * gamepad alone.
 */
using Huntlands.Engine.Application;
using Huntlands.Engine.Input;
using Huntlands.Engine.Storage;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Tests.Frontend;

public sealed class OptionsTests
{
    [Fact]
    public void Stored_choices_load_into_the_engine_and_damaged_ones_read_as_their_defaults()
    {
        // Started is not called, as the two Load calls below need only the host and its store.
        using var game = new MenuGame(prepare: store =>
        {
            store.SetFloat(ControlOptions.MasterVolumeKey, 0.4f);
            // A number beyond the range is brought back to its limit, so 10 loads as 3. NaN has no
            // nearest limit and loads as 1.
            store.SetFloat(ControlOptions.LookSensitivityKey, 10f);
            store.SetFloat(ControlOptions.TurnSpeedKey, float.NaN);
            store.SetInt(ControlOptions.InvertLookYKey, 1);
            // 9 is no valid mode and loads as Auto.
            store.SetInt(ControlOptions.TouchControlsKey, 9);
            store.SetInt(ControlOptions.KeyName(InputAction.Jump), (int)Key.K);
            // Escape is not accepted as the key of an action and 12345 is no key at all, so Run
            // and Attack keep LeftShift and LeftControl, while the valid K for Jump is taken.
            store.SetInt(ControlOptions.KeyName(InputAction.Run), (int)Key.Escape);
            store.SetInt(ControlOptions.KeyName(InputAction.Attack), 12345);
            store.SetInt(DisplayOptions.VSyncKey, 0);
            // A cap of 55 is not kept as it is; it loads as 60.
            store.SetInt(DisplayOptions.FrameCapKey, 55);
            store.SetInt(DisplayOptions.FullScreenKey, 1);
            store.SetInt(DisplayOptions.WindowWidthKey, 10);
            store.SetInt(DisplayOptions.WindowHeightKey, 700);
        });
        var host = game.Host;

        ControlOptions.Load(host);
        DisplayOptions.Load(host);

        Assert.Equal((0.4f, 3f, 1f, true), (host.Audio.MasterVolume, host.Input.LookSensitivity, host.Input.TurnSpeedScale, host.Input.InvertLookY));
        Assert.Equal(TouchControlsMode.Auto, ControlOptions.TouchControls);
        Assert.Equal((Key.K, Key.LeftShift, Key.LeftControl),
            (host.Input.Bindings[InputAction.Jump], host.Input.Bindings[InputAction.Run], host.Input.Bindings[InputAction.Attack]));
        Assert.Equal((0, 60), (host.App.Quality.VSyncCount, host.App.Quality.TargetFrameRate));
        Assert.True(host.App.Display.FullScreen);
        // No window position was stored, which gives the two nulls. The width of 10 is raised to
        // the minimum, and the valid height of 700 is kept.
        Assert.Equal(new WindowPlacement(null, null, DisplaySettings.MinWidth, 700), host.App.Display.Windowed);
    }

    [Fact]
    public void The_options_card_opens_from_settings_changes_and_stores_each_choice_and_escape_goes_back_to_settings()
    {
        // Created outside both games, so the second one starts on exactly what the first one
        // stored.
        var store = new MemoryPreferenceStore();
        using (var game = new MenuGame(prepare: Accepted, store: store).Started())
        {
            Load(game);
            game.Click("Setting");
            game.Runner.RunFrame();
            game.Click(nameof(OptionsPanel.Open));
            Assert.True(game.IsActive("GeneralPage"));
            Assert.False(game.IsActive("SettingScreen"));

            game.Click(nameof(OptionsPanel.ToggleFullScreen));
            game.Click(nameof(OptionsPanel.ToggleVSync));
            game.Click(nameof(OptionsPanel.NextFrameCap));
            game.Click(nameof(OptionsPanel.NextFrameCap));
            game.Click("StepMasterVolume(-1)");
            // Captions are checked here and the engine's values after the restart: 90% comes back
            // as 0.9, and the 1.25x and 0.75x set on the next page as 1.25 and 0.75.
            Assert.Equal(("FULL SCREEN", "OFF", "60 FPS", "90%"), (Caption(game, nameof(OptionsPanel.ToggleFullScreen)),
                Caption(game, nameof(OptionsPanel.ToggleVSync)), Caption(game, nameof(OptionsPanel.NextFrameCap)), Text(game, "MASTER VOLUMEValue")));

            game.Click("ShowPage(1)");
            game.Click("StepSensitivity(1)");
            game.Click("StepTurnSpeed(-1)");
            game.Click(nameof(OptionsPanel.ToggleInvertY));
            game.Click(nameof(OptionsPanel.NextTouchControls));
            Assert.Equal(("1.25x", "0.75x", "ON", "ALWAYS"), (Text(game, "MOUSE SENSITIVITYValue"), Text(game, "CAMERA TURN SPEEDValue"),
                Caption(game, nameof(OptionsPanel.ToggleInvertY)), Caption(game, nameof(OptionsPanel.NextTouchControls))));

            // Escape closes the card, back to the settings card rather than all the way to the menu.
            game.Press(Key.Escape);
            Assert.False(game.IsActive("OptionsScreen"));
            Assert.True(game.IsActive("SettingScreen"));
        }

        using (var again = new MenuGame(prepare: Accepted, store: store).Started())
        {
            // A new host does not have the choices until they are loaded, so this has to come
            // before the checks.
            Load(again);
            var host = again.Host;
            Assert.Equal((true, 0, 60), (host.App.Display.FullScreen, host.App.Quality.VSyncCount, host.App.Quality.TargetFrameRate));
            Assert.Equal((0.9f, 1.25f, 0.75f, true), (host.Audio.MasterVolume, host.Input.LookSensitivity, host.Input.TurnSpeedScale, host.Input.InvertLookY));
            Assert.Equal(TouchControlsMode.Always, ControlOptions.TouchControls);
        }
    }

    [Fact]
    public void A_key_is_rebound_by_clicking_its_action_and_pressing_the_key_and_the_new_key_survives_a_restart()
    {
        var store = new MemoryPreferenceStore();
        using (var game = new MenuGame(prepare: Accepted, store: store).Started())
        {
            Load(game);
            OpenKeys(game);
            // The button's object name includes the action, here "Rebind(Jump)".
            string jump = $"Rebind({InputAction.Jump})";

            game.Click(jump);
            Assert.Equal(OptionsPanel.WaitingCaption, Caption(game, jump));
            // While it waits, F11 or F12 pressed to be bound does not also switch full screen or take a picture.
            Assert.True(game.Host.Input.Bindings.Capturing);
            // Escape gives up the wait, keeps the old key and leaves the card open.
            game.Press(Key.Escape);
            Assert.Equal(("SPACE", true), (Caption(game, jump), game.IsActive("OptionsScreen")));

            game.Click(jump);
            // Left Shift is already the key of Run. The clash is reported in the status line but
            // not refused, so Jump takes the key all the same.
            game.Press(Key.LeftShift);
            Assert.Equal("LEFT SHIFT", Caption(game, jump));
            Assert.Equal("LEFT SHIFT is the key of both Run and Jump.", Text(game, nameof(OptionsPanel.KeyStatus)));

            // Moving Jump to a free key ends the clash, so the status line must go back to its
            // usual hint.
            game.Click(jump);
            game.Press(Key.J);
            Assert.Equal(Key.J, game.Host.Input.Bindings[InputAction.Jump]);
            Assert.False(game.Host.Input.Bindings.Capturing);
            Assert.Equal("Click an action's key to change it.", Text(game, nameof(OptionsPanel.KeyStatus)));
        }

        using (var again = new MenuGame(prepare: Accepted, store: store).Started())
        {
            Load(again);
            Assert.Equal(Key.J, again.Host.Input.Bindings[InputAction.Jump]);
            OpenKeys(again);
            Assert.Equal("J", Caption(again, $"Rebind({InputAction.Jump})"));
            again.Click(nameof(OptionsPanel.ResetKeys));
            // Read from the store and not from the live bindings, because the reset has to outlast
            // this run too.
            Assert.Equal((int)Key.Space, store.GetInt(ControlOptions.KeyName(InputAction.Jump)));
        }
    }

    [Fact]
    public void The_window_reporting_full_screen_or_a_new_place_is_stored_as_it_happens()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        DisplayOptions.Load(game.Host);
        var display = game.Host.App.Display;

        // Once Load has run, a change to the display's own properties reaches the store with no
        // save call. The window's place is stored as four separate numbers.
        display.FullScreen = true;
        display.Windowed = new WindowPlacement(30, 40, 1000, 500);

        Assert.Equal((1, 30, 40, 1000, 500), (game.Store.GetInt(DisplayOptions.FullScreenKey), game.Store.GetInt(DisplayOptions.WindowXKey),
            game.Store.GetInt(DisplayOptions.WindowYKey), game.Store.GetInt(DisplayOptions.WindowWidthKey), game.Store.GetInt(DisplayOptions.WindowHeightKey)));
    }

    [Fact]
    public void Every_menu_screen_is_worked_with_the_d_pad_a_and_b_alone()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        var (host, runner) = (game.Host, game.Runner);
        void Press(string name) => PlayerInput.PadPress(host, runner, name);
        // B goes back one level at a time: from the options card to the settings, from the
        // characters to the main menu, and from the main menu to the exit dialog.
        void Back() => PlayerInput.Pad(host, runner, GamepadButton.B);

        Press("Setting");
        Assert.True(game.IsActive("SettingScreen"));
        Press(nameof(OptionsPanel.Open));
        Press("ShowPage(2)");
        Assert.True(game.IsActive("KeysPage"));
        // From the keys page B leaves the whole card, without stopping at the general page first.
        Back();
        Assert.True(game.IsActive("SettingScreen"));
        Press("back");
        Assert.True(game.IsActive("MainmenuScreen"));

        // The first PLAY of a run brings an advert up; its close button is reached the same way once it may close.
        Press("BusSelection");
        runner.RunSeconds(6);
        // Pressed only if the button is there, so the test does not depend on an advert still
        // being up after the wait.
        if (host.Find("AdClose") is not null)
            Press("AdClose");
        Assert.True(game.IsActive("CharacterSelectionScreen"));
        Press("next");
        Back();
        Assert.True(game.IsActive("MainmenuScreen"));
        Back();
        Assert.True(game.IsActive("ExitScreen"));
        Press("Dispose");
        Assert.False(game.IsActive("ExitScreen"));
    }

    // The policy is agreed to, so nothing covers the menu.
    private static void Accepted(IPreferenceStore store)
    {
        // Set as well, so that start-up does not write the first-run defaults into the store.
        store.SetInt("FirstRun", 1);
        store.SetInt("Privacy_", 1);
    }

    /// <summary>
    /// Loads both groups, because the card shows and changes both.
    /// </summary>
    private static void Load(MenuGame game)
    {
        ControlOptions.Load(game.Host);
        DisplayOptions.Load(game.Host);
    }

    private static void OpenKeys(MenuGame game)
    {
        game.Click("Setting");
        game.Runner.RunFrame();
        game.Click(nameof(OptionsPanel.Open));
        // Pages count from 0, so 2 is the third page, the one with the keys.
        game.Click("ShowPage(2)");
    }

    /// <summary>
    /// A button's text sits on a label below it, while Text reads a label on the named object
    /// itself. Both also find inactive objects, so text on a hidden page can be read, but an
    /// unknown name throws.
    /// </summary>
    private static string Caption(MenuGame game, string button) => game.Object(button).GetComponentInChildren<Label>()!.Text;

    private static string Text(MenuGame game, string label) => game.Object(label).GetComponent<Label>()!.Text;
}
