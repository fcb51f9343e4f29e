/*
 * Runs the sample first-person scripts without a display and checks what one frame of input does
 * to velocity, position, view angles, sounds and pointer state. A test builds its scene in a fresh
 * TeemWorld, sets keys or mouse movement, runs frames and then reads the component or the input
 * state. Input has to be set before the frame that should react to it. The walking tests use a
 * runner with a fixed step, because their expected speeds are counted in physics steps; the look
 * and pointer tests use the world's own runner.
 */
using System.Numerics;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Spawner.Samples;

namespace Huntlands.Spawner.Tests.Samples;

public sealed class FirstPersonTests
{
    /// <summary>
    /// With the controller's gravity of 30, one step takes 30 * 0.02 = 0.6 off the vertical speed.
    /// </summary>
    private const float Step = 0.02f;
    private readonly TeemWorld _w = new();
    private readonly HeadlessRunner _runner;

    public FirstPersonTests()
    {
        // One frame is one physics step, so each frame's result is one step's.
        _runner = new HeadlessRunner(_w.Host, Step);
        // Frictionless ground: what the body gains is only what the controller gives it.
        _w.Host.Physics.Friction = 0f;
    }

    private InputState Input => _w.Host.Input;

    /// <summary>A capsule player standing on a wide box tagged <paramref name="groundTag"/>, facing <paramref name="yaw"/>.</summary>
    private TeemCharacterController Player(string groundTag = SceneObject.Untagged, float yaw = 0f, Action<TeemCharacterController>? tune = null)
    {
        var ground = _w.Host.CreateObject("Ground");
        ground.Tag = groundTag;
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var player = _w.Host.CreateObject("Player");
        // The jump test measures its rise from a centre height of 1.0, so the capsule starts just
        // above rest and drops the last 0.05 while settling.
        player.Transform.Position = new Vector3(0f, 1.05f, 0f);
        player.Transform.Rotation = Euler.FromDegrees(0f, yaw, 0f);
        player.AddComponent<Rigidbody>();
        player.AddComponent<CapsuleCollider>();
        player.AddComponent<AudioSource>();
        var controller = player.AddComponent<TeemCharacterController>();
        // The footstep test picks its plays out of the recording by this clip name.
        controller.footStepSound = new AudioClip("Step", 8000, 1, new float[8]);
        // Tuning happens before the first frame, so the settling frames already run with the
        // test's settings.
        tune?.Invoke(controller);
        // Half a second (25 * 0.02) for the body to land and the ground check to take effect.
        // Tests rely on getting back a player at rest.
        _runner.RunFrames(25);
        return controller;
    }

    /// <summary>
    /// Drops the vertical part, so that gravity and contact do not disturb a comparison of walking
    /// speed or drift.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void A_jump_leaves_the_ground_at_root_120_and_the_controller_own_gravity_takes_it_back()
    {
        var c = Player();
        var body = c.rb!;
        Assert.True(c.grounded);
        Assert.False(body.UseGravity);
        Assert.True(body.FreezeRotation);
        // A rise of h against gravity g needs a take-off speed of sqrt(2 * g * h); for 2 m and 30
        // that is sqrt(120), about 10.95.
        Assert.Equal(MathF.Sqrt(120f), c.CalculateJumpVerticalwalkSpeed(), 1e-5f);

        Input.SetKey(Key.Space, true);
        _runner.RunFrame();
        // The take-off speed, less the one step of gravity (30, not the world's) that followed it.
        Assert.Equal(MathF.Sqrt(120f) - 30f * Step, body.Velocity.Y, 1e-4f);
        _runner.RunFrame();
        // In the air the held button does nothing more.
        Assert.False(c.grounded);
        // Two steps of gravity are gone by now: 10.95 - 1.2 is about 9.75. A second jump from the
        // held key would put the speed back near 10.35.
        Assert.Equal(MathF.Sqrt(120f) - 2f * 30f * Step, body.Velocity.Y, 1e-4f);

        Input.SetKey(Key.Space, false);
        float top = 0f;
        // The flight lasts about 2 * 10.95 / 30 = 0.73 s and these frames cover 1.2 s, so the
        // player has landed again before the last check.
        for (int i = 0; i < 60; i++)
        {
            _runner.RunFrame();
            top = MathF.Max(top, body.Position.Y);
        }
        // About the 2 m asked for, less what stepping the arc in 20 ms slices loses.
        Assert.InRange(top - 1.0f, 1.8f, 2.05f);
        Assert.True(c.grounded);
    }

