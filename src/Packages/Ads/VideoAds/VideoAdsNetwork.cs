/*
 * Simulates a video ads network whose state is kept per game in the hub, while the static methods
 * hold none. Initialize must have succeeded before Load is called, and Load must have answered
 * with a placement before Show can play it. Each call draws or checks what it needs on the
 * caller's thread, then schedules the listener's answer on the network's thread, so outcomes
 * arrive through the listener and not as return values. Initialized, TestMode and Loaded are
 * shared between both threads and guarded by the hub's Gate.
 */
using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.VideoAds;

/// <summary>The video ads network: initialise once with a game id, then load and show placements by id.</summary>
/// <remarks>
/// A placement whose id contains "rewarded" (in any case) is a rewarded video: it runs the rewarded countdown and
/// can be skipped. Any other placement is an interstitial video. A show consumes the placement's load.
/// </remarks>
public static class VideoAdsNetwork
{
    /// <summary>Starts the network for <paramref name="gameId"/> (decimal digits); the listener hears the outcome.</summary>
    public static void Initialize(GameHost host, string gameId, bool testMode, IVideoAdsInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var hub = AdNetworkHub.For(host);
        gameId ??= "";
        hub.Record(AdNetworkKind.Video, "initialize", gameId, testMode);
        double latency = hub.DrawLatency(AdNetworkKind.Video);
        // Drawn even for a bad game id, whose error takes precedence in the callback below.
        bool failure = hub.DrawInitFailure(AdNetworkKind.Video);
        var state = hub.Video;
        hub.Schedule(AdNetworkKind.Video, latency, () =>
        {
            // All is true for an empty string, so the length needs its own test. "12345" passes;
            // "12a" and digits outside ASCII fail. Both failure paths leave the state alone, so an
            // earlier successful start stays in force.
            if (gameId.Length == 0 || !gameId.All(char.IsAsciiDigit))
            {
                listener.OnInitFailed(VideoAdsInitError.InvalidArgument, $"'{gameId}' is not a game id: it must be decimal digits.");
                return;
            }
            if (failure)
            {
                listener.OnInitFailed(VideoAdsInitError.InternalError, "The ad server could not be reached.");
                return;
            }
            // Set before the listener is told and released before the call, so OnInitComplete can
            // load a placement straight away.
            lock (hub.Gate)
            {
                state.Initialized = true;
                state.TestMode = testMode;
            }
            listener.OnInitComplete();
        });
    }

    public static bool IsInitialized(GameHost host)
    {
        var hub = AdNetworkHub.For(host);
        lock (hub.Gate)
            return hub.Video.Initialized;
    }

    public static void Load(GameHost host, string placementId, IVideoAdsLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var hub = AdNetworkHub.For(host);
        placementId ??= "";
        hub.Record(AdNetworkKind.Video, "load", placementId);
        // These draws come before any check, so a refused load makes the same ones as a filled
        // load; moving them behind the checks would change what a seed replays.
        double latency = hub.DrawLatency(AdNetworkKind.Video);
        bool fill = hub.DrawFill(AdNetworkKind.Video);
        int product = hub.DrawProduct();
        // Decided when the load is requested, not when it answers; rewarded placements are exempt
        // from the cap.
        bool capped = !IsRewarded(placementId) && hub.InterstitialCapped(AdNetworkKind.Video);
        var state = hub.Video;
        bool initialized;
        // Read at the time of the call: a load made while the start is still pending fails, even
        // if the start would finish before the load's latency is over.
        lock (hub.Gate)
            initialized = state.Initialized;
        if (!initialized)
        {
            hub.Schedule(AdNetworkKind.Video, 0, () => listener.OnPlacementFailedToLoad(placementId,
                VideoAdsLoadError.NotInitialized, "The network is not initialised yet."));
            return;
        }
        hub.Schedule(AdNetworkKind.Video, latency, () =>
        {
            if (placementId.Length == 0)
            {
                listener.OnPlacementFailedToLoad(placementId, VideoAdsLoadError.InvalidArgument, "The placement id is empty.");
                return;
            }
            if (capped)
            {
                listener.OnPlacementFailedToLoad(placementId, VideoAdsLoadError.NoFill, hub.CapMessage(AdNetworkKind.Video));
                return;
            }
            if (!fill)
            {
                listener.OnPlacementFailedToLoad(placementId, VideoAdsLoadError.NoFill, $"No fill for placement {placementId}.");
                return;
            }
            // The indexer overwrites, so loading a placement again replaces its product and never
            // stacks a second show.
            lock (hub.Gate)
                state.Loaded[placementId] = product;
            listener.OnPlacementLoaded(placementId);
        });
    }

