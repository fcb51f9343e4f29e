/*
 * Drives the headless menu by clicks, key presses and direct calls, then checks which screens are
 * active, which panel is recorded and which adverts, sounds, links and log lines result. Most
 * tests start on a store that already holds consent, so the policy does not cover the menu.
 * AdsManager.isfirst is set by hand where the interstitial of the first Play would get in the way.
 * After a direct call a test usually runs a frame before it reads the result, so that the scene
 * has reacted.
 */
using Huntlands.Engine.Input;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Packages.Ads.MobileAds;
using static Huntlands.Game.Frontend.UIManager;

namespace Huntlands.Game.Tests.Frontend;

public sealed class MenuNavigationTests
{
    [Theory]
    [InlineData(SelectedPanel.Mainmenu, SelectedPanel.Mainmenu, "ExitScreen", null)]
    [InlineData(SelectedPanel.CharacterSelection, SelectedPanel.Mainmenu, "MainmenuScreen", "CharacterSelectionScreen")]
    [InlineData(SelectedPanel.LevelSelection, SelectedPanel.CharacterSelection, "CharacterSelectionScreen", "LevelSelectionScreen")]
    [InlineData(SelectedPanel.Setting, SelectedPanel.Mainmenu, "MainmenuScreen", "SettingScreen")]
    [InlineData(SelectedPanel.Exit, SelectedPanel.Exit, null, null)]
    public void Back_goes_back_by_the_current_panel(SelectedPanel from, SelectedPanel to, string? shown, string? hidden)
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        GoTo(game, from);
        game.Runner.RunFrame();
        // Taken after the frame that settles the starting panel, so a later difference can only
        // come from Back.
        var before = Snapshot(game);

        game.TopBar.Back();
        game.Runner.RunFrame();

