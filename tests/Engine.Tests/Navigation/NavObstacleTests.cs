/*
 * Checks that NavAgent plans and walks round colliders marked with NavObstacle, and that a
 * terrain's border counts as closed ground. Each test makes its own host with level ground at
 * height 1, puts obstacles and agents on it through the helpers, then asks for paths and, where
 * the walk matters, runs frames. An obstacle here is a collider and a NavObstacle on one object.
 * The objects also sit on a layer of their own, so that Touches can ask the physics world about
 * them apart from the ground.
 */
using System.Numerics;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Tests.Terrain;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Engine.Tests.Navigation;

/// <summary>Rocks and trunks as obstacles, the map's border, and one host's scenery kept from another's agents.</summary>
public sealed class NavObstacleTests
{
    private const int ObstacleLayer = 8;

    private static float Flat(float x, float z) => 1f;

    private static HeightTerrain Ground(TestHost test) => TerrainFixture.Create(test, Flat, new Vector3(200f, 20f, 200f));

    private static NavAgent Agent(TestHost test, Vector3 at)
    {
        var obj = test.Create("Deer");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = 8f;
        agent.Acceleration = 30f;
        return agent;
    }

    /// <summary>A wall of rock across the way: 24 m wide, 2 m deep, with the obstacle mark.</summary>
    private static void Wall(TestHost test, Vector3 middle)
    {
        var rock = test.Create("Rock");
        rock.Layer = ObstacleLayer;
        rock.Transform.Position = middle;
        var box = rock.AddComponent<BoxCollider>();
        // The centre is half the height up, so the box stands on the object's position. For a
        // middle of (100, 1, 100) it covers x 88 to 112 and z 99 to 101.
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(24f, 3f, 2f);
        rock.AddComponent<NavObstacle>();
    }

    /// <summary>
    /// The sphere is lifted by its radius and 5 cm more, so its lowest point hangs just above the
    /// feet, and the mask asks for the obstacle layer alone.
    /// </summary>
    private static bool Touches(TestHost test, Vector3 feet, float radius) =>
        test.Host.Physics.CheckSphere(feet + new Vector3(0f, radius + 0.05f, 0f), radius, 1 << ObstacleLayer);

    [Fact]
    public void A_path_plans_round_an_obstacle_and_the_walk_never_brushes_it()
    {
        var test = new TestHost();
        Ground(test);
        Wall(test, new Vector3(100f, 1f, 100f));
        var agent = Agent(test, new Vector3(100f, 1f, 70f));
        bool brushed = false;
        // The |= keeps a touch from any frame. The sphere has nine tenths of the agent's radius,
        // so passing right along the wall does not count as a touch.
        test.Runner.BeforeFrame = _ => brushed |= Touches(test, agent.Transform.Position, agent.Radius * 0.9f);

        Assert.True(agent.SetDestination(new Vector3(100f, 1f, 130f)));
        Assert.True(agent.PathCorners.Count >= 3, "a straight line would cross the wall");
        test.Runner.RunUntil(() => Vector2.Distance(new(agent.Transform.Position.X, agent.Transform.Position.Z), new(100f, 130f)) < 0.1f, 30,
            "the agent gets round the wall");
        Assert.False(brushed, "the agent's body touched the wall");
        // A spot right against the wall is no place to stand; one a body's width off it is.
        Assert.False(agent.CanStandAt(new Vector3(100f, 1f, 101.2f)));
        // The wall's face is at z = 101, so the spot before is 0.2 m off it and this one 1 m.
        Assert.True(agent.CanStandAt(new Vector3(100f, 1f, 102f)));
    }

