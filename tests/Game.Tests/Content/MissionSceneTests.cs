/*
 * Builds the mission without a window and checks it in three stages: the wiring of its components
 * before the mission begins, the state shortly after it starts, and a session of walking, biting,
 * pausing and resuming. xUnit makes a new instance for each test, so the constructor builds a
 * fresh mission and Dispose ends it. The tests reach the mission through the host and through the
 * statics GamePlay.Instence and GameManager.Instence, which belong to whichever mission was built
 * last. Player input goes through Run, which plays a short script into the host frame by frame.
 */
using System.Collections;
using System.Reflection;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Scripting;
using Huntlands.Engine.UI;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Game.Tests.Mission;
using Huntlands.Packages.AnimalController;

namespace Huntlands.Game.Tests.Content;

/// <summary>The mission scene exactly as the game registers it for players.</summary>
public sealed class MissionSceneTests : IDisposable
{
    private readonly RealMission _scene;
    private readonly GameHost _host;
    private readonly HeadlessRunner _runner;
    private readonly CapturingLogSink _log;

    public MissionSceneTests()
    {
        // The coin total is an arbitrary recognisable number; the start test expects the same 1234
        // in CoinText, so the two must change together.
        _scene = new RealMission(seed: 7, prepare: () => GlobalValue.TotalCoins = 1234);
        _host = _scene.Host;
        _runner = _scene.Runner;
        _log = _scene.Log;
    }

    public void Dispose() => _scene.Dispose();

    private GamePlay Play => GamePlay.Instence!;

    /// <summary>
    /// Reflection walks the public instance fields of both components, so a newly added scene
    /// reference is checked without editing this test. The rule it holds the scene to is that a
    /// referenced object carries the name of the field that points at it.
    /// </summary>
    [Fact]
    public void Every_object_the_mission_components_refer_to_is_there_and_named_after_its_field()
    {
        var checkedFields = new List<string>();
        foreach (var component in new Component[] { Play, _host.Find("PlayerBinder")!.GetComponent<PlayerBinder>()! })
        {
            foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Spawnplayer is left out because the spawned animal is named after its character,
                // "Tiger" in the next test, and not after the field. Numbers, strings and other
                // plain data are skipped by type.
                if (field.Name == nameof(GamePlay.Spawnplayer) || !RefersToSceneObjects(field.FieldType))
                    continue;
                var value = field.GetValue(component);
                Assert.True(value is not null, $"{component.GetType().Name}.{field.Name} is not set");
                // An array field is unpacked so that each element is checked, while a single
                // reference becomes a list of one. An empty array fails on the next line instead
                // of passing with nothing compared.
                var targets = value is IEnumerable many ? many.Cast<object>().ToList() : [value];
                Assert.NotEmpty(targets);
                foreach (var target in targets)
                    Assert.Equal(field.Name, NameOf(target));
                checkedFields.Add(field.Name);
            }
        }
        // These two names, one from each component, prove that the loop really visited both; a
        // filter that skipped everything would otherwise pass.
        Assert.Contains(nameof(GamePlay.PausePanel), checkedFields);
        Assert.Contains(nameof(PlayerBinder.AttackButton), checkedFields);
        Assert.True(Play.Location.Length >= 6);

