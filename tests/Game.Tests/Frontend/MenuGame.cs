using Huntlands.Engine.Application;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Engine.Storage;
using Huntlands.Game.Ads;
using Huntlands.Game.Content;
using Huntlands.Game.Frontend;
using Huntlands.Packages.Ads;

namespace Huntlands.Game.Tests.Frontend;

/// <summary>
/// A fresh run of the game on the headless clock: the game's own scenes, quick ad networks and a recorded URL
/// opener, with the mission scene swapped for an empty stand-in so leaving the menu is cheap to watch.
/// </summary>
internal sealed class MenuGame : GameFixture
{
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;
    public const int MissionIndex = 2;
    public const string PackageIdentifier = "org.example.huntlands";

    /// <param name="prepare">Writes the store before the first scene loads, as an earlier run would have.</param>
    /// <param name="store">The store to start on; a fresh in-memory one when null.</param>
    /// <param name="realMission">Keeps the game's own mission scene rather than the empty stand-in.</param>
    public MenuGame(int deviceMemoryMb = 4096, Action<IPreferenceStore>? prepare = null, int startScene = MenuIndex, IPreferenceStore? store = null,
        bool realMission = false)
        : this(new RecordingUrlOpener(), deviceMemoryMb, prepare, startScene, store, realMission)
    {
    }

    private MenuGame(RecordingUrlOpener urls, int deviceMemoryMb, Action<IPreferenceStore>? prepare, int startScene,
        IPreferenceStore? store, bool realMission)
        : base(new HostOptions
        {
            Preferences = store,
            Seed = 1,
            RethrowHookExceptions = true,
            DeviceMemoryMb = deviceMemoryMb,
            UrlOpener = urls,
            PackageIdentifier = PackageIdentifier,
        })
    {
        Urls = urls;
        Audio.StartRecording();
        GameScenes.Register(Host);
        if (!realMission)
            Host.Scenes.Register(MissionIndex, "Mission stand-in", (h, _) => h.CreateObject("MissionStandIn"));
        Hub = QuickNetworks();
        prepare?.Invoke(Host.Preferences);
        Host.Scenes.LoadSceneNow(startScene);
    }

    public RecordingUrlOpener Urls { get; }

    public AdNetworkHub Hub { get; }

    public IPreferenceStore Store => Host.Preferences;

    public UIManager Ui => UIManager.Instence ?? throw new InvalidOperationException("No menu.");

    public TopPanelScript TopBar => TopPanelScript.Instence ?? throw new InvalidOperationException("No top bar.");

    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("No ad service.");

    public SilentAudioBackend Audio => (SilentAudioBackend)Host.Audio.Backend;

    /// <summary>Runs the first frame (every start-up) and lets the ad networks load what they start with.</summary>
    public MenuGame Started()
    {
        Runner.RunSeconds(0.5);
        return this;
    }

    public SceneObject Object(string name) =>
        Host.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"No object '{name}'.");

    public bool IsActive(string name) => Host.Find(name) is not null;

    public int Calls(string operation) => Hub.Calls.Count(c => c.Operation == operation);

    /// <summary>Clips the button-sound source has started, by name, in order.</summary>
    public List<string> ButtonSoundsPlayed() =>
        Audio.Played.Where(p => p.SourceName == "audiosource").Select(p => p.ClipName).ToList();

    /// <summary>Presses and releases the left button over the centre of the named UI element, as a player would.</summary>
    public void Click(string name) => PlayerInput.Click(Host, Runner, name);

    public void Press(Key key) => PlayerInput.Press(Host, Runner, key);
}
