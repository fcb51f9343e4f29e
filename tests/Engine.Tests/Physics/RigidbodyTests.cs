/*
 * Checks how bodies answer forces, gravity, contacts and kinematic moves by building a small
 * scene, running a known number of frames and comparing positions and speeds with values worked
 * out by hand. Stepped supplies a new host with a runner whose frame lasts Dt, and Body places an
 * object with a Rigidbody and an optional collider in it. Forces and kinematic targets take effect
 * only when a step runs, so tests set the scene up first, run frames, then read the result. The
 * allocation test also steps the physics world directly, leaving the runner's frame out of the
 * measurement.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Tests.Terrain;

namespace Huntlands.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Seconds per frame, equal to the engine's physics step, so one RunFrame is one step and 50
    /// frames are one second. The expected values below rest on that match.
    /// </summary>
    private const float Dt = 0.02f;

    private static (TestHost Test, HeadlessRunner Runner) Stepped()
    {
        var test = new TestHost();
        return (test, new HeadlessRunner(test.Host, Dt));
    }

    /// <summary>
    /// The position is set before any component goes on, and the collider goes on before the
    /// Rigidbody, so both start at the place the test asked for. Without a shape the body has
    /// nothing to collide with, which suits the tests of pure motion.
    /// </summary>
    private static Rigidbody Body(TestHost test, string name, Vector3 position, Collider? shape = null)
    {
        var obj = test.Create(name);
        obj.Transform.Position = position;
        if (shape is not null)
            obj.AddComponent(shape);
        return obj.AddComponent<Rigidbody>();
    }

    private static CapsuleCollider Capsule(float radius = 0.4f, float height = 1.8f) => new() { Radius = radius, Height = height };

    /// <summary>
    /// A force of 4 on a mass of 2 over one step of 0.02 s: Force gives 4 / 2 * 0.02 = 0.04,
    /// Acceleration leaves out the mass for 4 * 0.02 = 0.08, Impulse leaves out the step for 4 / 2
    /// = 2, and VelocityChange leaves out both for 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_modes_change_velocity_by_mass_and_step_as_named_and_only_once(ForceMode mode, float expectedSpeed)
    {
        var (test, runner) = Stepped();
        var body = Body(test, "Body", Vector3.Zero);
        body.Mass = 2f;
        body.UseGravity = false;

        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        // The force is only queued so far; the velocity may not change before a step applies it.
        Assert.Equal(Vector3.Zero, body.Velocity);
        runner.RunFrame();

        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-5f);
        // The step changes the velocity first and then moves by the new one. Moving by the old
        // velocity would leave the body at zero after this first frame.
        Assert.Equal(expectedSpeed * Dt, body.Transform.Position.X, 1e-5f);
        // A second frame without a new force must keep the speed, which shows the queued force was
        // cleared once applied.
        runner.RunFrame();
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Gravity_pulls_only_dynamic_bodies_that_use_it()
    {
        var (test, runner) = Stepped();
        test.Host.Physics.Gravity = new Vector3(0f, -10f, 0f);
        var falling = Body(test, "Falling", Vector3.Zero);
        var floating = Body(test, "Floating", Vector3.Zero);
        floating.UseGravity = false;
        var kinematic = Body(test, "Kinematic", Vector3.Zero);
        kinematic.IsKinematic = true;

        runner.RunFrames(50);

        // 50 steps of 0.02 s make one second, hence -10 m/s. The fall is 10 * 0.0004 * 2550 / 2 =
        // 5.1 m, a little more than the 5 m of continuous motion.
        Assert.Equal(-10f, falling.Velocity.Y, 1e-3f);
        // Semi-implicit steps: the fall after n steps is g dt^2 n (n + 1) / 2.
        Assert.Equal(-10f * Dt * Dt * 50 * 51 / 2, falling.Transform.Position.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, floating.Transform.Position);
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
    }

    [Fact]
    public void Kinematic_moves_land_at_the_next_step_and_push_dynamic_bodies_aside()
    {
        var (test, runner) = Stepped();
        var mover = Body(test, "Mover", Vector3.Zero, new BoxCollider { Size = new Vector3(1f) });
        mover.IsKinematic = true;
        var ball = Body(test, "Ball", new Vector3(1.2f, 0f, 0f), new SphereCollider { Radius = 0.5f });
        ball.UseGravity = false;

        // MovePosition only sets a target for the next step, whereas assigning Transform.Position
        // takes effect at once.
        mover.MovePosition(new Vector3(0.5f, 0f, 0f));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        runner.RunFrame();

        Assert.Equal(new Vector3(0.5f, 0f, 0f), mover.Transform.Position);
        // The box's right face ends at 0.5 + 0.5 = 1, so a ball of radius 0.5 must have its centre
        // at 1.5 or beyond. It started at 1.2, clear of the box, and was reached only by the move.
        Assert.True(ball.Transform.Position.X >= 1.5f - 1e-3f, $"ball at {ball.Transform.Position}");
    }

    [Theory]
    [InlineData("bumps")]
    [InlineData("slope of 20 degrees")]
    public void A_capsule_dropped_on_terrain_comes_to_rest_on_the_surface_without_jitter_and_reports_the_contact(string ground)
    {
        var (test, runner) = Stepped();
        // Both grounds are gentle enough for the normal check at the end: a 20 degree slope has a
        // normal Y of cos 20 = 0.94, and the bumps climb at most 1.5 * 0.08 = 0.12 per metre along
        // x.
        Func<float, float, float> height = ground == "bumps"
            ? (x, z) => 4f + 1.5f * MathF.Sin(x * 0.08f) * MathF.Cos(z * 0.06f)
            : (x, _) => 2f + x * MathF.Tan(20f * MathF.PI / 180f);
        var terrain = TerrainFixture.Create(test, height, new Vector3(100f, 40f, 100f), basePosition: new Vector3(-50f, -3f, -50f));
        var body = Body(test, "Walker", new Vector3(7f, 30f, -4f), Capsule());
        // Keeps the capsule upright, so that its bottom cap stays straight below its centre as the
        // clearance sum assumes.
        body.FreezeRotation = true;
        var log = body.SceneObject.AddComponent<ContactLog>();

        Settling.AssertComesToRest(runner, body, log, 4);

        // The bottom cap's centre sits one radius from the ground plane under it.
        var bottom = body.Transform.Position - new Vector3(0f, 0.5f, 0f);
        // Multiplying the vertical gap by the normal's Y turns it into the distance square to the
        // ground. On the 20 degree slope a resting cap centre is about 0.426 m above the surface
        // vertically, and 0.426 * 0.94 = 0.4, the radius.
        float clearance = (bottom.Y - terrain.SurfaceY(bottom)) * terrain.GetNormal(bottom).Y;
        Assert.Equal(0.4f, clearance, 0.003f);
        Assert.Equal(50, log.Contacts.Count);
        Assert.All(log.Contacts, c =>
        {
            Assert.IsType<TerrainCollider>(c.Other);
            Assert.True(c.Normal.Y > 0.9f);
            Assert.Same(body.GetComponent<CapsuleCollider>(), c.Self);
        });
    }

    [Fact]
    public void Balls_dropped_from_many_heights_all_settle_touching_the_floor()
    {
        var (test, runner) = Stepped();
        var floor = test.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The floor's top lies at y = 0 and it reaches 50 m each way, so it holds the row of balls
        // from x = -30 to 27. They stand 3 m apart with a diameter of 1 and do not touch each
        // other.
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 10f);
        // The last falling step ends at a different height above the floor for each drop, some inside the contact offset.
        var balls = Enumerable.Range(0, 20)
            .Select(i => Body(test, "Ball" + i, new Vector3(i * 3f - 30f, 0.8f + i * 0.137f, 0f), new SphereCollider { Radius = 0.5f }))
            .ToList();

        runner.RunSeconds(2);

        Assert.All(balls, b => Assert.Equal(0.5f, b.Transform.Position.Y, 1e-3f));
    }

    [Fact]
    public void A_body_pressed_by_its_own_gravity_force_stands_on_a_box_and_hears_the_box_tag()
    {
        var (test, runner) = Stepped();
        var floor = test.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Tag = "Ground";
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var body = Body(test, "Player", new Vector3(0f, 2f, 0f), Capsule(0.5f, 2f));
        body.UseGravity = false;
        body.FreezeRotation = true;
        var log = body.SceneObject.AddComponent<ContactLog>();
        // An added force lasts for one step only, so it is added again before each frame. Scaling
        // by the mass makes it a steady 30 m/s² downwards whatever the body weighs.
        runner.BeforeFrame = _ => body.AddForce(new Vector3(0f, -30f * body.Mass, 0f));

        runner.RunSeconds(2);

        // Half the capsule's height of 2 above the floor top at y = 0.
        Assert.Equal(1f, body.Transform.Position.Y, 0.015f);
        Assert.Equal("Ground", log.Contacts[^1].Other.Tag);
        Assert.Equal(Vector3.UnitY, log.Contacts[^1].Normal);
    }

    [Fact]
    public void A_body_driven_into_a_wall_slides_along_it()
    {
        var (test, runner) = Stepped();
        // With friction the wall would slow the slide, and the Z speed and distance checked below
        // would fall short of 3.
        test.Host.Physics.Friction = 0f;
        var wall = test.Create("Wall");
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        wall.Transform.EulerAngles = new Vector3(0f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 4f, 40f);
        var ball = Body(test, "Ball", Vector3.Zero, new SphereCollider { Radius = 0.5f });
        ball.UseGravity = false;
        ball.Velocity = new Vector3(3f, 0f, 3f);

        runner.RunSeconds(1);

        // The wall's near face is at 3 - 1 = 2, so the ball stops at 2 - 0.5 = 1.5 after about
        // half a second. Only the speed into the wall is lost; along Z it still covers 3 m in the
        // second.
        Assert.Equal(1.5f, ball.Transform.Position.X, 0.01f);
        Assert.Equal(3f, ball.Velocity.Z, 1e-3f);
        Assert.Equal(0f, ball.Velocity.X, 1e-3f);
        Assert.Equal(3f, ball.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void Friction_stops_a_sliding_body_on_level_ground()
    {
        var (test, runner) = Stepped();
        var floor = test.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var box = Body(test, "Crate", new Vector3(0f, 0.5f, 0f), new BoxCollider { Size = new Vector3(1f) });
        // Without this the braking force at the crate's base could tip it, and its centre would no
        // longer have to sit 0.5 above the floor.
        box.FreezeRotation = true;
        box.Velocity = new Vector3(2f, 0f, 0f);

        runner.RunSeconds(1.5);

        // 0.6 g of braking stops 2 m/s within about a third of a second and 0.34 m.
        Assert.Equal(0f, box.Velocity.Length(), 1e-3f);
        Assert.InRange(box.Transform.Position.X, 0.25f, 0.45f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Overlapping_bodies_are_pushed_apart_by_their_masses()
    {
        var (test, runner) = Stepped();
        var light = Body(test, "Light", new Vector3(-0.4f, 0f, 0f), new SphereCollider { Radius = 0.5f });
        var heavy = Body(test, "Heavy", new Vector3(0.4f, 0f, 0f), new SphereCollider { Radius = 0.5f });
        light.UseGravity = heavy.UseGravity = false;
        heavy.Mass = 3f;

        // The radii add up to 1 but the centres are 0.8 apart, so one step has to remove 0.2 m.
        // Shared in inverse proportion to mass, the light ball takes about 0.15 and the heavy one
        // 0.05.
        runner.RunFrame();

        float gap = heavy.Transform.Position.X - light.Transform.Position.X;
        Assert.True(gap >= 1f - 1e-3f, $"still overlapping: {gap}");
        // The light one moves three times as far.
        Assert.Equal(3f, (-0.4f - light.Transform.Position.X) / (heavy.Transform.Position.X - 0.4f), 0.05f);
    }

    [Fact]
    public void A_collider_under_a_body_moves_with_it_until_the_body_is_disabled()
    {
        var (test, runner) = Stepped();
        var body = Body(test, "Body", Vector3.Zero);
        body.UseGravity = false;
        // The collider sits on a child object and finds its body through the parent.
        var paw = test.Create("Paw", body.Transform).AddComponent<SphereCollider>();
        Assert.Same(body, paw.AttachedRigidbody);

        body.Velocity = new Vector3(0f, 0f, 5f);
        runner.RunFrames(10);
        // Ten steps at 5 m/s carry the body 10 * 0.02 * 5 = 1 m along Z, so a ray straight down at
        // z = 1 meets the paw only if the physics world followed the child's move.
        Assert.True(test.Host.Physics.Raycast(new Vector3(0f, 5f, 1f), -Vector3.UnitY, out var hit));
        Assert.Same(paw, hit.Collider);

        body.Enabled = false;
        Assert.Null(paw.AttachedRigidbody);
    }

    [Fact]
    public void A_resting_body_steps_without_allocating()
    {
        var (test, runner) = Stepped();
        TerrainFixture.Create(test, (x, _) => 2f + x * 0.05f, new Vector3(60f, 10f, 60f), basePosition: new Vector3(-30f, 0f, -30f));
        var body = Body(test, "Walker", new Vector3(0f, 4f, 0f), Capsule());
        body.FreezeRotation = true;
        var wall = test.Create("Rock");
        wall.Transform.Position = new Vector3(0.9f, 2f, 0f);
        wall.AddComponent<BoxCollider>();
        // Lets the walker land and the step's buffers reach their working size before anything is
        // measured.
        runner.RunSeconds(2);

        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            // Steps the physics world itself, so that the runner's own frame work is not counted.
            for (int i = 0; i < 50; i++)
                test.Host.Physics.Step(Dt);
        }));
    }
}