        // The panel is held twice, by the UI and by the top bar, and Back has to leave both on the
        // same value.
        Assert.Equal(to, game.Ui.panels);
        Assert.Equal(to, game.TopBar.previuspanel);
        if (shown is not null)
            Assert.True(game.IsActive(shown), shown + " should show");
        if (hidden is not null)
            Assert.False(game.IsActive(hidden), hidden + " should be hidden");
        // Only the Exit row names neither a shown nor a hidden screen. Back must do nothing there,
        // so the five main screens have to read the same before and after.
        if (shown is null && hidden is null)
            Assert.Equal(before, Snapshot(game));
        var rectangle = game.Ads.rectanglebanner!.Snapshot();
        // The exit dialog brings the rectangle to the bottom left; leaving the settings takes it away.
        if (from == SelectedPanel.Mainmenu)
            Assert.True(rectangle.Visible && rectangle.Position == AdPosition.BottomLeft);
        if (from == SelectedPanel.Setting)
            Assert.False(rectangle.Visible);
    }

    /// <summary>
    /// Escape, pressed as a key, on each screen of the menu: it closes the dialog on top, goes back where nothing
    /// covers the Back button, and leaves alone what it must not touch (the policy before consent, an advert, the
    /// mission loading screen). Each row names what shows after the press and what must not.
    /// </summary>
    [Theory]
    [InlineData("main menu", "ExitScreen,MainmenuScreen", "watchadpanel")]
    [InlineData("exit dialog", "watchadpanel,MainmenuScreen", "ExitScreen")]
    [InlineData("watch-ad panel", "MainmenuScreen", "watchadpanel,ExitScreen")]
    [InlineData("exit dialog then watch-ad panel", "MainmenuScreen", "watchadpanel,ExitScreen")]
    [InlineData("characters", "MainmenuScreen", "CharacterSelectionScreen,ExitScreen")]
    [InlineData("mode screen", "CharacterSelectionScreen", "LevelSelectionScreen,ExitScreen")]
    [InlineData("levels", "CharacterSelectionScreen", "LevelSelectionScreen,ExitScreen")]
    [InlineData("settings", "MainmenuScreen", "SettingScreen,ExitScreen")]
    [InlineData("policy over settings", "SettingScreen", "policyScreen,MainmenuScreen,ExitScreen")]
    [InlineData("policy before consent", "policyScreen,AcceptPrivacy", "ExitScreen,Destroy")]
    [InlineData("loading", "LoadingScreen", "ExitScreen,CharacterSelectionScreen")]
    [InlineData("advert", "AdOverlay,CharacterSelectionScreen", "ExitScreen,MainmenuScreen")]
    public void Escape_closes_the_topmost_dialog_first_and_never_acts_under_the_policy_an_advert_or_the_loading(
        string screen, string shown, string hidden)
    {
        // With no prepare step the store holds no consent, and the policy is on screen from the
        // start.
        using var game = new MenuGame(prepare: screen == "policy before consent" ? null : Accepted).Started();
        // Marks the first Play as already spent, so the BusSelection clicks below bring up no
        // interstitial. The advert case sets it back to false to get one.
        AdsManager.isfirst = true;
        // The rows "main menu" and "policy before consent" match no case, because start-up already
        // leaves the game on their screen.
        switch (screen)
        {
            case "exit dialog":
                game.Click("Back");
                break;
            case "watch-ad panel":
                game.Click("RewardedAd");
                break;
            case "exit dialog then watch-ad panel":
                // The first Escape opens the exit dialog from the main menu and the second swaps
                // it for the watch-ad panel. The Escape after the switch is then the third and has
                // to close that panel.
                game.Press(Key.Escape);
                game.Press(Key.Escape);
                break;
            case "characters":
                game.Click("BusSelection");
                break;
            case "mode screen":
                game.Click("BusSelection");
                game.Click("MOdeSelection");
                break;
            case "levels":
                game.Click("BusSelection");
                game.Click("MOdeSelection");
                game.Click("levelSelection(1)");
                break;
            case "settings":
                game.Click("Setting");
                break;
            case "policy over settings":
                game.Click("Setting");
                game.Click("Profile");
                // The close button is the sign that the policy opened in its read-only form, which
                // is the one Escape may close.
                Assert.True(game.IsActive("Destroy"));
                break;
            case "loading":
                game.Click("BusSelection");
                game.Click("MOdeSelection");
                game.Click("levelSelection(1)");
                game.Click("LoadLevel");
                break;
            case "advert":
                AdsManager.isfirst = false;
                game.Click("BusSelection");
                // The overlay need not be there right after the click, so the test waits for it.
                // Escape pressed earlier would meet the character screen instead.
                game.Runner.RunUntil(() => game.IsActive("AdOverlay"), 3, "the interstitial");
                break;
        }
        game.Runner.RunFrame();

        game.Press(Key.Escape);

        foreach (string name in shown.Split(','))
            Assert.True(game.IsActive(name), $"{name} should show after Escape on the {screen}");
        foreach (string name in hidden.Split(','))
            Assert.False(game.IsActive(name), $"{name} should not show after Escape on the {screen}");
        // Escape must not count as consent: the value stays 0 where the policy was never accepted,
        // and stays at the stored 1 in the other rows.
        Assert.Equal(screen == "policy before consent" ? 0 : 1, GlobalValue.Privacypoilcy);
        // Escape must not hurry the load either, so the menu is still the active scene right after
        // the press.
        if (screen == "loading")
            Assert.Equal(MenuGame.MenuIndex, game.Host.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void The_back_button_reads_exit_on_the_main_menu_and_back_everywhere_else()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        AdsManager.isfirst = true;
        // A function rather than a variable, so each check reads the label as it is at that
        // moment.
        string Caption() => game.TopBar.BackText!.Text;

        Assert.Equal(TopPanelScript.ExitCaption, Caption());
        game.Click("BusSelection");
        Assert.Equal(TopPanelScript.BackCaption, Caption());
        game.Click("Back");
        Assert.Equal(TopPanelScript.ExitCaption, Caption());
        // It still opens the exit dialog from the main menu.
        game.Click("Back");
        Assert.True(game.IsActive("ExitScreen"));
    }

    [Fact]
    public void Only_the_first_Play_of_a_run_shows_the_main_menu_interstitial()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        game.Runner.RunSeconds(1);

        game.Click("BusSelection");
        Assert.Equal(1, game.Calls("interstitial show"));
        // The Play that shows the advert leaves both flags set. After the second Play, below,
        // isfirst is still set but isload is false.
        Assert.True(AdsManager.isfirst && AdsManager.isload);
        Assert.Equal(SelectedPanel.CharacterSelection, game.Ui.panels);
        Assert.False(game.IsActive("MainmenuScreen"));

        // Back and the second Play are called with no frame between them, so the character screen
        // is hidden and shown again before the next frame runs.
        game.TopBar.Back();
        Mainmenu.Instence!.BusSelection();
        game.Runner.RunFrame();

        Assert.Equal(1, game.Calls("interstitial show"));
        Assert.True(AdsManager.isfirst);
        Assert.False(AdsManager.isload);
        // Start-up's main menu, each Play, and the main menu shown again by Back; then the character screen starts, in
        // the frame after it was last shown, putting on the stored coat twice and showing the stored character.
        Assert.Equal(["Chime", "Chime", "Chime", "Chime", "Swish", "Swish", "Swish"], game.ButtonSoundsPlayed());
    }

    [Fact]
    public void Rate_opens_the_store_listing_of_this_package_and_nothing_else()
    {
        using var game = new MenuGame(prepare: Accepted).Started();

        game.Click("OnRateClick");

        // Comparing the whole list, not just looking for the link, also rules out a second one
        // being opened.
        Assert.Equal(["market://details?id=" + MenuGame.PackageIdentifier], game.Urls.Opened);
    }

    [Fact]
    public void Cross_promotion_buttons_open_their_own_links()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        // Each button carries its link in its object name, so this one list gives both the buttons
        // to click and the order in which the links must have been opened.
        var links = Huntlands.Game.Content.MenuScene.OtherGames.Select(g => g.Url).ToList();

        foreach (string url in links)
            game.Click($"OtherGameADOnClick({url})");

        Assert.Equal(links, game.Urls.Opened);
    }

    [Fact]
    public void Accepting_the_policy_stores_consent_and_the_settings_button_brings_it_back_to_read_and_close()
    {
        // No prepare step, so consent is missing and the policy opens by itself. In this state it
        // offers the accept button and no close button; once consent is stored the two swap
        // places.
        using var game = new MenuGame().Started();
        Assert.True(game.IsActive("policyScreen"));
        Assert.False(game.IsActive("Destroy"));
        Assert.Equal(ProfileScript.AskText, game.Object("ConsentText").GetComponent<Engine.UI.Label>()!.Text);

        game.Click("AcceptPrivacy");

        Assert.Equal(1, GlobalValue.Privacypoilcy);
        Assert.False(game.IsActive("policyScreen"));
        game.Click("Setting");
        game.Click("Profile");
        Assert.True(game.IsActive("policyScreen"));
        Assert.False(game.IsActive("AcceptPrivacy"));
        Assert.Equal(ProfileScript.AcceptedText, game.Object("ConsentText").GetComponent<Engine.UI.Label>()!.Text);
        game.Click("Destroy");
        Assert.False(game.IsActive("policyScreen"));
        Assert.True(game.IsActive("SettingScreen"));

        // With consent stored the next menu opens without it, and the settings' button still brings it up to read.
        game.Host.Scenes.LoadScene(MenuGame.MenuIndex);
        // Frames have to run before the checks, so that the requested scene is loaded and its menu
        // has started.
        game.Runner.RunFrames(2);
        Assert.False(game.IsActive("policyScreen"));
        // Ui looks up UIManager.Instence at each use, so this call goes through the current
        // manager and not one kept from before the reload.
        game.Ui.Profile();
        game.Runner.RunFrame();
        Assert.True(game.IsActive("Destroy"));
    }

    [Fact]
    public void Staying_in_the_game_hides_the_rectangle_and_offers_coins_which_closes_as_soon_as_it_is_taken()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        game.Runner.RunSeconds(1);
        game.Click("Back");
        // The rectangle has to be up at this point, or the check that staying in the game hides it
        // would prove nothing.
        Assert.True(game.Ads.rectanglebanner!.Snapshot().Visible);

        game.Click("Dispose");
        Assert.False(game.IsActive("ExitScreen"));
        Assert.False(game.Ads.rectanglebanner.Snapshot().Visible);
        Assert.True(game.IsActive("watchadpanel"));

        game.Click("watchad");
        Assert.False(game.IsActive("watchadpanel"));
        // Taking the offer must both record coins as the kind of reward and show exactly one
        // rewarded advert.
        Assert.Equal(rewardtype.coins, game.Ads.reward);
        Assert.Equal(1, game.Calls("rewarded show"));
    }

    [Fact]
    public void Quit_on_the_exit_dialog_ends_the_game()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        game.Click("Back");

        game.Click("Quit");

        // Quitting raises a flag on the host's application object, which the test can still read
        // after the click.
        Assert.True(game.Host.App.QuitRequested);
    }

    [Fact]
    public void The_mode_screen_leads_to_level_selection_once_and_is_gone_after()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        game.Ui.LevelSelection();
        game.Runner.RunFrame();
        Assert.True(game.IsActive("ModeSelection"));

        game.Click("levelSelection(1)");

        Assert.Equal(SelectedPanel.LevelSelection, game.Ui.panels);
        Assert.True(game.IsActive("LevelSelectionScreen"));
        // The search includes inactive objects, so null means that the mode screen was destroyed
        // and not merely hidden.
        Assert.Null(game.Host.Find("ModeSelection", includeInactive: true));
        // Exactly one such log line is allowed, so a click that ran the removal twice would fail
        // here.
        Assert.Single(game.Log.Entries, e => e.Text == "iss its Destroy?");
    }

    [Fact]
    public void The_loading_screen_starts_the_mission_no_sooner_than_4_seconds_after_it_is_shown()
    {
        using var game = new MenuGame(prepare: Accepted).Started();

        game.Ui.Loading();
        // Read straight after the call with no frame in between, so the wait is measured from the
        // moment the screen is shown. This is the host's clock, which the runner advances, not
        // real time.
        double shown = game.Host.Time.Time;
        game.Runner.RunUntil(() => game.Host.Scenes.ActiveScene!.BuildIndex == MenuGame.MissionIndex, 10, "the mission scene");

        // The lower bound is the rule being tested. The half second above it leaves room for the
        // frames the scene change takes.
        Assert.InRange(game.Host.Time.Time - shown, 4.0, 4.5);
        Assert.Single(game.Log.Entries, e => e.Text.StartsWith("Pro :", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes consent as an earlier run would have left it. FirstRun stays unset, so start-up still
    /// writes its first-run defaults, and these tests rely on the consent surviving that.
    /// </summary>
    private static void Accepted(Engine.Storage.IPreferenceStore store) => store.SetInt("Privacy_", 1);

    private static void GoTo(MenuGame game, SelectedPanel panel)
    {
        // Each screen is reached the way a player reaches it; the interstitial of the first Play is not the point here.
        AdsManager.isfirst = true;
        // Mainmenu has no case, because a started game is already there.
        switch (panel)
        {
            case SelectedPanel.CharacterSelection:
                Mainmenu.Instence!.BusSelection();
                break;
            case SelectedPanel.LevelSelection:
                Mainmenu.Instence!.BusSelection();
                game.Ui.LevelSelection();
                // Hidden by hand, so that the row which expects this screen after Back sees Back
                // bring it up and does not find it already active.
                game.Ui.CharacterSelectionScreen!.SetActive(false);
                break;
            case SelectedPanel.Setting:
                Mainmenu.Instence!.Setting();
                break;
            case SelectedPanel.Exit:
                // Set directly, because opening the exit dialog does not lead here: Back on the
                // main menu shows the dialog while the panel stays at Mainmenu.
                game.Ui.SetCurrent(SelectedPanel.Exit);
                break;
        }
    }

    /// <summary>
    /// Joins the state of five screens into one text, such as
    /// "MainmenuScreen=True,CharacterSelectionScreen=False,...", so a failed comparison names the
    /// screen that changed. A screen that does not exist reads False, just like an inactive one.
    /// </summary>
    private static string Snapshot(MenuGame game) =>
        string.Join(",", new[] { "MainmenuScreen", "CharacterSelectionScreen", "LevelSelectionScreen", "SettingScreen", "ExitScreen" }
            .Select(n => n + "=" + game.IsActive(n)));
}