        // The spawner must exist but stay inactive and childless until the mission starts; the
        // next test expects it active after 1.5 seconds.
        var teem = _host.Find("Teem", includeInactive: true)!;
        Assert.False(teem.ActiveSelf);
        Assert.Equal(0, teem.Transform.ChildCount);
        Assert.NotNull(_host.Find("EventSystem")?.GetComponent<EventSystem>());
        Assert.NotNull(GameManager.Instence);
        foreach (var panel in new[] { Play.PausePanel!, Play.MissionCompletepanel!, Play.MissionFailedpanel!, Play.loadingpanel! })
            Assert.False(panel.ActiveSelf, $"{panel.Name} shows before the mission has begun");
        foreach (var button in new[] { "Pause", "resume", "newScene(1)", "newScene(2)" })
            Assert.NotNull(_host.Find(button, includeInactive: true)?.GetComponent<Button>());
    }

    [Fact]
    public void Mission_start_places_the_animals_on_the_ground_and_hands_the_player_its_camera_and_controls()
    {
        _runner.RunSeconds(1.5);

        var player = Play.Spawnplayer!;
        Assert.Equal(Roster0, player.Name);
        Assert.Same(Play.playerPos, player.Transform.Parent);
        var ground = _host.Terrains.Active!;
        Assert.InRange(player.Transform.Position.Y - ground.SurfaceY(player.Transform.Position), -0.3f, 0.4f);

        // The animals are found as children of the Location transforms, so one parented elsewhere
        // would be missed and the count would fall short of the level's list.
        var targets = Play.Location.SelectMany(l => l.Children).Select(c => c.SceneObject).ToList();
        Assert.Equal(GameManager.Instence!.levels[0].animals.Length, targets.Count);
        Assert.All(targets, t =>
        {
            Assert.Equal("Deer", t.Name);
            Assert.InRange(t.Transform.Position.Y - ground.SurfaceY(t.Transform.Position), -0.3f, 0.3f);
        });

        Assert.False(Play.DailogCanvas!.ActiveSelf);
        Assert.True(Play.TargetAiCanvas!.ActiveSelf);
        Assert.True(Play.MObileCanvas!.ActiveSelf);
        Assert.True(Play.Teem!.ActiveSelf);
        Assert.Equal("100/100", Play.txtHealth!.Text);
        Assert.Equal("1234", Play.CoinText!.Text);
        Assert.Equal(GameManager.Instence.levels[0].Description, Play.DailogText1!.Text);
        Assert.True(Play.BGSource!.Loop);
        Assert.True(Play.BGSource.Clip!.Length > 4f);

        var camera = _host.Find("MainCamera")!.GetComponent<followPlayer>()!;
        Assert.Same(player, camera.player);
        // The controls are compared by name, with a null-conditional on each, so an unassigned
        // control fails as a null name rather than as an exception.
        var controller = player.GetComponent<AnimalController>()!;
        Assert.Equal("Joystick", controller.Joystick?.Name);
        Assert.Equal("AttackButton", controller.AttackButton?.Name);
        Assert.Equal("JumpButton", controller.JumpButton?.Name);
        Assert.Equal("SprintButton", controller.SprintButton?.Name);
        Assert.Same(camera.Transform, controller.CameraTransform);
    }

    [Fact]
    public void A_player_walks_attacks_pauses_and_resumes_from_the_keyboard_and_the_on_screen_buttons()
    {
        Run("wait 1");
        var player = Play.Spawnplayer!;
        var controller = player.GetComponent<AnimalController>()!;
        var start = player.Transform.Position;
        // W walks the way the camera looks, which at the start is the mission's heading.
        float heading = MissionGrounds.StartFor(GlobalValue.PlayerCurrentLevel).Heading * MathF.PI / 180f;
        // Headings are measured from +Z towards +X: 0 degrees gives (0, 0, 1) and 90 degrees gives
        // (1, 0, 0).
        var ahead = new System.Numerics.Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));

        Run("hold W 1.5");
        // The dot product keeps only the distance along the heading. Sideways drift adds nothing,
        // and walking backwards gives a negative number.
        float forward = System.Numerics.Vector3.Dot(player.Transform.Position - start, ahead);
        Assert.True(forward > 3f, $"the animal went {forward:0.0} m forward");

        Run("click AttackButton\nwait 0.1");
        Assert.Equal(1, controller.AttackCount);
        var played = ((SilentAudioBackend)_host.Audio.Backend).Played;
        Assert.Contains(played, p => p.SourceName == player.Name && p.ClipName == "Bite" && p.OneShot);
        Assert.Contains(played, p => p.SourceName == "BGSource" && p.Loop);

        // The pause brings an interstitial up over the panel; the player waits it out and closes it first.
        Run("click Pause\nwaitfor active AdClose 5\nexpect active PausePanel");
        Assert.Equal(GamePlay.PausedTimeScale, _host.Time.TimeScale);
        Run("wait 3.5\nclick AdClose\nwait 0.2");
        foreach (var name in new[] { "Pause", "AttackButton", "JumpButton", "Joystick" })
        {
            var widget = _host.Find(name)!.GetComponent<Button>()!;
            // The ray goes through the centre of each control's own rectangle, where a press would
            // land if nothing covered it, so it must not come back with that control.
            var hit = _host.Ui.Raycast(_host.Ui.GetScreenRect(widget).Center);
            Assert.True(hit != widget, $"the pause panel lets a press through to {name}");
        }
        Run("click resume\nwait 0.2\nexpect inactive PausePanel");
        Assert.Equal(1f, _host.Time.TimeScale);
        // One error text is tolerated, matched exactly with its trailing space; any other error
        // logged during the session fails the test.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error && e.Text != "iss Triger active??? ");
    }

    private const string Roster0 = "Tiger";

    /// <summary>
    /// Plays the script and fails the test unless it passes. BeforeFrame comes ahead of each frame
    /// so that the script's input is in place when the frame runs. The cap of 10,000 frames at 1/60
    /// second allows about 166 seconds of play, so a script that waits for something that never
    /// comes ends in a failure instead of a hang.
    /// </summary>
    private void Run(string script)
    {
        var runner = new ScriptRunner(_host, Script.Parse(script, "test.script"));
        for (int frames = 0; frames < 10_000; frames++)
        {
            runner.BeforeFrame();
            if (runner.IsFinished)
                break;
            _host.Frame(1.0 / 60.0);
        }
        // The status is read only after the runner has been told that no more frames will come.
        runner.HostEnded();
        Assert.True(runner.Status == ScriptStatus.Passed, $"{script}: {runner.Failure}");
    }

    /// <summary>
    /// An array is judged by its element type, so Transform[] counts just as Transform does.
    /// Component subclasses such as Button count too, but a List of them would not, since only
    /// arrays are unwrapped here.
    /// </summary>
    private static bool RefersToSceneObjects(Type type)
    {
        var element = type.IsArray ? type.GetElementType()! : type;
        return element == typeof(SceneObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element);
    }

    /// <summary>
    /// Covers the same three kinds that RefersToSceneObjects lets through; a kind added there needs
    /// a case here, or it ends in the exception.
    /// </summary>
    private static string NameOf(object target) => target switch
    {
        SceneObject obj => obj.Name,
        Transform t => t.Name,
        Component c => c.Name,
        _ => throw new InvalidOperationException($"{target} is not a scene object"),
    };
}