    /// <summary>Shows a loaded placement; a placement that is not loaded ends at once in the listener's show failure.</summary>
    public static void Show(GameHost host, string placementId, IVideoAdsShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var hub = AdNetworkHub.For(host);
        placementId ??= "";
        var state = hub.Video;
        // One lock spans the checks, the start and the removal, so a load answering meanwhile
        // cannot change the entry between them.
        lock (hub.Gate)
        {
            // Recorded before the checks, so refused shows are logged too.
            hub.Record(AdNetworkKind.Video, "show", placementId, state.TestMode);
            if (!state.Initialized)
            {
                Fail(hub, listener, placementId, VideoAdsShowError.NotInitialized, "The network is not initialised yet.");
                return;
            }
            if (!state.Loaded.TryGetValue(placementId, out int product))
            {
                Fail(hub, listener, placementId, VideoAdsShowError.NotReady, $"Placement {placementId} is not loaded.");
                return;
            }
            bool rewarded = IsRewarded(placementId);
            // Checked again because the cap may have been reached since the load; the placement
            // stays loaded for a later show.
            if (!rewarded && hub.InterstitialCapped(AdNetworkKind.Video))
            {
                Fail(hub, listener, placementId, VideoAdsShowError.NotReady, hub.CapMessage(AdNetworkKind.Video));
                return;
            }
            var show = new FullScreenShow
            {
                Network = AdNetworkKind.Video,
                Format = rewarded ? FullScreenFormat.RewardedVideo : FullScreenFormat.Interstitial,
                Id = placementId,
                TestMode = state.TestMode,
                CountdownSeconds = rewarded ? hub.VideoSettings.RewardedCountdownSeconds : hub.VideoSettings.InterstitialCountdownSeconds,
                Skippable = rewarded,
                Product = product,
                Shown = () => hub.Schedule(AdNetworkKind.Video, 0, () => listener.OnShowStarted(placementId)),
                Clicked = () => hub.Schedule(AdNetworkKind.Video, 0, () => listener.OnShowClicked(placementId)),
                Ended = end =>
                {
                    // Any end other than Completed is reported as Skipped.
                    var completion = end == FullScreenEnd.Completed ? VideoAdsCompletionState.Completed : VideoAdsCompletionState.Skipped;
                    hub.Record(AdNetworkKind.Video, "show " + completion.ToString().ToLowerInvariant(), placementId, state.TestMode);
                    hub.Schedule(AdNetworkKind.Video, 0, () => listener.OnShowCompleted(placementId, completion));
                },
            };
            if (!hub.TryBeginFullScreen(show))
            {
                Fail(hub, listener, placementId, VideoAdsShowError.AlreadyShowing, "Another full-screen ad is already showing.");
                return;
            }
            // Removed only after the hub has accepted the show, so each refusal above leaves the
            // load usable.
            state.Loaded.Remove(placementId);
        }
    }

    /// <summary>
    /// Scheduled with no delay instead of called directly, because Show still holds the hub's lock
    /// here and listeners expect the network's thread.
    /// </summary>
    private static void Fail(AdNetworkHub hub, IVideoAdsShowListener listener, string placementId, VideoAdsShowError error, string message) =>
        hub.Schedule(AdNetworkKind.Video, 0, () => listener.OnShowFailed(placementId, error, message));

    /// <summary>
    /// Matches anywhere in the id: "Level_REWARDED_2" is rewarded, "level_end" is not. Renaming a
    /// placement can therefore change its countdown, its skippability and whether the cap applies.
    /// </summary>
    private static bool IsRewarded(string placementId) => placementId.Contains("rewarded", StringComparison.OrdinalIgnoreCase);
}

/// <summary>The video network's state in one game; guarded by the hub's lock.</summary>
internal sealed class VideoAdsState
{
    /// <summary>
    /// Turned on by a successful Initialize and not reset by a later failed one.
    /// </summary>
    public bool Initialized { get; set; }

    /// <summary>
    /// Taken from the latest successful Initialize; shows copy it when they begin.
    /// </summary>
    public bool TestMode { get; set; }

    /// <summary>Loaded placements and the product each will show.</summary>
    public Dictionary<string, int> Loaded { get; } = [];
}
