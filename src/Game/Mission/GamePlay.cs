using System.Globalization;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.Timing;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;

namespace Huntlands.Game.Mission;

/// <summary>
/// Runs one mission: spawns the chosen character and the mission's targets, keeps the health display, pauses and
/// resumes, and ends the mission by completion (unlock and payout) or failure.
/// </summary>
public sealed class GamePlay : Component, IMissionRewardScreen
{
    /// <summary>Time scale while paused: not 0, so the world creeps on and every timed wait is stretched a thousandfold.</summary>
    public const float PausedTimeScale = 0.001f;

    /// <summary>The total the health display always shows, whatever the player's starting health.</summary>
    private const int ShownTotalHealth = 100;

    private const float FailureDelaySeconds = 0.2f;

    public static GamePlay? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static GamePlay? t_published;

    public SceneObject? MissionCompletepanel;
    public SceneObject? MissionFailedpanel;
    public SceneObject? PausePanel;

    /// <summary>Target entries closed by kills in this mission.</summary>
    public int NoOFAnimals;

    public SceneObject? loadingpanel;

    private int locs;

    /// <summary>Root of the wildlife spawner; the mission switches it on.</summary>
    public SceneObject? Teem;

    /// <summary>Spawn points of the target animals.</summary>
    public Transform[] Location = [];

    /// <summary>True once the mission has been completed or failed.</summary>
    public bool isfinish;

    public Slider? healthSlider;
    public Label? txtHealth;
    public Transform? playerPos;
    public SceneObject? TargetAiCanvas;
    public SceneObject? DailogCanvas;
    public SceneObject? MObileCanvas;
    public AudioSource? BGSource;
    public Label? DailogText;
    public Label? DailogText1;
    public Label? CoinText;

    /// <summary>The player's animal spawned for this mission.</summary>
    public SceneObject? Spawnplayer;

    // Set by whichever ending runs first; a completion and a failure in the same mission would otherwise both
    // show their panel, both advertise, and the completion would pay for a mission the player also lost.
    private bool _ended;

    /// <summary>True once an ending has begun (a completion, or a failure still in its short wait).</summary>
    internal bool HasEnded => _ended;

    /// <summary>The scene load <see cref="newScene"/> started, while it is running.</summary>
    internal SceneLoadOperation? PendingLoad { get; private set; }

    protected override void OnCreated()
    {
        Instence = this;
        RewardScreens.For(Host).Publish<IMissionRewardScreen>(this);
    }

    protected override void OnStart()
    {
        var ads = AdsManager.Instance;
        ads?.hideBanner();
        ads?.hidesmartBanner();
        InitPlayer();
        Need(CoinText, nameof(CoinText)).Text = GlobalValue.TotalCoins.ToString(CultureInfo.InvariantCulture);
        Need(BGSource, nameof(BGSource)).Volume = GlobalValue.BgVolume;
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
        RewardScreens.For(Host).Withdraw<IMissionRewardScreen>(this);
    }

    IDoubleRewardScreen? IMissionRewardScreen.ResultScreen => MissionCompletepanel?.GetComponent<GameFinishScript>();

    /// <summary>Back to a fresh process: no mission published. Tests start every host with this.</summary>
    internal static void ResetStatics() => Instence = null;

    private void InitPlayer()
    {
        Host.Time.TimeScale = 1f;
        var catalogue = Catalogue();
        int index = catalogue.StoredCharacterIndex();
        var template = catalogue.character[index].Player ?? throw new InvalidOperationException($"Character {index} has no Player template.");
        Spawnplayer = Host.Instantiate(template, Need(playerPos, nameof(playerPos)));
        string description = catalogue.CurrentLevel().Description;
        Need(DailogText, nameof(DailogText)).Text = description;
        Need(DailogText1, nameof(DailogText1)).Text = description;
        UpdateHealth(ShownTotalHealth, ShownTotalHealth);
        CloseDailoge();
    }

