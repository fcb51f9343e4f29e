using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Game.Selection;

namespace Huntlands.Game.Content;

/// <summary>
/// The game's static state: the published singletons and the ad service's once-per-run flags, each kept per thread
/// (a host runs its frames on the thread that made it). A new host is a new run of the game, so none of it may carry
/// over from a host that ran on this thread before (tests and tools make several).
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameManager.ResetStatics();
        AdsManager.ResetStatics();
        GamePlay.ResetStatics();
        UIManager.ResetStatics();
        TopPanelScript.ResetStatics();
        Mainmenu.ResetStatics();
        Setting.ResetStatics();
        ModeSelection.ResetStatics();
        SoundManager.ResetStatics();
        DrageCam.ResetStatics();
        BUSSelection.ResetStatics();
        LevelSelection.ResetStatics();
    }
}
