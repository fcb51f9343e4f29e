using System.Collections.Concurrent;
using Huntlands.Engine.Core;
using Huntlands.Game.Data;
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
/// Its jobs live in their own files: the banners, the full-screen formats, the callbacks and their queue, and the
/// rewards, which reach the screens only through the interfaces of <see cref="RewardScreens"/>.
/// </remarks>
public sealed partial class AdsManager : Component, IVideoAdsInitListener, IVideoAdsLoadListener, IVideoAdsShowListener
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

    public void init()
    {
        MobileAdsNetwork.Initialize(Host, static _ => { });
        Host.Log.Info("init");
    }

}
