using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Tests.Frontend;
using Huntlands.Packages.Ads;

namespace Huntlands.Game.Tests.Ads;

/// <summary>Full-screen formats after a failed load: asked for again after a growing delay, and the player told when no video is ready.</summary>
public sealed class AdRetryTests
{
    private const string RewardedRetry = "Rewarded ad failed to load; asking again in ";

    /// <summary>
    /// Both networks fail every load at start-up; 3 s in, one of them fills again. Nobody asks for anything in between,
    /// yet the rewarded video of that network comes back with its next retry (4 s after the second failure), and
    /// with the mobile network the app-open ad comes back too and shows on the next resume.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_no_fill_a_network_that_fills_again_offers_its_rewarded_video_and_app_open_ad_again(bool mobile)
    {
        var filling = mobile ? AdNetworkKind.Mobile : AdNetworkKind.Video;
        using var game = new AdsGame(ads => ads.istest = true, hub =>
        {
            hub.MobileSettings.FillRate = 0;
            hub.VideoSettings.FillRate = 0;
        });
        game.RunSeconds(3);
        Assert.False(game.Ads.rewardedAd!.IsLoaded());
        Assert.Null(game.Ads.ad);
        game.Hub.SettingsOf(filling).FillRate = 1;

        // The second failures (about 2.5 s in) wait 4 s; nothing is back before that.
        game.RunSeconds(2.5);
        Assert.False(game.Ads.rewardedAd.IsLoaded());
        Assert.False(game.Log.Contains("Kesto Ads Rewarded Loaded"));
        game.RunSeconds(2.5);
        Assert.Equal(mobile, game.Ads.rewardedAd.IsLoaded());
        Assert.Equal(!mobile, game.Log.Contains("Kesto Ads Rewarded Loaded"));
        Assert.Equal(mobile, game.Ads.ad is not null);

        game.Ads.GetGold();
        game.RunFrames(2);
        Assert.Equal(filling, game.Hub.CurrentFullScreen!.Network);
        Assert.Equal(0, game.Log.CountOf(AdsManager.NoVideoText));
        game.RunSeconds(5);
        game.Click("AdClose");
        game.RunUntilLogged("Reward coins");

        if (mobile)
        {
            // The resume right after the own video shows nothing; the next one shows the app-open ad that came back.
            game.Host.SetPaused(true);
            game.Host.SetPaused(false);
            game.RunFrames(2);
            Assert.Equal(FullScreenFormat.AppOpen, game.Hub.CurrentFullScreen?.Format);
        }
    }

    [Fact]
    public void Retries_wait_2_4_8_16_32_then_60_s_and_a_success_starts_the_series_over()
    {
        using var game = new AdsGame(ads => ads.istest = true, hub =>
        {
            hub.MobileSettings.FillRate = 0;
            hub.VideoSettings.FillRate = 0;
        });
        game.RunSeconds(200);

        var failures = game.Timeline.Entries.Where(e => e.Text.StartsWith(RewardedRetry, StringComparison.Ordinal)).ToList();
        Assert.Equal(["2", "4", "8", "16", "32", "60", "60"], failures.Select(Delay).Take(7));
        // Each retry goes out when its delay is over and fails one network latency (0.1 to 0.3 s) later.
        for (int k = 1; k < 7; k++)
            Assert.InRange(failures[k].Time - failures[k - 1].Time, double.Parse(Delay(failures[k - 1])) + 0.1, double.Parse(Delay(failures[k - 1])) + 0.35);

        // A fill, a watched video and a closed one: the reload after the close that fails waits 2 s again.
        game.Hub.MobileSettings.FillRate = 1;
        game.RunUntilLogged("HandleRewardedAdLoaded event received", 70);
        game.Hub.MobileSettings.FillRate = 0;
        int before = game.Log.Entries.Count(e => e.Text.StartsWith(RewardedRetry, StringComparison.Ordinal));
        game.Ads.GetGold();
        game.RunSeconds(5.5);
        game.Click("AdClose");
        game.RunSeconds(2);
        var after = game.Timeline.Entries.Where(e => e.Text.StartsWith(RewardedRetry, StringComparison.Ordinal)).Skip(before).ToList();
        Assert.Equal("2", Delay(after[0]));
    }

    /// <summary>The watch-ad offer of the main menu confirmed while neither network has a video: a note, loads at once, and no payout.</summary>
    [Fact]
    public void A_reward_button_with_no_video_ready_tells_the_player_and_asks_both_networks_at_once()
    {
        using var game = new MenuGame(prepare: store => store.SetInt("Privacy_", 1));
        game.Hub.MobileSettings.FillRate = 0;
        game.Hub.VideoSettings.FillRate = 0;
        game.Started();
        game.Runner.RunSeconds(1);
        int mobileLoads = RewardedLoads(game.Hub, AdNetworkKind.Mobile);
        int videoLoads = RewardedLoads(game.Hub, AdNetworkKind.Video);
        int coins = GlobalValue.TotalCoins;

        game.Click("RewardedAd");
        game.Click("watchad");

        var note = game.Host.Find(nameof(AdsManager.NoVideoMessage));
        Assert.NotNull(note);
        Assert.Equal(AdsManager.NoVideoText, note.Transform.Children[0].SceneObject.GetComponent<Engine.UI.Label>()!.Text);
        Assert.Null(game.Hub.CurrentFullScreen);
        Assert.Equal(mobileLoads + 1, RewardedLoads(game.Hub, AdNetworkKind.Mobile));
        Assert.Equal(videoLoads + 1, RewardedLoads(game.Hub, AdNetworkKind.Video));

        // It goes after 3 s of real time, even in a paused game, and nothing was paid.
        game.Host.Time.TimeScale = 0.001f;
        game.Runner.RunSeconds(3.1);
        Assert.Null(game.Host.Find(nameof(AdsManager.NoVideoMessage)));
        Assert.Equal(coins, GlobalValue.TotalCoins);
    }

    private static string Delay(ThreadLogEntry entry) => entry.Text[RewardedRetry.Length..].Split(' ')[0];

    private static int RewardedLoads(AdNetworkHub hub, AdNetworkKind network) =>
        hub.Calls.Count(c => c.Network == network
            && (network == AdNetworkKind.Mobile ? c.Operation == "rewarded load" : c.Operation == "load" && c.Id == "Rewarded_Android"));
}
