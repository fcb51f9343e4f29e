using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>The mobile ads network's entry point.</summary>
public static class MobileAdsNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> is called on the network's thread once it is ready.</summary>
    public static void Initialize(GameHost host, Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var hub = AdNetworkHub.For(host);
        hub.Record(AdNetworkKind.Mobile, "initialize", "");
        hub.Schedule(AdNetworkKind.Mobile, hub.DrawLatency(AdNetworkKind.Mobile), () => onComplete(new InitializationStatus()));
    }

    internal static AdError NoFill() => new(AdErrorCode.NoFill, "No fill: the network had no ad for this request.");

    /// <summary>Records a load request and draws how it will turn out now, on the caller's thread, so a seed replays the same ads.</summary>
    internal static MobileLoad DrawLoad(AdNetworkHub hub, string operation, string unitId, bool interstitial = false)
    {
        hub.Record(AdNetworkKind.Mobile, operation, unitId, MobileAdsTestIds.IsTest(unitId));
        double latency = hub.DrawLatency(AdNetworkKind.Mobile);
        bool fill = hub.DrawFill(AdNetworkKind.Mobile);
        int product = hub.DrawProduct();
        var error = unitId.Length == 0 ? EmptyUnitId()
            : interstitial && hub.InterstitialCapped(AdNetworkKind.Mobile) ? new AdError(AdErrorCode.NoFill, hub.CapMessage(AdNetworkKind.Mobile))
            : fill ? null : NoFill();
        return new MobileLoad(latency, error, product);
    }

    internal static AdError EmptyUnitId() => new(AdErrorCode.InvalidRequest, "Invalid request: the ad unit id is empty.");

    internal static AdError AlreadyShowing() => new(AdErrorCode.AlreadyShowing, "Another full-screen ad is already showing.");
}

/// <summary>How one load request of the mobile network turns out: when it answers, and with an ad or an error.</summary>
internal readonly record struct MobileLoad(double Latency, AdError? Error, int Product)
{
    public bool Filled => Error is null;
}
