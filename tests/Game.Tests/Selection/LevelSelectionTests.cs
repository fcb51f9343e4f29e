/*
 * Drives the mission screen of the real menu: its tiles, padlocks, highlight, briefing and reward,
 * and the way into the mission scene. Tests seed Unlocklevel_total, the zero-based index of the
 * highest unlocked mission, reach the screen with OpenLevels, and click the live tiles or Play.
 * They read the tile parts and GlobalValue.PlayerCurrentLevel, and for Play also the ad calls and
 * the active scene while game time is run forward.
 */
using Huntlands.Game.Ads;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Game.Selection;
using Huntlands.Game.Tests.Frontend;
using static Huntlands.Game.Tests.Selection.SelectionGame;

namespace Huntlands.Game.Tests.Selection;

public sealed class LevelSelectionTests
{
    private static readonly int Missions = Catalogue.Missions.Length;

    [Fact]
    public void A_locked_missions_padlock_sits_clear_of_its_caption()
    {
        using var game = Menu();
        game.OpenLevels();

        var ui = game.Host.Ui;
        var locked = game.Live("LevelBtn").Where(b => b.GetComponent<LevelBtnScript>()!.LockImage!.ActiveSelf).ToList();
        Assert.NotEmpty(locked);
        foreach (var button in locked)
        {
            var caption = ui.GetScreenRect(button.Transform.Find("MissionCaption")!.SceneObject.GetComponent<Engine.UI.Label>()!);
            var lockImage = button.GetComponent<LevelBtnScript>()!.LockImage!.Transform;
            foreach (string part in new[] { "Shackle", "Body" })
            {
                var glyph = ui.GetScreenRect(lockImage.Find(part)!.SceneObject.GetComponent<Engine.UI.Image>()!);
                // Screen Y grows downwards, so a padlock part lies below the caption when its Y is
                // at or past the caption's Bottom, and inside the button when its own Bottom does
                // not pass the button's.
                Assert.True(glyph.Y >= caption.Bottom, $"the {part} starts at {glyph.Y}, above the caption's foot at {caption.Bottom}");
                Assert.True(glyph.Bottom <= ui.GetScreenRect(button.GetComponent<Engine.UI.Button>()!).Bottom, $"the {part} hangs out of its button");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(12)]
    public void Each_showing_makes_one_button_per_mission_locks_the_unreached_and_chooses_the_highest_unlocked(int unlocked)
    {
        using var game = Menu(store => store.SetInt("Unlocklevel_total", unlocked));
        game.OpenLevels();
        // Leaving and coming back shows the screen a second time, so tiles left over from the
        // first showing would upset the counts below. The mode choice appears only the first time,
        // so one click is enough here.
        game.TopBar.Back();
        game.Click("MOdeSelection");
        game.Runner.RunFrame();

        var buttons = game.Live("LevelBtn");
        Assert.Equal(Missions, buttons.Count);
        Assert.Equal(Missions, game.Levels().SpawnLevel.Count);
        for (int i = 0; i < Missions; i++)
        {
            var parts = buttons[i].GetComponent<LevelBtnScript>()!;
            Assert.Same(game.Levels().btnLocation[i], buttons[i].Transform.Parent);
            Assert.Equal((i + 1).ToString(), parts.levelNum!.Text);
            // With 4 seeded, tiles 0 to 4 are open, tile 4 is highlighted and the padlocks start
            // at tile 5.
            Assert.Equal(i > unlocked, parts.LockImage!.ActiveSelf);
            Assert.Equal(i == unlocked, parts.SelectedImage!.ActiveSelf);
        }
        Assert.Equal(unlocked, GlobalValue.PlayerCurrentLevel);
        Assert.True(game.Levels().PlayBtn!.Interactable);
        // Each showing logs this text once per unlocked mission: with 4 seeded that is 5 lines,
        // and 10 over the two showings.
        Assert.Equal(2 * (unlocked + 1), game.Log.Entries.Count(e => e.Text == "0!===="));
    }

    [Fact]
    public void A_locked_mission_can_be_highlighted_but_disables_Play_until_an_unlocked_one_is_chosen()
    {
        using var game = Menu(store => store.SetInt("Unlocklevel_total", 2));
        var screen = game.OpenLevels();

        game.Click(game.Live("LevelBtn")[5]);

        Assert.False(screen.PlayBtn!.Interactable);
        // The highlight has moved to tile 5, but the mission that would be played stays the last
        // unlocked choice.
        Assert.Equal(2, GlobalValue.PlayerCurrentLevel);
        Assert.True(screen.SpawnLevel[5].GetComponent<LevelBtnScript>()!.SelectedImage!.ActiveSelf);
        Assert.False(screen.SpawnLevel[2].GetComponent<LevelBtnScript>()!.SelectedImage!.ActiveSelf);
        // Play is drawn but does nothing.
        game.Click("LoadLevel");
        Assert.True(game.IsActive("LevelSelectionScreen"));

        game.Click(game.Live("LevelBtn")[1]);

        Assert.True(screen.PlayBtn.Interactable);
        Assert.Equal(1, GlobalValue.PlayerCurrentLevel);
    }

    [Fact]
    public void The_chosen_tile_shows_its_briefing_and_what_completing_it_pays_and_a_locked_one_says_so()
    {
        using var game = Menu(store => store.SetInt("Unlocklevel_total", 2));
        var screen = game.OpenLevels();
        Assert.Equal("Mission 3: " + Catalogue.Missions[2].Description, screen.Briefingtext!.Text);

        for (int i = 0; i < Missions; i++)
        {
            game.Click(game.Live("LevelBtn")[i]);
            Assert.Equal($"Mission {i + 1}: {Catalogue.Missions[i].Description}", screen.Briefingtext.Text);
            // The tile promises what completing the mission pays: the next mission's reward, the first's after the last.
            int paid = Catalogue.Missions[(i + 1) % Missions].Reward;
            // With 2 seeded, missions 0 to 2 are open, so the locked suffix starts at i = 3.
            Assert.Equal($"Reward: {paid} coins" + (i > 2 ? " (locked)" : ""), screen.Rewardtext!.Text);
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Play_starts_the_mission_behind_the_loading_screen_with_an_interstitial_unless_the_menu_just_showed_one(
        bool firstPlayOfRun, int interstitials)
    {
        using var game = Menu();
        // Menu has set isfirst to true. Putting it back to false makes the main menu's Play show
        // its own interstitial, which is the case where the mission's Play must not show another.
        AdsManager.isfirst = !firstPlayOfRun;
        game.Runner.RunSeconds(1);
        game.OpenCharacters();
        Assert.Equal(firstPlayOfRun ? 1 : 0, game.Calls("interstitial show"));
        if (firstPlayOfRun)
        {
            game.Runner.RunSeconds(3.5);
            // The menu's interstitial covers the screens, so it has to be closed before the clicks
            // that follow.
            game.Click("AdClose");
            game.Runner.RunSeconds(1);
        }
        game.OpenLevels();
        // Counted here so that an interstitial from the main menu is not taken for one shown by
        // the mission's Play.
        int before = game.Calls("interstitial show");

        game.Click("LoadLevel");

        Assert.Equal(interstitials, game.Calls("interstitial show") - before);
        Assert.True(GameManager.Instence!.isGameplay);
        Assert.True(game.Ads.rectanglebanner!.Snapshot().Visible);
        Assert.Null(TopPanelScript());
        Assert.True(game.IsActive("LoadingScreen"));
        Assert.False(game.IsActive("LevelSelectionScreen"));
        if (interstitials > 0)
        {
            // The game waits behind the interstitial: the loader's 4 s start once it is closed.
            game.Runner.RunSeconds(5);
            Assert.Equal(1, game.Host.Scenes.ActiveScene!.BuildIndex);
            game.Click("AdClose");
            // 3.5 s after closing is still short of the loader's 4 s, so the menu scene, build
            // index 1, must remain active. The 5 s that follow pass the limit with or without an
            // ad.
            game.Runner.RunSeconds(3.5);
            Assert.Equal(1, game.Host.Scenes.ActiveScene!.BuildIndex);
        }
        game.Runner.RunSeconds(5);
        Assert.Equal(MenuGame.MissionIndex, game.Host.Scenes.ActiveScene!.BuildIndex);
    }

    private static Huntlands.Game.Frontend.TopPanelScript? TopPanelScript() => Huntlands.Game.Frontend.TopPanelScript.Instence;
}
