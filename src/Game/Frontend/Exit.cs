using Huntlands.Engine.Core;
using static Huntlands.Game.Frontend.Singletons;

namespace Huntlands.Game.Frontend;

/// <summary>The exit dialog over the main menu: leave the game, or stay and be offered coins for a video.</summary>
public sealed class Exit : Component
{
    public void Quit() => Host.App.Quit();

    /// <summary>Stays in the game: the rectangle banner goes, the coins-for-video offer opens, the dialog closes.</summary>
    public void Dispose()
    {
        AdService.hidesmartBanner();
        TopBar.RewardedAd();
        SceneObject.SetActive(false);
    }
}
