using System.Numerics;
using Huntlands.Engine.Input;
using Huntlands.Game.Content;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Tests.Mission;

/// <summary>The mission's camera over the real hunting ground.</summary>
public sealed class MissionCameraTests
{
    /// <summary>
    /// Covers many combinations of place and direction, since the ground behind the player differs
    /// with the yaw at which it is seen.
    /// </summary>
    [Fact]
    public void Turning_all_the_way_round_on_the_way_to_the_corner_the_camera_stays_above_the_ground_and_inside_the_world()
    {
        using var mission = new RealMission(seed: 2);
        mission.Runner.RunFrames(2);
        var host = mission.Host;
        var camera = host.Find("MainCamera")!.GetComponent<followPlayer>()!;
        var player = GamePlay.Instence!.Spawnplayer!;
        var terrain = host.Terrains.Active!;
        var from = new Vector2(MissionTerrain.PlayerStart.X, MissionTerrain.PlayerStart.Y);
        // One metre inside the corner, so a camera trailing behind the player would leave the
        // world on some headings unless it were held back.
        var corner = new Vector2(MissionTerrain.Size / 2f - 1f, MissionTerrain.Size / 2f - 1f);
        int steps = 400;
        float lowest = float.PositiveInfinity;
        for (int i = 0; i <= steps; i++)
        {
            var xz = Vector2.Lerp(from, corner, (float)i / steps);
            // The player is set on the surface at each new place, so the camera's height is
            // measured from a player who stands on the ground.
            player.Transform.Position = new Vector3(xz.X, terrain.SurfaceY(new Vector3(xz.X, 0f, xz.Y)), xz.Y);
            // Turns 7 degrees a step, nearly eight full turns in 400 steps, wrapped into -180 up
            // to 180: step 30 gives 30, step 52 gives -176.
            camera.Yaw = i * 7f % 360f - 180f;
            mission.Runner.RunFrame();
            var p = camera.Transform.Position;
            float clearance = p.Y - terrain.SurfaceY(p);
            lowest = MathF.Min(lowest, clearance);
            // The small allowance covers float rounding in the height lookup.
            Assert.True(clearance >= camera.GroundClearance - 1e-3f, $"step {i}: the camera at {p} is {clearance:0.00} m above the ground");
            Assert.InRange(p.X, -MissionTerrain.Size / 2f, MissionTerrain.Size / 2f);
            Assert.InRange(p.Z, -MissionTerrain.Size / 2f, MissionTerrain.Size / 2f);
        }
        // The ground rose under the camera somewhere on the way: the clamp did work, not just the offset's height.
        Assert.InRange(lowest, camera.GroundClearance - 1e-3f, camera.GroundClearance + 0.05f);
    }

    [Fact]
    public void Dragging_with_the_right_button_or_holding_E_turns_the_camera_and_W_then_walks_away_from_it()
    {
        using var mission = new RealMission(seed: 2);
        mission.Runner.RunFrames(2);
        var host = mission.Host;
        var camera = host.Find("MainCamera")!.GetComponent<followPlayer>()!;
        var input = host.Input;
        // The mission starts the camera behind the hunter's heading; turns here are measured from north.
        camera.SetYawAtOnce(0f);

        input.SetMousePosition(new Vector2(600, 400));
        mission.Runner.RunFrame();
        // Moving without the button held turns nothing.
        input.SetMousePosition(new Vector2(700, 400));
        mission.Runner.RunFrame();
        Assert.Equal(0f, camera.Yaw);
        input.SetMouseButton(MouseButton.Right, true);
        mission.Runner.RunFrame();
        input.SetMousePosition(new Vector2(1000, 400));
        mission.Runner.RunFrame();
        input.SetMouseButton(MouseButton.Right, false);
        Assert.Equal(300f * camera.GetComponent<CameraTurn>()!.DegreesPerPixel, camera.Yaw, 3);

        camera.Yaw = 0f;
        input.SetKey(Key.E, true);
        mission.Runner.RunSeconds(0.75);
        input.SetKey(Key.E, false);
        Assert.InRange(camera.Yaw, 88f, 92f);

        // Facing east now: W walks the animal east, away from the camera.
        mission.Runner.RunSeconds(2);
        var player = GamePlay.Instence!.Spawnplayer!.Transform;
        var start = player.Position;
        input.SetKey(Key.W, true);
        mission.Runner.RunSeconds(1);
        input.SetKey(Key.W, false);
        var moved = player.Position - start;
        var away = player.Position - camera.Transform.Position;
        away.Y = 0f;
        moved.Y = 0f;
        // About east (the camera sits a little to the animal's right), and along the camera's own line.
        Assert.True(moved.X > 4f, $"moved {moved}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(away)) > 0.98f, $"moved {moved}, away from the camera is {away}");
    }
}