    [Fact]
    public void Obstacles_belong_to_their_host_even_over_the_same_terrain_data()
    {
        var walled = new TestHost(seed: 1);
        var open = new TestHost(seed: 2);
        var data = Ground(walled).Data!;
        var other = open.Create("Terrain");
        // Both terrains hold the same data object, so anything planning keeps by terrain data
        // alone would carry the wall into the open host.
        other.AddComponent<HeightTerrain>().Data = data;
        other.AddComponent<TerrainCollider>();
        Wall(walled, new Vector3(100f, 1f, 100f));
        var inWalled = Agent(walled, new Vector3(100f, 1f, 70f));
        var inOpen = Agent(open, new Vector3(100f, 1f, 70f));

        // Either order: the walled host's grid is built first, then the open one's, then the walled one's again.
        Assert.True(inWalled.SetDestination(new Vector3(100f, 1f, 130f)));
        Assert.True(inOpen.SetDestination(new Vector3(100f, 1f, 130f)));
        // Two corners are just start and end: the straight line over the place where the other
        // host has its wall.
        Assert.Equal(2, inOpen.PathCorners.Count);
        Assert.True(inWalled.SetDestination(new Vector3(100f, 1f, 130f)));
        Assert.True(inWalled.PathCorners.Count >= 3);

        // The wall goes; the next plan walks straight through where it stood.
        walled.Host.Destroy(walled.Host.Find("Rock")!);
        // A frame runs between Destroy and the next plan, so the test does not promise that the
        // path is free any sooner.
        walled.Runner.RunFrame();
        Assert.True(inWalled.SetDestination(new Vector3(100f, 1f, 130f)));
        Assert.Equal(2, inWalled.PathCorners.Count);
    }

    [Fact]
    public void The_border_is_no_ground_to_plan_over_or_stand_on()
    {
        var test = new TestHost();
        var terrain = Ground(test);
        // On ground 200 m wide this closes 0 to 20 and 180 to 200 along both axes. Thus 10 and 190
        // are refused, while 25 and 170 are open.
        terrain.Data!.Border = 20f;
        var agent = Agent(test, new Vector3(100f, 1f, 100f));

        Assert.False(agent.SetDestination(new Vector3(10f, 1f, 100f)), "inside the border strip");
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.True(agent.SetDestination(new Vector3(25f, 1f, 100f)));
        Assert.False(agent.CanStandAt(new Vector3(100f, 1f, 190f)));
        Assert.True(agent.CanStandAt(new Vector3(100f, 1f, 170f)));
        Assert.False(terrain.WithinBorder(new Vector3(100f, 1f, 190f)));
    }

    [Fact]
    public void Agents_that_start_beside_a_trunk_walk_out_and_past_it_without_going_through_it()
    {
        var test = new TestHost();
        Ground(test);
        var middle = new Vector3(100.6f, 1f, 100.6f);
        var tree = test.Create("Pine");
        tree.Layer = ObstacleLayer;
        tree.Transform.Position = middle;
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.35f;
        trunk.Height = 3f;
        trunk.Center = new Vector3(0f, 1.5f, 0f);
        tree.AddComponent<NavObstacle>();
        // From all round the trunk, a body's width off its bark, each makes for the spot straight across from it.
        var agents = new List<(NavAgent Agent, Vector3 Goal)>();
        for (int i = 0; i < 24; i++)
        {
            float angle = i * MathF.Tau / 24f;
            var way = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            // Starts lie 15 degrees apart, in turn 0.8 and 1.1 m from the middle, which is 0.45
            // and 0.75 m off the bark. The goal is 6 m out on the other side, so the straight line
            // runs through the trunk's centre.
            var agent = Agent(test, middle + way * (i % 2 == 0 ? 0.8f : 1.1f));
            agents.Add((agent, middle - way * 6f));
        }
        float nearest = float.MaxValue;
        test.Runner.BeforeFrame = _ =>
        {
            foreach (var (agent, _) in agents)
            {
                var p = agent.Transform.Position;
                // One minimum over all agents and frames, so a single agent cutting through for
                // one frame is enough to fail.
                nearest = MathF.Min(nearest, Vector2.Distance(new(p.X, p.Z), new(middle.X, middle.Z)));
            }
        };

        foreach (var (agent, goal) in agents)
            Assert.True(agent.SetDestination(goal));
        test.Runner.RunSeconds(6);

        // An agent's centre may come as near as the trunk's radius plus its own; the centimetre is
        // for rounding.
        Assert.True(nearest >= 0.35f + agents[0].Agent.Radius - 0.01f, $"came within {nearest} m of the trunk's middle");
        foreach (var (agent, goal) in agents)
        {
            var p = agent.Transform.Position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(goal.X, goal.Z)) < 0.5f, $"an agent stopped at {p} short of {goal}");
        }
    }
}
