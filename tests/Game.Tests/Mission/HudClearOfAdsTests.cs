/*
 * Compares screen rectangles to show that ads and the pause panel's controls card leave the
 * mission's panels uncovered. Each test builds a RealMission, sets the window size before running
 * it, and runs frames again after moving an ad or pausing, so the rectangles it reads belong to
 * the new state. RectOf turns an object's name into its rectangle and Overlap compares two of
 * them. A name with no active object makes RectOf throw, so a missing panel fails the test instead
 * of slipping through.
 */
using Huntlands.Engine.UI;
using Huntlands.Packages.Ads;
using Huntlands.Packages.Ads.MobileAds;

namespace Huntlands.Game.Tests.Mission;

/// <summary>Where the mission's heads-up panels sit against the ads a pause or a result puts up.</summary>
public sealed class HudClearOfAdsTests
{
    private static readonly string[] Panels = ["HealthCard", "CoinCard", "Tracker"];

    /// <summary>Both ad sizes at every anchor a network offers, in a wide, a square-ish and a small window.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1200)]
    [InlineData(960, 540)]
    public void No_banner_or_box_ad_at_any_position_covers_health_coins_or_the_tracker(int width, int height)
    {
        using var mission = new RealMission(seed: 1);
        var host = mission.Host;
        host.Ui.ScreenWidth = width;
        host.Ui.ScreenHeight = height;
        var banner = new BannerView(host, "banner", AdSize.Banner, AdPosition.Top);
        var box = new BannerView(host, "box", AdSize.MediumRectangle, AdPosition.Top);
        banner.LoadAd(AdRequest.CreateEmpty());
        box.LoadAd(AdRequest.CreateEmpty());
        mission.Runner.RunSeconds(2);
        // The search includes inactive objects because a plain Find would not return this canvas
        // while it is switched off.
        host.Find("TargetAiCanvas", includeInactive: true)!.SetActive(true);

        foreach (var position in Enum.GetValues<AdPosition>())
        {
            banner.SetPosition(position);
            box.SetPosition(position);
            mission.Runner.RunFrame();
            foreach (var ad in new[] { "AdBanner", "AdMediumRectangle" })
            {
                var adRect = RectOf(host, ad);
                // An ad that was never laid out could miss every panel and pass the overlap check
                // for nothing, so its width is checked first.
                Assert.True(adRect.Width > 0, $"{ad} is not drawn at {position}");
                foreach (var panel in Panels)
                {
                    var panelRect = RectOf(host, panel);
                    Assert.False(Overlap(adRect, panelRect),
                        $"{width}x{height}: {ad} at {position} {adRect} covers {panel} {panelRect}");
                }
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void The_pause_panel_s_controls_card_lies_over_no_panel_still_shown_and_the_tracker_comes_back_on_resume(int width, int height)
    {
        using var mission = new RealMission(seed: 1);
        var host = mission.Host;
        host.Ui.ScreenWidth = width;
        host.Ui.ScreenHeight = height;
        mission.Runner.RunSeconds(2);
        var play = Huntlands.Game.Mission.GamePlay.Instence!;
        Assert.NotNull(host.Find("Tracker"));

        play.Pause();
        mission.Runner.RunFrames(2);
        var card = RectOf(host, "ControlsCard");
        foreach (var panel in Panels.Append("miniMap").Append("Card"))
        {
            // Panels that the pause has hidden are skipped here, where RectOf would throw. The
            // tracker is one of them, as the assertion after the loop confirms.
            if (host.Find(panel) is { } shown)
                Assert.False(Overlap(card, host.Ui.GetScreenRect(shown.GetComponent<UiRect>()!)), $"{width}x{height}: the controls card covers {panel}");
        }
        Assert.Null(host.Find("Tracker"));

        play.resume();
        mission.Runner.RunFrames(2);
        Assert.NotNull(host.Find("Tracker"));
    }

    private static RectF RectOf(Huntlands.Engine.Core.GameHost host, string name)
    {
        var obj = host.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'.");
        return host.Ui.GetScreenRect(obj.GetComponent<UiRect>()!);
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: a rectangle ending at X 320 and
    /// one starting at 320 are clear of each other.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
