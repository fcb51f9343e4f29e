/*
 * Plays a loaded video full screen and reports what happens through events scheduled on the mobile
 * network. The base class's LoadAd fills _loaded and _product; Show checks them, gives the hub a
 * FullScreenShow whose callbacks raise the opening, reward and closing events, then spends the
 * load. A refused show raises FailedToShow instead of throwing.
 */
using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>A full-screen video that pays its reward once it has run its countdown; one load serves one show.</summary>
public sealed class RewardedAd : MobileFullScreenAd
{
    public RewardedAd(GameHost host, string unitId)
        : base(host, unitId, "rewarded load", interstitial: false)
    {
    }

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    public event EventHandler<EarnedRewardEventArgs>? UserEarnedReward;

    /// <summary>Plays the loaded video; closing it before its countdown ends earns nothing.</summary>
    public void Show()
    {
        _hub.Record(AdNetworkKind.Mobile, "rewarded show", UnitId, MobileAdsTestIds.IsTest(UnitId));
        // Held from the check to the clearing of _loaded, so a load landing on the network's
        // thread cannot have its new creative wiped.
        lock (_hub.Gate)
        {
            if (!_loaded)
            {
                Fail(new AdError(AdErrorCode.NotReady, "The rewarded ad is not ready."));
                return;
            }
            // Only CountdownEnded pays the reward; Ended ignores how the show finished, so Closed
            // alone does not mean a reward.
            var show = new FullScreenShow
            {
                Network = AdNetworkKind.Mobile,
                Format = FullScreenFormat.RewardedVideo,
                Id = UnitId,
                TestMode = MobileAdsTestIds.IsTest(UnitId),
                CountdownSeconds = _hub.MobileSettings.RewardedCountdownSeconds,
                Skippable = true,
                Product = _product,
                Shown = AnnounceOpening,
                CountdownEnded = () => _hub.Schedule(AdNetworkKind.Mobile, 0,
                    () => UserEarnedReward?.Invoke(this, new EarnedRewardEventArgs("Reward", 1))),
                Ended = _ => AnnounceClosed(),
            };
            if (!_hub.TryBeginFullScreen(show))
            {
                Fail(MobileAdsNetwork.AlreadyShowing());
                return;
            }
            // Cleared only once the hub has accepted the show, so a refusal keeps the creative for
            // another try.
            _loaded = false;
        }
    }

    private void Fail(AdError error) =>
        _hub.Schedule(AdNetworkKind.Mobile, 0, () => FailedToShow?.Invoke(this, new AdErrorEventArgs(error)));
}
