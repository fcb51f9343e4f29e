using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;
using static Huntlands.Game.Frontend.Singletons;

namespace Huntlands.Game.Frontend;

/// <summary>
/// The bar that stays over the menu's panels: the coin balance, the Back button (whose effect depends on the current
/// panel) and the small panel that offers coins for a rewarded video. Escape is the Back button on a keyboard.
/// </summary>
public sealed class TopPanelScript : Component
{
    public Label? Coins;
    public Label? NameText;

    public static TopPanelScript? Instence { get; private set; }

    /// <summary>A copy of the current panel, kept in step with the menu's.</summary>
    public UIManager.SelectedPanel previuspanel;

    public SceneObject? watchadpanel;
    public Image? profileImage1;

    protected override void OnCreated() => Instence = this;

    protected override void OnFrame()
    {
        if (Host.Input.GetKeyDown(Key.Escape))
            Back();
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    /// <summary>Back to a fresh process: no top bar published.</summary>
    internal static void ResetStatics() => Instence = null;

    /// <summary>Goes back from the current panel; on the main menu it offers to leave the game.</summary>
    public void Back()
    {
        var ui = Ui;
        switch (ui.panels)
        {
            case UIManager.SelectedPanel.Mainmenu:
                ui.Exit();
                break;
            case UIManager.SelectedPanel.CharacterSelection:
                ui.Mainmenu();
                Hide(ui.CharacterSelectionScreen, nameof(UIManager.CharacterSelectionScreen));
                ui.SetCurrent(UIManager.SelectedPanel.Mainmenu);
                break;
            case UIManager.SelectedPanel.LevelSelection:
                Hide(ui.LevelSelectionScreen, nameof(UIManager.LevelSelectionScreen));
                ui.BusSelection();
                ui.SetCurrent(UIManager.SelectedPanel.CharacterSelection);
                break;
            case UIManager.SelectedPanel.Setting:
                settingback();
                break;
        }
    }

    /// <summary>Leaves the settings panel for the main menu.</summary>
    public void settingback()
    {
        AdService.hidesmartBanner();
        var ui = Ui;
        ui.Mainmenu();
        Need(Setting.Instence, nameof(Setting), nameof(Setting.Instence)).Dispose();
        ui.SetCurrent(UIManager.SelectedPanel.Mainmenu);
    }

    /// <summary>Shows the saved coin balance.</summary>
    public void AssignedCoins() =>
        Need(Coins, nameof(TopPanelScript), nameof(Coins)).Text = GlobalValue.TotalCoins.ToString(CultureInfo.InvariantCulture);

    /// <summary>Removes the top bar; a mission is about to replace the menu.</summary>
    public void Dispose() => Host.Destroy(SceneObject);

    /// <summary>Offers coins for watching a video.</summary>
    public void RewardedAd() => Need(watchadpanel, nameof(TopPanelScript), nameof(watchadpanel)).SetActive(true);

    /// <summary>Asks for the video and closes the offer at once; the coins arrive when the video pays out.</summary>
    public void watchad()
    {
        var panel = Need(watchadpanel, nameof(TopPanelScript), nameof(watchadpanel));
        AdService.GetGold();
        panel.SetActive(false);
    }

    // The character and level screens leave by deactivating their own panel; Back does exactly that, whichever
    // screen component sits on the panel.
    private static void Hide(SceneObject? screen, string field)
    {
        var target = Need(screen, nameof(UIManager), field);
        if (!target.IsDestroyed)
            target.SetActive(false);
    }
}
