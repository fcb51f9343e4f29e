using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>What the mobile network's interstitial and rewarded ads share: a unit id and at most one loaded creative.</summary>
public abstract class MobileFullScreenAd
{
    // Both are read and written under the hub's lock: loads land on the network's thread, shows come from the game's.
    private protected bool _loaded;
    private protected int _product;
    private protected readonly AdNetworkHub _hub;

    private protected MobileFullScreenAd(GameHost host, string unitId)
    {
        _hub = AdNetworkHub.For(host);
        UnitId = unitId ?? "";
    }

    internal string UnitId { get; }

    public bool IsLoaded()
    {
        lock (_hub.Gate)
            return _loaded;
    }

    /// <summary>Keeps the creative a load brought; called on the network's thread when the load answers.</summary>
    private protected void KeepCreative(int product)
    {
        lock (_hub.Gate)
        {
            _loaded = true;
            _product = product;
        }
    }
}
