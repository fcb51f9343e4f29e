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

    internal static AdError EmptyUnitId() => new(AdErrorCode.InvalidRequest, "Invalid request: the ad unit id is empty.");

    internal static AdError AlreadyShowing() => new(AdErrorCode.AlreadyShowing, "Another full-screen ad is already showing.");
}
