/*
 * Implements a single-use app-open ad of the mobile network. Load decides the outcome at once but
 * delivers it after the drawn latency, and the private constructor makes its callback the only way
 * to obtain an ad. Show claims the screen from the hub, whose Shown and Ended callbacks then lead
 * to the events. Every callback and event is scheduled on the hub rather than raised inside the
 * call.
 */
using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>A full-screen ad meant for the moment the player comes back to the game; one load serves one show.</summary>
public sealed class AppOpenAd
{
    private readonly AdNetworkHub _hub;
    private readonly int _product;
    /// <summary>
    /// Read and written under the hub's Gate; once set it is never cleared.
    /// </summary>
    private bool _used;

    private AppOpenAd(AdNetworkHub hub, string unitId, ScreenOrientation orientation, int product)
    {
        _hub = hub;
        UnitId = unitId;
        Orientation = orientation;
        _product = product;
    }

    public event EventHandler<EventArgs>? Presented;

    public event EventHandler<AdErrorEventArgs>? FailedToPresent;

    public event EventHandler<EventArgs>? Dismissed;

    public event EventHandler<EventArgs>? ImpressionRecorded;

    public event EventHandler<AdPaidEventArgs>? Paid;

    internal string UnitId { get; }

    internal ScreenOrientation Orientation { get; }

    /// <summary>Requests an app-open ad; <paramref name="onResult"/> gets the ad, or null and the error, on the network's thread.</summary>
    public static void Load(GameHost host, string unitId, ScreenOrientation orientation, AdRequest request,
        Action<AppOpenAd?, AdError?> onResult)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResult);
        var hub = AdNetworkHub.For(host);
        // A null id becomes empty, which DrawLoad turns into an InvalidRequest error, so it
        // reaches onResult instead of throwing.
        unitId ??= "";
        var load = MobileAdsNetwork.DrawLoad(hub, "app-open load", unitId);
        // Filled means there is no error, so onResult gets either an ad or an error, never both
        // and never neither.
        var ad = load.Filled ? new AppOpenAd(hub, unitId, orientation, load.Product) : null;
        hub.Schedule(AdNetworkKind.Mobile, load.Latency, () => onResult(ad, load.Error));
    }

    public void Show()
    {
        // Recorded before the checks, so refused shows are recorded too.
        _hub.Record(AdNetworkKind.Mobile, "app-open show", UnitId, MobileAdsTestIds.IsTest(UnitId));
        // Held from the check of _used until it is set, so two simultaneous calls cannot both
        // pass.
        lock (_hub.Gate)
        {
            if (_used)
            {
                Fail(new AdError(AdErrorCode.AlreadyUsed, "This app-open ad has already been shown."));
                return;
            }
            // Drawn before the hub is asked, so a show refused for a busy screen still advances
            // the shared random source, while one refused as already used does not.
            long micros = _hub.Host.Random.Range(1_000, 80_000);
            var show = new FullScreenShow
            {
                Network = AdNetworkKind.Mobile,
                Format = FullScreenFormat.AppOpen,
                Id = UnitId,
                TestMode = MobileAdsTestIds.IsTest(UnitId),
                CountdownSeconds = _hub.MobileSettings.InterstitialCountdownSeconds,
                Product = _product,
                Shown = () =>
                {
                    // Queued in the order presented, impression, paid, and only once the ad is
                    // really on screen.
                    _hub.Schedule(AdNetworkKind.Mobile, 0, () => Presented?.Invoke(this, EventArgs.Empty));
                    _hub.Schedule(AdNetworkKind.Mobile, 0, () => ImpressionRecorded?.Invoke(this, EventArgs.Empty));
                    _hub.Schedule(AdNetworkKind.Mobile, 0, () => Paid?.Invoke(this, new AdPaidEventArgs(new AdValue("USD", micros))));
                },
                Ended = _ => _hub.Schedule(AdNetworkKind.Mobile, 0, () => Dismissed?.Invoke(this, EventArgs.Empty)),
            };
            if (!_hub.TryBeginFullScreen(show))
            {
                Fail(MobileAdsNetwork.AlreadyShowing());
                return;
            }
            // Set only after the hub accepts, so an ad refused because another is showing can be
            // tried again.
            _used = true;
        }
    }

    /// <summary>
    /// Handlers are looked up when the scheduled action runs, not when the failure occurs.
    /// </summary>
    private void Fail(AdError error) =>
        _hub.Schedule(AdNetworkKind.Mobile, 0, () => FailedToPresent?.Invoke(this, new AdErrorEventArgs(error)));
}
