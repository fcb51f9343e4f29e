/*
 * Runs the ad service in a simulated host against a mobile and a video ad network, and checks
 * which requests go out, what appears on screen and what is logged. Each scenario builds its own
 * AdsGame, whose constructor loads the scene, so network settings and service fields are passed in
 * as callbacks that run during construction. The test then steps frames or seconds of game time,
 * because loads, retries and callbacks only make progress while the game runs. Results are read
 * from the ordered call list of the hub, the log and its timeline, the current full-screen ad and
 * the static flags of the service.
 */
using System.Text.RegularExpressions;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Packages.Ads;
using Huntlands.Packages.Ads.MobileAds;
using Huntlands.Packages.Ads.VideoAds;

namespace Huntlands.Game.Tests.Ads;

public sealed partial class AdsManagerTests
{
    // The starting anchors (top right, top left) are targets of no code, so a code that moves nothing shows.
    [Theory]
    [InlineData(-1, AdPosition.TopRight, AdPosition.TopLeft)]
    [InlineData(0, AdPosition.TopRight, AdPosition.TopLeft)]
    [InlineData(1, AdPosition.TopLeft, AdPosition.TopRight)]
    [InlineData(2, AdPosition.BottomRight, AdPosition.BottomLeft)]
    [InlineData(3, AdPosition.Top, AdPosition.Top)]
    [InlineData(4, AdPosition.Bottom, AdPosition.Bottom)]
    [InlineData(5, AdPosition.TopRight, AdPosition.BottomRight)]
    [InlineData(6, AdPosition.TopRight, AdPosition.TopLeft)]
    public void Each_position_code_moves_each_banner_to_its_own_anchor(int pos, AdPosition banner, AdPosition rectangle)
    {
        using var game = new AdsGame(ads =>
        {
            ads.topcenter = false;
            ads.topright = true;
            ads.RectPosition = AdsManager.RectanglePosition.TopLeft;
        });
        // One frame is enough for start-up to create both banners, which the calls below then show
        // and move.
        game.RunFrames(1);

        game.Ads.showBanner();
        game.Ads.showsmartBanner();
        // The same code goes to both banners but is mapped separately for each: code 5 leaves the
        // banner at the top right and sends the rectangle to the bottom right.
        game.Ads.ChangebannerPosition(pos);
        game.Ads.ChangeRectPosition(pos);
        // Half a second outlasts the network latency of 0.1 to 0.3 s, so both banners are loaded
        // and drawn before their rectangles are measured.
        game.RunSeconds(0.5);

        Assert.Equal(banner, game.Ads.bannerView!.Position);
        Assert.Equal(rectangle, game.Ads.rectanglebanner!.Position);
        // The drawn place is checked as well as the recorded one. For code 2 the 320 x 50 banner
        // lands at (1280 - 320, 720 - 50) = (960, 670), and the 300 x 250 rectangle at (0, 470).
        Assert.Equal(Anchors.Expected(banner, 320, 50), game.ScreenRectOf("AdBanner"));
        Assert.Equal(Anchors.Expected(rectangle, 300, 250), game.ScreenRectOf("AdMediumRectangle"));
    }

