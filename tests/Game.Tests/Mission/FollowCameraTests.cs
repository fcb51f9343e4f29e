/*
 * Runs the follow camera and the sight cutaway on a headless host and checks where the camera
 * stands, and what is drawn, after a set number of frames. Each test gets its own host, player and
 * camera from Rig, which has already run the first frame and put the camera back at (-3, 1, 2).
 * The tests then change the player, the camera or the scene, step the runner and compare
 * positions. A follow speed of 1 reaches the goal in one frame, while 0.1 leaves the camera
 * lagging, which the distance limits need.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Tests.Mission;

public sealed class FollowCameraTests
{
    /// <summary>
    /// Four up and eight behind. Its length, about 8.94, is what MaxLag and MinLead are multiplied
    /// by in the distance checks.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 4, -8);

    /// <summary>
    /// Speed is a fraction of the remaining way per frame, limited to 0..1. At 0.5 the goal is (10,
    /// 4, 12), so from (-3, 1, 2) the camera must land on (3.5, 2.5, 7).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void Each_frame_covers_the_clamped_fraction_of_the_way_to_the_offset_and_looks_at_the_player(float speed, float covered)
    {
        var (runner, camera, player) = Rig(speed);
        player.Transform.Position = new Vector3(10, 0, 20);
        var start = camera.Transform.Position;

        runner.RunFrame();

        var desired = player.Transform.Position + Offset;
        AssertNear(start + (desired - start) * covered, camera.Transform.Position);
        if (covered > 0)
            AssertNear(Vector3.Normalize(player.Transform.Position - camera.Transform.Position), camera.Transform.Forward);
    }

    [Fact]
    public void Once_the_followed_animal_is_gone_the_camera_holds_still()
    {
        // Speed 1 puts the camera on its goal in the first frame, so any movement later can't be
        // leftover easing.
        var (runner, camera, player) = Rig(1f);
        runner.RunFrame();
        var held = camera.Transform.Position;

        player.Host.Destroy(player);
        runner.RunFrames(2);

        // Exact equality on purpose: even a tiny drift after the player is gone fails.
        Assert.Equal(held, camera.Transform.Position);
    }

    /// <summary>
    /// The turn is about the vertical axis, so the height stays 4. At 90 degrees the eight units
    /// behind become x = -8, z = 0, and at 180 they become z = 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f, -8f)]
    [InlineData(90f, -8f, 4f, 0f)]
    [InlineData(180f, 0f, 4f, 8f)]
    [InlineData(-90f, 8f, 4f, 0f)]
    public void The_turn_swings_the_offset_round_the_player_and_at_0_it_is_the_offset_exactly(float yaw, float x, float y, float z)
    {
        var (runner, camera, player) = Rig(1f);
        camera.Yaw = yaw;
        camera.KeepClear = true;
        player.Transform.Position = new Vector3(10, 0, 20);

        // The turn swings round over a fraction of a second rather than jumping.
        runner.RunFrame();
        // A finished quarter turn lies about 11.3 from the unturned place and a half turn 16, so
        // less than 8 after one frame shows the swing is still under way.
        if (yaw != 0f)
            Assert.True(Vector3.Distance(player.Transform.Position + Offset, camera.Transform.Position) < 8f);
        runner.RunSeconds(1);

        var expected = player.Transform.Position + new Vector3(x, y, z);
        // With no turn the result must equal the plain sum bit for bit. The other angles are only
        // held to the AssertNear tolerance.
        if (yaw == 0f)
            Assert.Equal(player.Transform.Position + Offset, camera.Transform.Position);
        AssertNear(expected, camera.Transform.Position);
        AssertNear(Vector3.Normalize(player.Transform.Position - camera.Transform.Position), camera.Transform.Forward);
    }

    [Fact]
    public void Kept_clear_the_camera_never_trails_further_than_its_lag_allows()
    {
        // At 2 units a frame, easing by a tenth alone would settle 18 units behind the goal, so a
        // slow speed makes the leash do the work.
        var (runner, camera, player) = Rig(0.1f);
        camera.KeepClear = true;
        runner.RunSeconds(2);
        AssertNear(player.Transform.Position + Offset, camera.Transform.Position);

        // A run far quicker than the easing keeps up with: the camera is dragged along at the leash.
        for (int i = 0; i < 30; i++)
        {
            player.Transform.Position += new Vector3(0, 0, 2f);
            runner.RunFrame();
            Assert.True(Vector3.Distance(player.Transform.Position, camera.Transform.Position) <= Offset.Length() * camera.MaxLag + 1e-3f);
        }
    }

    [Fact]
    public void Kept_clear_an_animal_running_at_the_camera_never_comes_closer_than_its_lead()
    {
        var (runner, camera, player) = Rig(0.1f);
        camera.KeepClear = true;
        runner.RunSeconds(2);

        for (int i = 0; i < 30; i++)
        {
            // Thirty steps of 0.5 carry the player 15 units towards a camera that starts 8 behind,
            // so a camera that did not give way would be run past.
            player.Transform.Position += new Vector3(0, 0, -0.5f);
            runner.RunFrame();
            float distance = Vector3.Distance(player.Transform.Position, camera.Transform.Position);
            Assert.True(distance >= Offset.Length() * camera.MinLead - 1e-3f, $"frame {i}: {distance} m");
        }
        // Still behind and above, looking at the animal.
        Assert.True(camera.Transform.Position.Z < player.Transform.Position.Z);
        AssertNear(Vector3.Normalize(player.Transform.Position - camera.Transform.Position), camera.Transform.Forward);
    }

    [Fact]
    public void A_tree_between_the_camera_and_the_player_brings_the_camera_in_front_of_it()
    {
        var (runner, camera, player) = Rig(1f);
        camera.KeepClear = true;
        // ObstacleLayers is a bit mask while Layer is an index, so layer 8 is matched by bit 8.
        camera.ObstacleLayers = 1 << 8;
        var trunk = player.Host.CreateObject("Tree");
        trunk.Layer = 8;
        trunk.Transform.Position = new Vector3(0, 0, -4);
        var box = trunk.AddComponent<Engine.Physics.BoxCollider>();
        // The trunk fills y 0 to 6 and z -4.5 to -3.5. The line from (0, 4, -8) to the player
        // crosses z = -4 at height 2, inside it.
        box.Center = new Vector3(0, 3, 0);
        box.Size = new Vector3(1, 6, 1);

        runner.RunFrames(2);

        var p = camera.Transform.Position;
        // -3.5 is the trunk's face on the player's side; the upper limit keeps the camera from
        // being pulled right onto the player.
        Assert.InRange(p.Z, -3.5f, -1f);
        Assert.True(p.Y > 1f);
        // Without the layer the trunk is looked through.
        camera.ObstacleLayers = 0;
        runner.RunFrame();
        AssertNear(player.Transform.Position + Offset, camera.Transform.Position);
    }

    [Fact]
    public void A_crown_across_the_line_of_sight_is_left_undrawn_until_the_line_is_clear_again()
    {
        var (runner, camera, player) = Rig(1f);
        var crown = player.Host.CreateObject("Crown");
        // The sight line passes z = -4 at height 2, one below this crown's centre. The other box
        // has the same height and depth but stands 8 to the side, so only position along x tells
        // them apart.
        crown.Transform.Position = new Vector3(0, 3, -4);
        var renderer = crown.AddComponent<Engine.Rendering.MeshRenderer>();
        renderer.Mesh = Engine.Rendering.Mesh.Box(new Vector3(3, 3, 3));
        var aside = player.Host.CreateObject("Aside").AddComponent<Engine.Rendering.MeshRenderer>();
        aside.Mesh = Engine.Rendering.Mesh.Box(new Vector3(3, 3, 3));
        aside.Transform.Position = new Vector3(8, 3, -4);
        var cutaway = camera.SceneObject.AddComponent<SightCutaway>();
        cutaway.Camera = camera;
        cutaway.Occluders = [renderer, aside];

        runner.RunFrames(2);
        Assert.False(renderer.Visible);
        Assert.True(aside.Visible);
        Assert.Equal(1, cutaway.HiddenCount);

        // The camera follows to x = -10, which takes the whole sight line away from both boxes.
        player.Transform.Position = new Vector3(-10, 0, 0);
        runner.RunFrames(2);
        Assert.True(renderer.Visible);
        Assert.Equal(0, cutaway.HiddenCount);
    }

    [Fact]
    public void A_crown_the_camera_stands_in_is_left_undrawn_even_after_the_animal_is_gone()
    {
        var (runner, camera, player) = Rig(1f);
        var crown = player.Host.CreateObject("Crown").AddComponent<Engine.Rendering.MeshRenderer>();
        crown.Mesh = Engine.Rendering.Mesh.Box(new Vector3(3, 3, 3));
        crown.Transform.Position = new Vector3(20, 3, 20);
        var cutaway = camera.SceneObject.AddComponent<SightCutaway>();
        cutaway.Camera = camera;
        cutaway.Occluders = [crown];
        runner.RunFrames(2);
        Assert.True(crown.Visible);

        // The animal falls and is taken away; the camera is left standing where a crown hangs.
        player.Host.Destroy(player);
        runner.RunFrame();
        // With no player to follow, the camera keeps a position set by hand. A distance of 1.9
        // from the crown's centre along x counts as standing in it, and 3 does not.
        camera.Transform.Position = new Vector3(21.9f, 3, 20);
        runner.RunFrame();
        Assert.False(crown.Visible);
        camera.Transform.Position = new Vector3(23f, 3, 20);
        runner.RunFrame();
        Assert.True(crown.Visible);
    }

    private static (HeadlessRunner, followPlayer, SceneObject) Rig(float speed)
    {
        var host = new GameHost(new HostOptions { Seed = 1, RethrowHookExceptions = true });
        followPlayer? camera = null;
        SceneObject? player = null;
        // The scene builder fills the two locals when the scene is loaded, so they are null until
        // then and must not be read earlier.
        host.Scenes.Register(2, "Camera", (h, _) =>
        {
            player = h.CreateObject("Player");
            camera = h.CreateObject("Main Camera").AddComponent<followPlayer>();
            camera.Transform.Position = new Vector3(-3, 1, 2);
            camera.player = player;
            camera.offset = Offset;
            camera.smoothSpeed = speed;
        });
        host.Scenes.LoadSceneNow(2);
        var runner = new HeadlessRunner(host);
        runner.RunFrame();
        // The first frame starts the camera and follows once; measure from a known place.
        camera!.Transform.Position = new Vector3(-3, 1, 2);
        return (runner, camera, player!);
    }

    /// <summary>
    /// Compares by distance, because easing and turning leave rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
