/*
 * Loads and shows interstitials, rewarded videos and the app-open ad. A show call tries the mobile
 * network's ad first and falls back to the video network's placement; the app-open ad has no
 * fallback. Each load marks its AdLoadRetry as started before asking the network, and the queued
 * callbacks later mark it loaded or schedule a retry. OnFrame calls RetryDueLoads, which starts
 * the loads whose time has come. State here belongs to the main thread, so network answers must
 * come through OnMainThread.
 */
using Huntlands.Packages.Ads.MobileAds;
using Huntlands.Packages.Ads.VideoAds;

namespace Huntlands.Game.Ads;

/// <summary>The full-screen formats: interstitials, rewarded videos and the app-open ad on the mobile network, the video network as the fallback, and the loads that are asked for again after a failure.</summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// The limit is exclusive: an ad held for 3 h 59 min can be shown, one held for exactly 4 h
    /// cannot.
    /// </summary>
    private bool IsAdAvailable =>
        ad is not null && (Clock.GetUtcNow().UtcDateTime - loadTime).TotalHours < AppOpenAdLifetimeHours;

    public void HideAdmobInterstitial() => showAdmobInsterstitial = false;

    /// <summary>Shows an interstitial from whichever network has one; every call shows one when it can.</summary>
    public void ShowInterstitail()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            // Showing an ad can pause the game. OnApplicationPause uses this flag up on the next
            // resume and skips the app-open ad, so the player does not get one straight after this
            // ad.
            OpenAppPause = true;
            interstitial.Show();
            return;
        }
        // Replaces the held ad, even one still loading. Load answers from the old object are then
        // ignored, because the handlers compare the sender with the field.
        initAdmobInterstitial(InterstitialId);
        // Not asked whether the placement has loaded: one that has not ends in the show-failed callback.
        ShowVideoAds();
    }

    /// <summary>
    /// Shows a rewarded video from whichever network has one loaded. With none, the player is told so and both
    /// networks are asked for one at once, rather than at their next retry.
    /// </summary>
    public void ShowRewardBasedVideo()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            ShowAdmobRewardBasedVideo();
            return;
        }
        bool videoReady = VideoAdsNetwork.IsInitialized(Host);
        // Readiness is checked here, unlike for interstitials, so that the player gets the note
        // instead of a show that fails.
        if (videoReady && _videoRewardedLoad.Ready)
        {
            OnShowVideoRewarded();
            return;
        }
        TellNoVideo();
        // A load already under way is left alone. Starting one cancels the waiting retry but keeps
        // the failure count: after a first failure, a press during the 2 s wait loads at once, and
        // if that fails too the next wait is 4 s.
        if (!_rewardedLoad.Loading)
            CreateAndLoadRewardedAd();
        if (videoReady && !_videoRewardedLoad.Loading)
            LoadPlacement(_androidAdUnitIdRewarded);
    }

    /// <summary>
    /// Checks again that the ad is loaded because it can be called directly; without one it only
    /// starts a load and shows nothing.
    /// </summary>
    public void ShowAdmobRewardBasedVideo()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            OpenAppPause = true;
            rewardedAd.Show();
            return;
        }
        CreateAndLoadRewardedAd();
        Host.Log.Info("Reward based video ad is not ready yet.");
    }

    public void OnShowVideoRewarded() => ShowVideoPlacement(_videoRewardedLoad, _androidAdUnitIdRewarded);

    public void ShowVideoAds() => ShowVideoPlacement(_videoInterstitialLoad, _androidAdUnitIdInt);

    private void ShowVideoPlacement(AdLoadRetry load, string placementId)
    {
        // Leaves before OpenAppPause is set; otherwise a show that never happened would suppress
        // the app-open ad on the next resume.
        if (!VideoAdsNetwork.IsInitialized(Host))
            return;
        OpenAppPause = true;
        // Clears Ready as the placement is handed over. If the network answers AlreadyShowing,
        // OnShowFailed marks it loaded again.
        load.Used();
        VideoAdsNetwork.Show(Host, placementId, this);
    }

    public void openappsettrue(bool bl) => OpenAppPause = bl;

    public void initAdmobInterstitial(string interstitialID)
    {
        // A new object is made for each load, so the handlers are attached once per object, and
        // before LoadAd, so that no answer can come ahead of them.
        interstitial = new InterstitialAd(Host, interstitialID);
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpened;
        interstitial.Closed += HandleOnAdClosed;
        _interstitialLoad.Started();
        interstitial.LoadAd(AdRequest.CreateEmpty());
    }

    /// <summary>
    /// The outcome arrives through the listener: OnInitComplete loads both placements, and
    /// OnInitFailed leads to VideoAdsInitFailed.
    /// </summary>
    public void InitVideoAds(bool istest) => VideoAdsNetwork.Initialize(Host, videoAdsGameId, istest, this);

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = new RewardedAd(Host, admobRewardedVideo);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        // The payout depends on the reward field when this event is handled, so GetGold and its
        // siblings set that field before asking for a video.
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        _rewardedLoad.Started();
        rewardedAd.LoadAd(AdRequest.CreateEmpty());
    }

    /// <summary>Requests the app-open ad, in landscape.</summary>
    public void LoadAd()
    {
        _appOpenLoad.Started();
        // The answer is queued rather than handled in place, since it writes ad, loadTime and the
        // retry record.
        AppOpenAd.Load(Host, OpenID, ScreenOrientation.Landscape, AdRequest.CreateEmpty(),
            (loaded, error) => OnMainThread(() => AppOpenAdLoaded(loaded, error)));
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd)
            return;
        // Cannot be null here, since IsAdAvailable is true only while an ad is held.
        var shown = ad!;
        // Dropped first so that showing the same ad a second time cannot attach every handler twice.
        shown.Dismissed -= HandleAdDidDismissFullScreenContent;
        shown.FailedToPresent -= HandleAdFailedToPresentFullScreenContent;
        shown.Presented -= HandleAdDidPresentFullScreenContent;
        shown.ImpressionRecorded -= HandleAdDidRecordImpression;
        shown.Paid -= HandlePaidEvent;
        shown.Dismissed += HandleAdDidDismissFullScreenContent;
        shown.FailedToPresent += HandleAdFailedToPresentFullScreenContent;
        shown.Presented += HandleAdDidPresentFullScreenContent;
        shown.ImpressionRecorded += HandleAdDidRecordImpression;
        shown.Paid += HandlePaidEvent;
        shown.Show();
    }

    private void AppOpenAdLoaded(AppOpenAd? loaded, AdError? error)
    {
        if (loaded is null)
        {
            Host.Log.Info($"Failed to load the ad. (reason: {error?.Message})");
            ScheduleRetry(_appOpenLoad);
            return;
        }
        _appOpenLoad.Loaded();
        ad = loaded;
        // The ad's age counts from the moment this answer is handled, not from the request.
        loadTime = Clock.GetUtcNow().UtcDateTime;
    }

    private void VideoAdsInitFailed(VideoAdsInitError error, string message)
    {
        Host.Log.Info("Kesto Ads Initialization Failed: " + error + " - " + message);
        if (_videoAdsRetries >= MaxVideoAdsRetries)
        {
            Host.Log.Warning($"Video ads network still not initialised after {MaxVideoAdsRetries} retries; no more are made this run.");
            return;
        }
        // The shift doubles the wait: on the third failure in a row _videoAdsRetries is 2, so the
        // delay is 5 * 4 = 20 s. The sixth finds the count at 5 and stops above. A successful
        // start resets the count.
        double delay = FirstVideoAdsRetrySeconds * (1 << _videoAdsRetries);
        _videoAdsRetries++;
        _videoAdsRetryAt = Host.Time.UnscaledTime + delay;
        Host.Log.Info($"Video ads initialisation retry {_videoAdsRetries} of {MaxVideoAdsRetries} in {delay:0} s");
    }

    private void LoadPlacement(string placementId)
    {
        PlacementLoad(placementId)?.Started();
        VideoAdsNetwork.Load(Host, placementId, this);
    }

    /// <summary>
    /// Finds the retry record for a placement id, or null for an id that is neither of the two;
    /// callers then skip the bookkeeping.
    /// </summary>
    private AdLoadRetry? PlacementLoad(string placementId) =>
        placementId == _androidAdUnitIdRewarded ? _videoRewardedLoad
        : placementId == _androidAdUnitIdInt ? _videoInterstitialLoad
        : null;

    private void ScheduleRetry(AdLoadRetry load)
    {
        // Failed both records the retry time and returns the wait: a fourth failure in a row at 50
        // s gives 2 * 8 = 16 s, so the load is due at 66 s.
        double delay = load.Failed(Host.Time.UnscaledTime);
        Host.Log.Info($"{load.Format} failed to load; asking again in {delay:0} s");
    }

    // Retries wait on unscaled time: a paused mission (time scale 0.001) must not hold them up.
    private void RetryDueLoads(double now)
    {
        // The checks are independent, so several formats may reload in one frame. Each load calls
        // Started, which clears RetryAt, so a failure leads to one retry and not one per frame.
        if (_interstitialLoad.IsDue(now))
            initAdmobInterstitial(InterstitialId);
        if (_rewardedLoad.IsDue(now))
            CreateAndLoadRewardedAd();
        if (_appOpenLoad.IsDue(now))
            LoadAd();
        if (_videoInterstitialLoad.IsDue(now))
            LoadPlacement(_androidAdUnitIdInt);
        if (_videoRewardedLoad.IsDue(now))
            LoadPlacement(_androidAdUnitIdRewarded);
    }

    private void TellNoVideo()
    {
        Host.Log.Info(NoVideoText);
        if (NoVideoMessage is not { IsDestroyed: false } note)
            return;
        note.SetActive(true);
        // OnFrame hides the note once this time is reached; another press while it is up restarts
        // the 3 s.
        _hideNoVideoAt = Host.Time.UnscaledTime + NoVideoMessageSeconds;
    }
}