    /// <summary>
    /// The array holds the speed after each successive step. With a limit of 1.5, walking speed 6
    /// takes four steps and then holds; with 4, running speed 12 takes three. The row at 90 degrees
    /// repeats the second one to show that W follows the facing and not a world axis.
    /// </summary>
    [Theory]
    [InlineData(10f, false, 0f, new[] { 6f, 6f, 6f })]
    [InlineData(1.5f, false, 0f, new[] { 1.5f, 3f, 4.5f, 6f, 6f })]
    [InlineData(4f, true, 0f, new[] { 4f, 8f, 12f, 12f })]
    [InlineData(1.5f, false, 90f, new[] { 1.5f, 3f, 4.5f, 6f, 6f })]
    public void Forward_reaches_walk_or_run_speed_gaining_at_most_maxVelocityChange_a_step(float maxChange, bool run, float yaw, float[] speeds)
    {
        var c = Player(yaw: yaw, tune: c => c.maxVelocityChange = maxChange);
        var facing = Euler.FromDegrees(0f, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.LeftShift, run);
        foreach (float speed in speeds)
        {
            _runner.RunFrame();
            var v = Flat(c.rb!.Velocity);
            Assert.Equal(speed, Vector3.Dot(v, forward), 1e-3f);
            // Subtracting the forward part leaves the sideways part, which has to be zero.
            Assert.Equal(0f, (v - forward * Vector3.Dot(v, forward)).Length(), 1e-3f);
        }
        Assert.True(c.grounded);
    }

    [Theory]
    [InlineData("Untagged", true, true)]
    [InlineData("Rock", false, true)]
    [InlineData("Rock", true, false)]
    public void Only_untagged_ground_counts_unless_any_ground_is_allowed(string groundTag, bool onlyUntagged, bool grounded)
    {
        var c = Player(groundTag, tune: c => c.onlyJumpOnUntagged = onlyUntagged);
        var body = c.rb!;
        // Taken after settling, so the drift measured below contains nothing of the initial drop.
        var start = body.Position;
        Assert.Equal(grounded, c.grounded);
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.Space, true);
        if (grounded)
        {
            _runner.RunFrame();
            // One step after take-off the speed is about 10.95 - 0.6 = 10.35, so 10 is passed only
            // by a real jump.
            Assert.True(body.Velocity.Y > 10f, $"took off at {body.Velocity.Y}");
            Assert.Equal(6f, body.Velocity.Z, 1e-3f);
            return;
        }
        for (int i = 0; i < 10; i++)
        {
            _runner.RunFrame();
            // Stuck: no walking, no jumping, and its own gravity still pressing it down.
            Assert.False(c.grounded);
            Assert.True(body.Velocity.Y <= 0f, $"rising at {body.Velocity.Y}");
            Assert.True(Flat(body.Position - start).Length() < 1e-5f, $"moved to {body.Position}");
            Assert.Equal(start.Y, body.Position.Y, 0.05f);
        }
    }

    /// <summary>
    /// A limit of 0.05 s is first passed on the third step (0.06), after which the timer restarts,
    /// so 30 frames give 10 sounds and leave it at 0.
    /// </summary>
    [Theory]
    // Shift without W never advances the run timer, but one already due still plays, once.
    [InlineData("LeftShift", 0.6f, 0.5f, 9f, 1, 0f)]
    [InlineData("LeftShift", 0f, 0.5f, 9f, 0, 0f)]
    // The default of 0 s: a step every grounded physics step while Shift is held, W or not.
    [InlineData("LeftShift", 0f, 0f, 9f, 30, 0f)]
    [InlineData("LeftShift W", 0f, 0.05f, 9f, 10, 0f)]
    [InlineData("A", 0f, 9f, 0.05f, 10, 0f)]
    // Walking tests the timer only while a movement key is held.
    [InlineData("", 0.6f, 9f, 0.5f, 0, 0.6f)]
    public void Footsteps_follow_their_timer_with_a_random_pitch(string keys, float timer, float runSeconds, float walkSeconds, int steps, float timerAfter)
    {
        // The limit not under test is set to 9 s, out of reach in the 0.6 s that are run, so a
        // sound can come only from the other one.
        var c = Player(tune: c => (c.runFootStepSeconds, c.walkFootStepSeconds) = (runSeconds, walkSeconds));
        var audio = (SilentAudioBackend)_w.Host.Audio.Backend;
        audio.StartRecording();
        // Set after the settling frames, so the loop below starts from exactly this value.
        c.footStepTimer = timer;
        foreach (string key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Input.SetKey(Enum.Parse<Key>(key), true);

        for (int i = 0; i < 30; i++)
        {
            _runner.RunFrame();
            // Footsteps depend on ground contact, so a moment in the air would change the count
            // and hide the real cause.
            Assert.True(c.grounded);
        }

        var played = audio.Played.Where(p => p.OneShot && p.ClipName == "Step").ToList();
        Assert.Equal(steps, played.Count);
        Assert.All(played, p => Assert.InRange(p.Pitch, 0.9f, 1.1f));
        // Two equal random pitches prove nothing, but more than five plays that all share one
        // pitch mean it is not being drawn anew.
        if (steps > 5)
            Assert.True(played.Select(p => p.Pitch).Distinct().Count() > 1);
        Assert.Equal(timerAfter, c.footStepTimer, 1e-5f);
    }
}

