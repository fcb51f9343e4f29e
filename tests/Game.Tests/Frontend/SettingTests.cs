/*
 * Drives the settings panel of a running menu and checks that slider, saved volume and playing
 * volume agree. OpenSettings starts a menu whose store was filled by Saved and clicks through to
 * the panel; the tests then act on the static Setting.Instence. Volume reads the three values for
 * one selector, where 1 means music and 0 means sound. Because the instances are static, one menu
 * has to be disposed before the next is started.
 */
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Tests.Frontend;

public sealed class SettingTests
{
    // Presses: '+' is Plus, '-' is Minus, each on the selector of the case.
    [Theory]
    [InlineData(1, 0.5f, "+", 0.6f)]
    [InlineData(1, 0.5f, "-----", 0f)]
    [InlineData(1, 0f, "--", 0f)]
    [InlineData(1, 1f, "++", 1f)]
    [InlineData(1, 0.95f, "+-", 0.9f)]
    [InlineData(0, 0.5f, "-", 0.4f)]
    [InlineData(0, 0.3f, "+++++++++", 1f)]
    public void A_step_moves_the_slider_and_the_saved_and_playing_volume_stay_equal_to_it(int index, float start, string presses, float expected)
    {
        using var game = OpenSettings(start);
        var setting = Setting.Instence!;
        // The volume the presses must leave alone. It is read before them and compared at the end,
        // so a step that moved both would fail.
        float other = index == 1 ? GlobalValue.SoundVolume : GlobalValue.BgVolume;

        foreach (char press in presses)
        {
            if (press == '+')
                setting.Plus(index);
            else
                setting.Minus(index);
            // Read after every press, so an overshoot midway is caught as well. From 0.95 a plus
            // stops at 1 and the minus then gives 0.9; without the limit the pair would end back
            // at 0.95.
            var (slider, stored, playing) = Volume(index);
            Assert.Equal(slider.Value, stored);
            Assert.Equal(stored, playing);
            Assert.InRange(stored, 0f, 1f);
        }

        // Compared to five decimals because repeated steps of 0.1 gather float rounding. The three
        // values above are compared exactly, since they must be the same number.
        Assert.Equal(expected, Volume(index).Stored, 5);
        Assert.Equal(other, index == 1 ? GlobalValue.SoundVolume : GlobalValue.BgVolume);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_step_with_another_selector_changes_nothing(int index)
    {
        using var game = OpenSettings(0.5f);
        var setting = Setting.Instence!;

        setting.Plus(index);
        setting.Minus(index);

        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f), (setting.MusicSlider!.Value, setting.ClikSoundSlider!.Value, GlobalValue.BgVolume, GlobalValue.SoundVolume));
    }

    [Fact]
    public void Dragging_a_slider_sets_the_playing_and_saved_volume()
    {
        using var game = OpenSettings(0.5f);
        var setting = Setting.Instence!;

        // The two sliders get different values, so a slider wired to the other volume would show.
        // Zero is a valid setting and must be saved as it is.
        setting.MusicSlider!.Value = 0.25f;
        setting.ClikSoundSlider!.Value = 0f;

        Assert.Equal((0.25f, 0.25f), (GlobalValue.BgVolume, SoundManager.Instence!.Music!.Volume));
        Assert.Equal((0f, 0f), (GlobalValue.SoundVolume, SoundManager.Instence.audiosource!.Volume));
    }

    [Fact]
    public void The_settings_show_the_saved_volumes_but_inside_a_mission_keep_their_own()
    {
        using (var menu = OpenSettings(0.3f))
            Assert.Equal((0.3f, 0.3f), (Setting.Instence!.MusicSlider!.Value, Setting.Instence.ClikSoundSlider!.Value));

        using var game = new MenuGame(prepare: store => Saved(store, 0.7f)).Started();
        GameManager.Instence!.isGameplay = true;
        // 0.7 was saved before the start and 0.2 is written after isGameplay is set. A slider
        // still at 0.7 shows that opening the panel during a mission does not reload the saved
        // volume.
        GlobalValue.BgVolume = 0.2f;
        Mainmenu.Instence!.Setting();
        game.Runner.RunFrames(2);

        Assert.Equal(0.7f, Setting.Instence!.MusicSlider!.Value);
    }

    [Fact]
    public void Done_returns_to_the_main_menu()
    {
        using var game = OpenSettings(0.5f);

        game.Click("back");

        Assert.Equal(UIManager.SelectedPanel.Mainmenu, game.Ui.panels);
        Assert.True(game.IsActive("MainmenuScreen"));
        Assert.False(game.IsActive("SettingScreen"));
        Assert.False(game.Ads.rectanglebanner!.Snapshot().Visible);
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it. One frame runs after the click so
    /// that the panel is up before a test reads it.
    /// </summary>
    private static MenuGame OpenSettings(float volume)
    {
        var game = new MenuGame(prepare: store => Saved(store, volume)).Started();
        game.Click("Setting");
        game.Runner.RunFrame();
        return game;
    }

    /// <summary>
    /// Passed as the prepare step, so the values are in the store when the menu starts. FirstRun
    /// keeps the first-run defaults from being applied over them.
    /// </summary>
    private static void Saved(Engine.Storage.IPreferenceStore store, float volume)
    {
        store.SetInt("FirstRun", 1);
        store.SetInt("Privacy_", 1);
        store.SetFloat("BgVolume", volume);
        store.SetFloat("BtnVolume", volume);
    }

    /// <summary>
    /// The slider is the live object, but the two floats are copies made at the call, so call this
    /// again after each change.
    /// </summary>
    private static (Engine.UI.Slider Slider, float Stored, float Playing) Volume(int index) => index == 1
        ? (Setting.Instence!.MusicSlider!, GlobalValue.BgVolume, SoundManager.Instence!.Music!.Volume)
        : (Setting.Instence!.ClikSoundSlider!, GlobalValue.SoundVolume, SoundManager.Instence!.audiosource!.Volume);
}
