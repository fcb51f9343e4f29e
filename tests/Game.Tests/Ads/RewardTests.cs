/*
 * Checks what each kind of rewarded video pays: the test asks for one, lets the ad play, clicks it
 * shut and compares the stored coins, levels and player with a table of expected results. The
 * nested Run puts the menu fixture or a mission fixture behind the same host, runner, log and ad
 * service, so one theory covers both scenes. GlobalValue and the screens' Instence fields are
 * static state shared with the game, so each test holds a single Run and disposes it at the end.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Game.Selection;
using Huntlands.Game.Tests.Frontend;
using Huntlands.Game.Tests.Mission;
using Huntlands.Game.Tests.Selection;

namespace Huntlands.Game.Tests.Ads;

public sealed class RewardTests
{
    /// <summary>
    /// Mission indices start at zero, so 9 is the last of ten. Skipping from it wraps the current
    /// level to 0 while the unlocked level stays at 9, which is what its row expects.
    /// </summary>
    private const int LastMission = 9;

    /// <summary>
    /// Each payout, asked for the way its screen asks and paid by a real watched video (closed after its countdown).
    /// "menu" is the real main menu; "mission" a small mission of 10 missions, completed first for the double reward.
    /// Both fixtures rethrow hook exceptions, so a payout that threw would fail the row.
    /// </summary>
    [Theory]
    [InlineData(rewardtype.coins, "menu", 0, 400, 0, 0, 0, false)]
    [InlineData(rewardtype.coins, "mission", 3, 400, 3, 3, 0, true)]
    [InlineData(rewardtype.skip, "mission", 3, 0, 4, 4, 0, false)]
    [InlineData(rewardtype.skip, "mission", LastMission, 0, 0, LastMission, 0, false)]
    [InlineData(rewardtype.skip, "menu", 0, 0, 0, 0, 0, true)]
    [InlineData(rewardtype.doublereward, "mission", 2, 250, 3, 3, 0, false)]
    [InlineData(rewardtype.Character, "menu", 0, 0, 0, 0, 2, false)]
    [InlineData(rewardtype.Character, "mission", 3, 0, 3, 3, 0, true)]
    public void A_watched_video_pays_its_kind_and_what_it_cannot_show_is_skipped_with_a_warning(
        rewardtype kind, string scene, int level, int coinsGained, int levelAfter, int unlockedAfter, int playerAfter, bool warned)
    {
        // For the double reward the mission is already completed, and the ad that follows closed,
        // before this returns.
        using var run = scene == "menu" ? Run.Menu() : Run.Mission(level, complete: kind == rewardtype.doublereward);
        // Read after any completion, so the double reward row gains only the video's 250 and not
        // the 250 that completion paid.
        int coins = GlobalValue.TotalCoins;
        // Kept from before the ask, so that a skip can be shown to have replaced the mission
        // object.
        var mission = GamePlay.Instence;

        switch (kind)
        {
            case rewardtype.coins:
                run.Ads.GetGold();
                break;
            case rewardtype.skip:
                run.Ads.SkipMission();
                break;
            case rewardtype.doublereward:
                run.Ads.DoubleRewards();
                break;
            // Needs a selection screen, which the menu run has opened. Without one, Character
            // drops to the default branch and asks the ad service directly; the mission row
            // expects that payout to change nothing and log a warning.
            case rewardtype.Character when BUSSelection.Instence is { } screen:
                // Asked for while character 1 was browsed; the player moves on to character 2 before it pays.
                screen.CharacterNum = 1;
                screen.Buybywatchad();
                screen.next();
                break;
            default:
                run.Ads.CharacterRewards();
                break;
        }
        run.WatchVideo();

        Assert.Equal(kind, run.Ads.reward);
        Assert.Equal(coins + coinsGained, GlobalValue.TotalCoins);
        Assert.Equal(levelAfter, GlobalValue.PlayerCurrentLevel);
        Assert.Equal(unlockedAfter, GlobalValue.TotalunlockLevel);
        Assert.Equal(playerAfter, GlobalValue.CurrentPlayer);
        // Checked in both directions: a row with false also fails if a warning for its kind was
        // logged. Coins in a mission are paid and still warn, so a warning doesn't mean that
        // nothing was stored.
        Assert.Equal(warned, run.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Reward " + kind)));

        // The stored total alone would pass with a stale display, so the menu's coin label is
        // compared too.
        if (kind == rewardtype.coins && scene == "menu")
            Assert.Equal(GlobalValue.TotalCoins.ToString(), Huntlands.Game.Frontend.TopPanelScript.Instence!.Coins!.Text);
        if (kind == rewardtype.skip && scene == "mission")
        {
            // The mission scene has loaded again, for the mission now current.
            Assert.NotSame(mission, GamePlay.Instence);
            Assert.NotNull(GamePlay.Instence);
        }
        // By now 250 has been paid twice, so the label must read 500, the offer panel must be
        // hidden and both coin labels must match the stored total.
        if (kind == rewardtype.doublereward)
        {
            // Completion paid mission 3's 250 once, the video a second time; the screen shows the pair.
            var result = GamePlay.Instence!.MissionCompletepanel!.GetComponent<GameFinishScript>()!;
            Assert.Equal("500", result.rewardedtxt!.Text);
            Assert.False(result.adspanel!.ActiveSelf);
            Assert.Equal(GlobalValue.TotalCoins.ToString(), GamePlay.Instence.CoinText!.Text);
            Assert.Equal(GlobalValue.TotalCoins.ToString(), result.Cointxt!.Text);
        }
        if (kind == rewardtype.Character && scene == "menu")
        {
            // The payout goes to the character on screen when it pays: 2 is owned, while 1,
            // browsed when the video was asked for, is not.
            Assert.Equal((0, 1), (SelectionGame.Owned(1), SelectionGame.Owned(2)));
            Assert.True(run.Host.Find("PlayBtn") is not null);
            Assert.Null(run.Host.Find("BuyBtn"));
        }
    }

    [Fact]
    public void A_payout_whose_screen_is_only_half_built_stores_what_it_can_and_does_not_throw()
    {
        using var run = Run.Menu();
        Huntlands.Game.Frontend.TopPanelScript.Instence!.Coins = null;
        // Sets the kind and calls the payout directly, with no video. The menu's 1500 coins plus
        // 400 give the 1900 expected below, although the label that would show them is gone.
        run.Ads.reward = rewardtype.coins;

        run.Ads.Reward();

        Assert.Equal(1900, GlobalValue.TotalCoins);
        Assert.Contains(run.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("TopPanelScript.Coins"));
    }

    /// <summary>One game for a payout test: the menu fixture or the mission fixture, with the ad service either way.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// Held only for disposal, since the two fixtures have different types; Run owns it from
        /// construction on.
        /// </summary>
        private readonly IDisposable _game;

        private Run(IDisposable game, GameHost host, HeadlessRunner runner, CapturingLogSink log)
        {
            _game = game;
            Host = host;
            Runner = runner;
            Log = log;
        }

        public GameHost Host { get; }

        public HeadlessRunner Runner { get; }

        public CapturingLogSink Log { get; }

        /// <summary>
        /// Looked up on every access, so it follows the current instance, and a missing service
        /// fails with a clear message.
        /// </summary>
        public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("No ad service.");

        public static Run Menu()
        {
            var game = SelectionGame.Menu();
            game.Runner.RunSeconds(1);
            game.OpenCharacters();
            return new Run(game, game.Host, game.Runner, game.Log);
        }

        /// <summary>
        /// Starts with the current and unlocked levels equal and 1000 coins.
        /// </summary>
        public static Run Mission(int level, bool complete)
        {
            var game = new MissionGame(new MissionSetup { WithAds = true, PlayerCurrentLevel = level, TotalunlockLevel = level, TotalCoins = 1000 });
            var panel = game.Play.MissionCompletepanel!;
            // The result screen is built by hand on the completion panel, and before
            // MissionComplete runs, so that completion and the later payout have labels to write
            // to.
            var result = panel.AddComponent<GameFinishScript>();
            result.Cointxt = game.Host.CreateObject("Cointxt", panel.Transform).AddComponent<Label>();
            result.rewardedtxt = game.Host.CreateObject("rewardedtxt", panel.Transform).AddComponent<Label>();
            result.adspanel = game.Host.CreateObject("adspanel", panel.Transform);
            var run = new Run(game, game.Host, game.Runner, game.Log);
            game.Runner.RunSeconds(1);
            if (complete)
            {
                game.Play.MissionComplete();
                // Completion brings up an ad of its own, which has to be gone before a video is
                // asked for; if none shows, this throws.
                run.CloseAdWhenItAllows();
            }
            return run;
        }

        /// <summary>Watches the video that was asked for to its end and closes it; the payout follows.</summary>
        public void WatchVideo()
        {
            Runner.RunFrame();
            CloseAdWhenItAllows();
        }

        /// <summary>
        /// Waits six seconds for the countdown, then clicks the close button through real mouse
        /// input. Pointer move, press and release are separated by frames so that the UI sees each
        /// one, and the last second leaves time for what follows the closing.
        /// </summary>
        public void CloseAdWhenItAllows()
        {
            Runner.RunSeconds(6);
            var close = Host.Find("AdClose") ?? throw new InvalidOperationException("No ad is showing.");
            Host.Input.SetMousePosition(Host.Ui.GetScreenRect(close.GetComponent<UiGraphic>()!).Center);
            Runner.RunFrame();
            Host.Input.SetMouseButton(MouseButton.Left, true);
            Runner.RunFrame();
            Host.Input.SetMouseButton(MouseButton.Left, false);
            Runner.RunSeconds(1);
        }

        public void Dispose() => _game.Dispose();
    }
}
