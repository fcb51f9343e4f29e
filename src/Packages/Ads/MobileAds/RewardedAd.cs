/*
 * Loads and shows a rewarded video through the ad hub it shares with its base class. LoadAd draws
 * the outcome up front and schedules its delivery, which either stores the creative with
 * KeepCreative or raises FailedToLoad. Show needs that stored creative: it hands the hub a
 * FullScreenShow whose callbacks schedule Opening, UserEarnedReward and Closed, then spends the
 * load. Every event is raised from a scheduled callback, so handlers must expect the network's
 * thread.
 */
using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>A full-screen video that pays its reward once it has run its countdown; one load serves one show.</summary>
public sealed class RewardedAd : MobileFullScreenAd
{
    public RewardedAd(GameHost host, string unitId)
        : base(host, unitId)
    {
    }

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    public event EventHandler<EventArgs>? Opening;

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    public event EventHandler<EarnedRewardEventArgs>? UserEarnedReward;

    /// <summary>
    /// Raised however the show ended, since the end reason is ignored; only UserEarnedReward tells
    /// a handler that the countdown ran out.
    /// </summary>
    public event EventHandler<EventArgs>? Closed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var load = MobileAdsNetwork.DrawLoad(_hub, "rewarded load", UnitId);
        _hub.Schedule(AdNetworkKind.Mobile, load.Latency, () =>
        {
            if (load.Error is not null)
            {
                FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(load.Error));
                return;
            }
            // Stored before Loaded is raised, so a handler can call Show straight away.
            KeepCreative(load.Product);
            Loaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Plays the loaded video; closing it before its countdown ends earns nothing.</summary>
    public void Show()
    {
        _hub.Record(AdNetworkKind.Mobile, "rewarded show", UnitId, MobileAdsTestIds.IsTest(UnitId));
        lock (_hub.Gate)
        {
            if (!_loaded)
            {
                Fail(new AdError(AdErrorCode.NotReady, "The rewarded ad is not ready."));
                return;
            }
            var show = new FullScreenShow
            {
                Network = AdNetworkKind.Mobile,
                Format = FullScreenFormat.RewardedVideo,
                Id = UnitId,
                TestMode = MobileAdsTestIds.IsTest(UnitId),
                CountdownSeconds = _hub.MobileSettings.RewardedCountdownSeconds,
                Skippable = true,
                Product = _product,
                Shown = () => _hub.Schedule(AdNetworkKind.Mobile, 0, () => Opening?.Invoke(this, EventArgs.Empty)),
                CountdownEnded = () => _hub.Schedule(AdNetworkKind.Mobile, 0,
                    () => UserEarnedReward?.Invoke(this, new EarnedRewardEventArgs("Reward", 1))),
                Ended = _ => _hub.Schedule(AdNetworkKind.Mobile, 0, () => Closed?.Invoke(this, EventArgs.Empty)),
            };
            if (!_hub.TryBeginFullScreen(show))
            {
                Fail(MobileAdsNetwork.AlreadyShowing());
                return;
            }
            // Spent only once the hub has accepted the show: after an AlreadyShowing failure the
            // creative is still loaded, and Show can be tried again without a new load.
            _loaded = false;
        }
    }

    private void Fail(AdError error) =>
        _hub.Schedule(AdNetworkKind.Mobile, 0, () => FailedToShow?.Invoke(this, new AdErrorEventArgs(error)));
}
