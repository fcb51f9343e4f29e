using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>A banner of a fixed size anchored in the window; drawn while it is both loaded and shown.</summary>
public sealed class BannerView
{
    private readonly AdNetworkHub _hub;
    private AdPosition _position;
    private bool _visible = true;
    private bool _loaded;
    private int _product;

    public BannerView(GameHost host, string unitId, AdSize size, AdPosition position)
    {
        RequireDefined(position);
        if (size.Width <= 0 || size.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A banner needs a positive width and height.");
        _hub = AdNetworkHub.For(host);
        UnitId = unitId ?? "";
        Size = size;
        _position = position;
        _hub.Register(this);
    }

    internal string UnitId { get; }

    internal AdSize Size { get; }

    internal AdPosition Position
    {
        get
        {
            lock (_hub.Gate)
                return _position;
        }
    }

    /// <summary>Fetches a creative; a banner that already shows one keeps it when the new request gets none.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var load = MobileAdsNetwork.DrawLoad(_hub, "banner load", UnitId);
        _hub.Schedule(AdNetworkKind.Mobile, load.Latency, () =>
        {
            if (!load.Filled)
                return;
            lock (_hub.Gate)
            {
                _loaded = true;
                _product = load.Product;
            }
        });
    }

    public void Show()
    {
        lock (_hub.Gate)
            _visible = true;
    }

    public void Hide()
    {
        lock (_hub.Gate)
            _visible = false;
    }

    /// <summary>Moves the banner; throws for a value that is not an anchor.</summary>
    public void SetPosition(AdPosition position)
    {
        RequireDefined(position);
        lock (_hub.Gate)
            _position = position;
    }

    internal BannerState Snapshot()
    {
        lock (_hub.Gate)
            return new BannerState(_position, _product, MobileAdsTestIds.IsTest(UnitId), _visible, _loaded);
    }

    private static void RequireDefined(AdPosition position)
    {
        if (!Enum.IsDefined(position))
            throw new ArgumentOutOfRangeException(nameof(position), position, $"{(int)position} is not a banner position.");
    }
}

internal readonly record struct BannerState(AdPosition Position, int Product, bool Test, bool Visible, bool Loaded);
