using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Packages.Ads.MobileAds;
using Huntlands.Packages.Ads.VideoAds;

namespace Huntlands.Packages.Ads;

internal enum AdNetworkKind
{
    Mobile,
    Video,
}

internal enum FullScreenFormat
{
    Interstitial,
    RewardedVideo,
    AppOpen,
}

/// <summary>How a full-screen ad ended: watched to the end of its countdown, or left before it.</summary>
internal enum FullScreenEnd
{
    Completed,
    Skipped,
}

/// <summary>One request a network received, kept so tests can see what was asked for and in which order.</summary>
internal readonly record struct AdCall(AdNetworkKind Network, string Operation, string Id, bool TestMode = false);

/// <summary>A full-screen ad from the moment a network accepted its show until it is closed.</summary>
internal sealed class FullScreenShow
{
    public required AdNetworkKind Network { get; init; }

    public required FullScreenFormat Format { get; init; }

    public required string Id { get; init; }

    public bool TestMode { get; init; }

    public required double CountdownSeconds { get; init; }

    /// <summary>Offers a button that ends the ad before its countdown.</summary>
    public bool Skippable { get; init; }

    public int Product { get; init; }

    /// <summary>Runs on the main thread once the ad covers the window.</summary>
    public Action? Shown { get; init; }

    public Action? CountdownEnded { get; init; }

    public Action<FullScreenEnd>? Ended { get; init; }

    public Action? Clicked { get; init; }

    public double StartedAt { get; set; }

    public bool CountdownDone { get; set; }
}

/// <summary>
/// What the two simulated ad networks share in one game: settings, the clock and random source they draw from,
/// their event timetable and threads, and the banners and full-screen cover they draw.
/// </summary>
/// <remarks>
/// Determinism: a network never reads the wall clock. Every load, initialisation and countdown is measured in the
/// host's unscaled game time, and every latency, fill and product is drawn from the host's seeded random source at
/// the moment of the request. What a network is to raise goes into a timetable stamped with its due time and a
/// sequence number. Once per frame, in the late-frame phase, the pump takes the entries that are due and hands them,
/// in (due time, sequence) order, to the network's own thread; the video network's batch starts once the mobile
/// network's has finished. The main thread goes on with its frame while they run, and the next frame begins by
/// waiting for both. So callbacks run on another thread, overlapping the frame as they would from a real network,
/// yet what they queue for the main thread is there, in the same order, at the same frame for a given seed and
/// input script. A callback that throws (one that touched a scene object off the main thread, say) is reported on
/// the main thread when its batch is joined.
/// While a full-screen ad is up the hub holds the host: the game's scenes are frozen and only the ad, its countdown
/// and the networks run, until the player closes it. The first request of a game must come from the main thread,
/// because it creates the networks' UI objects.
/// </remarks>
public sealed class AdNetworkHub : IHostHold
{
    /// <summary>Canvas order of the banners: above every canvas the game builds.</summary>
    public const int BannerSortOrder = 30000;

    public const int OverlaySortOrder = 30001;

    private const double DueSlack = 1e-9;

    private readonly object _gate = new();
    private readonly List<Pending>[] _timetable = [[], []];
    private readonly List<AdCall> _calls = [];
    private readonly List<BannerView> _banners = [];

    // Copied under the lock each frame, so the banner panels update without holding it and without allocating.
    private readonly List<BannerView> _bannerSnapshot = [];
    private readonly Dictionary<BannerView, BannerPanel> _panels = [];
    private readonly List<RaisedBatch> _inFlight = [];
    private readonly Action _joinBatches;
    private long _sequence;
    private double _lastInterstitialAt = double.NegativeInfinity;
    private FullScreenShow? _requested;
    private int _requestedFrame;
    private FullScreenShow? _current;
    private FullScreenOverlayView? _overlay;
    private bool _pausedByAd;
    private bool _holding;
    private SceneObject? _root;
    private Transform? _bannerCanvas;
    private Transform? _overlayCanvas;
    private AdNetworkThread? _mobileThread;
    private AdNetworkThread? _videoThread;

