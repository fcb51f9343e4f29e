using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using static Huntlands.Game.Frontend.Singletons;

namespace Huntlands.Game.Frontend;

/// <summary>
/// The bar that stays over the menu's panels: the coin balance, the current hunter, the Back button (whose effect
/// depends on the current panel) and the small panel that offers coins for a rewarded video. Escape closes the
/// dialog on top, and is the Back button when no dialog covers it.
/// </summary>
public sealed class TopPanelScript : Component, ICoinsRewardScreen
{
    public Label? Coins;
    public Label? NameText;

    public static TopPanelScript? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static TopPanelScript? t_published;

    /// <summary>A copy of the current panel, kept in step with the menu's.</summary>
    public UIManager.SelectedPanel previuspanel;

    public SceneObject? watchadpanel;

    /// <summary>The current hunter's picture, next to its name.</summary>
    public Image? profileImage1;

    /// <summary>The Back button: what covers it is what Escape closes.</summary>
    public Button? BackBtn;

    /// <summary>The Back button's caption: on the main menu the button offers to leave the game, and says so.</summary>
    public Label? BackText;

    /// <summary>The caption of the Back button on the main menu.</summary>
    public const string ExitCaption = "EXIT";

    /// <summary>The caption of the Back button everywhere else.</summary>
    public const string BackCaption = "< BACK";

    private int _shownHunter = -1;
    private int _shownCoat = -1;

    protected override void OnCreated()
    {
        Instence = this;
        RewardScreens.For(Host).Publish<ICoinsRewardScreen>(this);
    }

    protected override void OnFrame()
    {
        if (Host.Input.GetKeyDown(Key.Escape))
            Cancel();
        if (BackText is not null && UIManager.Instence is { } ui)
            BackText.Text = ui.panels == UIManager.SelectedPanel.Mainmenu ? ExitCaption : BackCaption;
        ShowHunter();
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
        RewardScreens.For(Host).Withdraw<ICoinsRewardScreen>(this);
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

    /// <summary>
    /// Escape: closes the dialog drawn over the Back button (the privacy policy only once it has been accepted), or
    /// goes back when nothing covers the button. Anything else on top, such as a full-screen advert or the mission
    /// loading screen, keeps the key from acting on the menu underneath.
    /// </summary>
    public void Cancel()
    {
        if (BackBtn is null || BackBtn.SceneObject.IsDestroyed)
        {
            Back();
            return;
        }
        var ui = Ui;
        var top = Host.Ui.RaycastGraphic(Host.Ui.GetScreenRect(BackBtn).Center);
        for (var t = top?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj == BackBtn.SceneObject)
            {
                Back();
                return;
            }
            if (obj == watchadpanel)
            {
                watchadpanel.SetActive(false);
                return;
            }
            if (obj == ui.ExitScreen)
            {
                obj.GetComponent<Exit>()?.Dispose();
                return;
            }
            if (obj == ui.policyScreen)
            {
                // Until the player has agreed there is no way past the policy but its button.
                if (GlobalValue.Privacypoilcy == 1)
                    obj.GetComponent<ProfileScript>()?.Destroy();
                return;
            }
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

    // The badge follows whoever is the current hunter, however it became so (shown, bought or won by a video).
    // Character 0 is pictured in the coat it wears.
    private void ShowHunter()
    {
        int current = GlobalValue.CurrentPlayer;
        int coat = current == 0 ? GlobalValue.Currenttexture : 0;
        if (current == _shownHunter && coat == _shownCoat)
            return;
        _shownHunter = current;
        _shownCoat = coat;
        if (GameManager.Instence is not { } catalogue || (uint)current >= (uint)catalogue.character.Length)
            return;
        var hunter = catalogue.character[current];
        if (NameText is not null)
            NameText.Text = hunter.Name;
        var portrait = current == 0 && (uint)coat < (uint)catalogue.CoatImages.Length ? catalogue.CoatImages[coat] : hunter.CharacterImage;
        if (profileImage1 is not null && portrait is not null)
            profileImage1.Sprite = portrait;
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
