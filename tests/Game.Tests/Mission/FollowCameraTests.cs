using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Tests.Mission;

public sealed class FollowCameraTests
{
    private static readonly Vector3 Offset = new(0, 4, -8);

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
        var (runner, camera, player) = Rig(1f);
        runner.RunFrame();
        var held = camera.Transform.Position;

        player.Host.Destroy(player);
        runner.RunFrames(2);

        Assert.Equal(held, camera.Transform.Position);
    }

    private static (HeadlessRunner, followPlayer, SceneObject) Rig(float speed)
    {
        var host = new GameHost(new HostOptions { Seed = 1, RethrowHookExceptions = true });
        followPlayer? camera = null;
        SceneObject? player = null;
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

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