    private AdNetworkHub(GameHost host)
    {
        Host = host;
        Video = new VideoAdsState();
        _joinBatches = JoinBatches;
    }

    /// <summary>The networks of <paramref name="host"/>; made on first use.</summary>
    public static AdNetworkHub For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.GetOrAdd(static h => new AdNetworkHub(h));
    }

    public AdNetworkSettings MobileSettings { get; } = new();

    public AdNetworkSettings VideoSettings { get; } = new();

    /// <summary>True from the moment a network accepts a full-screen show until the player closes it.</summary>
    public bool IsFullScreenAdShowing
    {
        get
        {
            lock (_gate)
                return _requested is not null || _current is not null;
        }
    }

    internal GameHost Host { get; }

    internal object Gate => _gate;

    internal VideoAdsState Video { get; }

    /// <summary>Whether callbacks a frame handed to the networks' threads are still running (main thread only); tests wait on this, not on the clock.</summary>
    internal bool CallbacksRunning
    {
        get
        {
            foreach (var batch in _inFlight)
            {
                if (!batch.WaitDone(TimeSpan.Zero))
                    return true;
            }
            return false;
        }
    }

    /// <summary>Unscaled game seconds: the networks' only clock.</summary>
    internal double Now => Host.Time.UnscaledTime;

    internal FullScreenShow? CurrentFullScreen
    {
        get
        {
            lock (_gate)
                return _current;
        }
    }

    internal IReadOnlyList<AdCall> Calls
    {
        get
        {
            lock (_gate)
                return _calls.ToArray();
        }
    }

    internal int MobileThreadId => _mobileThread?.ManagedThreadId ?? 0;

    /// <summary>Gives both networks the same settings, as the command line does.</summary>
    public void Configure(AdNetworkSettings settings)
    {
        MobileSettings.CopyFrom(settings);
        VideoSettings.CopyFrom(settings);
    }

    internal AdNetworkSettings SettingsOf(AdNetworkKind network) =>
        network == AdNetworkKind.Mobile ? MobileSettings : VideoSettings;

    internal double DrawLatency(AdNetworkKind network)
    {
        var settings = SettingsOf(network);
        double min = settings.MinLatencySeconds;
        double max = settings.MaxLatencySeconds;
        return max <= min ? min : min + (max - min) * Host.Random.Value();
    }

    internal bool DrawFill(AdNetworkKind network) => Draw(SettingsOf(network).FillRate);

    internal bool DrawInitFailure(AdNetworkKind network) => Draw(SettingsOf(network).InitFailureRate);

    internal int DrawProduct() => AdProducts.Draw(Host.Random);

    /// <summary>
    /// True while the network's frequency cap holds interstitials back: in the first half of the cap after the run
    /// starts, and for the whole cap after the last interstitial of either network came up.
    /// </summary>
    internal bool InterstitialCapped(AdNetworkKind network)
    {
        double cap = SettingsOf(network).InterstitialCapSeconds;
        if (cap <= 0)
            return false;
        double now = Now;
        lock (_gate)
            return now < cap / 2 || now - _lastInterstitialAt < cap;
    }

    internal string CapMessage(AdNetworkKind network) =>
        $"No fill: interstitials are capped at one per {SettingsOf(network).InterstitialCapSeconds:0.#} s.";

    /// <summary>Notes a request and makes sure the pump and the networks' canvases exist.</summary>
    internal void Record(AdNetworkKind network, string operation, string? id, bool testMode = false)
    {
        EnsureStarted();
        lock (_gate)
            _calls.Add(new AdCall(network, operation, id ?? "", testMode));
    }

    /// <summary>Puts <paramref name="raise"/> in the network's timetable, due <paramref name="delaySeconds"/> from now.</summary>
    internal void Schedule(AdNetworkKind network, double delaySeconds, Action raise)
    {
        lock (_gate)
            _timetable[(int)network].Add(new Pending(Now + Math.Max(0, delaySeconds), _sequence++, raise));
    }

    internal void Register(BannerView banner)
    {
        EnsureStarted();
        lock (_gate)
            _banners.Add(banner);
    }

    /// <summary>Takes the screen for a full-screen ad; false when another one already holds it.</summary>
    internal bool TryBeginFullScreen(FullScreenShow show)
    {
        EnsureStarted();
        lock (_gate)
        {
            if (_requested is not null || _current is not null)
                return false;
            _requested = show;
            _requestedFrame = Host.Time.FrameCount;
            return true;
        }
    }

    /// <summary>The late-frame step: put up an accepted ad, run its countdown, raise what is due, draw the banners.</summary>
    internal void Pump()
    {
        PutUpRequestedAd();
        TickCountdown();
        var mobile = RaiseDue(AdNetworkKind.Mobile, _mobileThread, null);
        RaiseDue(AdNetworkKind.Video, _videoThread, mobile);
        SyncBanners();
    }

    Transform? IHostHold.InputRoot => _overlayCanvas;

    void IHostHold.HeldFrame() => Pump();

    internal void Stop()
    {
        JoinBatches();
        if (_holding)
        {
            _holding = false;
            Host.Release(this);
        }
        _mobileThread?.Dispose();
        _videoThread?.Dispose();
        _mobileThread = null;
        _videoThread = null;
    }

    /// <summary>Closes the full-screen ad (its close or skip button); the game resumes once the cover is gone.</summary>
    internal void CloseFullScreen()
    {
        FullScreenShow? show;
        lock (_gate)
        {
            show = _current;
            if (show is null)
                return;
            _current = null;
        }
        if (_overlay is not null)
        {
            _overlay.Root.SetActive(false);
            Host.Destroy(_overlay.Root);
            _overlay = null;
        }
        show.Ended?.Invoke(show.CountdownDone ? FullScreenEnd.Completed : FullScreenEnd.Skipped);
        if (_holding)
        {
            _holding = false;
            Host.Release(this);
        }
        if (_pausedByAd)
        {
            _pausedByAd = false;
            Host.SetPaused(false);
        }
    }

    private bool Draw(double rate)
    {
        // Always draw, so a change of rate does not shift every later draw of the run.
        float roll = Host.Random.Value();
        if (rate >= 1)
            return true;
        return rate > 0 && roll < rate;
    }

    private void EnsureStarted()
    {
        if (_root is { IsDestroyed: false })
            return;
        lock (_gate)
        {
            if (_root is { IsDestroyed: false })
                return;
            _mobileThread ??= new AdNetworkThread("Mobile ads network");
            _videoThread ??= new AdNetworkThread("Video ads network");
            var root = Host.CreateObject("Ad Networks");
            root.SurviveSceneLoads();
            root.AddComponent(new AdNetworkPump(this));
            _bannerCanvas = MakeCanvas(root, "Ad Banners", BannerSortOrder);
            _overlayCanvas = MakeCanvas(root, "Ad Overlay", OverlaySortOrder);
            _panels.Clear();
            _root = root;
        }
    }

    private Transform MakeCanvas(SceneObject root, string name, int order)
    {
        var obj = Host.CreateObject(name, root.Transform);
        obj.AddComponent<UiRect>().Fill();
        obj.AddComponent<Canvas>().SortOrder = order;
        return obj.Transform;
    }

    private void PutUpRequestedAd()
    {
        FullScreenShow? show;
        lock (_gate)
        {
            show = _requested;
            // An ad comes up the frame after its show was asked for, as a network takes a moment to present it:
            // the screen that asked gets one frame to draw itself behind the ad.
            if (show is null || _current is not null || _overlayCanvas is null || Host.Time.FrameCount == _requestedFrame)
                return;
            _requested = null;
            _current = show;
            show.StartedAt = Now;
            if (show.Format == FullScreenFormat.Interstitial)
                _lastInterstitialAt = show.StartedAt;
        }
        OpenOverlay(show, _overlayCanvas);
        // As on a phone, the game behind a full-screen ad stops until the ad is closed: nothing of it runs, and it is
        // told it was paused.
        if (!Host.IsHeld)
        {
            _holding = true;
            Host.Hold(this);
        }
        if (!Host.IsPaused)
        {
            _pausedByAd = true;
            Host.SetPaused(true);
        }
        show.Shown?.Invoke();
    }

    // Kept apart from the per-frame check above: a lambda capturing the show there would allocate every frame.
    private void OpenOverlay(FullScreenShow show, Transform canvas)
    {
        _overlay = new FullScreenOverlayView(Host, canvas, show, CloseFullScreen, () => show.Clicked?.Invoke());
        _overlay.ShowRemaining(show, show.CountdownSeconds);
    }

    private void TickCountdown()
    {
        var show = CurrentFullScreen;
        if (show is null || show.CountdownDone || _overlay is null)
            return;
        double remaining = show.CountdownSeconds - (Now - show.StartedAt);
        if (remaining > DueSlack)
        {
            _overlay.ShowRemaining(show, remaining);
            return;
        }
        show.CountdownDone = true;
        _overlay.ShowCountdownDone(show);
        show.CountdownEnded?.Invoke();
    }

    private RaisedBatch? RaiseDue(AdNetworkKind network, AdNetworkThread? thread, RaisedBatch? after)
    {
        List<Pending>? due = null;
        lock (_gate)
        {
            var list = _timetable[(int)network];
            double cutoff = Now + DueSlack;
            // Compacted by hand: a lambda capturing the cutoff would allocate every frame.
            int kept = 0;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Due <= cutoff)
                    (due ??= []).Add(list[i]);
                else
                    list[kept++] = list[i];
            }
            if (due is null)
                return after;
            list.RemoveRange(kept, list.Count - kept);
        }
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        var callbacks = new Action[due.Count];
        for (int i = 0; i < due.Count; i++)
            callbacks[i] = due[i].Raise;
        // The lock is not held here: a callback may well make the next request of its network.
        var batch = thread?.Post(callbacks, after);
        if (batch is null)
            return after;
        if (_inFlight.Count == 0)
            Host.WaitBeforeNextFrame(_joinBatches);
        _inFlight.Add(batch);
        return batch;
    }

    /// <summary>Waits, at the start of a frame, for the callbacks the last frame handed to the networks' threads.</summary>
    private void JoinBatches()
    {
        if (_inFlight.Count == 0)
            return;
        try
        {
            foreach (var batch in _inFlight)
            {
                if (!batch.WaitDone(RaisedBatch.Timeout))
                {
                    Host.Log.Error($"{batch.Thread.Name}: callbacks did not return within {RaisedBatch.Timeout.TotalSeconds:0} s; "
                        + "the game goes on without waiting for them.");
                    continue;
                }
                foreach (var error in batch.Errors)
                    Host.ReportException(error, batch.Thread.Name + ": a callback threw");
            }
        }
        finally
        {
            foreach (var batch in _inFlight)
                batch.Dispose();
            _inFlight.Clear();
        }
    }

    private void SyncBanners()
    {
        if (_bannerCanvas is null)
            return;
        lock (_gate)
        {
            _bannerSnapshot.Clear();
            _bannerSnapshot.AddRange(_banners);
        }
        foreach (var banner in _bannerSnapshot)
        {
            var state = banner.Snapshot();
            if (!_panels.TryGetValue(banner, out var panel))
            {
                string name = banner.Size == AdSize.MediumRectangle ? "AdMediumRectangle" : "AdBanner";
                panel = new BannerPanel(Host, _bannerCanvas, name, banner.Size);
                _panels[banner] = panel;
            }
            panel.Apply(state.Position, state.Product, state.Test, state.Visible && state.Loaded);
        }
    }

    private readonly record struct Pending(double Due, long Sequence, Action Raise);
}

/// <summary>Steps the hub once per frame from the object that survives every scene load.</summary>
internal sealed class AdNetworkPump(AdNetworkHub hub) : Component
{
    protected override void OnLateFrame() => hub.Pump();

    protected override void OnApplicationQuit() => hub.Stop();

    protected override void OnDestroyed() => hub.Stop();
}