    /// <summary>Shows the player's health on the bar and as "health/total"; a value below 0 (an overkill) reads as 0.</summary>
    public void UpdateHealth(int val, int totalval)
    {
        val = Math.Max(val, 0);
        Need(healthSlider, nameof(healthSlider)).Value = val;
        Need(txtHealth, nameof(txtHealth)).Text =
            val.ToString(CultureInfo.InvariantCulture) + "/" + totalval.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Leaves the dialogue for play: heads-up and touch controls on, spawner on, targets out.</summary>
    public void CloseDailoge()
    {
        Need(DailogCanvas, nameof(DailogCanvas)).SetActive(false);
        Need(TargetAiCanvas, nameof(TargetAiCanvas)).SetActive(true);
        Need(MObileCanvas, nameof(MObileCanvas)).SetActive(true);
        Need(Teem, nameof(Teem)).SetActive(true);
        SpawnAi();
    }

    /// <summary>Spawns every target of the current mission at an independently drawn spawn point and reopens its entry.</summary>
    public void SpawnAi()
    {
        int n = Location.Length;
        if (n == 0)
            throw new InvalidOperationException("GamePlay.Location has no spawn points for the targets.");
        var targets = Catalogue().CurrentLevel().animals;
        // The count goes with the kill flags: with the flags reopened, an old count would complete the mission early.
        NoOFAnimals = 0;
        for (int i = 0; i < targets.Length; i++)
        {
            var entry = targets[i];
            locs = Host.Random.Range(0, n);
            var template = entry.animals ?? throw new InvalidOperationException($"Target entry {i} ({entry.type}) has no template.");
            var point = Location[locs] ?? throw new InvalidOperationException($"GamePlay.Location[{locs}] is not set.");
            Host.Instantiate(template, point);
            entry.iskilled = false;
        }
    }

    public void Pause()
    {
        Need(PausePanel, nameof(PausePanel)).SetActive(true);
        ShowEndOfPlayAds();
        Host.Time.TimeScale = PausedTimeScale;
    }

    public void resume()
    {
        Host.Time.TimeScale = 1f;
        var ads = AdsManager.Instance;
        ads?.hidesmartBanner();
        ads?.hideBanner();
        Need(PausePanel, nameof(PausePanel)).SetActive(false);
    }

    /// <summary>Completes the mission: result panel, adverts, unlock, payout, and the player's animal goes.</summary>
    public void MissionComplete()
    {
        if (_ended)
            return;
        _ended = true;
        Need(MissionCompletepanel, nameof(MissionCompletepanel)).SetActive(true);
        ShowEndOfPlayAds();
        UnlockLevel();
        assignedreward();
        isfinish = true;
        DestroyPlayer();
    }

    /// <summary>Makes the next mission current and widens the unlocked range to it; after the last mission, back to the first.</summary>
    public void UnlockLevel()
    {
        var catalogue = Catalogue();
        int current = catalogue.StoredLevelIndex();
        if (current >= catalogue.levels.Length - 1)
        {
            GlobalValue.PlayerCurrentLevel = 0;
            return;
        }
        int next = current + 1;
        if (next > GlobalValue.TotalunlockLevel)
            GlobalValue.TotalunlockLevel = next;
        GlobalValue.PlayerCurrentLevel = next;
    }

    /// <summary>Pays the current mission's reward. After the unlock step that is the mission that has just become current.</summary>
    public void assignedreward()
    {
        GlobalValue.AddCoins(Catalogue().CurrentLevel().Rewards);
        Need(CoinText, nameof(CoinText)).Text = GlobalValue.TotalCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fails the mission after a short beat, so the fatal blow is seen before the panel covers it.</summary>
    public void MissionFailed()
    {
        if (_ended)
            return;
        _ended = true;
        StartRoutine(destroyplayer());
    }

    private IEnumerator<Wait?> destroyplayer()
    {
        yield return Wait.Seconds(FailureDelaySeconds);
        Need(MissionFailedpanel, nameof(MissionFailedpanel)).SetActive(true);
        ShowEndOfPlayAds();
        isfinish = true;
        DestroyPlayer();
    }

    /// <summary>Loads scene <paramref name="num"/> in the background, switching to it as soon as it is ready.</summary>
    public void newScene(int num)
    {
        Host.Time.TimeScale = 1f;
        StartRoutine(LoadScene(num));
    }

    private IEnumerator<Wait?> LoadScene(int num)
    {
        yield return null;
        var op = Host.Scenes.LoadSceneAsync(num);
        op.AllowSceneActivation = false;
        PendingLoad = op;
        Host.Log.Info("Pro :" + op.Progress.ToString(CultureInfo.InvariantCulture));
        while (!op.IsDone)
        {
            if (op.Progress >= 0.9f)
                op.AllowSceneActivation = true;
            yield return null;
        }
        PendingLoad = null;
    }

    private static void ShowEndOfPlayAds()
    {
        var ads = AdsManager.Instance;
        if (ads is null)
            return;
        ads.showBanner();
        ads.ChangebannerPosition(1);
        ads.showsmartBanner();
        ads.ChangeRectPosition(2);
        ads.ShowInterstitail();
    }

    private void DestroyPlayer()
    {
        if (Spawnplayer is { IsDestroyed: false })
            Host.Destroy(Spawnplayer);
    }

    private static GameManager Catalogue() =>
        GameManager.Instence ?? throw new InvalidOperationException("No GameManager catalogue has been created.");

    // A reference the scene was meant to set stops the operation that needed it, naming the field.
    private static T Need<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"GamePlay.{field} is not set.");
}
