using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>
/// What the mobile network's interstitial and rewarded ads share: a unit id, at most one loaded creative, the load,
/// and the events of loading, opening and closing.
/// </summary>
public abstract class MobileFullScreenAd
{
    // Both are read and written under the hub's lock: loads land on the network's thread, shows come from the game's.
    private protected bool _loaded;
    private protected int _product;
    private protected readonly AdNetworkHub _hub;
    private readonly string _loadOperation;
    private readonly bool _interstitial;

    private protected MobileFullScreenAd(GameHost host, string unitId, string loadOperation, bool interstitial)
    {
        _hub = AdNetworkHub.For(host);
        UnitId = unitId ?? "";
        _loadOperation = loadOperation;
        _interstitial = interstitial;
    }

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    public event EventHandler<EventArgs>? Opening;

    public event EventHandler<EventArgs>? Closed;

    internal string UnitId { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var load = MobileAdsNetwork.DrawLoad(_hub, _loadOperation, UnitId, _interstitial);
        _hub.Schedule(AdNetworkKind.Mobile, load.Latency, () =>
        {
            if (load.Error is not null)
            {
                FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(load.Error));
                return;
            }
            KeepCreative(load.Product);
            Loaded?.Invoke(this, EventArgs.Empty);
        });
    }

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

    /// <summary>Raises <see cref="Opening"/> on the network's thread, as the network does once the ad is on screen.</summary>
    private protected void AnnounceOpening() => _hub.Schedule(AdNetworkKind.Mobile, 0, () => Opening?.Invoke(this, EventArgs.Empty));

    /// <summary>Raises <see cref="Closed"/> on the network's thread, as the network does once the ad has gone.</summary>
    private protected void AnnounceClosed() => _hub.Schedule(AdNetworkKind.Mobile, 0, () => Closed?.Invoke(this, EventArgs.Empty));
}
