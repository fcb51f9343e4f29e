using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Game.Data;
using Huntlands.Game.Presentation;
using static Huntlands.Game.Frontend.Singletons;

namespace Huntlands.Game.Frontend;

/// <summary>
/// Owns the main menu's panels: starts the menu (device settings, first-run defaults, the one-time unlock
/// migration), shows each panel on request and remembers which one is current. Showing is all a panel operation
/// does; the screen being left hides itself.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Below this much device memory the menu drops to the cheapest render settings.</summary>
    public const int LowMemoryThresholdMb = 2200;

    /// <summary>Coins a new player starts with.</summary>
    public const int StartingCoins = 1500;

    /// <summary>Music and effects volume of a new player.</summary>
    public const float StartingVolume = 0.5f;

    /// <summary>The menu panels that can be current.</summary>
    public enum SelectedPanel
    {
        Mainmenu = 0,
        CharacterSelection = 1,
        LevelSelection = 2,
        Setting = 3,

        /// <summary>Declared only: the exit dialog opens over the main menu, which stays current.</summary>
        Exit = 4,
    }

    public SceneObject? policyScreen;
    public SceneObject? MainmenuScreen;
    public SceneObject? CharacterSelectionScreen;
    public SceneObject? LevelSelectionScreen;
    public SceneObject? ExitScreen;
    public SceneObject? LoadingScreen;
    public SceneObject? MainCamera;
    public SceneObject? SettingScreen;
    public SceneObject? TopScreen;

    public static UIManager? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static UIManager? t_published;

    /// <summary>Where the catalogue puts the menu's character preview.</summary>
    public Transform? SpawnPostion;

    /// <summary>The current panel.</summary>
    public SelectedPanel panels;

    protected override void OnCreated() => Instence = this;

    protected override void OnStart()
    {
        ApplyDeviceSettings();
        WriteFirstRunDefaults();
        MigrateUnlockedLevels();
        AdService.hideBanner();
        Toppanel();
        Mainmenu();
        Sound.SetMusic();
        TopBar.AssignedCoins();
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    /// <summary>Back to a fresh process: no menu published.</summary>
    internal static void ResetStatics() => Instence = null;

    /// <summary>Shows the top bar and moves the banner above it.</summary>
    public void Toppanel()
    {
        Show(TopScreen, nameof(TopScreen));
        var ads = AdService;
        ads.showBanner();
        ads.ChangebannerPosition(3);
        ads.hidesmartBanner();
    }

    public void Mainmenu()
    {
        Sound.Audioclick(SoundManager.Audio.Sound3);
        Show(MainmenuScreen, nameof(MainmenuScreen));
        SetCurrent(SelectedPanel.Mainmenu);
    }

    public void BusSelection()
    {
        Show(CharacterSelectionScreen, nameof(CharacterSelectionScreen));
        SetCurrent(SelectedPanel.CharacterSelection);
    }

    public void LevelSelection()
    {
        Sound.Audioclick(SoundManager.Audio.Sound3);
        Show(LevelSelectionScreen, nameof(LevelSelectionScreen));
        SetCurrent(SelectedPanel.LevelSelection);
    }

    public void Setting()
    {
        Show(SettingScreen, nameof(SettingScreen));
        ShowRectangleBottomLeft();
        SetCurrent(SelectedPanel.Setting);
    }

    /// <summary>Opens the exit dialog over the main menu; the main menu stays current.</summary>
    public void Exit()
    {
        Sound.Audioclick(SoundManager.Audio.Sound2);
        Show(ExitScreen, nameof(ExitScreen));
        ShowRectangleBottomLeft();
    }

    /// <summary>Shows the loading screen, whose loader then starts the mission.</summary>
    public void Loading()
    {
        Sound.Audioclick(SoundManager.Audio.Sound2);
        Show(LoadingScreen, nameof(LoadingScreen));
    }

    /// <summary>Shows the privacy policy, to read again and close once it has been accepted.</summary>
    public void Profile() => Show(policyScreen, nameof(policyScreen));

    /// <summary>Makes <paramref name="panel"/> current here and in the top bar's copy.</summary>
    internal void SetCurrent(SelectedPanel panel)
    {
        panels = panel;
        TopBar.previuspanel = panel;
    }

    private static void ShowRectangleBottomLeft()
    {
        var ads = AdService;
        ads.showsmartBanner();
        ads.ChangeRectPosition(2);
    }

    private static void Show(SceneObject? screen, string field)
    {
        var target = Need(screen, nameof(UIManager), field);
        // A screen torn down with the scene is a quiet no-op.
        if (target.IsDestroyed)
            return;
        target.SetActive(true);
    }

    private void ApplyDeviceSettings()
    {
        if (Host.App.DeviceMemoryMb >= LowMemoryThresholdMb)
            return;
        var quality = Host.App.Quality;
        quality.QualityLevel = 0;
        quality.TargetFrameRate = 30;
        quality.VSyncCount = 0;
        quality.AntiAliasing = 0;
    }

    private static void WriteFirstRunDefaults()
    {
        if (GlobalValue.FirstRun == 1)
            return;
        var store = GlobalValue.Store;
        store.SetInt(GlobalValue.UnlockCharacter + Index(0), 1);
        store.SetInt(GlobalValue.UNlocklevel + Index(0), 1);
        GlobalValue.TotalCoins = StartingCoins;
        GlobalValue.BgVolume = StartingVolume;
        GlobalValue.SoundVolume = StartingVolume;
        GlobalValue.TotalunlockLevel = 0;
        GlobalValue.FirstRun = 1;
    }

    // Older installs kept one unlock entry per mission; the highest set one becomes the single unlock index, once.
    private static void MigrateUnlockedLevels()
    {
        if (GlobalValue.UpdateFirstRun == 1)
            return;
        var store = GlobalValue.Store;
        int count = Catalogue.levels.Length;
        for (int b = 0; b < count; b++)
        {
            if (store.GetInt(GlobalValue.UNlocklevel + Index(b)) != 0)
                GlobalValue.TotalunlockLevel = b;
        }
        GlobalValue.UpdateFirstRun = 1;
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
}
