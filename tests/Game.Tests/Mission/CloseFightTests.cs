using System.Numerics;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Game.Content;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

/// <summary>A fight at close quarters on the real two-wolf mission: bodies that keep apart, and strikes that land where the player means them.</summary>
public sealed class CloseFightTests
{
    private const int TwoWolves = 5;

    [Fact]
    public void Wolves_dropped_onto_the_hunter_step_out_of_it_and_of_each_other_and_stay_out_while_they_bite()
    {
        using var mission = new RealMission(seed: 2, TwoWolves);
        var runner = mission.Runner;
        runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        var hunter = player.GetComponent<CapsuleCollider>()!;
        var wolves = FightViewTests.Targets(play);
        Assert.Equal(2, wolves.Count);
        foreach (var wolf in wolves)
            wolf.Transform.Position = player.Transform.Position + new Vector3(0.1f, 0f, 0.2f);

        // A few frames to part three bodies dropped on one spot (the hunter's body is shoved out of the wolves' as well).
        runner.RunFrames(5);
        float worst = float.PositiveInfinity;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            runner.RunFrame();
            var bodies = wolves.Where(w => !w.IsDead).Select(w => BodyFootprint.Of(w.GetComponent<BoxCollider>()!)).ToList();
            var mine = BodyFootprint.Of(hunter);
            foreach (var body in bodies)
                worst = MathF.Min(worst, mine.Gap(body, out _));
            if (bodies.Count == 2)
                worst = MathF.Min(worst, bodies[0].Gap(bodies[1], out _));
        }
        // A frame's run (about 15 cm at a wolf's sprint) is the most two bodies may sink in before they are parted.
        Assert.True(worst > -0.15f, $"bodies sank {-worst:0.00} m into each other");
        Assert.True(player.GetComponent<PlayerHealth>()!.CurrentHealth < 100, "the wolves bit from where they stood");
    }

    [Fact]
    public void A_herd_dropped_in_overlapping_pairs_all_over_the_meadow_is_parted_pair_by_pair_in_one_frame()
    {
        using var mission = new RealMission(seed: 4);
        var runner = mission.Runner;
        var host = mission.Host;
        runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var centre = play.Spawnplayer!.Transform.Position;
        var terrain = host.Terrains.Active!;
        var template = host.Templates.Load(Roster.KindName(Animaltype.ibex));
        // Pairs on a spiral out to 60 m, so they fall in many cells, on both sides of every cell edge; in each pair one
        // stands nose to tail with the other, its rear sunk in the other's front, or a little to the side.
        float length = GameAssets.For(host).Creature(Animaltype.ibex).Extent.Size.Z;
        var herd = new List<CreatureAI>();
        for (int p = 0; p < 90; p++)
        {
            float radius = 8f + 52f * MathF.Sqrt(p / 90f);
            float angle = p * 2.39996f;
            var at = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * 3f);
            var offset = Vector3.Transform(new Vector3(0.1f * (p % 3), 0f, 0.85f * length * (p % 2)), facing);
            foreach (var spot in (ReadOnlySpan<Vector3>)[at, at + offset + Vector3.Transform(new Vector3(0.12f, 0f, 0f), facing)])
            {
                var creature = host.Instantiate(template, spot with { Y = terrain.SurfaceY(spot) }, facing).GetComponent<CreatureAI>()!;
                creature.SightRadius = 0f;
                creature.WanderRadius = 0f;
                herd.Add(creature);
            }
        }
        int sunk = Overlaps(herd).Count;
        Assert.True(sunk >= 90, $"{sunk} pairs placed sunk into each other");
        runner.RunFrame();

        // Every overlap is found, wherever the pair stands, and most are parted at once (a few stand where one
        // side's way out is a rock, a trunk or a slope it cannot stand on).
        Assert.Equal(sunk, play.GetComponent<BodySpacing>()!.Separated);
        int left = Overlaps(herd).Count;
        Assert.True(left <= sunk / 5, $"{left} of {sunk} pairs still sunk");
    }

    /// <summary>Every pair of bodies sunk more than a centimetre into each other, found the slow way.</summary>
    private static List<(int, int)> Overlaps(List<CreatureAI> herd)
    {
        var prints = herd.Select(c => BodyFootprint.Of(c.GetComponent<BoxCollider>()!)).ToList();
        var sunk = new List<(int, int)>();
        for (int i = 0; i < prints.Count; i++)
        {
            for (int j = i + 1; j < prints.Count; j++)
            {
                if (prints[i].Gap(prints[j], out _) < -0.01f)
                    sunk.Add((i, j));
            }
        }
        return sunk;
    }

    /// <summary>A wolf ahead, beside or behind the hunter, touching it or a little off, or out of reach.</summary>
    [Theory]
    [InlineData(0f, 0.05f, true)]
    [InlineData(90f, 0.05f, true)]
    [InlineData(180f, 0.05f, true)]
    [InlineData(-120f, 0.7f, true)]
    [InlineData(45f, 1f, true)]
    [InlineData(180f, 3f, false)]
    public void A_strike_turns_to_a_wolf_in_reach_and_hurts_it_whatever_the_angle_and_nothing_out_of_reach_is_hit(float bearing, float gap, bool lands)
    {
        using var mission = new RealMission(seed: 3, TwoWolves);
        var runner = mission.Runner;
        var host = mission.Host;
        runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        var hunter = player.GetComponent<CapsuleCollider>()!;
        var aim = player.GetComponent<StrikeAim>()!;
        var wolves = FightViewTests.Targets(play);
        var wolf = wolves[0];
        wolves[1].SceneObject.SetActive(false);
        // It stands where it is put and does not come for the hunter until it is hit.
        wolf.SightRadius = 0f;
        wolf.WanderRadius = 0f;
        runner.RunSeconds(0.5);

        var mine = BodyFootprint.Of(hunter);
        var forward = Vector3.Normalize(mine.Front - mine.Rear);
        var dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathF.PI / 180f));
        var terrain = host.Terrains.Active!;
        var body = wolf.GetComponent<BoxCollider>()!;
        void Place()
        {
            // Out along the bearing from the hunter's middle until the wanted clear ground lies between the bodies.
            for (float d = 0f; d < 12f; d += 0.02f)
            {
                var at = mine.Middle + dir * d;
                wolf.Transform.Position = at with { Y = terrain.SurfaceY(at) };
                wolf.Transform.LookAt(wolf.Transform.Position + new Vector3(dir.Z, 0f, -dir.X));
                if (mine.Gap(BodyFootprint.Of(body), out _) >= gap)
                    return;
            }
        }
        Place();
        int health = wolf.CurrentHealth, misses = aim.Misses;

        host.Input.SetKey(Key.LeftControl, true);
        runner.RunFrame();
        host.Input.SetKey(Key.LeftControl, false);
        var facing = player.Transform.Forward;
        var to = BodyFootprint.Of(body).Middle - player.Transform.Position;
        runner.RunSeconds(0.3);

        Assert.Equal(1, player.GetComponent<AnimalController>()!.AttackCount);
        if (lands)
        {
            float off = MathF.Abs(MathF.Atan2(Cross(facing, to), Vector3.Dot(facing, to with { Y = 0f }))) * 180f / MathF.PI;
            Assert.True(off < 15f, $"the hunter turned to within {off:0} degrees of the wolf");
            Assert.True(wolf.CurrentHealth < health, "the strike landed");
            Assert.Same(wolf, aim.Aim);
            Assert.Equal(misses, aim.Misses);
        }
        else
        {
            Assert.Equal(health, wolf.CurrentHealth);
            Assert.Null(aim.Aim);
            Assert.Equal(misses + 1, aim.Misses);
        }
    }

    private static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    [Fact]
    public void A_herd_dropped_in_a_heap_steps_apart_until_no_two_bodies_overlap()
    {
        using var mission = new RealMission(seed: 4, TwoWolves);
        var runner = mission.Runner;
        var host = mission.Host;
        runner.RunFrames(2);
        var centre = GamePlay.Instence!.Spawnplayer!.Transform.Position + new Vector3(25f, 0f, 25f);
        var terrain = host.Terrains.Active!;
        var deer = host.Templates.Load(Huntlands.Game.Content.Models.Roster.KindName(Huntlands.Game.Data.Animaltype.Deer));
        var herd = new List<CreatureAI>();
        // Forty deer on a patch of about a hundred square metres: they overlap in dozens of pairs.
        var random = new Random(4);
        for (int i = 0; i < 40; i++)
        {
            var at = centre + new Vector3(random.NextSingle() * 10f - 5f, 0f, random.NextSingle() * 10f - 5f);
            at.Y = terrain.SurfaceY(at);
            var obj = host.Instantiate(deer, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau));
            var ai = obj.GetComponent<CreatureAI>()!;
            ai.WanderRadius = 0f;
            herd.Add(ai);
        }
        float Worst()
        {
            var bodies = herd.Select(c => BodyFootprint.Of(c.GetComponent<BoxCollider>()!)).ToList();
            float worst = float.PositiveInfinity;
            for (int i = 0; i < bodies.Count; i++)
            {
                for (int j = i + 1; j < bodies.Count; j++)
                    worst = MathF.Min(worst, bodies[i].Gap(bodies[j], out _));
            }
            return worst;
        }

        runner.RunFrame();
        Assert.True(Worst() < -0.3f, "the heap starts out overlapping");
        runner.RunSeconds(3);
        float after = Worst();
        // Each deer keeps ambling back to where it was dropped, so a few centimetres come back between partings.
        Assert.True(after > -0.1f, $"bodies still sink {-after:0.00} m into each other");
    }
}
