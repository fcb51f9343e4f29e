/*
 * Builds a small mission scene by hand, so the mission rules can be tested with placeholder
 * targets and characters. A test fills in a MissionSetup; the MissionGame constructor writes the
 * stored values through the static GlobalValue, builds one catalogue, registers scenes 1 and 2,
 * and loads scene 2, which runs BuildScene. The controller's start waits for the first frame, so a
 * test calls Started before it looks at anything the start produces. Play and Manager read static
 * instances when asked, so they are not tied to the objects of the first load.
 */
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.Ads;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

/// <summary>What a hand-made mission scene holds; every field has a default that a test may change.</summary>
internal sealed class MissionSetup
{
    /// <summary>
    /// Goes into the host's options, so a test that depends on random choices can fix them by
    /// fixing this number.
    /// </summary>
    public int Seed = 1;

    /// <summary>Reward of mission i; its length is the number of missions.</summary>
    public int[] Rewards = [100, 150, 200, 250, 300, 350, 400, 450, 500, 550];

    /// <summary>Targets of mission i by kind; missions past the end of this list ask for one deer.</summary>
    public Animaltype[][] Targets = [];

    /// <summary>
    /// Zero is possible and gives the controller an empty Location array.
    /// </summary>
    public int SpawnPoints = 6;

    /// <summary>
    /// Number of playable characters; character i costs i * 1000, so the default three cost 0, 1000
    /// and 2000.
    /// </summary>
    public int Characters = 3;

    /// <summary>Entries written to the store before the scene loads.</summary>
    public int PlayerCurrentLevel;
    public int TotalunlockLevel;
    public int CurrentPlayer;
    /// <summary>
    /// Between the prices of characters 1 and 2 by default: 1500 covers 1000 but not 2000.
    /// </summary>
    public int TotalCoins = 1500;
    public float BgVolume = 0.5f;

    /// <summary>Put the ad service in the scene (with quick simulated networks).</summary>
    public bool WithAds;
}

/// <summary>A fresh host whose scene 2 is a small mission: catalogue, controller, panels, HUD, spawn points, ads if asked.</summary>
internal sealed class MissionGame : GameFixture
{
    public const int SceneIndex = 2;
    public const int MenuIndex = 1;

    /// <summary>
    /// The null-coalescing assignment inside the base call also replaces the parameter, so the body
    /// sees the same defaulted setup whose seed went to the host. Hub and Catalogue must be set
    /// before the load at the end, because BuildScene reads the catalogue and the ads are part of
    /// the scene.
    /// </summary>
    public MissionGame(MissionSetup? setup = null, Action<MissionGame>? beforeLoad = null)
        : base(new HostOptions { Seed = (setup ??= new MissionSetup()).Seed, RethrowHookExceptions = true })
    {
        Setup = setup;
        // GlobalValue is static, so it has to be bound to this host's preferences before the
        // assignments below; otherwise they would not reach the store this host's scene reads.
        GlobalValue.Bind(Host.Preferences);
        GlobalValue.PlayerCurrentLevel = Setup.PlayerCurrentLevel;
        GlobalValue.TotalunlockLevel = Setup.TotalunlockLevel;
        GlobalValue.CurrentPlayer = Setup.CurrentPlayer;
        GlobalValue.TotalCoins = Setup.TotalCoins;
        GlobalValue.BgVolume = Setup.BgVolume;
        if (Setup.WithAds)
            Hub = QuickNetworks();
        // Built once here and not in the scene callback, so loading scene 2 again hands the same
        // arrays to the new GameManager, along with whatever a mission has changed in them.
        Catalogue = BuildCatalogue();
        Host.Scenes.Register(MenuIndex, "Menu", (h, _) => h.CreateObject("Menu"));
        Host.Scenes.Register(SceneIndex, "Mission", (h, _) => BuildScene(h));
        // The last chance to alter stored values or the catalogue before the scene's objects
        // exist.
        beforeLoad?.Invoke(this);
        Host.Scenes.LoadSceneNow(SceneIndex);
    }

    public MissionSetup Setup { get; }

    /// <summary>
    /// Null unless the setup asked for ads; InterstitialRequests then counts as zero.
    /// </summary>
    public AdNetworkHub? Hub { get; }

    /// <summary>The catalogue's data, shared by every GameManager the scene makes.</summary>
    public (GameManager.Levels[] Levels, GameManager.Characters[] Characters) Catalogue { get; }

    /// <summary>
    /// Throws when no controller is alive, which gives a clearer failure than a null reference
    /// later in the test.
    /// </summary>
    public GamePlay Play => GamePlay.Instence ?? throw new InvalidOperationException("No mission controller.");

    public GameManager Manager => GameManager.Instence ?? throw new InvalidOperationException("No catalogue.");

    /// <summary>
    /// Usable only after Started and while the spawned player still exists, since the null checks
    /// are suppressed here.
    /// </summary>
    public PlayerHealth Health => Play.Spawnplayer!.GetComponent<PlayerHealth>()!;

    /// <summary>Starts the mission (the controller's start runs at the first frame).</summary>
    public MissionGame Started()
    {
        Runner.RunFrame();
        return this;
    }

