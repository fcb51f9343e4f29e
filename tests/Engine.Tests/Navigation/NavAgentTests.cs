/*
 * Sends NavAgent components over generated height terrains in a headless host and checks both the
 * paths they plan and the way they move. Scene builds host, terrain and agent from a height
 * function; a test then sets its limits, calls SetDestination and can read PathStatus, PathCorners
 * and RemainingDistance at once. Movement needs frames, which the host's Runner supplies. Checks
 * over a whole walk hang on Runner.BeforeFrame and have to be in place before the frames run.
 */
using System.Numerics;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Tests.Terrain;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// Y stays 0 although the top lies at 11 in the world; Mesa reads X and Z alone, and as a
    /// destination the point is accepted without the ground's height.
    /// </summary>
    private static readonly Vector3 MesaCenter = new(100f, 0f, 100f);
    private const float MesaTopRadius = 20f;

    /// <summary>Flat ground with a flat-topped mesa whose flanks are far too steep to walk.</summary>
    private static float Mesa(float x, float z)
    {
        // Up to 20 m from the centre the height is 15, at 22 m it is 7.5 and from 24 m on it is 0.
        // The flank thus rises 15 m over 4 m, about 75 degrees.
        float r = Vector2.Distance(new Vector2(x, z), new Vector2(MesaCenter.X, MesaCenter.Z));
        return 15f * Math.Clamp((24f - r) / 4f, 0f, 1f);
    }

    /// <summary>
    /// Heights lie between 0.5 and 3.5, and the steepest rise is 1.5 * 0.05 = 0.075, about 4
    /// degrees, so the slope limit plays no part on this ground.
    /// </summary>
    private static float Gentle(float x, float z) => 2f + 1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);

    private static (TestHost Test, HeightTerrain Terrain, NavAgent Agent) Scene(Func<float, float, float> height, Vector3 start)
    {
        var test = new TestHost();
        // The terrain is set 4 m down, so a height of 0 from the function is -4 in the world.
        // Tests that compare world heights must allow for that.
        var terrain = TerrainFixture.Create(test, height, new Vector3(200f, 20f, 200f), 129, new Vector3(0f, -4f, 0f));
        var obj = test.Create("Deer");
        // The start's Y is dropped. The agent stands at 0 until frames run and put it on the
        // ground.
        obj.Transform.Position = new Vector3(start.X, 0f, start.Z);
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = 12f;
        agent.Acceleration = 40f;
        agent.AngularSpeed = 720f;
        return (test, terrain, agent);
    }

    [Fact]
    public void An_agent_walks_to_a_reachable_destination_on_the_ground_and_stops_short_by_the_stopping_distance()
    {
        var (test, terrain, agent) = Scene(Gentle, new Vector3(20f, 0f, 20f));
        agent.StoppingDistance = 2f;
        var target = new Vector3(170f, 0f, 150f);
        float worstGap = 0f;
        test.Runner.BeforeFrame = _ =>
        {
            var p = agent.Transform.Position;
            // The callback sees the pose the frame before has left, so the first calls would
            // measure the unplaced start and not the walk.
            if (test.Host.Time.FrameCount > 1)
                worstGap = MathF.Max(worstGap, MathF.Abs(p.Y - terrain.SurfaceY(p)));
        };

        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.HasPath);
        // The straight line is 198.5 m; a path within half a metre of it makes no detour on gentle
        // ground.
        Assert.Equal(Vector2.Distance(new Vector2(20f, 20f), new Vector2(170f, 150f)), agent.RemainingDistance, 0.5f);
        // Both conditions are needed: the agent can be within the stopping distance while it is
        // still braking. The extra second afterwards would show it creeping on.
        test.Runner.RunUntil(() => agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero, 30, "agent arrives");
        test.Runner.RunSeconds(1);

        var final = agent.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(final.X, final.Z), new Vector2(target.X, target.Z)), 1.7f, 2.05f);
        Assert.True(worstGap < 1e-3f, $"left the ground by {worstGap}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_path_goes_around_ground_too_steep_to_walk()
    {
        var (test, _, agent) = Scene(Mesa, new Vector3(40f, 0f, 100f));
        // On the flat ground, which lies at the terrain's base height.
        var target = new Vector3(160f, -4f, 100f);
        float nearest = float.MaxValue, highest = float.MinValue;
        test.Runner.BeforeFrame = _ =>
        {
            var p = agent.Transform.Position;
            nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(MesaCenter.X, MesaCenter.Z)));
            if (test.Host.Time.FrameCount > 1)
                highest = MathF.Max(highest, p.Y + 4f);
        };

        Assert.True(agent.SetDestination(target));
        // Two corners are a straight line from start to end, so three mean at least one bend.
        Assert.True(agent.PathCorners.Count >= 3, "a straight line would cross the mesa");
        // The straight line is 120 m. The shortest way round the mesa's foot, 24 m from its
        // centre, comes to about 130 m.
        Assert.True(agent.RemainingDistance > 125f);
        test.Runner.RunUntil(() => Vector3.Distance(agent.Transform.Position, target) < 0.05f, 30, "agent gets round the mesa");

        Assert.True(nearest > MesaTopRadius + 0.5f, $"came within {nearest} of the mesa's centre");
        // A height of 1.5 is reached 23.6 m from the centre, so the walk may clip the foot of the
        // flank but not climb it.
        Assert.True(highest < 1.5f, $"climbed to {highest}");
    }

    /// <summary>
    /// The second point is 22 m from the centre, halfway up the flank. The third is level and could
    /// be stood on, but no walkable ground leads to it, so the search has to fail for want of a
    /// route.
    /// </summary>
    public static TheoryData<string, Vector3> Unreachable => new()
    {
        { "off the terrain", new Vector3(-10f, 0f, 50f) },
        { "on a flank steeper than the agent's limit", new Vector3(100f, 0f, 122f) },
        { "on the mesa's top, walled off by its flanks", MesaCenter },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Destinations_the_agent_cannot_reach_give_an_invalid_path_and_it_stays_put(string where, Vector3 target)
    {
        var (test, _, agent) = Scene(Mesa, new Vector3(40f, 0f, 40f));
        // One frame sets the agent on the ground first; without it, landing would count as
        // movement in the last comparison.
        test.Runner.RunFrame();
        var start = agent.Transform.Position;

        Assert.False(agent.SetDestination(target), where);

        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.False(agent.HasPath);
        // With no path the distance is 0, which on its own looks like arrival. Code that waits for
        // an agent has to look at HasPath as well.
        Assert.Equal(0f, agent.RemainingDistance);
        test.Runner.RunSeconds(1);
        Assert.Equal(start, agent.Transform.Position);
    }

    [Fact]
    public void Ground_under_the_terrain_s_water_is_not_walkable_and_a_path_goes_round_the_lake()
    {
        // A round basin 6 m deep with gentle sides in level ground, filled to 2 m below the rim.
        static float Basin(float x, float z) => 6f * Math.Clamp((Vector2.Distance(new Vector2(x, z), new Vector2(100f, 100f)) - 20f) / 15f, 0f, 1f);
        var (test, terrain, agent) = Scene(Basin, new Vector3(100f, 0f, 40f));
        // Water height is measured from the terrain's base, not in world space. The basin's side
        // reaches 4 m at 30 m from the middle, so that is the shore.
        terrain.Data!.WaterHeight = 4f;
        test.Runner.RunFrame();

        Assert.False(agent.SetDestination(new Vector3(100f, 0f, 100f)), "the lake's middle");
        Assert.True(agent.SetDestination(new Vector3(100f, 0f, 160f)), "the far shore");
        Assert.True(agent.RemainingDistance > 60f + 20f, $"the path cuts across the lake: {agent.RemainingDistance} m");

        // Drained, the same ground is walkable again.
        terrain.Data.WaterHeight = float.NaN;
        // NaN stands for no water. No frame runs in between, so SetDestination itself has to
        // notice the change.
        Assert.True(agent.SetDestination(new Vector3(100f, 0f, 100f)));
    }

    [Fact]
    public void A_steeper_limit_opens_the_flanks()
    {
        var (_, _, agent) = Scene(Mesa, new Vector3(40f, 0f, 40f));
        // The flanks are about 75 degrees steep, so a limit of 80 lets the path up them.
        agent.MaxSlope = 80f;

        Assert.True(agent.SetDestination(MesaCenter));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void A_search_out_of_budget_gives_a_partial_path_towards_the_goal()
    {
        var (_, _, agent) = Scene(Gentle, new Vector3(10f, 0f, 10f));
        agent.MaxSearchNodes = 40;

        // A partial path also returns true, so the result tells that there is a way to walk, not
        // that it reaches the goal.
        Assert.True(agent.SetDestination(new Vector3(190f, 0f, 190f)));

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.HasPath);
        var end = agent.PathCorners[^1];
        // Both distances use the end's own Y, which leaves height out. The start is 254.6 m from
        // the goal, so the path must end less than 249.6 m from it.
        Assert.True(Vector3.Distance(end, new Vector3(190f, end.Y, 190f)) < Vector3.Distance(new Vector3(10f, end.Y, 10f), new Vector3(190f, end.Y, 190f)) - 5f);
    }

    [Fact]
    public void Without_a_terrain_every_path_is_invalid_and_the_warning_comes_once()
    {
        var test = new TestHost();
        var agent = test.Create("Deer").AddComponent<NavAgent>();

        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        // Setting the property plans as well, and the value is kept although the plan fails. This
        // second failure must not add a second warning.
        agent.Destination = new Vector3(6f, 0f, 6f);

        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.Equal(new Vector3(6f, 0f, 6f), agent.Destination);
        Assert.Equal(1, test.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("NavAgent on 'Deer'", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_agent_turns_no_faster_than_its_angular_speed_and_stopping_or_warping_holds_it()
    {
        var (test, terrain, agent) = Scene(Gentle, new Vector3(100f, 0f, 100f));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(100f, 0f, 40f));
        // Degrees turned away from +Z, the way the agent faces at first. The clamp matters because
        // rounding can push the dot product past 1, where Acos gives NaN.
        float Turned() => MathF.Acos(Math.Clamp(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;

        // The destination is straight behind; a 60 Hz frame allows 1.5 degrees of turn.
        test.Runner.RunFrame();
        Assert.InRange(Turned(), 1.45f, 1.51f);
        test.Runner.RunFrame();
        Assert.InRange(Turned(), 2.95f, 3.01f);
        // Half a turn at 90 degrees a second takes 2 s; the rest is slack.
        test.Runner.RunSeconds(2.5);
        Assert.Equal(-Vector3.UnitZ, agent.Transform.Forward, new Physics.Vec3Comparer(1e-3f));

        agent.IsStopped = true;
        // Time to come to a halt before the position is taken. Stopping keeps the path, whereas
        // Warp below drops it.
        test.Runner.RunSeconds(1);
        var held = agent.Transform.Position;
        test.Runner.RunSeconds(0.5);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        // The Y of 50 is ignored: Warp puts the agent on the surface at that X and Z.
        Assert.True(agent.Warp(new Vector3(30f, 50f, 30f)));
        Assert.False(agent.HasPath);
        Assert.Equal(terrain.SurfaceY(new Vector3(30f, 0f, 30f)), agent.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void An_agent_at_rest_stays_on_the_ground_when_the_ground_changes_or_it_is_moved_and_walks_again_when_sent()
    {
        var (test, terrain, agent) = Scene(Gentle, new Vector3(60f, 0f, 60f));
        test.Runner.RunSeconds(0.5);
        var at = agent.Transform.Position;
        Assert.Equal(terrain.SurfaceY(at), at.Y, 1e-4f);

        // The ground under it rises: it rises with it.
        var data = terrain.Data!;
        // 0.6 is a share of the terrain's 20 m, so the ground goes to 12 m from about 1.8 m here.
        data.FillHeights((nx, nz) => 0.6f);
        test.Runner.RunFrame();
        Assert.Equal(terrain.SurfaceY(at), agent.Transform.Position.Y, 1e-4f);
        Assert.True(agent.Transform.Position.Y > at.Y + 5f);

        // Set down in the air somewhere else, it lands there.
        agent.Transform.Position = new Vector3(80f, 40f, 70f);
        test.Runner.RunFrame();
        Assert.Equal(new Vector3(80f, terrain.SurfaceY(new Vector3(80f, 0f, 70f)), 70f), agent.Transform.Position, new Physics.Vec3Comparer(1e-4f));

        // Stopped with a path it holds; let go, it walks the path; come to rest short of the end, an order to go all
        // the way sends it on.
        agent.IsStopped = true;
        agent.StoppingDistance = 5f;
        Assert.True(agent.SetDestination(new Vector3(120f, 0f, 70f)));
        test.Runner.RunSeconds(0.5);
        Assert.Equal(80f, agent.Transform.Position.X, 1e-3f);
        agent.IsStopped = false;
        test.Runner.RunSeconds(1);
        Assert.True(agent.Transform.Position.X > 85f);
        test.Runner.RunUntil(() => agent.Velocity == Vector3.Zero, 10, "agent arrives");
        test.Runner.RunSeconds(0.5);
        Assert.Equal(115f, agent.Transform.Position.X, 0.1f);
        // SetDestination is not called again. The agent at rest at 115, 5 m short of 120, must
        // take up its kept path once the stopping distance shrinks.
        agent.StoppingDistance = 0f;
        test.Runner.RunSeconds(3);
        Assert.Equal(120f, agent.Transform.Position.X, 0.05f);
    }
}
