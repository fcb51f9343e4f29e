using Huntlands.Packages.Ads.MobileAds;
using Huntlands.Packages.Ads.VideoAds;

namespace Huntlands.Game.Ads;

/// <summary>What the networks call on their own threads: each callback only queues its work, and the queue is handled on the main thread in this component's frame.</summary>
public sealed partial class AdsManager
{
    // Only what had arrived when the call began: a flood of callbacks cannot hold one frame for ever.
    private void HandleQueued()
    {
        int count = _mainThreadQueue.Count;
        for (int n = 0; n < count && _mainThreadQueue.TryDequeue(out var handler); n++)
            handler();
    }

    // The handlers below are what the networks call, on their own threads; each one only queues its work.

    public void HandleOnAdLoaded(object? sender, EventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info("HandleAdLoaded event received");
            if (sender == interstitial)
                _interstitialLoad.Loaded();
        });

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info("HandleFailedToReceiveAd event received with message: " + args.Error.Message);
            // A request the service has since replaced answers for nothing.
            if (sender == interstitial)
                ScheduleRetry(_interstitialLoad);
        });

    public void HandleOnAdOpened(object? sender, EventArgs args) =>
        OnMainThread(() => Host.Log.Info("HandleAdOpened event received"));

    public void HandleOnAdClosed(object? sender, EventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info("HandleAdClosed event received");
            initAdmobInterstitial(InterstitialId);
        });

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) =>
        OnMainThread(() => Host.Log.Info("HandleAdLeavingApplication event received"));

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info("HandleRewardedAdLoaded event received");
            if (sender == rewardedAd)
                _rewardedLoad.Loaded();
        });

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Error.Message);
            if (sender == rewardedAd)
                ScheduleRetry(_rewardedLoad);
        });

    public void HandleRewardedAdOpening(object? sender, EventArgs args) =>
        OnMainThread(() => Host.Log.Info("HandleRewardedAdOpening event received"));

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        OnMainThread(() => Host.Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Error.Message));

    /// <summary>The amount and type the network reports are not used: the pending reward kind decides the payout.</summary>
    public void HandleUserEarnedReward(object? sender, EarnedRewardEventArgs args) => OnMainThread(Reward);

    public void HandleRewardedAdClosed(object? sender, EventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info("HandleRewardedAdClosed event received");
            CreateAndLoadRewardedAd();
        });

    public void HandleAdDidPresentFullScreenContent(object? sender, EventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info("Displayed app open ad");
            isShowingAd = true;
        });

    public void HandleAdDidDismissFullScreenContent(object? sender, EventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info("Closed app open ad");
            ad = null;
            isShowingAd = false;
            LoadAd();
        });

    public void HandleAdFailedToPresentFullScreenContent(object? sender, AdErrorEventArgs args) =>
        OnMainThread(() =>
        {
            Host.Log.Info($"Failed to present the ad (reason: {args.Error.Message})");
            ad = null;
            LoadAd();
        });

    public void HandleAdDidRecordImpression(object? sender, EventArgs args) =>
        OnMainThread(() => Host.Log.Info("Recorded ad impression"));

    public void HandlePaidEvent(object? sender, AdPaidEventArgs args) =>
        OnMainThread(() => Host.Log.Info($"Received paid event. (currency: {args.Value.CurrencyCode}, value: {args.Value.Value}"));

    void IVideoAdsInitListener.OnInitComplete() =>
        OnMainThread(() =>
        {
            _videoAdsRetries = 0;
            _videoAdsRetryAt = -1;
            Host.Log.Info("Initialize Completed");
            LoadPlacement(_androidAdUnitIdInt);
            LoadPlacement(_androidAdUnitIdRewarded);
        });

    void IVideoAdsInitListener.OnInitFailed(VideoAdsInitError error, string message) =>
        OnMainThread(() => VideoAdsInitFailed(error, message));

    void IVideoAdsLoadListener.OnPlacementLoaded(string placementId) =>
        OnMainThread(() =>
        {
            if (placementId == _androidAdUnitIdRewarded)
                Host.Log.Info("Kesto Ads Rewarded Loaded");
            else if (placementId == _androidAdUnitIdInt)
                Host.Log.Info("Kesto Ads simple Loaded");
            PlacementLoad(placementId)?.Loaded();
        });

    void IVideoAdsLoadListener.OnPlacementFailedToLoad(string placementId, VideoAdsLoadError error, string message) =>
        OnMainThread(() =>
        {
            if (placementId == _androidAdUnitIdRewarded)
                Host.Log.Info("Error loading Kesto Rewarded Unit: " + placementId + " - " + error + " - " + message);
            else if (placementId == _androidAdUnitIdInt)
                Host.Log.Info("Error loading Kesto Simple Unit: " + placementId + " - " + error + " - " + message);
            if (PlacementLoad(placementId) is { } load)
                ScheduleRetry(load);
        });

    void IVideoAdsShowListener.OnShowFailed(string placementId, VideoAdsShowError error, string message) =>
        OnMainThread(() =>
        {
            if (placementId == _androidAdUnitIdRewarded)
                Host.Log.Info("Error showing Kesto Rewarded Unit: " + placementId + " - " + error + " - " + message);
            else if (placementId == _androidAdUnitIdInt)
                Host.Log.Info("Error showing Kesto Simple Unit: " + placementId + " - " + error + " - " + message);
            // Shown while another ad held the screen: the placement is still loaded.
            if (error == VideoAdsShowError.AlreadyShowing)
                PlacementLoad(placementId)?.Loaded();
        });

    void IVideoAdsShowListener.OnShowStarted(string placementId)
    {
    }

    void IVideoAdsShowListener.OnShowClicked(string placementId)
    {
    }

    /// <summary>A skipped rewarded video pays like a completed one: the completion state is not consulted.</summary>
    void IVideoAdsShowListener.OnShowCompleted(string placementId, VideoAdsCompletionState state) =>
        OnMainThread(() =>
        {
            if (placementId == _androidAdUnitIdRewarded)
            {
                Host.Log.Info("Kesto Ads Rewarded Ad Completed");
                Reward();
                LoadPlacement(_androidAdUnitIdRewarded);
            }
            else if (placementId == _androidAdUnitIdInt)
            {
                Host.Log.Info("Kesto Ads Int Ad Completed");
                LoadPlacement(_androidAdUnitIdInt);
            }
        });

    /// <summary>Queues a callback's work for the main thread; a service that is gone drops it.</summary>
    /// <remarks>Runs on the networks' threads, so it reads nothing of the component but a volatile flag.</remarks>
    private void OnMainThread(Action work)
    {
        if (!_gone)
            _mainThreadQueue.Enqueue(work);
    }
}
