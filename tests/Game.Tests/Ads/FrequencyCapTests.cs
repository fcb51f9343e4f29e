using Huntlands.Game.Ads;
using Huntlands.Packages.Ads;

namespace Huntlands.Game.Tests.Ads;

/// <summary>The networks' frequency cap, as the game asks for interstitials at every pause.</summary>
public sealed class FrequencyCapTests
{
    /// <summary>
    /// With a 120 s cap the game asks for an interstitial every 10 s: none comes in the first minute, then one, then
    /// none until two minutes after it, whichever network the game turns to; the refusals read as no-fills.
    /// </summary>
    [Fact]
    public void A_capped_game_sees_one_interstitial_per_cap_and_none_in_its_first_half_minute_of_grace()
    {
        using var game = new AdsGame(networks: hub =>
        {
            hub.MobileSettings.InterstitialCapSeconds = 120;
            hub.VideoSettings.InterstitialCapSeconds = 120;
        });
        var shownAt = new List<double>();
        // Ask at every 10 s for six minutes, closing each ad once its countdown lets it close.
        for (int ask = 1; ask <= 36; ask++)
        {
            game.RunSeconds(10);
            game.Ads.ShowInterstitail();
            game.RunFrames(2);
            if (game.Hub.CurrentFullScreen is { } show)
            {
                Assert.Equal(FullScreenFormat.Interstitial, show.Format);
                shownAt.Add(game.Host.Time.UnscaledTime);
                game.RunSeconds(3.1);
                game.Click("AdClose");
                Assert.Null(game.Hub.CurrentFullScreen);
            }
        }

        Assert.InRange(shownAt.Count, 2, 3);
        Assert.True(shownAt[0] >= 60, $"first interstitial at {shownAt[0]:0.0} s");
        for (int i = 1; i < shownAt.Count; i++)
            Assert.True(shownAt[i] - shownAt[i - 1] >= 120, $"interstitials at {shownAt[i - 1]:0.0} s and {shownAt[i]:0.0} s");
        // Both networks answered no-fill while capped: the mobile network to a load, the video network to a show.
        Assert.Contains(game.Log.Entries, e => e.Text == "HandleFailedToReceiveAd event received with message: "
            + "No fill: interstitials are capped at one per 120 s.");
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("Error showing Kesto Simple Unit: ", StringComparison.Ordinal)
            && e.Text.EndsWith("No fill: interstitials are capped at one per 120 s.", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_cap_every_ask_with_a_loaded_interstitial_shows_one_and_rewarded_videos_are_never_capped()
    {
        using var game = new AdsGame(networks: hub => hub.VideoSettings.InterstitialCapSeconds = 120);
        game.RunSeconds(2);
        for (int ask = 0; ask < 3; ask++)
        {
            // The mobile network has no cap: its interstitial comes at once, again and again.
            game.Ads.ShowInterstitail();
            game.RunFrames(2);
            Assert.Equal(AdNetworkKind.Mobile, game.Hub.CurrentFullScreen?.Network);
            game.RunSeconds(3.1);
            game.Click("AdClose");
            game.RunSeconds(2);
        }

        game.Ads.ShowRewardBasedVideo();
        game.RunFrames(2);
        Assert.Equal(FullScreenFormat.RewardedVideo, game.Hub.CurrentFullScreen?.Format);
    }
}