public sealed class MouseLookTests
{
    private readonly TeemWorld _w = new();

    /// <summary>
    /// The body is the camera's parent in both cases. The flag decides only whether the look script
    /// is told about it, and with that which of the two objects turns.
    /// </summary>
    private (TeemMouseLook Look, SceneObject Body) Rig(bool withBody)
    {
        var body = _w.Host.CreateObject("Body");
        var camera = _w.Host.CreateObject("Camera", body.Transform);
        camera.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var look = camera.AddComponent<TeemMouseLook>();
        if (withBody)
            look.characterBody = body;
        return (look, body);
    }

    /// <summary>
    /// The delta is added again before each frame, so the turn builds up over the whole run.
    /// </summary>
    private void Move(Vector2 pixels, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _w.Host.Input.AddMouseDelta(pixels);
            _w.Runner.RunFrame();
        }
    }

    [Theory]
    [InlineData(-400f, 90f)]
    [InlineData(400f, -90f)]
    public void Pitch_stops_at_straight_up_or_down(float pixelsDown, float pitch)
    {
        var (look, _) = Rig(withBody: true);
        Move(new Vector2(0f, pixelsDown), 60);
        // Compared without tolerance: 24,000 pixels of movement go far past the limit, and the
        // angle must end exactly on it.
        Assert.Equal(pitch, look._mouseAbsolute.Y);
        // At 90 degrees up or down the view is vertical, so the Y of its direction is 1 or -1, the
        // sign of the pitch.
        Assert.Equal(MathF.Sign(pitch), look.Transform.Forward.Y, 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Yaw_is_free_and_turns_the_body_or_else_the_camera(bool withBody)
    {
        var (look, body) = Rig(withBody);
        Move(new Vector2(300f, 0f), 60);
        float yaw = look._mouseAbsolute.X;
        // More than two full turns shows that yaw is neither clamped nor wrapped at 360.
        Assert.True(yaw > 720f, $"yaw {yaw}");
        Assert.Equal(0f, look._mouseAbsolute.Y);

        // Yaw 0 looks along +Z and 90 along +X, hence sine for X and cosine for Z.
        var expected = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        var camera = look.Transform.Forward;
        // Holds in both cases, since a camera under a turned body turns with it. The body check
        // below is what tells the cases apart.
        Assert.True(Vector3.Distance(expected, camera) < 1e-3f, $"camera looks along {camera}, expected {expected}");
        var bodyForward = body.Transform.Forward;
        Assert.True(Vector3.Distance(withBody ? expected : Vector3.UnitZ, bodyForward) < 1e-3f, $"body faces {bodyForward}");
    }
}

public sealed class HideMouseTests
{
    [Fact]
    public void The_pointer_starts_held_and_hidden_and_Escape_toggles_it()
    {
        var w = new TeemWorld();
        w.Host.CreateObject("Player").AddComponent<TeemHideMouse>();
        var input = w.Host.Input;
        // Gives the component a frame to start and take the pointer before its state is read.
        w.Runner.RunFrame();
        Assert.Equal((true, true, false), (input.PointerLocked, input.PointerConfined, input.PointerVisible));

        // Three presses release, take and release again. Locked and confined change together, and
        // visible is their opposite.
        foreach (bool held in new[] { false, true, false })
        {
            w.Press(Key.Escape);
            Assert.Equal((held, held, !held), (input.PointerLocked, input.PointerConfined, input.PointerVisible));
        }
    }
}
