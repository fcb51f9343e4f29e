using Huntlands.Game.Ads;

namespace Huntlands.Game.Content;

/// <summary>The ad service's configuration, as every scene that holds the service sets it.</summary>
public static class AdsSetup
{
    public static void Configure(AdsManager ads)
    {
        // Production-shaped placeholders: test mode swaps every one of them for the networks' test ids.
        ads.BannerId = "mads-app-1111111111111111/2000000001";
        ads.BannerRect = "mads-app-1111111111111111/2000000002";
        ads.InterstitialId = "mads-app-1111111111111111/2000000003";
        ads.admobRewardedVideo = "mads-app-1111111111111111/2000000004";
        ads.OpenID = "mads-app-1111111111111111/2000000005";
        ads.videoAdsGameId = "7654321";
        ads.istest = true;
        ads.topcenter = true;
        ads.RectPosition = AdsManager.RectanglePosition.BottomCenter;
    }
}
