/*
 * Plays missions to their end or into a pause and checks what the panels then show and do: the
 * reward and coin labels, the doubled payout and the way out to another scene. FinishScreen and
 * Handler attach the scripts under test to panels before a test advances the game, and the test
 * then calls the script directly or through reflection on a method name. The host's time scale and
 * the manager's isGameplay flag outlast single calls, so the tests set them by hand and check
 * which ones leaving a view resets.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;

namespace Huntlands.Game.Tests.Mission;

public sealed class ResultScreenTests
{
    [Fact]
    public void After_mission_2_the_screen_shows_mission_3s_reward_and_the_balance_that_includes_it()
    {
        using var game = new MissionGame(new MissionSetup { PlayerCurrentLevel = 2, TotalunlockLevel = 2, TotalCoins = 1000 });
        var screen = new FinishScreen(game);
        game.Started();
        game.Runner.RunFrame();

        game.Play.MissionComplete();
        game.Runner.RunFrame();

        // Finishing level 2 pays the reward stored at index 3, so 1000 + 250 gives the 1250 below.
        // The catalogue figure is checked first, so a changed reward fails here and not on the
        // labels.
        Assert.Equal(250, game.Catalogue.Levels[3].Rewards);
        Assert.Equal("250", screen.Reward.Text);
        Assert.Equal("1250", screen.Coins.Text);
    }

    [Fact]
    public void A_double_reward_asks_for_a_video_and_its_payout_shows_twice_the_amount_and_the_new_balance()
    {
        using var game = new MissionGame(new MissionSetup { WithAds = true, PlayerCurrentLevel = 2, TotalunlockLevel = 2, TotalCoins = 1000 });
        var screen = new FinishScreen(game);
        game.Runner.RunSeconds(1);
        game.Play.MissionComplete();
        game.Runner.RunFrame();
        // Taken as a baseline, so that the check below measures the one show DoubleReward adds,
        // whatever was recorded before.
        int shows = game.Hub!.Calls.Count(c => c.Operation == "rewarded show");

        screen.Script.DoubleReward();
        Assert.Equal(rewardtype.doublereward, AdsManager.Instance!.reward);
        Assert.Equal(shows + 1, game.Hub.Calls.Count(c => c.Operation == "rewarded show"));

        // The video has been watched: the ad service pays out.
        AdsManager.Instance.Reward();

        // Completing the mission has already paid 250, so doubling adds only the second 250: the
        // label reads 500 and the balance 1000 + 250 + 250 = 1500.
        Assert.Equal("500", screen.Reward.Text);
        Assert.False(screen.Offers.ActiveSelf);
        Assert.Equal(1500, GlobalValue.TotalCoins);
        Assert.Equal("1500", game.Play.CoinText!.Text);
        Assert.Equal("1500", screen.Coins.Text);

        // The ads manager holds one reward kind at a time, so this request replaces doublereward.
        screen.Script.SkipReward();
        Assert.Equal(rewardtype.skip, AdsManager.Instance.reward);
    }

    [Fact]
    public void Leaving_through_the_result_screen_shows_the_loading_overlay_for_4_s_first_and_keeps_the_mission_flag()
    {
        using var game = new MissionGame();
        var screen = new FinishScreen(game);
        game.Started();
        game.Manager.isGameplay = true;
        game.Play.MissionComplete();
        game.Runner.RunFrame();
        // Starts from the paused pace so that the 1 asserted after newScene is a real change and
        // not the value the game began with.
        game.Host.Time.TimeScale = GamePlay.PausedTimeScale;

        screen.Script.newScene(MissionGame.MenuIndex);

        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.True(game.Play.loadingpanel!.ActiveSelf);
        // 3.95 s stops just short of the 4 s wait and the next 0.2 s passes it, so the two log
        // checks bracket the moment at which loading starts.
        game.Runner.RunSeconds(3.95);
        Assert.False(game.Log.Contains("Pro :0"));
        Assert.Equal(MissionGame.SceneIndex, game.Host.Scenes.ActiveScene!.BuildIndex);
        game.Runner.RunSeconds(0.2);
        Assert.True(game.Log.Contains("Pro :0"));
        game.Runner.RunUntil(() => game.Host.Scenes.ActiveScene!.BuildIndex == MissionGame.MenuIndex, 1, "the main menu");
        Assert.True(game.Manager.isGameplay);
    }

    /// <summary>
    /// Each row names a public method without parameters, because it is looked up by reflection and
    /// invoked with no arguments. Going to the menu clears isGameplay; the two that load the
    /// mission scene keep it.
    /// </summary>
    [Theory]
    [InlineData(nameof(GamePLayScriptHAndler.Mainmenu), MissionGame.MenuIndex, false)]
    [InlineData(nameof(GamePLayScriptHAndler.NextMission), MissionGame.SceneIndex, true)]
    [InlineData(nameof(GamePLayScriptHAndler.RestartMission), MissionGame.SceneIndex, true)]
    public void The_navigation_buttons_undo_the_pause_before_loading(string button, int scene, bool stillInGameplay)
    {
        using var game = new MissionGame(new MissionSetup { TotalCoins = 777 });
        var handler = Handler(game, "PausePanel");
        game.Started();
        game.Manager.isGameplay = true;
        game.Play.Pause();
        game.Runner.RunFrame();
        Assert.Equal("777", handler.coins!.Text);
        // Next and restart load the scene that is already active, so its index alone proves
        // nothing. A different GamePlay instance afterwards shows that a load took place.
        var before = game.Play;

        typeof(GamePLayScriptHAndler).GetMethod(button)!.Invoke(handler, null);

        // Checked before another frame runs, since the handler itself has to restore the pace; the
        // same check after the load shows that the new scene does not bring the pause back.
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.Equal(stillInGameplay, game.Manager.isGameplay);
        game.Runner.RunFrame();
        Assert.Equal(scene, game.Host.Scenes.ActiveScene!.BuildIndex);
        Assert.NotSame(before, GamePlay.Instence);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(nameof(GamePLayScriptHAndler.ResumeBtn), 1f)]
    [InlineData(nameof(GamePLayScriptHAndler.SettingScreen), GamePlay.PausedTimeScale)]
    public void Resume_and_settings_close_their_own_view_and_only_resume_restores_the_pace(string button, float timeScale)
    {
        using var game = new MissionGame();
        var handler = Handler(game, "SettingView");
        game.Started();
        game.Host.Time.TimeScale = GamePlay.PausedTimeScale;

        typeof(GamePLayScriptHAndler).GetMethod(button)!.Invoke(handler, null);
        // Destruction takes effect at the end of a frame, so the handler's object counts as
        // destroyed only after this one.
        game.Runner.RunFrame();

        Assert.True(handler.SceneObject.IsDestroyed);
        Assert.Equal(timeScale, game.Host.Time.TimeScale);
        Assert.Equal(MissionGame.SceneIndex, game.Host.Scenes.ActiveScene!.BuildIndex);
    }

    /// <summary>
    /// Looks among inactive objects too, since panels start hidden, and creates the object when the
    /// scene has none of that name.
    /// </summary>
    private static GamePLayScriptHAndler Handler(MissionGame game, string on)
    {
        var panel = game.Host.Find(on, includeInactive: true) ?? game.Host.CreateObject(on);
        var handler = panel.AddComponent<GamePLayScriptHAndler>();
        handler.coins = game.Host.CreateObject("coins", panel.Transform).AddComponent<Label>();
        return handler;
    }

    /// <summary>The result screen on the complete panel, with its two labels and its video offers.</summary>
    private sealed class FinishScreen
    {
        /// <summary>
        /// Wires the three references right after adding the script, so create the screen before
        /// completing the mission: the labels must be in place when the result is shown.
        /// </summary>
        public FinishScreen(MissionGame game)
        {
            var panel = game.Play.MissionCompletepanel!;
            Script = panel.AddComponent<GameFinishScript>();
            Coins = game.Host.CreateObject("Cointxt", panel.Transform).AddComponent<Label>();
            Reward = game.Host.CreateObject("rewardedtxt", panel.Transform).AddComponent<Label>();
            Offers = game.Host.CreateObject("adspanel", panel.Transform);
            Script.Cointxt = Coins;
            Script.rewardedtxt = Reward;
            Script.adspanel = Offers;
        }

        public GameFinishScript Script { get; }

        public Label Coins { get; }

        public Label Reward { get; }

        public SceneObject Offers { get; }
    }
}
