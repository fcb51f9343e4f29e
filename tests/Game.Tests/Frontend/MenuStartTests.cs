/*
 * Checks what the menu does as it starts: where the flag bearer appears on screen, which render
 * settings follow from the device's memory, what a first run writes to the store, and how an older
 * install's per-mission unlocks become one index. Tests that need stored values write them through
 * the prepare callback, which runs before the scene loads. Started then runs the start-up, and the
 * results are read from the host, the store and GlobalValue.
 */
using Huntlands.Engine.Storage;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Tests.Frontend;

public sealed class MenuStartTests
{
    [Fact]
    public void The_flag_bearer_stays_left_of_the_stand_and_below_the_title_while_the_camera_orbits_and_is_dragged()
    {
        using var game = new MenuGame(prepare: store => store.SetInt("Privacy_", 1)).Started();
        var camera = game.Object("MainCamera").GetComponent<Engine.Rendering.Camera>()!;
        var bearer = game.Object("FlagBearer").Transform;
        var flag = bearer.FindDeep("FlagCloth")!;
        var stand = game.Object("Stand").Transform;
        var titleLabel = game.Object("GameTitle").GetComponent<Engine.UI.Label>()!;
        // Measured once before the loop, as the title is treated as fixed on screen while the
        // camera moves.
        var titleRect = game.Host.Ui.GetScreenRect(titleLabel);
        // The words, not the label's wide box; measured generously, as the window's font is wider than the estimate.
        float titleLeft = titleRect.Center.X - 0.75f * game.Host.Ui.TextMeasurer.MeasureWidth(titleLabel.Text, titleLabel.FontSize * game.Host.Ui.Scale);

        // The drag falls on steps 5, 11, 17 and 23, so views both with and without a recent drag
        // are checked.
        for (int step = 0; step < 24; step++)
        {
            // A full automatic turn and more, with a drag now and then that tilts and swings the view.
            if (step % 6 == 5)
            {
                // The pointer is moved and a frame run before the button goes down, so the jump to
                // the starting point is not part of the drag. The drag itself is 300 across and 70
                // upwards.
                game.Host.Input.SetMousePosition(new(400f, 400f));
                game.Runner.RunFrame();
                game.Host.Input.SetMouseButton(Engine.Input.MouseButton.Left, true);
                game.Runner.RunFrame();
                game.Host.Input.SetMousePosition(new(700f, 330f));
                game.Runner.RunFrames(3);
                game.Host.Input.SetMouseButton(Engine.Input.MouseButton.Left, false);
            }
            game.Runner.RunFrames(130);

            var body = camera.WorldToScreenPoint(bearer.Position + new System.Numerics.Vector3(0f, 1f, 0f));
            // The edge is taken along the camera's own right axis, so it stays the left edge as
            // seen on screen wherever the camera has turned.
            var standEdge = camera.WorldToScreenPoint(stand.Position - camera.Transform.Right * 1.7f);
            var cloth = camera.WorldToScreenPoint(flag.Position);
            // Checked first, because a point behind the camera can still give an x that would pass
            // the next check.
            Assert.True(body.Z > 0f, $"step {step}: the bearer is behind the camera");
            Assert.True(body.X < standEdge.X, $"step {step}: the bearer at x {body.X} is not left of the stand's edge at {standEdge.X}");
            // Screen y grows downwards, so a y beyond the title's bottom is below it. The flag may
            // be left of the words or under them.
            Assert.True(cloth.X < titleLeft || cloth.Y > titleRect.Bottom, $"step {step}: the flag at {cloth} is in the title, which starts at x {titleLeft}");
        }
    }

    [Theory]
    [InlineData(2199, true)]
    [InlineData(2200, false)]
    [InlineData(512, true)]
    public void Below_2200_MB_the_menu_drops_to_the_cheapest_render_settings(int memoryMb, bool low)
    {
        // 2199 and 2200 lie on either side of the limit, so 2200 itself must keep the normal
        // settings.
        using var game = new MenuGame(memoryMb).Started();

        var quality = game.Host.App.Quality;
        if (low)
        {
            Assert.Equal((0, 30, 0, 0), (quality.QualityLevel, quality.TargetFrameRate, quality.VSyncCount, quality.AntiAliasing));
        }
        else
        {
            // Compared with a fresh settings object and not with fixed numbers, so the test
            // follows the engine's defaults if they change.
            var defaults = new Engine.Application.QualitySettings();
            Assert.Equal((defaults.QualityLevel, defaults.TargetFrameRate, defaults.VSyncCount, defaults.AntiAliasing),
                (quality.QualityLevel, quality.TargetFrameRate, quality.VSyncCount, quality.AntiAliasing));
        }
    }

