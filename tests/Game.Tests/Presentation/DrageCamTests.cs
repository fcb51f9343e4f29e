/*
 * Drives an orbit camera on a headless host and checks its yaw, pitch and placement frame by
 * frame. The constructor builds a scene with a target and a camera tilted to pitch 10 and yaw 30,
 * and the tests then run frames, feed mouse movement and compare the result with AssertOrbit.
 * While turning by itself, the camera is placed first and its yaw advanced afterwards, so Yaw
 * reads 5 degrees ahead of the visible position.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Tests.Presentation;

public sealed class DrageCamTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Seed = 1, RethrowHookExceptions = true });
    private readonly HeadlessRunner _runner;
    private DrageCam _cam = null!;
    private SceneObject _target = null!;

    public DrageCamTests()
    {
        // The camera's static instance outlives a host, so it is cleared before each test here and
        // again in Dispose.
        DrageCam.ResetStatics();
        // The scene callback fills _target and _cam, so both are usable only once LoadSceneNow has
        // run.
        _host.Scenes.Register(1, "Orbit", (h, _) =>
        {
            _target = h.CreateObject("target");
            _target.Transform.Position = new Vector3(1f, 2f, 3f);
            var obj = h.CreateObject("MainCamera");
            obj.Transform.LocalEulerAngles = new Vector3(10f, 30f, 0f);
            _cam = obj.AddComponent<DrageCam>();
            _cam.target = _target.Transform;
        });
        _host.Scenes.LoadSceneNow(1);
        _runner = new HeadlessRunner(_host);
    }

    public void Dispose() => DrageCam.ResetStatics();

    [Fact]
    public void It_turns_5_degrees_of_yaw_every_frame_around_its_target_at_its_distance()
    {
        _runner.RunFrame();
        Assert.Same(_cam, DrageCam.instence);
        AssertOrbit(pitch: 10f, yaw: 30f);

        for (int frame = 1; frame <= 3; frame++)
        {
            _runner.RunFrame();
            AssertOrbit(pitch: 10f, yaw: 30f + 5f * frame);
        }
    }

    /// <summary>
    /// Ten pixels add 2.4 degrees, taking 10 to 12.4. At that rate 400 pixels would add 96 and stop
    /// at the upper limit of 80, while -400 would reach -86 and stop at -20, as does the far larger
    /// -4000.
    /// </summary>
    [Theory]
    [InlineData(400f, 80f)]
    [InlineData(-400f, -20f)]
    [InlineData(-4000f, -20f)]
    [InlineData(10f, 12.4f)]
    public void A_drag_steers_the_pitch_within_its_limits(float mouseDown, float pitch)
    {
        _runner.RunFrame();
        _cam.SetCanDrag(true);

        _host.Input.AddMouseDelta(new Vector2(0f, mouseDown));
        _runner.RunFrame();

        Assert.Equal(pitch, _cam.Pitch, 3);
        // The first frame placed the camera at 30 and moved Yaw on to 35. The drag holds the turn
        // there, while the new pitch shows in the same frame.
        AssertOrbit(pitch, 35f);
    }

    [Fact]
    public void Dragging_stops_the_turn_and_letting_go_resumes_it_from_where_the_drag_left_the_camera()
    {
        // Two frames of turning take Yaw from 30 to 40, the base for the drag below.
        _runner.RunFrames(2);
        _cam.SetCanDrag(true);
        Assert.False(_cam.IsAutoRotating);

        _host.Input.AddMouseDelta(new Vector2(20f, 0f));
        _runner.RunFrame();
        // 20 pixels at the input's 0.1 per pixel, times 250 and 0.02.
        Assert.Equal(40f + 10f, _cam.Yaw, 3);
        // Without new mouse movement a held drag leaves the yaw alone; after release two frames
        // add 5 each, 50 to 60.
        _runner.RunFrames(3);
        Assert.Equal(50f, _cam.Yaw, 3);

        _cam.SetCanDrag(false);
        _runner.RunFrames(2);
        Assert.Equal(60f, _cam.Yaw, 3);
        Assert.True(_cam.IsAutoRotating);
    }

    [Fact]
    public void Without_a_target_the_yaw_still_turns_but_the_camera_stays_put()
    {
        _runner.RunFrame();
        // Destruction lands at the end of the frame, so the camera still follows during that one.
        _host.Destroy(_target);
        _runner.RunFrame();
        // The position is taken after the target has gone. Yaw has had two steps by now and gets
        // three more, so it ends at 30 + 5 × 5 = 55.
        var placed = _cam.Transform.Position;
        _runner.RunFrames(3);

        Assert.Equal(placed, _cam.Transform.Position);
        Assert.Equal(55f, _cam.Yaw, 3);
    }

    [Fact]
    public void A_camera_that_starts_tilted_upwards_keeps_its_tilt()
    {
        var host = new GameHost(new HostOptions { RethrowHookExceptions = true });
        DrageCam? cam = null;
        host.Scenes.Register(1, "Orbit", (h, _) =>
        {
            var obj = h.CreateObject("MainCamera");
            obj.Transform.LocalEulerAngles = new Vector3(-10f, 0f, 0f);
            cam = obj.AddComponent<DrageCam>();
            cam.target = h.CreateObject("target").Transform;
        });
        host.Scenes.LoadSceneNow(1);
        host.Frame(1.0 / 60.0);

        // A tilt of -10 lies within the -20 to 80 limits and must come through unchanged; the same
        // angle taken as 350 would be cut to 80.
        Assert.Equal(-10f, cam!.Pitch, 3);
    }

    [Fact]
    public void The_menu_drag_control_lets_the_player_drag_only_while_the_button_is_held_over_the_view()
    {
        var drag = _cam.SceneObject.AddComponent<DragToOrbit>();
        drag.Camera = _cam;
        // Lets the new component run once with the button up, so the press comes as a change.
        _runner.RunFrame();

        _host.Input.SetMouseButton(MouseButton.Left, true);
        _runner.RunFrame();
        Assert.True(_cam.canDrag);
        _host.Input.SetMouseButton(MouseButton.Left, false);
        _runner.RunFrame();

        Assert.False(_cam.canDrag);
        Assert.True(_cam.IsAutoRotating);
    }

    /// <summary>
    /// Works out the place from the angles: 10 units behind the target along the rotated view axis.
    /// With pitch and yaw 0 and the target at (1, 2, 3) that is (1, 2, -7). The second check makes
    /// sure the camera also faces the target.
    /// </summary>
    private void AssertOrbit(float pitch, float yaw)
    {
        var rotation = Euler.FromDegrees(pitch, yaw, 0f);
        var expected = _target.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -10f), rotation);
        Assert.True(Vector3.Distance(expected, _cam.Transform.Position) < 1e-3f, $"camera at {_cam.Transform.Position}, expected {expected}");
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rotation), _cam.Transform.Forward) < 1e-3f);
    }
}
