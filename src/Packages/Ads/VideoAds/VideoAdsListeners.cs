namespace Huntlands.Packages.Ads.VideoAds;

public enum VideoAdsInitError
{
    InternalError,
    InvalidArgument,
}

public enum VideoAdsLoadError
{
    InternalError,
    InvalidArgument,
    NotInitialized,
    NoFill,
}

public enum VideoAdsShowError
{
    InternalError,
    NotInitialized,
    NotReady,
    AlreadyShowing,
}

/// <summary>How a show ended: watched to the end, or left early.</summary>
public enum VideoAdsCompletionState
{
    Completed,
    Skipped,
}

/// <summary>Told, on the network's thread, how an initialisation ended.</summary>
public interface IVideoAdsInitListener
{
    void OnInitComplete();

    void OnInitFailed(VideoAdsInitError error, string message);
}

/// <summary>Told, on the network's thread, how a placement load ended.</summary>
public interface IVideoAdsLoadListener
{
    void OnPlacementLoaded(string placementId);

    void OnPlacementFailedToLoad(string placementId, VideoAdsLoadError error, string message);
}

/// <summary>Told, on the network's thread, what a show did.</summary>
public interface IVideoAdsShowListener
{
    void OnShowStarted(string placementId);

    void OnShowClicked(string placementId);

    void OnShowCompleted(string placementId, VideoAdsCompletionState state);

    void OnShowFailed(string placementId, VideoAdsShowError error, string message);
}
