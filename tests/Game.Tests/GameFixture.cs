using Huntlands.Engine.Core;
using Huntlands.Game.Ads;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Packages.Ads;
using Huntlands.TestSupport;

namespace Huntlands.Game.Tests;

/// <summary>
/// A fresh run of the game on the headless clock: the shared host, log and runner, with the game's published
/// singletons and store binding cleared when the fixture is made and again when it is disposed, so nothing carries
/// over between tests that run on one thread.
/// </summary>
internal abstract class GameFixture : HostFixture, IDisposable
{
    /// <summary>The ad service's production game id; the simulated networks take any id.</summary>
    public const string ProductionGameId = "1234567";

    protected GameFixture(HostOptions options)
        : base(options)
    {
        ClearGameStatics();
    }

    /// <summary>The host's simulated ad networks, configured to answer within 0.1 to 0.3 s so tests stay short.</summary>
    protected AdNetworkHub QuickNetworks()
    {
        var hub = AdNetworkHub.For(Host);
        var quick = new AdNetworkSettings();
        quick.SetLatency(0.1, 0.3);
        hub.Configure(quick);
        return hub;
    }

    /// <summary>Puts the ad service in the scene being built, with production ids and the banner on top.</summary>
    protected static AdsManager AddAdService(GameHost host)
    {
        var ads = host.CreateObject("AdsManager").AddComponent<AdsManager>();
        ads.BannerId = "prod-banner";
        ads.BannerRect = "prod-rectangle";
        ads.InterstitialId = "prod-interstitial";
        ads.admobRewardedVideo = "prod-rewarded";
        ads.OpenID = "prod-app-open";
        ads.videoAdsGameId = ProductionGameId;
        ads.topcenter = true;
        return ads;
    }

    public virtual void Dispose()
    {
        Host.Shutdown();
        ClearGameStatics();
    }

    /// <summary>Clears the game's published singletons and store binding on this thread.</summary>
    public static void ClearGameStatics()
    {
        GameStatics.Reset();
        GlobalValue.Unbind();
    }
}