    /// <summary>
    /// The rows fix the precedence: the centre flag beats index 2, left beats right when both are
    /// set, right beats index 0, and the index counts only when all three flags are off. Without
    /// flags, 3 and -1 give no banner.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 2, AdPosition.Top)]
    [InlineData(false, true, true, 0, AdPosition.TopLeft)]
    [InlineData(false, false, true, 0, AdPosition.TopRight)]
    [InlineData(false, false, false, 0, AdPosition.Top)]
    [InlineData(false, false, false, 1, AdPosition.TopLeft)]
    [InlineData(false, false, false, 3, null)]
    [InlineData(false, false, false, -1, null)]
    public void Start_up_anchors_the_top_banner_by_its_flags_and_skips_an_index_outside_0_to_2(
        bool center, bool left, bool right, int index, AdPosition? expected)
    {
        using var game = new AdsGame(ads =>
        {
            ads.topcenter = center;
            ads.topleft = left;
            ads.topright = right;
            ads.i = index;
        });
        game.RunSeconds(0.5);

        Assert.Equal(expected, game.Ads.bannerView?.Position);
        // The comma is part of the searched text, so the whole number has to match and a longer
        // number starting with the same digits does not.
        bool warned = game.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains($"anchor index is {index},"));
        // The warning must appear exactly when no banner was made, so a needless warning on a
        // valid row fails too.
        Assert.Equal(expected is null, warned);
        // Start-up goes on past a banner it could not make.
        Assert.NotNull(game.Ads.rectanglebanner);
        // The app-open load is the last request of start-up, so finding it shows that the steps
        // after the banner ran to the end.
        Assert.Equal(1, game.CallCount("app-open load"));
        // In the rows without a banner these two calls work on a null view; the test passes only
        // if neither throws.
        game.Ads.showBanner();
        game.Ads.ChangebannerPosition(2);
    }

    /// <summary>
    /// The casts on the last two rows produce enum values that have no name, one just above the
    /// range and one just below it.
    /// </summary>
    [Theory]
    [InlineData(AdsManager.RectanglePosition.TopLeft, AdPosition.TopLeft)]
    [InlineData(AdsManager.RectanglePosition.TopCenter, AdPosition.Top)]
    [InlineData(AdsManager.RectanglePosition.TopRight, AdPosition.TopRight)]
    [InlineData(AdsManager.RectanglePosition.BottomLeft, AdPosition.BottomLeft)]
    [InlineData(AdsManager.RectanglePosition.BottomCenter, AdPosition.Bottom)]
    [InlineData(AdsManager.RectanglePosition.BottomRight, AdPosition.BottomRight)]
    [InlineData((AdsManager.RectanglePosition)6, null)]
    [InlineData((AdsManager.RectanglePosition)(-1), null)]
    public void Start_up_anchors_the_rectangle_at_RectPosition_and_skips_a_value_outside_its_six(
        AdsManager.RectanglePosition position, AdPosition? expected)
    {
        using var game = new AdsGame(ads => ads.RectPosition = position);
        game.RunSeconds(0.5);

        Assert.Equal(expected, game.Ads.rectanglebanner?.Position);
        // An unnamed enum value is reported by its number, hence the cast to int in the expected
        // text.
        bool warned = game.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains($"RectPosition is {(int)position},"));
        Assert.Equal(expected is null, warned);
        Assert.NotNull(game.Ads.bannerView);
        // The rewarded request comes after the rectangle in the start-up order, so it proves that
        // a skipped rectangle does not stop what follows.
        Assert.Equal(1, game.CallCount("rewarded load"));
        // With a value outside the six there is no rectangle to show or move, and both calls must
        // get through that without an exception.
        game.Ads.showsmartBanner();
        game.Ads.ChangeRectPosition(5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Test_mode_replaces_every_id_before_the_first_request(bool test)
    {
        using var game = new AdsGame(ads => ads.istest = test);
        game.RunFrames(1);

        // Picks the id that the mode under test should send, so one expected list serves both
        // rows.
        string Id(string testId, string production) => test ? testId : production;
        // The list is compared element by element, so it fixes the order of the start-up requests
        // as well as their ids. Loads of the video placements are absent because they wait until
        // that network has finished initialising, which takes longer than the single frame run
        // here.
        var expected = new[]
        {
            new AdCall(AdNetworkKind.Mobile, "initialize", ""),
            new AdCall(AdNetworkKind.Mobile, "banner load", Id(MobileAdsTestIds.Banner, "prod-banner"), test),
            new AdCall(AdNetworkKind.Mobile, "interstitial load", Id(MobileAdsTestIds.Interstitial, "prod-interstitial"), test),
            new AdCall(AdNetworkKind.Mobile, "banner load", Id(MobileAdsTestIds.Banner, "prod-rectangle"), test),
            new AdCall(AdNetworkKind.Video, "initialize", Id(AdsManager.TestVideoAdsGameId, AdsGame.ProductionGameId), test),
            new AdCall(AdNetworkKind.Mobile, "rewarded load", Id(MobileAdsTestIds.Rewarded, "prod-rewarded"), test),
            new AdCall(AdNetworkKind.Mobile, "app-open load", Id(MobileAdsTestIds.AppOpen, "prod-app-open"), test),
        };
        Assert.Equal(expected, game.Hub.Calls);
        Assert.Equal(test, game.Ads.istest);
        // These two checks guard the form of the constant itself: seven ASCII digits.
        Assert.Equal(7, AdsManager.TestVideoAdsGameId.Length);
        Assert.True(AdsManager.TestVideoAdsGameId.All(char.IsAsciiDigit));
    }

    /// <summary>
    /// The states of the two networks at the moment an interstitial is asked for. Except in the
    /// first, the mobile interstitial is still loading, so the outcome depends on the video
    /// network.
    /// </summary>
    public enum Availability
    {
        MobileLoaded,
        VideoPlacementLoaded,
        VideoPlacementNotLoaded,
        VideoNotInitialised,
    }

    [Theory]
    [InlineData(Availability.MobileLoaded)]
    [InlineData(Availability.VideoPlacementLoaded)]
    [InlineData(Availability.VideoPlacementNotLoaded)]
    [InlineData(Availability.VideoNotInitialised)]
    public void An_interstitial_comes_from_the_mobile_network_first_then_the_video_placement_unasked(Availability state)
    {
        using var game = new AdsGame(ads => ads.istest = true, hub =>
        {
            // A latency of 1000 s keeps the mobile interstitial (or the whole video network) loading throughout.
            if (state != Availability.MobileLoaded)
                hub.MobileSettings.SetLatency(1000, 1000);
            if (state == Availability.VideoNotInitialised)
                hub.VideoSettings.SetLatency(1000, 1000);
            // Here the video network initialises normally but fills nothing, so its placement
            // stays empty although the network itself is ready.
            if (state == Availability.VideoPlacementNotLoaded)
                hub.VideoSettings.FillRate = 0;
        });
        game.RunSeconds(1);
        // Remembers how many calls start-up made, so that only those caused by the show request
        // are compared below.
        int before = game.Hub.Calls.Count;

        game.Ads.ShowInterstitail();
        game.RunFrames(2);

        var calls = game.Hub.Calls.Skip(before).Select(c => (c.Network, c.Operation, c.Id)).ToArray();
        // When the mobile interstitial is not ready, the service asks for it again before it turns
        // to the video network, so this call comes first in the three fallback cases.
        var reload = (AdNetworkKind.Mobile, "interstitial load", MobileAdsTestIds.Interstitial);
        var videoShow = (AdNetworkKind.Video, "show", "Interstitial_Android");
        var shown = game.Hub.CurrentFullScreen;
        switch (state)
        {
            case Availability.MobileLoaded:
                Assert.Equal([(AdNetworkKind.Mobile, "interstitial show", MobileAdsTestIds.Interstitial)], calls);
                Assert.Equal((AdNetworkKind.Mobile, FullScreenFormat.Interstitial), (shown!.Network, shown.Format));
                Assert.True(AdsManager.OpenAppPause);
                break;
            case Availability.VideoPlacementLoaded:
                Assert.Equal([reload, videoShow], calls);
                Assert.Equal((AdNetworkKind.Video, FullScreenFormat.Interstitial), (shown!.Network, shown.Format));
                Assert.True(AdsManager.OpenAppPause);
                break;
            // The show call goes out although the placement is empty, since the service does not
            // ask first; the network answers with the error that is logged.
            case Availability.VideoPlacementNotLoaded:
                Assert.Equal([reload, videoShow], calls);
                Assert.Null(shown);
                Assert.True(game.Log.Contains(
                    "Error showing Kesto Simple Unit: Interstitial_Android - NotReady - Placement Interstitial_Android is not loaded."));
                // The flag set for the failed show stays for the next resume to clear.
                Assert.True(AdsManager.OpenAppPause);
                break;
            // Without an initialised video network no show is attempted, so the flag that marks an
            // own ad stays down.
            default:
                Assert.Equal([reload], calls);
                Assert.Null(shown);
                Assert.False(AdsManager.OpenAppPause);
                break;
        }
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_the_game_is_paused_and_its_buttons_cannot_be_clicked()
    {
        int clicks = 0;
        using var game = new AdsGame(ads => ads.istest = true, scene: host =>
        {
            var canvas = host.CreateObject("GameCanvas");
            canvas.AddComponent<Canvas>();
            var button = host.CreateObject("GameButton", canvas.Transform);
            button.AddComponent<UiRect>().SizeDelta = new System.Numerics.Vector2(400, 200);
            button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        game.RunSeconds(1);

        game.Ads.ShowInterstitail();
        game.RunFrames(1);
        Assert.True(game.Host.IsPaused);
        // This click lands while the ad covers the game, so the counter must not move.
        game.Click("GameButton");
        Assert.Equal(0, clicks);
        // The close button only works once the 3-second countdown has run.
        game.Click("AdClose");
        Assert.NotNull(game.Hub.CurrentFullScreen);

        game.RunSeconds(3);
        game.Click("AdClose");
        Assert.Null(game.Hub.CurrentFullScreen);
        Assert.False(game.Host.IsPaused);
        // The same click now counts, which proves that the earlier zero came from the ad and not
        // from a button that could not be hit.
        game.Click("GameButton");
        Assert.Equal(1, clicks);
        // The close event reaches the service through its network callback rather than inside the
        // click, so the test runs on until it is logged.
        game.RunUntilLogged("HandleAdClosed event received");
        Assert.True(game.Log.Contains("HandleAdOpened event received"));
    }

    [Fact]
    public void The_resume_after_an_own_ad_shows_no_app_open_ad_and_the_next_resume_does()
    {
        using var game = new AdsGame(ads => ads.istest = true);
        game.RunSeconds(1);
        Assert.NotNull(game.Ads.ad);

        game.Ads.ShowInterstitail();
        // Slightly more than the 3-second countdown, after which the close button works.
        game.RunSeconds(3.1);
        game.Click("AdClose");
        game.RunUntilLogged("HandleAdClosed event received");
        // Closing the own ad resumes the game. That resume uses up the flag instead of showing an
        // app-open ad, which leaves the next one free to show it.
        Assert.False(AdsManager.OpenAppPause);
        Assert.Equal(0, game.CallCount("app-open show"));

        // The player leaves the game and comes back.
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        game.RunFrames(2);
        Assert.Equal(FullScreenFormat.AppOpen, game.Hub.CurrentFullScreen!.Format);
        // The game is held behind the ad, so the service hears of it once the ad has gone.
        game.RunSeconds(3.1);
        Assert.False(game.Log.Contains("Displayed app open ad"));

        // Closing it resumes the game without showing it again, and a fresh one is requested.
        game.Click("AdClose");
        game.RunUntilLogged("Closed app open ad");
        Assert.True(game.Log.Contains("Displayed app open ad"));
        Assert.True(game.Log.Contains("Recorded ad impression"));
        // Only the start is matched, because the value that follows is not fixed by the test.
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("Received paid event. (currency: USD, value: ", StringComparison.Ordinal));
        game.RunSeconds(1);
        // Closing the app-open ad is a resume as well, so a count of one shows that it did not
        // trigger a second show. The two loads are the one at start-up and the one after the
        // close.
        Assert.Equal(1, game.CallCount("app-open show"));
        Assert.Equal(2, game.CallCount("app-open load"));
        Assert.NotNull(game.Ads.ad);
        Assert.False(game.Ads.isShowingAd);
    }

    /// <summary>
    /// The limit is exclusive: at 14,399 s the ad is still shown, at exactly 14,400 s it no longer
    /// is.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4 * 3600 - 1, true)]
    [InlineData(4 * 3600, false)]
    public void An_app_open_ad_is_shown_only_while_it_is_younger_than_four_hours(int ageSeconds, bool shown)
    {
        var clock = new ManualClock(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));
        using var game = new AdsGame(ads =>
        {
            ads.istest = true;
            // The clock has to be in place before start-up, since the load time compared below is
            // taken from it.
            ads.Clock = clock;
        });
        game.RunSeconds(1);
        Assert.Equal(clock.GetUtcNow().UtcDateTime, game.Ads.loadTime);

        // Only the manual clock jumps; no game time passes, so the age of the ad is the one thing
        // that changes between the load and the resume.
        clock.Advance(TimeSpan.FromSeconds(ageSeconds));
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        game.RunFrames(2);

        // With no ad on screen the left side is null, the comparison gives false, and the row for
        // four hours matches.
        Assert.Equal(shown, game.Hub.CurrentFullScreen?.Format == FullScreenFormat.AppOpen);
    }

    /// <summary>
    /// Of the four combinations only a skipped video from the mobile network pays nothing.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void A_rewarded_video_pays_when_watched_and_from_the_video_network_also_when_skipped(bool video, bool skip, bool pays)
    {
        using var game = new AdsGame(ads => ads.istest = true, hub =>
        {
            // With nothing from the mobile network, the rewarded request falls to the video network.
            if (video)
                hub.MobileSettings.FillRate = 0;
        });
        game.RunSeconds(1);
        game.Ads.reward = rewardtype.coins;

        game.Ads.ShowRewardBasedVideo();
        game.RunFrames(1);
        Assert.Equal(video ? AdNetworkKind.Video : AdNetworkKind.Mobile, game.Hub.CurrentFullScreen!.Network);
        if (skip)
        {
            game.Click("AdSkip");
        }
        else
        {
            // The video runs for five seconds before it is closed, long enough to count as
            // watched.
            game.RunSeconds(5);
            game.Click("AdClose");
        }
        game.RunSeconds(1);

        Assert.Null(game.Hub.CurrentFullScreen);
        // The payout is counted rather than merely looked for, so paying twice for one video would
        // fail.
        Assert.Equal(pays ? 1 : 0, game.Log.CountOf("Reward coins"));
        if (video)
        {
            Assert.Equal(1, game.CallCount(skip ? "show skipped" : "show completed"));
            // The completed line is expected for a skipped video too, in keeping with the payout
            // in that row.
            Assert.True(game.Log.Contains("Kesto Ads Rewarded Ad Completed"));
            // Loaded once at start-up and again after the show.
            Assert.Equal(2, game.Hub.Calls.Count(c => c.Operation == "load" && c.Id == "Rewarded_Android"));
        }
        else
        {
            Assert.True(game.Log.Contains("HandleRewardedAdClosed event received"));
            Assert.Equal(2, game.CallCount("rewarded load"));
        }
        // Paying out leaves the chosen reward type as it was set.
        Assert.Equal(rewardtype.coins, game.Ads.reward);
    }

    [Fact]
    public void A_second_service_in_a_reloaded_scene_is_destroyed_and_the_first_keeps_its_ads_and_flags()
    {
        using var game = new AdsGame(ads => ads.istest = true);
        game.RunSeconds(1);
        var first = game.Ads;
        var banner = first.bannerView;
        var appOpen = first.ad;
        // The flags are set to true first, so a second service that reset them while starting
        // would be noticed.
        AdsManager.isfirst = true;
        AdsManager.isload = true;
        first.openappsettrue(true);
        int calls = game.Hub.Calls.Count;

        // The load is only requested here and happens in the frames that follow, unlike the
        // immediate load in the fixture.
        game.Host.Scenes.LoadScene(0);
        game.RunFrames(3);

        // Two entries confirm that the reload really built a second service, without which the
        // checks on the surviving one would prove little.
        Assert.Equal(2, game.Built.Count);
        Assert.True(game.Built[1].IsDestroyed);
        Assert.Same(first, AdsManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Same(banner, first.bannerView);
        Assert.Same(appOpen, first.ad);
        Assert.True(AdsManager.isfirst);
        Assert.True(AdsManager.isload);
        Assert.True(AdsManager.OpenAppPause);
        Assert.Equal(1, game.Log.CountOf("init"));
        // An unchanged call count means that the duplicate sent nothing to either network before
        // it went.
        Assert.Equal(calls, game.Hub.Calls.Count);
    }

    [Fact]
    public void Callbacks_from_many_threads_are_handled_on_the_main_thread_once_each_in_arrival_order()
    {
        using var game = new AdsGame(ads => ads.istest = true);
        game.RunSeconds(1);
        var ads = game.Ads;
        const int threads = 8;
        const int each = 250;
        // Holds each worker until all eight have arrived, so that their callbacks overlap instead
        // of coming one thread after another.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int n = 0; n < each; n++)
            {
                // The text names the thread and its running number, for example t3-17, which lets
                // Handled recover both from the log.
                string message = $"t{t}-{n}";
                // Even numbers enter through the mobile handler and odd ones through the video
                // listener, so the order within a thread has to hold across both entry points.
                if (n % 2 == 0)
                    ads.HandleOnAdFailedToLoad(null, new AdFailedToLoadEventArgs(new AdError(AdErrorCode.NoFill, message)));
                else
                    ((IVideoAdsLoadListener)ads).OnPlacementFailedToLoad("Rewarded_Android", VideoAdsLoadError.NoFill, message);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Joining before any frame runs means that all 2,000 callbacks have been delivered but
        // none can have been handled, as the next check confirms.
        workers.ForEach(w => w.Join());

        Assert.Empty(Handled(game));
        game.RunFrames(1);

        var handled = Handled(game);
        Assert.Equal(threads * each, handled.Count);
        Assert.All(handled, h => Assert.Equal(game.MainThreadId, h.ThreadId));
        // With the total already right, 2,000 distinct pairs rule out one callback being handled
        // twice in place of a lost one.
        Assert.Equal(threads * each, handled.Select(h => (h.Thread, h.Number)).Distinct().Count());
        // Grouping keeps the log order inside each thread, so each group must read 0 to 249 in
        // sequence. The order between threads depends on scheduling and is not checked.
        foreach (var group in handled.GroupBy(h => h.Thread))
            Assert.Equal(Enumerable.Range(0, each), group.Select(h => h.Number));
        // A further frame must add nothing, which shows that handled callbacks do not stay queued.
        game.RunFrames(1);
        Assert.Equal(threads * each, Handled(game).Count);
    }

    [Fact]
    public void A_failed_video_network_start_is_retried_after_5_10_20_40_and_80_seconds_then_left()
    {
        using var game = new AdsGame(ads => ads.istest = true, hub =>
        {
            hub.VideoSettings.InitFailureRate = 1;
            // With no latency, a failure follows its attempt almost at once, so the gaps measured
            // below are nearly pure retry delay.
            hub.VideoSettings.SetLatency(0, 0);
        });
        // The five delays add up to 155 s, so the whole series fits well inside this run.
        game.RunSeconds(300);

        var failures = game.Timeline.Entries
            .Where(e => e.Text == "Kesto Ads Initialization Failed: InternalError - The ad server could not be reached.")
            .ToList();
        // One first attempt and five retries.
        Assert.Equal(6, failures.Count);
        // Pairs each failure with the next one, which turns six times into five gaps.
        double[] gaps = failures.Zip(failures.Skip(1), (a, b) => b.Time - a.Time).ToArray();
        double[] delays = [5, 10, 20, 40, 80];
        // Each gap may exceed its delay by three sixtieths of a second, so the second one must lie
        // between 10 and 10.05 s, and none may be short.
        for (int k = 0; k < delays.Length; k++)
            Assert.InRange(gaps[k], delays[k], delays[k] + 3.0 / 60);
        Assert.Equal(6, game.Hub.Calls.Count(c => c.Network == AdNetworkKind.Video && c.Operation == "initialize"));
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no more are made"));
    }

    [Fact]
    public void A_video_network_start_that_succeeds_on_a_retry_loads_both_placements()
    {
        using var game = new AdsGame(ads => ads.istest = true, hub =>
        {
            hub.VideoSettings.InitFailureRate = 1;
            hub.VideoSettings.SetLatency(0, 0);
        });
        game.RunUntilLogged("Kesto Ads Initialization Failed: InternalError - The ad server could not be reached.");
        // The network recovers after the first failure, so the retry due 5 s after it is the one
        // that succeeds.
        game.Hub.VideoSettings.InitFailureRate = 0;
        // Half a second before the retry is due nothing may have completed; the further second
        // below carries the run past it.
        game.RunSeconds(4.5);
        Assert.False(game.Log.Contains("Initialize Completed"));

        game.RunSeconds(1);
        Assert.True(game.Log.Contains("Initialize Completed"));
        game.RunUntilLogged("Kesto Ads simple Loaded");
        game.RunUntilLogged("Kesto Ads Rewarded Loaded");
        Assert.True(VideoAdsNetwork.IsInitialized(game.Host));
    }

    [Fact]
    public void Network_events_come_on_the_networks_own_thread_at_frames_the_seed_decides()
    {
        (List<(int Frame, string Text)> Lines, int RawThread, int NetworkThread, int Main) Run()
        {
            using var game = new AdsGame(ads => ads.istest = true, seed: 7);
            game.RunFrames(1);
            int raw = 0;
            // This handler sits directly on the ad object, so it runs on whichever thread raises
            // the event, without the hand-over to the main thread that the service makes. It is
            // attached after one frame, before the load can have finished.
            game.Ads.interstitial!.Loaded += (_, _) => raw = Environment.CurrentManagedThreadId;
            game.RunSeconds(3);
            game.Ads.ShowInterstitail();
            game.RunSeconds(3.5);
            game.Click("AdClose");
            game.RunSeconds(2);
            // Keeps the frame and text of each Info line and drops the thread ids, which need not
            // be equal between two runs.
            var lines = game.Timeline.Entries.Where(e => e.Level == LogLevel.Info).Select(e => (e.Frame, e.Text)).ToList();
            return (lines, raw, game.Hub.MobileThreadId, game.MainThreadId);
        }

        var first = Run();
        var second = Run();

        // Zero would mean that the handler never ran, and then the check against the main thread
        // would hold without proving anything.
        Assert.NotEqual(0, first.RawThread);
        Assert.Equal(first.NetworkThread, first.RawThread);
        Assert.NotEqual(first.Main, first.RawThread);
        Assert.Contains(first.Lines, l => l.Text == "HandleAdClosed event received");
        // Equal lists mean that the same lines came in the same order at the same frames, although
        // another thread raises the events.
        Assert.Equal(first.Lines, second.Lines);
    }

    /// <summary>
    /// Returns the worker number, the running number and the handling thread for each log line that
    /// ends in a marker, in the order of the timeline; other lines are left out.
    /// </summary>
    private static List<(int Thread, int Number, int ThreadId)> Handled(AdsGame game) =>
        game.Timeline.Entries
            .Select(e => (Match: Marker().Match(e.Text), e.ThreadId))
            .Where(m => m.Match.Success)
            .Select(m => (int.Parse(m.Match.Groups[1].Value), int.Parse(m.Match.Groups[2].Value), m.ThreadId))
            .ToList();

    /// <summary>
    /// The pattern is anchored at the end because the service may log text in front of the message.
    /// For a line ending in t3-17 the groups are 3 and 17.
    /// </summary>
    [GeneratedRegex(@"t(\d+)-(\d+)$")]
    private static partial Regex Marker();
}
