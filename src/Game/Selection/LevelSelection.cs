using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Presentation;
using static Huntlands.Game.Frontend.Singletons;
using GlobalValue = Huntlands.Game.Data.GlobalValue;

namespace Huntlands.Game.Selection;

/// <summary>
/// The mission screen: one button per mission on its own slot, locks beyond the highest unlocked mission, and Play,
/// which starts the chosen mission through the loading screen. Every showing rebuilds the buttons from the store.
/// </summary>
public sealed class LevelSelection : Component
{
    public static LevelSelection? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static LevelSelection? t_published;

    /// <summary>One slot per mission, by mission index.</summary>
    public Transform[] btnLocation = [];

    public Template? LevelBtn;

    private SceneObject? SpawnedlevelsBtn;

    public Button? PlayBtn;

    /// <summary>The chosen mission's briefing, and the coins it pays.</summary>
    public Label? Briefingtext;
    public Label? Rewardtext;

    /// <summary>The mission buttons; position i holds mission i's.</summary>
    public List<SceneObject> SpawnLevel = [];

    protected override void OnCreated() => Instence = this;

    protected override void OnEnabled() => LevelInfo();

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    /// <summary>Back to a fresh process: no level screen published.</summary>
    internal static void ResetStatics() => Instence = null;

    /// <summary>Rebuilds the mission buttons and chooses the highest unlocked mission.</summary>
    public void LevelInfo()
    {
        for (int i = 0; i < SpawnLevel.Count; i++)
        {
            if (!SpawnLevel[i].IsDestroyed)
                Host.Destroy(SpawnLevel[i]);
        }
        SpawnLevel.Clear();

        var levels = Catalogue.levels;
        var template = Need(LevelBtn, nameof(LevelSelection), nameof(LevelBtn));
        if (btnLocation.Length < levels.Length)
            throw new InvalidOperationException($"LevelSelection.btnLocation has {btnLocation.Length} slots for {levels.Length} missions.");
        int unlocked = GlobalValue.TotalunlockLevel;
        for (int i = 0; i < levels.Length; i++)
        {
            var slot = btnLocation[i] ?? throw new InvalidOperationException($"LevelSelection.btnLocation[{i}] is not set.");
            SpawnedlevelsBtn = Host.Instantiate(template, slot);
            var parts = SpawnedlevelsBtn.GetComponent<LevelBtnScript>()
                ?? throw new InvalidOperationException($"{template.Name} has no {nameof(LevelBtnScript)}.");
            if (i <= unlocked)
            {
                Host.Log.Info("0!====");
                parts.LockImage?.SetActive(false);
            }
            else
            {
                parts.LockImage?.SetActive(true);
            }
            Need(parts.levelNum, nameof(LevelBtnScript), nameof(LevelBtnScript.levelNum)).Text =
                levels[i].levelnum.ToString(CultureInfo.InvariantCulture);
            int mission = i;
            Need(SpawnedlevelsBtn.GetComponent<Button>(), template.Name, nameof(Button)).OnClick.AddListener(() => SelectLevels(mission));
            SpawnLevel.Add(SpawnedlevelsBtn);
        }
        if (levels.Length == 0)
            return;
        SelectLevels(DefaultChoice(unlocked, levels.Length));
    }

    /// <summary>Highlights mission <paramref name="index"/>; an unlocked one becomes the mission to play.</summary>
    public void SelectLevels(int index)
    {
        Sound.Audioclick(SoundManager.Audio.Sound1);
        for (int i = 0; i < SpawnLevel.Count; i++)
            SpawnLevel[i].GetComponent<LevelBtnScript>()?.SelectedImage?.SetActive(false);
        SpawnLevel[index].GetComponent<LevelBtnScript>()?.SelectedImage?.SetActive(true);
        ShowBriefing(index);
        var play = Need(PlayBtn, nameof(LevelSelection), nameof(PlayBtn));
        if (index <= GlobalValue.TotalunlockLevel)
        {
            GlobalValue.PlayerCurrentLevel = index;
            play.Interactable = true;
        }
        else
        {
            play.Interactable = false;
        }
    }

    /// <summary>The briefing and reward of mission <paramref name="index"/>; a locked one says so and still shows both.</summary>
    public void ShowBriefing(int index)
    {
        var missions = Huntlands.Game.Content.Catalogue.Missions;
        if (index < 0 || index >= missions.Length)
            return;
        var plan = missions[index];
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (Briefingtext is not null)
            Briefingtext.Text = $"Mission {number}: {plan.Description}";
        if (Rewardtext is not null)
        {
            // Completing a mission pays the reward of the mission that then becomes current (the next one, or the first
            // after the last), as the result screen shows; the tile promises that same amount.
            int paid = missions[(index + 1) % missions.Length].Reward;
            string reward = $"Reward: {paid.ToString(CultureInfo.InvariantCulture)} coins";
            Rewardtext.Text = index <= GlobalValue.TotalunlockLevel ? reward : reward + " (locked)";
        }
    }

    /// <summary>Play: the mission starts behind the loading screen, after an interstitial unless the menu has just shown one.</summary>
    public void LoadLevel()
    {
        Catalogue.isGameplay = true;
        var ads = AdService;
        ads.showsmartBanner();
        if (!AdsManager.isload)
            ads.ShowInterstitail();
        TopBar.Dispose();
        Ui.Loading();
        Dispose();
    }

    /// <summary>Hides the screen; its buttons stay until the next showing rebuilds them.</summary>
    public void Dispose() => SceneObject.SetActive(false);

    // A highest-unlocked index outside the catalogue (a store edited by hand, or a catalogue shortened by an update)
    // would name no button; the nearest mission is chosen instead.
    private int DefaultChoice(int unlocked, int count)
    {
        if (unlocked >= 0 && unlocked < count)
            return unlocked;
        int choice = Math.Clamp(unlocked, 0, count - 1);
        Host.Log.Warning($"Highest unlocked mission {unlocked} is outside the catalogue ({count} missions); choosing {choice}.");
        return choice;
    }
}
