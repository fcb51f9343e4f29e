/*
 * Gives script tests a host on which whole scripts can be played without a window. Construction
 * only registers two scenes; the UI is built when scene 0 loads, which Play does if no scene is
 * active. Play then alternates the script runner with single host frames, while each button adds
 * its clicks to Clicks for the test to read afterwards.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Scripting;
using Huntlands.Engine.Storage;
using Huntlands.Engine.UI;
using Huntlands.TestSupport;

namespace Huntlands.Engine.Tests.Scripting;

/// <summary>A headless host with one small UI scene, a memory store and click counters, and a loop that plays scripts on it.</summary>
internal sealed class ScriptFixture : HostFixture
{
    public ScriptFixture(Action<GameHost, SceneObject>? extra = null)
        : this(SeededStore(), extra)
    {
    }

    /// <summary>
    /// The store passes through a second constructor because it is needed twice: in the options for
    /// the base constructor, and in the Store property, which can only be set once the base has
    /// run.
    /// </summary>
    private ScriptFixture(MemoryPreferenceStore store, Action<GameHost, SceneObject>? extra)
        : base(new HostOptions { Preferences = store, RethrowHookExceptions = true })
    {
        Store = store;
        Host.Scenes.Register(0, "Ui", (host, _) => Build(host, extra));
        Host.Scenes.Register(1, "Other", (host, _) => host.CreateObject("Other"));
    }

    public MemoryPreferenceStore Store { get; }

    /// <summary>Clicks received, by button name ("Coin#1" for the second coin).</summary>
    public Dictionary<string, int> Clicks { get; } = [];

    /// <summary>
    /// Stays null until scene 0 has been built.
    /// </summary>
    public Slider Slider { get; private set; } = null!;

    /// <summary>
    /// Adds up over all Play calls, so maxFrames limits the fixture's total and not a single
    /// script.
    /// </summary>
    public int Frames { get; private set; }

    /// <summary>Parses and plays <paramref name="text"/> before scene 0 loads, the way the launcher does, until the script ends or the game quits.</summary>
    public ScriptRunner Play(string text, int maxFrames = 20_000, Action? onLoaded = null)
    {
        var runner = new ScriptRunner(Host, Script.Parse(text, "test.script"));
        if (Host.Scenes.ActiveScene is null)
            Host.Scenes.LoadSceneNow(0);
        onLoaded?.Invoke();
        while (!Host.App.QuitRequested && Frames < maxFrames)
        {
            // The script acts before each frame, and a finished one stops the loop without running
            // another.
            runner.BeforeFrame();
            if (runner.IsFinished)
                break;
            Runner.RunFrame();
            Frames++;
        }
        // Reached whether the script finished, the game quit or the frames ran out, so the runner
        // learns of the end in each case.
        runner.HostEnded();
        return runner;
    }

    public int ClicksOf(string name) => Clicks.GetValueOrDefault(name);

    private static MemoryPreferenceStore SeededStore()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Coins", 400);
        store.SetFloat("Volume", 0.5f);
        store.SetFloat("Big", 1234.5678f);
        return store;
    }

    private void Build(GameHost host, Action<GameHost, SceneObject>? extra)
    {
        host.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        AddButton(host, canvas, "Fire", new Vector2(100, 100));
        AddButton(host, canvas, "Hidden", new Vector2(100, 300)).SceneObject.SetActive(false);
        AddButton(host, canvas, "Covered", new Vector2(400, 100));
        // The cover spans x 380 to 620 and y 90 to 190, right around the button at 400 to 600 and
        // 100 to 180, and is created after it.
        var cover = host.CreateObject("Cover", canvas.Transform);
        cover.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(380, 90), new Vector2(240, 100));
        cover.AddComponent<Image>();
        AddButton(host, canvas, "Locked", new Vector2(700, 100)).Interactable = false;
        // Three objects share the name Coin, so each needs its own counter key, Coin#0 to Coin#2,
        // to show which one was hit.
        for (int i = 0; i < 3; i++)
            AddButton(host, canvas, "Coin", new Vector2(100 + 250 * i, 500), $"Coin#{i}");

        var title = host.CreateObject("Title", canvas.Transform);
        title.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(400, 50));
        title.AddComponent<Label>().Text = "Hello";

        var slider = host.CreateObject("VolumeSlider", canvas.Transform);
        slider.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 650), new Vector2(200, 40));
        Slider = slider.AddComponent<Slider>();

        host.CreateObject("Panel").SetActive(false);
        // Runs last, so a test's additions can rely on the objects above being there.
        extra?.Invoke(host, canvas);
    }

    private Button AddButton(GameHost host, SceneObject canvas, string name, Vector2 topLeft, string? counter = null)
    {
        var obj = host.CreateObject(name, canvas.Transform);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, topLeft, new Vector2(200, 80));
        var button = obj.AddComponent<Button>();
        string key = counter ?? name;
        button.OnClick.AddListener(() => Clicks[key] = ClicksOf(key) + 1);
        return button;
    }
}
