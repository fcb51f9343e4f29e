using System.Collections.Concurrent;
using Huntlands.Engine.Core;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Game.Mission;
using Huntlands.Game.Selection;
using Huntlands.Packages.Ads.MobileAds;
using Huntlands.Packages.Ads.VideoAds;

namespace Huntlands.Game.Ads;

/// <summary>
/// The game's one advertising service: banners, interstitials, rewarded videos and the app-open ad over the mobile
/// ads network, with the video ads network as the fallback whenever the mobile network has nothing loaded.
/// </summary>
/// <remarks>
/// Both networks call back on their own threads. Every event and listener callback is queued here and handled on the
/// main thread at the start of this component's next frame, once each and in the order it arrived, so the handlers,
/// the reloads they start and the reward payout never race the game's scenes, UI or preference store.
/// A full-screen format that fails to load is asked for again after a growing delay (<see cref="AdLoadRetry"/>), so
/// one no-fill never leaves the run without rewarded videos or app-open ads.
/// </remarks>
public sealed class AdsManager : Component, IVideoAdsInitListener, IVideoAdsLoadListener, IVideoAdsShowListener
{
    /// <summary>The video network's game id for test builds.</summary>
    public const string TestVideoAdsGameId = "4960318";

    /// <summary>What a coins video pays, whatever amount the network reports.</summary>
    public const int CoinsReward = 400;

    private const int MissionSceneIndex = 2;

    /// <summary>A held app-open ad is not shown once it is this old.</summary>
    private const double AppOpenAdLifetimeHours = 4.0;

    // A video network that fails to start is asked again after 5 s, then 10, 20, 40 and 80 s, and then left alone.
    private const double FirstVideoAdsRetrySeconds = 5;
    private const int MaxVideoAdsRetries = 5;

    // Managers that exist in a loaded scene, so Instance can find one when none has published itself yet. This and
    // the static flags below are kept per thread, as the published instances are: a host runs its frames on the
    // thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static List<AdsManager>? t_live;

    internal RewardedAd? rewardedAd;
    public string BannerId = "";
    public string BannerRect = "";
    public string InterstitialId = "";
    public string videoAdsGameId = "";
    public string admobRewardedVideo = "";
    public string OpenID = "";
    public bool istest;
    [ThreadStatic]
    private static AdsManager? _instance;
    internal InterstitialAd? interstitial;
    internal BannerView? bannerView;
    internal BannerView? rectanglebanner;
    internal bool showAdmobInsterstitial;
    internal string _androidAdUnitIdRewarded = "Rewarded_Android";
    internal string _androidAdUnitIdInt = "Interstitial_Android";
    public bool topcenter;
    public bool topleft;
    public bool topright;
    internal int i;
    [ThreadStatic]
    internal static bool OpenAppPause;
    internal AppOpenAd? ad;
    internal bool isShowingAd;
    internal DateTime loadTime;
    public rewardtype reward;
    [ThreadStatic]
    public static bool isfirst;
    [ThreadStatic]
    public static bool isload;
    public RectanglePosition RectPosition;

    /// <summary>The short note that tells the player no rewarded video is ready; shown for a few seconds.</summary>
    public SceneObject? NoVideoMessage;

    /// <summary>What the player is told when a reward button finds no video ready.</summary>
    public const string NoVideoText = "No video available right now, try again in a moment";

    // Unscaled seconds the note stays up: the pause's time scale must not keep it there for an hour.
    private const double NoVideoMessageSeconds = 3;

    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly AdLoadRetry _interstitialLoad = new("Interstitial");
    private readonly AdLoadRetry _rewardedLoad = new("Rewarded ad");
    private readonly AdLoadRetry _appOpenLoad = new("App-open ad");
    private readonly AdLoadRetry _videoInterstitialLoad = new("Video interstitial placement");
    private readonly AdLoadRetry _videoRewardedLoad = new("Video rewarded placement");
    // Set on the main thread, read by the networks' threads: no component state is touched off the main thread.
    private volatile bool _gone;
    private double _hideNoVideoAt = -1;
    private int _videoAdsRetries;
    private double _videoAdsRetryAt = -1;

