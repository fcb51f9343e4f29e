using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Game.Frontend;
using Huntlands.Packages.Ads;

namespace Huntlands.Game.Mission;

/// <summary>
/// Escape or P pauses the mission as the pause button does, and resumes it from the pause panel as its Resume button
/// does. Nothing happens once the mission has ended or while a full-screen advert covers the game.
/// </summary>
public sealed class PauseKeys : Component
{
    protected override void OnFrame()
    {
        var input = Host.Input;
        // The options card opened from the pause panel goes back to it first.
        if (OptionsPanel.Instence is { IsOpen: true } options)
        {
            if (input.GetButtonDown("Cancel"))
                options.Cancel();
            return;
        }
        bool back = input.GetButtonDown("Cancel") && GamePlay.Instence?.PausePanel is { ActiveSelf: true };
        if (!input.GetActionDown(InputAction.Pause) && !back)
            return;
        var play = GamePlay.Instence;
        if (play is null || play.isfinish || play.HasEnded || play.PausePanel is null)
            return;
        if (AdNetworkHub.For(Host).IsFullScreenAdShowing)
            return;
        if (play.PausePanel.ActiveSelf)
            play.resume();
        else
            play.Pause();
    }
}
