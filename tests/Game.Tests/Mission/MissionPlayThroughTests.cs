using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

/// <summary>The first mission played the way a player plays it: run each target down and bite it, then take the result screen.</summary>
public sealed class MissionPlayThroughTests : IDisposable
{
    private static readonly Key[] MoveKeys = [Key.W, Key.A, Key.S, Key.D, Key.LeftShift];

    private readonly RealMission _scene;
    private readonly GameHost _host;
    private readonly HeadlessRunner _runner;
    private readonly CapturingLogSink _log;

    public MissionPlayThroughTests()
    {
        // The balance goes in through prepare because RealMission resets the statics first and
        // loads the scene last; a value set before the constructor would not survive, and one set
        // after it would miss the scene's loading.
        _scene = new RealMission(seed: 4, mission: 0, prepare: () => GlobalValue.TotalCoins = 1500);
        _host = _scene.Host;
        _runner = _scene.Runner;
        _log = _scene.Log;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Running_down_and_biting_each_target_completes_the_mission_3_s_after_the_last_kill()
    {
        _runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        var controller = player.GetComponent<AnimalController>()!;
        // ToList fixes the set of targets at the start, so the same creatures can still be checked
        // after they have died.
        var targets = play.Location.SelectMany(l => l.Children).Select(c => c.SceneObject.GetComponent<CreatureAI>()!).ToList();
        Assert.Equal(2, targets.Count);
        double lastDeath = 0;
        foreach (var target in targets)
        {
            Assert.NotNull(target.SceneObject.GetComponentInChildren<AiHealthSystem>());
            // Each death overwrites the time, so after the hunt the variable holds the moment of
            // the last kill.
            target.DeathEvent.AddListener(() => lastDeath = _host.Time.Time);
        }
        var attackButton = _host.Find(nameof(PlayerBinder.AttackButton))!.GetComponent<Button>()!;

        Hunt(player, targets, attackButton, 120);

        Assert.All(targets, t => Assert.True(t.IsDead));
        Assert.True(controller.AttackCount >= 2);
        Assert.NotNull(CombatText.Current(_host));
        Assert.Equal(2, _log.CountOf("kILLED ENEMY22"));
        Assert.All(GameManager.Instence!.levels[0].animals, a => Assert.True(a.iskilled));
        // RunUntil looks between frames, so the panel may be seen up to one frame after the 3 s
        // are over. The range below allows for that frame, plus a tiny margin for rounding.
        _runner.RunUntil(() => play.MissionCompletepanel!.ActiveSelf, 4, "the complete panel");
        Assert.InRange(_host.Time.Time - lastDeath, 3.0 - 1e-6, 3.0 + _runner.FrameTime + 1e-6);

        // The result screen: mission 1 is current now, and its reward has been paid and is shown.
        _runner.RunFrame();
        // The reward comes from levels[1], the mission that has just become current, and not from
        // the finished levels[0].
        int reward = GameManager.Instence.levels[1].Rewards;
        Assert.Equal((1, 1, 1500 + reward), (GlobalValue.PlayerCurrentLevel, GlobalValue.TotalunlockLevel, GlobalValue.TotalCoins));
        Assert.Equal(reward.ToString(), Label(nameof(GameFinishScript.rewardedtxt)));
        Assert.Equal((1500 + reward).ToString(), Label(nameof(GameFinishScript.Cointxt)));
        Assert.True(player.IsDestroyed);
        Assert.False(play.MissionFailedpanel!.ActiveSelf);

        // The completion's interstitial covers the screen until its countdown is over and it is closed.
        _runner.RunUntil(() => _host.Find("AdClose") is not null, 5, "the interstitial");
        // The interstitial's countdown has to run out before the click on AdClose can close it and
        // uncover the result screen.
        _runner.RunSeconds(3.5);
        Click("AdClose");

        // Next mission: the loading overlay first, then the mission scene again with the next mission's targets.
        Click("newScene(2)");
        Assert.True(play.loadingpanel!.ActiveSelf);
        // The old GamePlay stays reachable while the overlay is up, so a non-null instance is not
        // enough; it must differ from the one just played.
        _runner.RunUntil(() => GamePlay.Instence is { } next && next != play, 6, "the next mission");
        _runner.RunFrames(2);
        Assert.Equal(GameManager.Instence.levels[1].Description, GamePlay.Instence!.DailogText1!.Text);
        // One known error text is tolerated; another entry at error level fails the test.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error && e.Text != "iss Triger active??? ");
    }

    /// <summary>
    /// Steers with the movement keys (the camera looks north, so W is north and D east) towards the nearest live
    /// target, sprinting while it is far, and presses the on-screen attack button once it is close and ahead.
    /// </summary>
    private void Hunt(SceneObject player, List<CreatureAI> targets, Button attackButton, double seconds)
    {
        // The keys below steer on the world's axes: with the camera looking north, W walks north.
        _host.Find("MainCamera")!.GetComponent<Huntlands.Game.Presentation.followPlayer>()!.SetYawAtOnce(0f);
        var buttonAt = _host.Ui.GetScreenRect(attackButton).Center;
        var input = _host.Input;
        bool pressed = false;
        double end = _host.Time.Time + seconds;
        while (targets.Any(t => !t.IsDead) && _host.Time.Time < end)
        {
            var target = targets.Where(t => !t.IsDead).MinBy(t => Vector3.Distance(t.Transform.Position, player.Transform.Position))!;
            var to = target.Transform.Position - player.Transform.Position;
            to.Y = 0f;
            float distance = to.Length();
            var heading = distance > 1e-3f ? to / distance : Vector3.Zero;
            input.SetKey(Key.W, heading.Z > 0.38f);
            input.SetKey(Key.S, heading.Z < -0.38f);
            input.SetKey(Key.D, heading.X > 0.38f);
            input.SetKey(Key.A, heading.X < -0.38f);
            input.SetKey(Key.LeftShift, distance > 4f);
            var facing = player.Transform.Forward;
            facing.Y = 0f;
            if (pressed)
            {
                input.SetMouseButton(MouseButton.Left, false);
                pressed = false;
            }
            else if (distance < 3f && Vector3.Dot(Vector3.Normalize(facing), heading) > 0.8f)
            {
                input.SetMousePosition(buttonAt);
                input.SetMouseButton(MouseButton.Left, true);
                pressed = true;
            }
            _runner.RunFrame();
        }
        foreach (var key in MoveKeys)
            input.SetKey(key, false);
        input.SetMouseButton(MouseButton.Left, false);
        _runner.RunFrame();
    }

    private string Label(string name) => _host.Find(name)!.GetComponent<Label>()!.Text;

    private void Click(string name) => PlayerInput.Click(_host, _runner, name);
}
