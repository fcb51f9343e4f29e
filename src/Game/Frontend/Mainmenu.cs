using Huntlands.Engine.Core;
using Huntlands.Game.Ads;
using Huntlands.Game.Presentation;
using static Huntlands.Game.Frontend.Singletons;

namespace Huntlands.Game.Frontend;

/// <summary>The main menu panel: play (on to character selection), settings and rating the game.</summary>
public sealed class Mainmenu : Component
{
    /// <summary>The store listing link; the package identifier follows it directly.</summary>
    public const string RateLinkPrefix = "market://details?id=";

    public static Mainmenu? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static Mainmenu? t_published;

    protected override void OnCreated() => Instence = this;

    // The preview shows the character the player plays; the coat index would pick a character at random and can
    // point past the end of the character list.
    protected override void OnStart()
    {
        var catalogue = Catalogue;
        catalogue.SpawnCharacter(catalogue.StoredCharacterIndex());
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    /// <summary>Back to a fresh process: no main menu published.</summary>
    internal static void ResetStatics() => Instence = null;

    /// <summary>Play: on to character selection, with this run's one main-menu interstitial on the first press.</summary>
    public void BusSelection()
    {
        Ui.BusSelection();
        Sound.Audioclick(SoundManager.Audio.Sound3);
        if (!AdsManager.isfirst)
        {
            AdService.ShowInterstitail();
            AdsManager.isfirst = true;
            AdsManager.isload = true;
        }
        else
        {
            AdsManager.isload = false;
        }
        Dispose();
    }

    public void Setting()
    {
        Sound.Audioclick(SoundManager.Audio.Sound2);
        Ui.Setting();
        Dispose();
    }

    /// <summary>Opens the game's store listing.</summary>
    public void OnRateClick() => Host.App.OpenUrl(RateLink(Host.App.PackageIdentifier));

    /// <summary>Hides the main menu panel; the menu shows it again when it comes back.</summary>
    public void Dispose() => SceneObject.SetActive(false);

    public static string RateLink(string packageIdentifier) => RateLinkPrefix + packageIdentifier;
}
