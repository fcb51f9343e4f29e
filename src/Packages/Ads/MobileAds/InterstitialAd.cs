using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>A full-screen ad that can be closed after a short countdown; one load serves one show.</summary>
public sealed class InterstitialAd : MobileFullScreenAd
{
    public InterstitialAd(GameHost host, string unitId)
        : base(host, unitId, "interstitial load", interstitial: true)
    {
    }

    /// <summary>Covers the window with the loaded ad; does nothing when none is loaded or another ad holds the screen.</summary>
    public void Show()
    {
        _hub.Record(AdNetworkKind.Mobile, "interstitial show", UnitId, MobileAdsTestIds.IsTest(UnitId));
        lock (_hub.Gate)
        {
            if (!_loaded)
            {
                _hub.Host.Log.Warning("Mobile ads network: the interstitial is not loaded yet, so it is not shown.");
                return;
            }
            if (_hub.InterstitialCapped(AdNetworkKind.Mobile))
            {
                // The creative stays loaded for the next show the cap lets through.
                _hub.Host.Log.Info("Mobile ads network: " + _hub.CapMessage(AdNetworkKind.Mobile));
                return;
            }
            var show = new FullScreenShow
            {
                Network = AdNetworkKind.Mobile,
                Format = FullScreenFormat.Interstitial,
                Id = UnitId,
                TestMode = MobileAdsTestIds.IsTest(UnitId),
                CountdownSeconds = _hub.MobileSettings.InterstitialCountdownSeconds,
                Product = _product,
                Shown = AnnounceOpening,
                Ended = _ => AnnounceClosed(),
            };
            if (!_hub.TryBeginFullScreen(show))
            {
                _hub.Host.Log.Warning("Mobile ads network: another full-screen ad is showing, so the interstitial is not shown.");
                return;
            }
            _loaded = false;
        }
    }
}
