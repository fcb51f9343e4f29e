/*
 * Runs one predator mission from live bites to the animal's death, reading the pose, the health
 * bar and the player's health frame by frame. The order matters: the bites need a living predator
 * next to the player, and the standing hip height must be read before the kill, because the later
 * checks measure the fall against it.
 */
using System.Numerics;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

/// <summary>How a predator shows a bite coming, and how a creature goes down, on the real mission.</summary>
public sealed class StrikeAndCollapseTests
{
    /// <summary>
    /// Picked from the catalogue by target kind, so the test follows a reordered mission list.
    /// FindIndex gives -1 if no mission has a wolf or a dog.
    /// </summary>
    private static readonly int PredatorMission = Array.FindIndex(Huntlands.Game.Content.Catalogue.Missions,
        m => m.Targets.Any(t => t is Animaltype.wolf or Animaltype.DOg));

    [Fact]
    public void Every_bite_comes_after_a_visible_wind_up_and_a_kill_folds_the_body_down_in_half_a_second_without_its_bar()
    {
        using var mission = new RealMission(seed: 3, PredatorMission);
        var runner = mission.Runner;
        runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        var health = player.GetComponent<PlayerHealth>()!;
        var predator = FightViewTests.Targets(play).First(c => c.Temperament == CreatureTemperament.Predator);
        var pose = predator.GetComponent<AnimalPose>()!;
        var bar = predator.GetComponent<AiHealthSystem>()!.HealthBAr!;
        player.Transform.Position = predator.Transform.Position + new Vector3(4f, 0f, 0f);

        int bites = 0, last = health.CurrentHealth;
        float shownBefore = 0f;
        while (bites < 3)
        {
            // Read before the frame runs, because the bite resets the wind-up to 0 in the frame
            // where it lands.
            shownBefore = pose.WindUpWeight;
            runner.RunFrame();
            Assert.True(runner.Host.Time.Time < 60, "three bites within a minute");
            // Only a drop in health counts as a bite; unchanged or regained health moves on to the
            // next frame.
            if (health.CurrentHealth >= last)
                continue;
            bites++;
            last = health.CurrentHealth;
            // The frame before the bite landed showed the animal drawn back to strike.
            Assert.True(shownBefore > 0.6f, $"bite {bites} landed from a wind-up pose of only {shownBefore:0.00}");
            Assert.Equal(0f, predator.WindUp);
        }

        runner.RunFrame();
        Assert.True(bar.Enabled);
        var frontLeg = pose.FrontLeftLeg!;
        float standingHip = frontLeg.LocalPosition.Y;
        predator.Damage(predator.CurrentHealth + 50, AttackerKind.Player, player.Transform, 0f, false);
        Assert.Equal(0, predator.CurrentHealth);
        runner.RunFrame();
        Assert.False(bar.Enabled);
        runner.RunSeconds(0.25);
        // At about 0.25 s of a half-second fall the body must be between standing and down; 0.35 s
        // more makes 0.6 s, past the end, so the value is exactly 1.
        Assert.InRange(pose.Collapse, 0.2f, 0.95f);
        runner.RunSeconds(0.35);
        Assert.Equal(1f, pose.Collapse);
        // The front leg turned back under the chest and the hips came down towards the ground.
        float fold = 2f * MathF.Acos(Math.Clamp(MathF.Abs(frontLeg.LocalRotation.W), 0f, 1f)) * 180f / MathF.PI;
        // Twice the arccosine of W is the rotation's angle: W = 0.5 gives 120 degrees. The
        // absolute value treats a quaternion and its negation alike, and the clamp keeps rounding
        // from producing NaN.
        Assert.InRange(fold, pose.FoldAngle - 5f, pose.FoldAngle + 5f);
        Assert.True(frontLeg.LocalPosition.Y < standingHip * 0.5f, $"hip at {frontLeg.LocalPosition.Y:0.00} from {standingHip:0.00}");
        Assert.True(pose.Body!.LocalPosition.Y < -standingHip * 0.5f);
        Assert.False(bar.Enabled);
    }
}