    /// <summary>First anchor of the medium-rectangle banner.</summary>
    public enum RectanglePosition
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        BottomLeft = 3,
        BottomCenter = 4,
        BottomRight = 5,
    }

    /// <summary>The service; found in the loaded scenes (and kept across scene loads) if none has published itself.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (_instance is null)
            {
                AdsManager? found;
                lock (Live)
                    found = Live.Find(static m => !m.IsDestroyed);
                _instance = found;
                found?.SceneObject.SurviveSceneLoads();
            }
            return _instance;
        }
    }

    private static List<AdsManager> Live => t_live ??= [];

    /// <summary>Where the service reads UTC time from, to age the app-open ad; tests set their own.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    private bool IsAdAvailable =>
        ad is not null && (Clock.GetUtcNow().UtcDateTime - loadTime).TotalHours < AppOpenAdLifetimeHours;

    protected override void OnCreated()
    {
        lock (Live)
            Live.Add(this);
        if (_instance is null)
        {
            _instance = this;
            SceneObject.SurviveSceneLoads();
        }
        else if (_instance != this)
        {
            // The first service keeps its loaded ads; this copy must not start any of its own before it goes.
            Enabled = false;
            Host.Destroy(SceneObject);
        }
    }

    protected override void OnStart()
    {
        if (_instance != this)
            return;
        init();
        if (istest)
        {
            BannerId = MobileAdsTestIds.Banner;
            BannerRect = MobileAdsTestIds.Banner;
            InterstitialId = MobileAdsTestIds.Interstitial;
            admobRewardedVideo = MobileAdsTestIds.Rewarded;
            OpenID = MobileAdsTestIds.AppOpen;
            videoAdsGameId = TestVideoAdsGameId;
        }
        if (topcenter)
            i = 0;
        else if (topleft)
            i = 1;
        else if (topright)
            i = 2;
        initAdmobBanner(BannerId, i);
        initAdmobInterstitial(InterstitialId);
        InitAdmobRect(BannerRect);
        InitVideoAds(istest);
        CreateAndLoadRewardedAd();
        LoadAd();
    }

    protected override void OnFrame()
    {
        double now = Host.Time.UnscaledTime;
        if (_videoAdsRetryAt >= 0 && now >= _videoAdsRetryAt)
        {
            _videoAdsRetryAt = -1;
            InitVideoAds(istest);
        }
        RetryDueLoads(now);
        if (_hideNoVideoAt >= 0 && now >= _hideNoVideoAt)
        {
            _hideNoVideoAt = -1;
            if (NoVideoMessage is { IsDestroyed: false } note)
                note.SetActive(false);
        }
        HandleQueued();
    }

    // Only what had arrived when the call began: a flood of callbacks cannot hold one frame for ever.
    private void HandleQueued()
    {
        int count = _mainThreadQueue.Count;
        for (int n = 0; n < count && _mainThreadQueue.TryDequeue(out var handler); n++)
            handler();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_instance != this || paused)
            return;
        // The game was held while an ad was up: what the networks said meanwhile (an app-open ad presented, say)
        // must be known before the resume decides on another ad.
        HandleQueued();
        if (OpenAppPause)
        {
            OpenAppPause = false;
            return;
        }
        Instance?.ShowAdIfAvailable();
    }

    protected override void OnDestroyed()
    {
        _gone = true;
        lock (Live)
            Live.Remove(this);
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Back to the state of a fresh process; every test starts a new host and needs this.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        OpenAppPause = false;
        isfirst = false;
        isload = false;
        lock (Live)
            Live.Clear();
    }

    public void showBanner() => bannerView?.Show();

    public void hideBanner() => bannerView?.Hide();

    public void showsmartBanner() => rectanglebanner?.Show();

    public void hidesmartBanner() => rectanglebanner?.Hide();

    /// <summary>Moves the top banner: 1 top left, 2 bottom right, 3 top centre, 4 bottom centre; other codes leave it.</summary>
    public void ChangebannerPosition(int pos)
    {
        AdPosition? to = pos switch
        {
            1 => AdPosition.TopLeft,
            2 => AdPosition.BottomRight,
            3 => AdPosition.Top,
            4 => AdPosition.Bottom,
            _ => null,
        };
        Move(bannerView, to);
    }

    /// <summary>Moves the rectangle: 1 top right, 2 bottom left, 3 top centre, 4 bottom centre, 5 bottom right; other codes leave it.</summary>
    public void ChangeRectPosition(int pos)
    {
        AdPosition? to = pos switch
        {
            1 => AdPosition.TopRight,
            2 => AdPosition.BottomLeft,
            3 => AdPosition.Top,
            4 => AdPosition.Bottom,
            5 => AdPosition.BottomRight,
            _ => null,
        };
        Move(rectanglebanner, to);
    }

    public void hideallads()
    {
        hideBanner();
        HideAdmobInterstitial();
    }

    public void HideAdmobInterstitial() => showAdmobInsterstitial = false;

    /// <summary>Shows an interstitial from whichever network has one; every call shows one when it can.</summary>
    public void ShowInterstitail()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            OpenAppPause = true;
            interstitial.Show();
            return;
        }
        initAdmobInterstitial(InterstitialId);
        if (VideoAdsNetwork.IsInitialized(Host))
        {
            // Not asked whether the placement has loaded: one that has not ends in the show-failed callback.
            OpenAppPause = true;
            _videoInterstitialLoad.Used();
            VideoAdsNetwork.Show(Host, _androidAdUnitIdInt, this);
        }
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
        if (videoReady && _videoRewardedLoad.Ready)
        {
            OnShowVideoRewarded();
            return;
        }
        TellNoVideo();
        if (!_rewardedLoad.Loading)
            CreateAndLoadRewardedAd();
        if (videoReady && !_videoRewardedLoad.Loading)
            LoadPlacement(_androidAdUnitIdRewarded);
    }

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

    public void OnShowVideoRewarded()
    {
        if (!VideoAdsNetwork.IsInitialized(Host))
            return;
        OpenAppPause = true;
        _videoRewardedLoad.Used();
        VideoAdsNetwork.Show(Host, _androidAdUnitIdRewarded, this);
    }

    public void ShowVideoAds()
    {
        if (!VideoAdsNetwork.IsInitialized(Host))
            return;
        OpenAppPause = true;
        _videoInterstitialLoad.Used();
        VideoAdsNetwork.Show(Host, _androidAdUnitIdInt, this);
    }

    public void openappsettrue(bool bl) => OpenAppPause = bl;

    public void init()
    {
        MobileAdsNetwork.Initialize(Host, static _ => { });
        Host.Log.Info("init");
    }

    public void initAdmobBanner(string admobID, int position)
    {
        AdPosition anchor;
        switch (position)
        {
            case 0:
                anchor = AdPosition.Top;
                break;
            case 1:
                anchor = AdPosition.TopLeft;
                break;
            case 2:
                anchor = AdPosition.TopRight;
                break;
            default:
                Host.Log.Warning($"Top banner not created: its anchor index is {position}, which is not 0, 1 or 2.");
                return;
        }
        bannerView = new BannerView(Host, admobID, AdSize.Banner, anchor);
        bannerView.LoadAd(AdRequest.CreateEmpty());
        hideBanner();
    }

    public void InitAdmobRect(string AdmobRectID)
    {
        AdPosition anchor;
        switch (RectPosition)
        {
            case RectanglePosition.TopLeft:
                anchor = AdPosition.TopLeft;
                break;
            case RectanglePosition.TopCenter:
                anchor = AdPosition.Top;
                break;
            case RectanglePosition.TopRight:
                anchor = AdPosition.TopRight;
                break;
            case RectanglePosition.BottomLeft:
                anchor = AdPosition.BottomLeft;
                break;
            case RectanglePosition.BottomCenter:
                anchor = AdPosition.Bottom;
                break;
            case RectanglePosition.BottomRight:
                anchor = AdPosition.BottomRight;
                break;
            default:
                Host.Log.Warning($"Rectangle banner not created: RectPosition is {(int)RectPosition}, which is not one of its six anchors (0 to 5).");
                return;
        }
        rectanglebanner = new BannerView(Host, AdmobRectID, AdSize.MediumRectangle, anchor);
        rectanglebanner.LoadAd(AdRequest.CreateEmpty());
        hidesmartBanner();
    }

    public void initAdmobInterstitial(string interstitialID)
    {
        interstitial = new InterstitialAd(Host, interstitialID);
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpened;
        interstitial.Closed += HandleOnAdClosed;
        _interstitialLoad.Started();
        interstitial.LoadAd(AdRequest.CreateEmpty());
    }

    public void InitVideoAds(bool istest) => VideoAdsNetwork.Initialize(Host, videoAdsGameId, istest, this);

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = new RewardedAd(Host, admobRewardedVideo);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        _rewardedLoad.Started();
        rewardedAd.LoadAd(AdRequest.CreateEmpty());
    }

    /// <summary>Requests the app-open ad, in landscape.</summary>
    public void LoadAd()
    {
        _appOpenLoad.Started();
        AppOpenAd.Load(Host, OpenID, ScreenOrientation.Landscape, AdRequest.CreateEmpty(),
            (loaded, error) => OnMainThread(() => AppOpenAdLoaded(loaded, error)));
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd)
            return;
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

    /// <summary>Asks for a rewarded video that pays coins.</summary>
    public void GetGold()
    {
        reward = rewardtype.coins;
        ShowRewardBasedVideo();
    }

    /// <summary>Asks for a rewarded video that skips a mission.</summary>
    public void SkipMission()
    {
        reward = rewardtype.skip;
        ShowRewardBasedVideo();
    }

    /// <summary>Asks for a rewarded video that pays the mission's reward once more.</summary>
    public void DoubleRewards()
    {
        reward = rewardtype.doublereward;
        ShowRewardBasedVideo();
    }

    /// <summary>Asks for a rewarded video that unlocks the character browsed when it pays out.</summary>
    public void CharacterRewards()
    {
        reward = rewardtype.Character;
        ShowRewardBasedVideo();
    }

    /// <summary>
    /// Pays out the pending reward kind; called when a network reports a rewarded video as watched. What is stored
    /// is stored first; a screen that is no longer there to show it is skipped with a warning, so a payout that
    /// arrives after the player has moved on never fails.
    /// </summary>
    public void Reward()
    {
        var kind = reward;
        Host.Log.Info("Reward " + kind);
        string? skipped;
        try
        {
            skipped = kind switch
            {
                rewardtype.coins => PayCoins(),
                rewardtype.skip => PaySkip(),
                rewardtype.doublereward => PayDoubleReward(),
                rewardtype.Character => PayCharacter(),
                _ => "it is not a reward kind",
            };
        }
        catch (Exception e)
        {
            // A half-built screen (a field left unset): the video has been watched
            // and the game goes on.
            skipped = e.Message;
        }
        if (skipped is not null)
            Host.Log.Warning("Reward " + kind + " not fully paid: " + skipped);
    }

    // Each payout answers why it stopped short, or null when it did everything.
    private static string? PayCoins()
    {
        GlobalValue.AddCoins(CoinsReward);
        if (TopPanelScript.Instence is not { IsDestroyed: false } top)
            return "the coins are stored, but there is no top bar to show them";
        top.AssignedCoins();
        return null;
    }

    private static string? PaySkip()
    {
        if (GamePlay.Instence is not { IsDestroyed: false } mission)
            return "there is no mission to skip";
        mission.UnlockLevel();
        mission.newScene(MissionSceneIndex);
        return null;
    }

    private static string? PayDoubleReward()
    {
        if (GamePlay.Instence is not { IsDestroyed: false } mission)
            return "there is no mission whose reward could be doubled";
        mission.assignedreward();
        if (mission.MissionCompletepanel?.GetComponent<GameFinishScript>() is not { IsDestroyed: false } result)
            return "the coins are paid, but there is no result screen to show them";
        result.assigndcoin();
        return null;
    }

    // The character unlocked is the one browsed when the video pays, not when it was asked for.
    private static string? PayCharacter()
    {
        if (BUSSelection.Instence is not { IsDestroyed: false } characters)
            return "there is no character screen, so no browsed character to unlock";
        int index = characters.CharacterNum;
        GlobalValue.Store.SetInt(BUSSelection.UnlockKey(index), 1);
        GlobalValue.CurrentPlayer = index;
        characters.Playbtnhandler(true);
        return null;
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

    private static void Move(BannerView? banner, AdPosition? to)
    {
        if (banner is null || to is null)
            return;
        try
        {
            banner.SetPosition(to.Value);
        }
        catch (Exception)
        {
            // A move the network rejects leaves the banner where it was; the game goes on.
        }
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

    private AdLoadRetry? PlacementLoad(string placementId) =>
        placementId == _androidAdUnitIdRewarded ? _videoRewardedLoad
        : placementId == _androidAdUnitIdInt ? _videoInterstitialLoad
        : null;

    private void ScheduleRetry(AdLoadRetry load)
    {
        double delay = load.Failed(Host.Time.UnscaledTime);
        Host.Log.Info($"{load.Format} failed to load; asking again in {delay:0} s");
    }

    // Retries wait on unscaled time: a paused mission (time scale 0.001) must not hold them up.
    private void RetryDueLoads(double now)
    {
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
        _hideNoVideoAt = Host.Time.UnscaledTime + NoVideoMessageSeconds;
    }

    /// <summary>Queues a callback's work for the main thread; a service that is gone drops it.</summary>
    /// <remarks>Runs on the networks' threads, so it reads nothing of the component but a volatile flag.</remarks>
    private void OnMainThread(Action work)
    {
        if (!_gone)
            _mainThreadQueue.Enqueue(work);
    }
}
