using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;
using Xunit.Abstractions;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Game.Tests.Mission;

/// <summary>
/// The hunter runs about a mission for three minutes, seed by seed: into rocks and trunks, into the lake, and on at
/// the map's edge, while the targets chase or flee and the spawner's wildlife goes its rounds. Every tenth of a
/// second no one (hunter, target or wild animal) may have its body's core inside a tree or rock, stand in water
/// deeper than its legs, or be outside the map; nor may the camera look from under the water.
/// </summary>
public sealed class BodiesInWorldTests(ITestOutputHelper output)
{
    private const double Minutes = 3.0;
    private const int SceneryMask = 1 << MissionScene.SceneryLayer;

    // A ball this wide round the middle of the body's lower half is its core: touching a rock's face is fine,
    // having that inside it is not.
    private const float CoreRadius = 0.2f;

    public static TheoryData<int> Seeds => [1, 2, 3, 4, 5, 6, 7, 8];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void No_one_ends_up_inside_a_rock_or_a_trunk_in_deep_water_or_off_the_map(int seed)
    {
        // Each seed plays a different mission, so each sees other targets and another start.
        int mission = (seed - 1) % Catalogue.Missions.Length;
        using var game = new RealMission(seed, mission, prepare: () => GlobalValue.CurrentPlayer = Tuning.HunterFor(mission));
        var host = game.Host;
        var runner = game.Runner;
        runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var hunter = play.Spawnplayer!;
        var controller = hunter.GetComponent<AnimalController>()!;
        var health = hunter.GetComponent<PlayerHealth>()!;
        var capsule = hunter.GetComponent<CapsuleCollider>()!;
        var terrain = host.Terrains.Active!;
        // Its legs hang from the hips: the water may come up to them, no higher.
        float hunterLegs = hunter.Transform.FindDeep(ModelRigNames.FrontLeftLeg)!.LocalPosition.Y;
        var random = new Random(seed);
        var legs = Legs(host, hunter, random);
        var faults = new List<string>();
        var counts = new Counts();
        var creatures = new List<CreatureAI>();
        var animals = new List<AmbientAnimal>();
        host.Input.SetKey(Key.LeftShift, true);

        double end = host.Time.Time + Minutes * 60.0, nextCheck = 0.0;
        int leg = 0;
        double legEnds = host.Time.Time + legs[0].Seconds;
        while (host.Time.Time < end)
        {
            if (host.Time.Time >= legEnds)
            {
                leg = (leg + 1) % legs.Count;
                legEnds = host.Time.Time + legs[leg].Seconds;
            }
            // The hunter is the probe, not the prey: it lives through the whole run.
            health.CurrentHealth = 100;
            Steer(controller, hunter.Transform.Position, legs[leg].Goal);
            runner.RunFrame();
            Assert.False(play.HasEnded, "the mission ended while the hunter was only running about");
            if (host.Time.Time < nextCheck)
                continue;
            nextCheck = host.Time.Time + 0.1;
            double t = host.Time.Time;
            CheckBody(host, terrain, "hunter", hunter.Transform.Position, capsule.Radius, hunterLegs, t, faults);
            counts.Hunter++;
            creatures.Clear();
            host.FindComponents(creatures);
            foreach (var creature in creatures)
            {
                if (!creature.IsActiveAndEnabled || creature.IsDead)
                    continue;
                var box = creature.GetComponent<BoxCollider>();
                float middle = box is null ? 0.4f : MathF.Min(box.Size.Y * 0.5f, 0.5f);
                // A target's legs are a third of its height at the least.
                float legLength = box is null ? 0.3f : box.Size.Y / 3f;
                CheckBody(host, terrain, creature.SceneObject.Name, creature.Transform.Position, middle, legLength, t, faults);
                counts.Creatures++;
            }
            animals.Clear();
            host.FindComponents(animals);
            foreach (var animal in animals)
            {
                if (!animal.IsActiveAndEnabled)
                    continue;
                var medium = animal.Profile.Medium;
                var at = animal.Transform.Position;
                if (medium == AmbientMedium.Air)
                    CheckOnMap(terrain, animal.SceneObject.Name, at, t, faults);
                else
                    CheckBody(host, terrain, animal.SceneObject.Name, at, 0.25f, medium == AmbientMedium.Water ? float.PositiveInfinity : 0.1f, t, faults);
                counts.Wildlife++;
            }
            var eye = host.Rendering.MainCamera!.Transform.Position;
            if (terrain.Contains(eye) && eye.Y < MissionTerrain.WaterLevel + 0.05f && terrain.SurfaceY(eye) < MissionTerrain.WaterLevel)
                Note(faults, $"{t:0.0}s: the camera at {eye} looks from under the water");
            counts.Furthest = MathF.Max(counts.Furthest, MathF.Max(MathF.Abs(hunter.Transform.Position.X), MathF.Abs(hunter.Transform.Position.Z)));
            // At the water's edge: the ground under it within a hand's breadth of the surface, or under it.
            counts.Shore |= MissionTerrain.WaterLevel - terrain.SurfaceY(hunter.Transform.Position) > -0.1f;
        }

        output.WriteLine($"seed {seed}, mission {mission + 1}: {counts.Hunter} looks at the hunter, {counts.Creatures} at targets, "
            + $"{counts.Wildlife} at wildlife; the hunter got {counts.Furthest:0.0} m out from the middle; at the water's edge: {counts.Shore}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The run really went where bodies get into trouble: to the edge, and into the lake's shallows.
        Assert.True(counts.Furthest > MissionTerrain.MapHalfSize - 2f, $"the hunter got only {counts.Furthest:0.0} m out");
        Assert.True(counts.Shore, "the hunter never reached the water");
        Assert.True(counts.Wildlife > 0, "no wildlife was about to watch");
    }

    private sealed class Counts
    {
        public int Hunter;
        public int Creatures;
        public int Wildlife;
        public float Furthest;
        public bool Shore;
    }

    private readonly record struct Leg(Vector2 Goal, double Seconds);

    /// <summary>
    /// Where the hunter runs, in turn: at a rock and a tree near its start, into the lake (past its middle, so it
    /// meets the deep water), out past the map's edge on two sides, and at another rock and tree.
    /// </summary>
    private static List<Leg> Legs(GameHost host, SceneObject hunter, Random random)
    {
        var start = new Vector2(hunter.Transform.Position.X, hunter.Transform.Position.Z);
        var rocks = Nearest(host.Find("Rocks")!, start);
        var trees = Nearest(host.Find("Trees")!, start);
        float far = MissionTerrain.Size / 2f + 20f;
        var edges = new[] { new Vector2(far, 30f), new Vector2(-far, -20f), new Vector2(10f, far), new Vector2(-40f, -far) };
        int side = random.Next(edges.Length);
        return
        [
            new(rocks[random.Next(3)], 14),
            new(trees[random.Next(3)], 14),
            new(MissionTerrain.LakeCenter, 45),
            new(edges[side], 40),
            new(rocks[3 + random.Next(3)], 16),
            new(edges[(side + 1 + random.Next(edges.Length - 1)) % edges.Length], 40),
            new(trees[3 + random.Next(3)], 16),
        ];
    }

    /// <summary>The children of <paramref name="parent"/>, nearest to <paramref name="to"/> first.</summary>
    private static Vector2[] Nearest(SceneObject parent, Vector2 to) =>
        [.. parent.Transform.Children.Select(c => new Vector2(c.Position.X, c.Position.Z)).OrderBy(p => Vector2.DistanceSquared(p, to))];

    /// <summary>Pushes the controller's stick straight at the goal, as seen from the camera.</summary>
    private static void Steer(AnimalController controller, Vector3 at, Vector2 goal)
    {
        var to = new Vector3(goal.X - at.X, 0f, goal.Y - at.Z);
        if (to.LengthSquared() < 0.25f)
            return;
        to = Vector3.Normalize(to);
        AnimalController.HeadingAxes(controller.Host.Rendering.MainCamera?.Transform, out var forward, out var right);
        controller.Move(new Vector2(Vector3.Dot(to, right), Vector3.Dot(to, forward)));
    }

    private void CheckBody(GameHost host, HeightTerrain terrain, string who, Vector3 feet, float middle, float legs, double t, List<string> faults)
    {
        CheckOnMap(terrain, who, feet, t, faults);
        var core = feet + new Vector3(0f, middle, 0f);
        if (host.Physics.OverlapSphere(core, CoreRadius, Found, SceneryMask) > 0)
            Note(faults, $"{t:0.0}s: {who} at {feet} is inside the {Found[0].SceneObject.Name} at {Found[0].Transform.Position}");
        float depth = Depth(terrain, feet);
        if (depth > legs)
            Note(faults, $"{t:0.0}s: {who} at {feet} stands in {depth:0.00} m of water, deeper than its legs ({legs:0.00} m)");
    }

    private readonly List<Collider> Found = [];

    private static void CheckOnMap(HeightTerrain terrain, string who, Vector3 at, double t, List<string> faults)
    {
        float half = MissionTerrain.MapHalfSize;
        if (!(MathF.Abs(at.X) <= half && MathF.Abs(at.Z) <= half) || !terrain.WithinBorder(at))
            Note(faults, $"{t:0.0}s: {who} at {at} is off the map");
    }

    /// <summary>How deep in the lake a body with its feet at <paramref name="at"/> stands (on a rock in the shallows, less than the water over the ground).</summary>
    private static float Depth(HeightTerrain terrain, Vector3 at) => MissionTerrain.WaterLevel - MathF.Max(terrain.SurfaceY(at), at.Y);

    private static void Note(List<string> faults, string fault)
    {
        // The first few tell the story; a thousand more of the same would only bury it.
        if (faults.Count < 12)
            faults.Add(fault);
    }
}
