/*
 * Plays one whole hunt in the real mission scene without a display: start, a predator's bite,
 * pause and resume, the kills and the payout. The constructor opens the first mission that has a
 * land predator, with a known purse, and the single test then moves through the stages in order,
 * each relying on the state the last one left. Some steps are shortened by moving the player next
 * to the predator and by damaging the targets directly.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

/// <summary>The mission scene as players get it, driven headless.</summary>
public sealed class MissionScenePlayTests : IDisposable
{
    /// <summary>
    /// Animals that can reach a player on the ground; the mission is chosen by them, so the bite
    /// does not depend on a fixed mission number.
    /// </summary>
    private static readonly Animaltype[] LandPredators = [Animaltype.DOg, Animaltype.wolf, Animaltype.cheetah, Animaltype.bear, Animaltype.lion];

    // The first mission with a land predator among its targets, so one of them comes for the player.
    private static readonly int HuntMission = Array.FindIndex(Catalogue.Missions, m => m.Targets.Any(LandPredators.Contains));

    private readonly RealMission _scene;
    private readonly GameHost _host;
    private readonly HeadlessRunner _runner;
    private readonly CapturingLogSink _log;

    public MissionScenePlayTests()
    {
        _scene = new RealMission(seed: 3, HuntMission,
            prepare: () =>
            {
                // A fixed purse, so that the payout at the end can be checked as 1500 plus the
                // reward.
                GlobalValue.TotalCoins = 1500;
                GlobalValue.BgVolume = 0.5f;
            });
        _host = _scene.Host;
        _runner = _scene.Runner;
        _log = _scene.Log;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_hunt_from_start_through_a_bite_a_pause_and_the_kills_to_the_payout()
    {
        // Two frames let the mission start and spawn its player and targets before they are read.
        _runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        var health = player.GetComponent<PlayerHealth>()!;
        Assert.Equal(GameManager.Instence!.levels[HuntMission].Description, play.DailogText1!.Text);
        Assert.Equal("100/100", play.txtHealth!.Text);
        Assert.Equal("1500", play.CoinText!.Text);
        Assert.True(play.Teem!.ActiveSelf);
        var targets = SpawnedTargets(play);
        // The two kinds are different enums that share their numbers, so both sides are compared
        // as sorted integers; the order of spawning does not matter.
        var kinds = GameManager.Instence.levels[HuntMission].animals.Select(a => (int)a.type).Order();
        Assert.Equal(kinds, targets.Select(t => (int)t.Kind).Order());
        var predator = targets.First(t => t.Temperament == CreatureTemperament.Predator);

        // Walk into the predator's sight; it chases and bites through the hook on the player's animal.
        player.Transform.Position = predator.Transform.Position + new Vector3(4f, 0f, 0f);
        _runner.RunUntil(() => health.CurrentHealth < 100, 30, "a predator's bite");
        // The text and the slider are both compared with the health itself, since the size of a
        // bite is not fixed here.
        Assert.Equal($"{health.CurrentHealth}/100", play.txtHealth.Text);
        Assert.Equal(health.CurrentHealth, (int)play.healthSlider!.Value);

        // The pause button as a player presses it, then the pause panel's resume button.
        Click("Pause");
        Assert.Equal(GamePlay.PausedTimeScale, _host.Time.TimeScale);
        Assert.True(play.PausePanel!.ActiveSelf);
        // Raises the button's click event directly, unlike the pause above, which goes through the
        // pointer.
        _host.Find("resume")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1f, _host.Time.TimeScale);
        Assert.False(play.PausePanel.ActiveSelf);

        // The kills, through the creatures' damage operation; the completion follows 3 s later, as kill tracking does it.
        int deaths = 0;
        foreach (var target in targets)
        {
            target.DeathEvent.AddListener(() => deaths++);
            // Repeats blows of 25 until the creature reports its death, so the test does not need
            // to know how much health a kind has.
            while (!target.IsDead)
                target.Damage(25, AttackerKind.Player, player.Transform, 400f, false);
        }
        // Equal counts show that a death is announced once per target, not again for later blows.
        Assert.Equal(targets.Count, deaths);
        _runner.RunSeconds(3);
        play.MissionComplete();
        _runner.RunFrame();

        Assert.True(play.MissionCompletepanel!.ActiveSelf);
        Assert.False(play.MissionFailedpanel!.ActiveSelf);
        Assert.True(player.IsDestroyed);
        Assert.Equal((HuntMission + 1, HuntMission + 1), (GlobalValue.PlayerCurrentLevel, GlobalValue.TotalunlockLevel));
        // The reward comes from the entry after the finished mission, because the current mission
        // has already moved on when it is paid. Finishing mission 2, for instance, pays what entry
        // 3 holds.
        int paid = GameManager.Instence.levels[HuntMission + 1].Rewards;
        Assert.Equal(1500 + paid, GlobalValue.TotalCoins);
        Assert.Equal((1500 + paid).ToString(), play.CoinText.Text);
        // One error text is known and tolerated; any other logged error fails the hunt.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error && e.Text != "iss Triger active??? ");
    }

    private static List<CreatureAI> SpawnedTargets(GamePlay play)
    {
        var found = new List<CreatureAI>();
        foreach (var point in play.Location)
        {
            foreach (var child in point.Children)
            {
                // Children without a creature component, if a spawn point has them, are passed
                // over.
                if (child.SceneObject.GetComponent<CreatureAI>() is { } ai)
                    found.Add(ai);
            }
        }
        return found;
    }

    private void Click(string name) => PlayerInput.Click(_host, _runner, name);
}
