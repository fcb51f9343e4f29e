using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;

namespace Huntlands.Game.Content;

/// <summary>The ad service's configuration, as every scene that holds the service sets it.</summary>
public static class AdsSetup
{
    /// <summary>Above every canvas of the game, below the networks' banners and full-screen ads.</summary>
    public const int MessageSortOrder = 20000;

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
        ads.NoVideoMessage = NoVideoMessage(ads);
    }

    /// <summary>A note across the lower middle of the window, on a canvas of the service's own, so it survives scene loads with it.</summary>
    private static Engine.Core.SceneObject NoVideoMessage(AdsManager ads)
    {
        var host = ads.Host;
        var canvas = host.CreateObject("AdsMessageCanvas", ads.Transform);
        canvas.AddComponent<UiRect>().Fill();
        canvas.AddComponent<Canvas>().SortOrder = MessageSortOrder;
        var note = UiKit.Place(host, nameof(AdsManager.NoVideoMessage), canvas.Transform, new Vector2(0.5f, 1f),
            new Vector2(0f, -150f), new Vector2(720f, 64f));
        UiKit.Picture(note, null, new Color32(24, 28, 36, 225));
        UiKit.Caption(host, note.Transform, AdsManager.NoVideoText, 26f);
        note.SetActive(false);
        return note;
    }
}