    /// <summary>Interstitials asked of either network so far.</summary>
    public int InterstitialRequests =>
        Hub is null ? 0 : Hub.Calls.Count(c => c.Operation == "interstitial show" || (c.Network == AdNetworkKind.Video && c.Operation == "show"));

    /// <summary>
    /// Inactive objects are included because the panels begin inactive and a plain search would
    /// miss them.
    /// </summary>
    public SceneObject Object(string name) =>
        Host.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"No object '{name}'.");

    /// <summary>The targets spawned under each spawn point, by spawn point index.</summary>
    public List<string>[] TargetsBySpawnPoint()
    {
        // Slot i belongs to Location[i], and a point without targets gives an empty list.
        // Destroyed children are filtered out, so only targets still alive as objects are named.
        var result = new List<string>[Play.Location.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = Play.Location[i].Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.Name).ToList();
        return result;
    }

    private (GameManager.Levels[], GameManager.Characters[]) BuildCatalogue()
    {
        var levels = new GameManager.Levels[Setup.Rewards.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            // With two lists in Targets and ten rewards, missions 0 and 1 use their lists and
            // missions 2 to 9 each get a single deer. An empty inner list gives a mission without
            // targets.
            var kinds = i < Setup.Targets.Length ? Setup.Targets[i] : [Animaltype.Deer];
            // The level number counts from one while the text uses the index, so mission 0 has
            // levelnum 1 and the description "Mission 0 text".
            levels[i] = new GameManager.Levels
            {
                levelnum = i + 1,
                Rewards = Setup.Rewards[i],
                Description = $"Mission {i} text",
                animals = kinds.Select(k => new GameManager.Animals { type = k, animals = TargetTemplate(k) }).ToArray(),
            };
        }
        var characters = new GameManager.Characters[Setup.Characters];
        for (int i = 0; i < characters.Length; i++)
        {
            int index = i;
            characters[i] = new GameManager.Characters
            {
                IdNum = i,
                price = i * 1000,
                Player = new Template($"Character{index}", root =>
                {
                    // The health goes on the root because the Health property looks for it on the
                    // spawned object itself, not among its children.
                    root.AddComponent<PlayerDamageHook>();
                    root.AddComponent<PlayerHealth>();
                    root.Host.CreateObject("Body", root.Transform);
                }),
            };
        }
        return (levels, characters);
    }

    /// <summary>
    /// An empty object with only a name: it neither moves nor dies by itself, and a test recognises
    /// it by that name, such as "Target Deer".
    /// </summary>
    private static Template TargetTemplate(Animaltype kind) => new($"Target {kind}", _ => { });

    /// <summary>
    /// Runs at each load of scene 2. Components are added first and their fields filled afterwards,
    /// which works for the controller because its start runs only at the first frame.
    /// </summary>
    private void BuildScene(GameHost h)
    {
        h.CreateObject("EventSystem").AddComponent<EventSystem>();
        if (Setup.WithAds)
            AddAdService(h);
        var manager = h.CreateObject("GameManager").AddComponent<GameManager>();
        manager.levels = Catalogue.Levels;
        manager.character = Catalogue.Characters;

        var play = h.CreateObject("GamePlay").AddComponent<GamePlay>();
        var canvas = h.CreateObject("Canvas");
        canvas.AddComponent<UiRect>().Fill();
        canvas.AddComponent<Canvas>();
        // The panels start inactive, so a test that finds one active knows the game opened it.
        play.MissionCompletepanel = Inactive(h, "MissionCompletepanel", canvas);
        play.MissionFailedpanel = Inactive(h, "MissionFailedpanel", canvas);
        play.PausePanel = Inactive(h, "PausePanel", canvas);
        play.loadingpanel = Inactive(h, "loadingpanel", canvas);
        play.Teem = Inactive(h, "Teem", null);
        play.TargetAiCanvas = Inactive(h, "TargetAiCanvas", null);
        play.DailogCanvas = h.CreateObject("DailogCanvas");
        play.MObileCanvas = Inactive(h, "MObileCanvas", null);
        var slider = h.CreateObject("healthSlider", canvas.Transform).AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        play.healthSlider = slider;
        play.txtHealth = h.CreateObject("txtHealth", canvas.Transform).AddComponent<Label>();
        play.DailogText = h.CreateObject("DailogText", play.DailogCanvas.Transform).AddComponent<Label>();
        play.DailogText1 = h.CreateObject("DailogText1", play.DailogCanvas.Transform).AddComponent<Label>();
        play.CoinText = h.CreateObject("CoinText", canvas.Transform).AddComponent<Label>();
        play.BGSource = h.CreateObject("BGSource").AddComponent<AudioSource>();
        play.playerPos = h.CreateObject("playerPos").Transform;
        var points = h.CreateObject("Locations");
        // Six points by default, Location0 to Location5, in the same order as the lists
        // TargetsBySpawnPoint returns.
        play.Location = Enumerable.Range(0, Setup.SpawnPoints)
            .Select(i => h.CreateObject($"Location{i}", points.Transform).Transform).ToArray();
    }

    /// <summary>
    /// A null parent leaves the object at the top of the scene, outside the canvas.
    /// </summary>
    private static SceneObject Inactive(GameHost h, string name, SceneObject? parent)
    {
        var obj = h.CreateObject(name, parent?.Transform);
        obj.SetActive(false);
        return obj;
    }
}
