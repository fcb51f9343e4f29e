/*
 * Walks a simulated player over the mission ground and the spawner's development ground for
 * several seeds, and fails if a spawned object first appears in the camera's view. Each seed gets
 * a fresh host through SpawnerGroundRun.Play, and a WalkProbe does the walking and counting. The
 * test sums the probes' figures and judges pop-ins only after the last seed, so one failure lists
 * notes from the whole run. The share of time with life near is written to the output but not
 * asserted.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Game.Tests.Mission;
using Huntlands.Spawner;
using Xunit.Abstractions;

namespace Huntlands.Game.Tests.Content;

/// <summary>Walks on the real grounds, watched through the camera: nothing the spawner makes appears in sight, and life is often near.</summary>
public sealed class SpawnSightTests(ITestOutputHelper output)
{
    /// <summary>
    /// Unset or unparsable text gives 2.0, which makes a walk of 120 s for each seed.
    /// </summary>
    private static readonly double Minutes = double.TryParse(Environment.GetEnvironmentVariable("HUNTLANDS_WALK_MINUTES"), out var m) ? m : 2.0;

    [Theory]
    [InlineData(MissionScene.BuildIndex, 8)]
    [InlineData(SpawnerGroundScene.BuildIndex, 8)]
    public void Nothing_the_spawner_makes_appears_in_sight_on_a_walk(int scene, int seeds)
    {
        int popIns = 0, seconds = 0, near = 0;
        var notes = new List<string>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            var probe = Walk(scene, seed);
            popIns += probe.PopIns;
            seconds += probe.Seconds;
            near += probe.SecondsWithLifeNear;
            notes.AddRange(probe.PopInNotes.Select(n => $"seed {seed}: {n}"));
            output.WriteLine($"scene {scene} seed {seed}: {probe.PopIns} in sight, life near in {probe.SecondsWithLifeNear} of {probe.Seconds} s, {probe.GameSeconds:0} s of game time, {probe.Walked:0} m walked ({probe.Detours} detours), {probe.BitesTaken} bites shrugged off; seen near: "
                + string.Join(", ", probe.SecondsByKind.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value} s")));
            // The walk ends by the unscaled clock, so a paused game would still finish it and show
            // no pop-ins; at 2 minutes, at least 119 s of scaled time must have passed.
            Assert.True(probe.GameSeconds >= Minutes * 60.0 - 1.0, $"seed {seed}: only {probe.GameSeconds:0.0} s of game time passed in a {Minutes * 60.0:0} s walk");
        }
        output.WriteLine($"scene {scene}: {popIns} in sight; life within {WalkProbe.NearSight} m in sight on {near} of {seconds} s ({100.0 * near / seconds:0.0} %)");
        Assert.True(popIns == 0, $"{popIns} appeared in sight: " + string.Join("; ", notes));
    }

    private static WalkProbe Walk(int scene, int seed) => SpawnerGroundRun.Play(scene, seed, (host, runner, teem) =>
    {
        var probe = new WalkProbe(host, runner, teem);
        probe.Walk(Minutes * 60.0, seed, firstPerson: scene != MissionScene.BuildIndex);
        return probe;
    });
}