    [Fact]
    public void A_fresh_install_starts_with_its_defaults_on_the_main_menu_with_music_at_the_saved_volume()
    {
        using var game = new MenuGame().Started();

        var store = game.Store;
        Assert.Equal(1500, GlobalValue.TotalCoins);
        Assert.Equal(0.5f, GlobalValue.BgVolume);
        Assert.Equal(0.5f, GlobalValue.SoundVolume);
        Assert.Equal(1, store.GetInt("UnlockCharacter0"));
        Assert.Equal(1, store.GetInt("Unlocklevel_0"));
        // This is the index of the last unlocked mission, not a count: 0 means that only mission 0
        // is open.
        Assert.Equal(0, store.GetInt("Unlocklevel_total"));
        Assert.Equal(1, store.GetInt("FirstRun"));
        Assert.Equal(1, store.GetInt("FirstRunnwq"));
        Assert.Equal("1500", game.TopBar.Coins!.Text);

        Assert.Equal(UIManager.SelectedPanel.Mainmenu, game.Ui.panels);
        Assert.True(game.IsActive("TopScreen") && game.IsActive("MainmenuScreen"));
        Assert.False(game.IsActive("SettingScreen") || game.IsActive("ExitScreen") || game.IsActive("CharacterSelectionScreen"));
        var music = Huntlands.Game.Presentation.SoundManager.Instence!.Music!;
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Volume);
        // Start-up shows the top banner at the top centre and keeps the rectangle hidden.
        Assert.True(game.Ads.bannerView!.Snapshot().Visible);
        Assert.Equal(Packages.Ads.MobileAds.AdPosition.Top, game.Ads.bannerView.Position);
        Assert.False(game.Ads.rectanglebanner!.Snapshot().Visible);
        // The preview is the stored character, on the menu's stand.
        var preview = GameManager.Instence!.characterSpawn!;
        Assert.Equal(game.Ui.SpawnPostion, preview.Transform.Parent);
    }

    [Fact]
    public void An_older_install_has_its_per_mission_unlocks_folded_into_one_index_once()
    {
        using (var first = new MenuGame(prepare: OlderInstall).Started())
        {
            // The older install has entries for missions 0 to 4, which fold into the index 4.
            Assert.Equal(4, GlobalValue.TotalunlockLevel);
            Assert.Equal(1, GlobalValue.UpdateFirstRun);
            // Its coins and volumes are its own: the first-run defaults are not written again.
            Assert.Equal(321, GlobalValue.TotalCoins);
            Assert.Equal("321", first.TopBar.Coins!.Text);

            // An entry that appears later (only the defaults and the migration ever wrote them) changes nothing.
            first.Store.SetInt("Unlocklevel_7", 1);
            first.Host.Scenes.LoadScene(MenuGame.MenuIndex);
            first.Runner.RunFrames(3);
            // The mark left by the first start keeps the new entry for mission 7 out of the index.
            Assert.Equal(4, GlobalValue.TotalunlockLevel);
        }
    }

    [Fact]
    public void Without_any_per_mission_entry_the_migration_leaves_the_unlock_index_as_it_was()
    {
        using var game = new MenuGame(prepare: store =>
        {
            store.SetInt("FirstRun", 1);
            // 3 differs from the first-run value of 0, so a migration that found no entries and
            // still wrote a result would be noticed.
            store.SetInt("Unlocklevel_total", 3);
        }).Started();

        Assert.Equal(3, GlobalValue.TotalunlockLevel);
        Assert.Equal(1, GlobalValue.UpdateFirstRun);
    }

    /// <summary>
    /// FirstRun is set, which keeps the defaults from being written, while the migration's own mark
    /// is left unset so that it runs.
    /// </summary>
    private static void OlderInstall(IPreferenceStore store)
    {
        store.SetInt("FirstRun", 1);
        store.SetInt("TotalCoins", 321);
        for (int i = 0; i <= 4; i++)
            store.SetInt("Unlocklevel_" + i, 1);
    }
}
