using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Engine.Scripting;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;
using Huntlands.Game.Mission;
using Huntlands.Packages.AnimalController;

namespace Huntlands.Game.Tests.Mission;

/// <summary>The options card from the mission's pause panel, and the player's keys in the hunt.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MissionOptionsTests : IDisposable
{
    private readonly RealMission _scene = new(seed: 7);

    private GameHost Host => _scene.Host;

    private HeadlessRunner Runner => _scene.Runner;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Settings_opens_from_the_pause_panel_and_done_or_escape_return_there_with_the_mission_still_paused()
    {
        Run("wait 1");
        PauseAndCloseTheAdvert();

        Run("click Open\nexpect active OptionsScreen\nexpect inactive PausePanel");
        // P pauses and resumes, but not from under the options card.
        PlayerInput.Press(Host, Runner, Key.P);
        Run("expect active OptionsScreen\nclick back\nexpect active PausePanel\nexpect inactive OptionsScreen");
        Assert.Equal(GamePlay.PausedTimeScale, Host.Time.TimeScale);

        Run("click Open");
        PlayerInput.Press(Host, Runner, Key.Escape);
        Run("expect active PausePanel\nexpect inactive OptionsScreen");
        Assert.Equal(GamePlay.PausedTimeScale, Host.Time.TimeScale);
    }

    [Fact]
    public void The_hunter_runs_and_jumps_on_the_players_keys_and_no_longer_on_the_old_ones()
    {
        Host.Input.Bindings.Bind(InputAction.Run, Key.K);
        Host.Input.Bindings.Bind(InputAction.Jump, Key.J);
        Run("wait 1");
        var controller = GamePlay.Instence!.Spawnplayer!.GetComponent<AnimalController>()!;

        Assert.False(Holding(controller, Key.LeftShift));
        Assert.True(Holding(controller, Key.K));
        Runner.RunSeconds(0.5);

        var body = controller.SceneObject.Transform;
        float ground = body.Position.Y;
        PlayerInput.Press(Host, Runner, Key.Space);
        Runner.RunSeconds(0.15);
        Assert.True(body.Position.Y - ground < 0.05f, "Space still jumps");
        PlayerInput.Press(Host, Runner, Key.J);
        Runner.RunSeconds(0.15);
        Assert.True(body.Position.Y - ground > 0.1f, "J does not jump");
    }

    /// <summary>Whether the hunter sprints while W and <paramref name="run"/> are held.</summary>
    private bool Holding(AnimalController controller, Key run)
    {
        Host.Input.SetKey(Key.W, true);
        Host.Input.SetKey(run, true);
        Runner.RunSeconds(0.2);
        bool sprinting = controller.IsSprinting;
        Host.Input.SetKey(Key.W, false);
        Host.Input.SetKey(run, false);
        Runner.RunFrame();
        return sprinting;
    }

    private void PauseAndCloseTheAdvert() =>
        Run("click Pause\nwaitfor active AdClose 5\nwait 3.5\nclick AdClose\nwait 0.2\nexpect active PausePanel");

    private void Run(string script)
    {
        var runner = new ScriptRunner(Host, Script.Parse(script, "test.script"));
        for (int frames = 0; frames < 10_000; frames++)
        {
            runner.BeforeFrame();
            if (runner.IsFinished)
                break;
            Host.Frame(1.0 / 60.0);
        }
        runner.HostEnded();
        Assert.True(runner.Status == ScriptStatus.Passed, $"{script}: {runner.Failure}");
    }
}
