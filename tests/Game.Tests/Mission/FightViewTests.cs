using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Content;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

/// <summary>What the mission's camera and pointer show of a fight, on the real ground with the real hunter.</summary>
public sealed class FightViewTests
{
    /// <summary>
    /// A deer held still 2.5 to 6 m from the hunter (a metre clear of its nose and on), ahead, to the sides and behind as the camera faces: once the
    /// camera has settled both are in view, the line of sight to the deer's middle misses the hunter's body, and the
    /// pointer marks the deer from above its head.
    /// </summary>
    [Fact]
    public void Within_six_metres_the_camera_frames_hunter_and_target_and_the_hunter_never_hides_it()
    {
        using var mission = new RealMission(seed: 4);
        var (host, play, player, follow) = Settled(mission);
        var camera = follow.GetComponent<Camera>()!;
        var guide = host.Find("TargetAiCanvas")!.GetComponent<HuntGuide>()!;
        var body = player.GetComponent<CapsuleCollider>()!;
        var deer = Targets(play)[0];
        Hold(deer);
        foreach (var other in Targets(play).Skip(1))
            other.SceneObject.SetActive(false);
        var terrain = host.Terrains.Active!;
        var centre = new Vector3(-20f, 0f, 10f);

        foreach (float distance in (ReadOnlySpan<float>)[2.5f, 4f, 6f])
        {
            foreach (float bearing in (ReadOnlySpan<float>)[0f, 40f, -40f, 90f, 180f])
            {
                var at = Ground(terrain, centre);
                player.Transform.Position = at;
                // The camera's heading decides what "ahead" is: north at a yaw of 0.
                var heading = Vector3.Normalize(new Vector3(-follow.offset.X, 0f, -follow.offset.Z));
                var dir = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -bearing * MathF.PI / 180f));
                deer.Transform.Position = Ground(terrain, at + dir * distance);
                // As in a fight, the hunter faces its quarry.
                player.Transform.LookAt(new Vector3(deer.Transform.Position.X, at.Y, deer.Transform.Position.Z));
                mission.Runner.RunSeconds(1.5);
                string where = $"deer {distance} m at {bearing} deg";
                AssertFramed(where, follow, camera, body, deer, player);
                Assert.True(guide.CaptionOverHead, $"{where}: the caption rides with the arrow");
                var caption = host.Ui.GetScreenRect(guide.PointerCaption!);
                var head = camera.WorldToScreenPoint(deer.Transform.Position + new Vector3(0f, 1.4f, 0f));
                Assert.True(caption.Bottom <= head.Y + 1f, $"{where}: the caption {caption} reaches below the deer's head at {head}");
            }
        }

        // Far off, the framing lets go and the pointer goes back to its ring.
        deer.Transform.Position = Ground(terrain, player.Transform.Position + new Vector3(0f, 0f, -40f));
        mission.Runner.RunSeconds(2);
        Assert.True(follow.Framing < 0.05f, $"framing {follow.Framing:0.00} with the deer 40 m off");
        Assert.False(guide.CaptionOverHead);
    }

    /// <summary>
    /// Closer still, as a fight is: a deer touching the hunter or up to 2 m clear of it, on every side as the camera
    /// faces, with the hunter facing it or turned away from it (the deer at its back). Both stay in view and the line
    /// of sight to the deer's middle misses the hunter's body.
    /// </summary>
    [Fact]
    public void At_contact_to_two_metres_on_any_side_the_hunter_never_hides_the_target()
    {
        using var mission = new RealMission(seed: 4);
        var host = mission.Host;
        mission.Runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        var follow = host.Find("MainCamera")!.GetComponent<followPlayer>()!;
        follow.SetYawAtOnce(0f);
        var camera = follow.GetComponent<Camera>()!;
        var body = player.GetComponent<CapsuleCollider>()!;
        var deer = Targets(play)[0];
        Hold(deer);
        foreach (var other in Targets(play).Skip(1))
            other.SceneObject.SetActive(false);
        var deerBody = deer.GetComponent<BoxCollider>()!;
        var terrain = host.Terrains.Active!;
        var centre = new Vector3(-20f, 0f, 10f);

        foreach (float gap in (ReadOnlySpan<float>)[0.05f, 1f, 2f])
        {
            foreach (float bearing in (ReadOnlySpan<float>)[0f, 60f, -60f, 120f, 180f])
            {
                foreach (bool facing in (ReadOnlySpan<bool>)[true, false])
                {
                    var at = Ground(terrain, centre);
                    player.Transform.Position = at;
                    var heading = Vector3.Normalize(new Vector3(-follow.offset.X, 0f, -follow.offset.Z));
                    var dir = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -bearing * MathF.PI / 180f));
                    player.Transform.LookAt(at + (facing ? dir : -dir));
                    var hunter = BodyFootprint.Of(body);
                    for (float d = 0f; d < 12f; d += 0.02f)
                    {
                        deer.Transform.Position = Ground(terrain, hunter.Middle + dir * d);
                        deer.Transform.LookAt(deer.Transform.Position + new Vector3(dir.Z, 0f, -dir.X));
                        if (hunter.Gap(BodyFootprint.Of(deerBody), out _) >= gap)
                            break;
                    }
                    mission.Runner.RunSeconds(1.5);
                    string where = $"deer {gap} m clear at {bearing} deg, hunter {(facing ? "facing it" : "turned away")}";
                    AssertFramed(where, follow, camera, body, deer, player);
                }
            }
        }
    }

    /// <summary>
    /// Two wolves biting a hunter that stands its ground (they take sides round it, one often at its back): over ten
    /// seconds of the fight, seen from the camera the player has, both wolves stay in view and the hunter's body
    /// hides neither.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_wolves_at_the_hunter_both_stay_in_view_and_clear_of_its_body(int seed)
    {
        using var mission = new RealMission(seed, mission: 5);
        var host = mission.Host;
        host.Ui.ScreenWidth = 1280;
        host.Ui.ScreenHeight = 720;
        mission.Runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        var follow = host.Find("MainCamera")!.GetComponent<followPlayer>()!;
        var camera = follow.GetComponent<Camera>()!;
        var body = player.GetComponent<CapsuleCollider>()!;
        var wolves = Targets(play);
        var health = player.GetComponent<PlayerHealth>()!;
        health.CurrentHealth = 100000;
        foreach (var wolf in wolves)
            wolf.Transform.Position = Ground(host.Terrains.Active!, player.Transform.Position + new Vector3(wolf == wolves[0] ? 6f : -5f, 0f, 4f));
        mission.Runner.RunSeconds(3);
        int frames = 0, hidden = 0, outOfView = 0;
        string first = "";
        for (int i = 0; i < 600; i++)
        {
            mission.Runner.RunFrame();
            foreach (var wolf in wolves)
            {
                frames++;
                var middle = wolf.Transform.Position + new Vector3(0f, 0.45f, 0f);
                var v = camera.WorldToViewportPoint(middle);
                if (!(v.Z > 0f && v.X is > 0.03f and < 0.97f && v.Y is > 0.03f and < 0.97f))
                {
                    outOfView++;
                    first = first.Length > 0 ? first : $"frame {i}: a wolf out of view at {v}";
                }
                else if (SightCrosses(camera.Transform.Position, middle, body))
                {
                    hidden++;
                    first = first.Length > 0 ? first : $"frame {i}: a wolf behind the hunter, {Vector3.Distance(wolf.Transform.Position, player.Transform.Position):0.0} m off";
                }
            }
        }
        Assert.True(hidden + outOfView <= frames / 50, $"of {frames} wolf-frames, {hidden} hidden by the hunter and {outOfView} out of view; {first}");
    }

    /// <summary>Right-drag tilts within its limits, the wheel and + and - zoom within theirs, and a jump does not move the view.</summary>
    [Fact]
    public void The_player_tilts_and_zooms_the_camera_within_limits_and_a_jump_clears_the_shoulders_under_a_still_camera()
    {
        using var mission = new RealMission(seed: 4);
        var host = mission.Host;
        mission.Runner.RunFrames(2);
        var play = GamePlay.Instence!;
        foreach (var target in Targets(play))
            target.SceneObject.SetActive(false);
        var player = play.Spawnplayer!;
        var follow = host.Find("MainCamera")!.GetComponent<followPlayer>()!;
        mission.Runner.RunSeconds(1);
        float Elevation()
        {
            var d = follow.Transform.Position - player.Transform.Position;
            return MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        }
        float Distance() => Vector3.Distance(follow.Transform.Position, player.Transform.Position);
        float level = Elevation(), near = Distance();

        host.Input.SetMouseButton(MouseButton.Right, true);
        for (int i = 0; i < 60; i++)
        {
            host.Input.AddMouseDelta(new Vector2(0f, 20f));
            mission.Runner.RunFrame();
        }
        mission.Runner.RunSeconds(1);
        Assert.Equal(follow.MaxPitch, follow.Pitch);
        Assert.InRange(Elevation(), level + follow.MaxPitch - 3f, level + follow.MaxPitch + 3f);
        for (int i = 0; i < 120; i++)
        {
            host.Input.AddMouseDelta(new Vector2(0f, -20f));
            mission.Runner.RunFrame();
        }
        host.Input.SetMouseButton(MouseButton.Right, false);
        Assert.Equal(follow.MinPitch, follow.Pitch);
        follow.Pitch = 0f;

        for (int i = 0; i < 30; i++)
        {
            host.Input.AddScroll(new Vector2(0f, 1f));
            mission.Runner.RunFrame();
        }
        mission.Runner.RunSeconds(1);
        Assert.Equal(follow.MinZoom, follow.Zoom);
        Assert.InRange(Distance(), near * follow.MinZoom * 0.9f, near * follow.MinZoom * 1.1f);
        host.Input.SetKey(Key.Minus, true);
        mission.Runner.RunSeconds(3);
        host.Input.SetKey(Key.Minus, false);
        Assert.Equal(follow.MaxZoom, follow.Zoom);
        follow.Zoom = 1f;
        mission.Runner.RunSeconds(2);

        // A jump from level ground: the body rises to about its shoulder height, the camera stays where it was.
        var controller = player.GetComponent<AnimalController>()!;
        var pose = player.GetComponent<AnimalPose>()!;
        float ground = player.Transform.Position.Y;
        float cameraY = follow.Transform.Position.Y;
        float highest = ground, cameraDrift = 0f, leap = 0f;
        controller.Jump();
        for (int i = 0; i < 90; i++)
        {
            mission.Runner.RunFrame();
            highest = MathF.Max(highest, player.Transform.Position.Y);
            cameraDrift = MathF.Max(cameraDrift, MathF.Abs(follow.Transform.Position.Y - cameraY));
            leap = MathF.Max(leap, pose.LeapWeight);
        }
        float height = player.GetComponent<CapsuleCollider>()!.Bounds.Size.Y;
        float shoulder = Templates.ShoulderHeight(MathF.Max(height, 0.1f));
        Assert.Equal(1, controller.JumpCount);
        Assert.InRange(highest - ground, 0.5f, 1.6f);
        Assert.True(cameraDrift < 0.1f, $"the camera rose {cameraDrift:0.00} m with a {highest - ground:0.00} m jump (shoulder {shoulder:0.00} m)");
        Assert.True(leap > 0.5f, $"the leap pose reached only {leap:0.00}");
        Assert.True(controller.IsGrounded);
    }

    /// <summary>
    /// On a rock the camera aims at the rock top the hunter stands on, not at the terrain under the rock, whether the
    /// hunter stands square on it or at its rim with its middle out over the edge; a jump there leaves the view still,
    /// and walking off the edge the aim comes down with the hunter, never ahead of it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_rock_the_camera_aims_at_the_hunter_s_footing_and_a_jump_or_a_step_off_does_not_jolt_it(bool atTheRim)
    {
        using var mission = new RealMission(seed: 4);
        var host = mission.Host;
        mission.Runner.RunFrames(2);
        var play = GamePlay.Instence!;
        foreach (var target in Targets(play))
            target.SceneObject.SetActive(false);
        var player = play.Spawnplayer!;
        var controller = player.GetComponent<AnimalController>()!;
        var follow = host.Find("MainCamera")!.GetComponent<followPlayer>()!;
        var terrain = host.Terrains.Active!;
        float radius = player.GetComponent<CapsuleCollider>()!.Radius;
        // The tallest rock with a top broad enough to stand on.
        var rock = host.Find("Rocks")!.Transform.Children
            .Select(c => c.SceneObject.GetComponent<BoxCollider>()!)
            .Where(b => MathF.Min(b.Bounds.Size.X, b.Bounds.Size.Z) > 4f * radius + 0.5f)
            .MaxBy(b => b.Bounds.Max.Y - terrain.SurfaceY(b.Bounds.Center))!;
        var top = rock.Bounds;
        bool OverRock(Vector3 at) =>
            host.Physics.Raycast(at with { Y = top.Max.Y + 1f }, -Vector3.UnitY, out var hit, 1.5f, 1 << MissionScene.SceneryLayer) && hit.Collider == rock;
        var stand = new Vector3(top.Center.X, top.Max.Y + 0.05f, top.Center.Z);
        if (atTheRim)
        {
            // Its middle just out past the east face, facing away, its hindquarters on the rock.
            while (OverRock(stand))
                stand.X += 0.05f;
            stand.X += 0.15f;
            player.Transform.LookAt(stand + Vector3.UnitX);
        }
        player.Transform.Position = stand;
        follow.SetYawAtOnce(0f);
        mission.Runner.RunSeconds(2);
        float feet = player.Transform.Position.Y;
        float below = terrain.SurfaceY(player.Transform.Position);
        Assert.True(controller.IsGrounded && MathF.Abs(feet - top.Max.Y) < 0.15f, $"the hunter is not on the rock: feet {feet:0.00}, top {top.Max.Y:0.00}");
        Assert.True(feet - below > 0.8f, $"the rock stands only {feet - below:0.00} m proud of the terrain");
        Assert.Equal(!atTheRim, OverRock(player.Transform.Position));

        // Where the line of sight meets the hunter's upright axis.
        float Aim()
        {
            var eye = follow.Transform.Position;
            var look = follow.Transform.Forward;
            var flat = new Vector2(look.X, look.Z);
            var to = new Vector2(player.Transform.Position.X - eye.X, player.Transform.Position.Z - eye.Z);
            return eye.Y + look.Y * Vector2.Dot(to, flat) / flat.LengthSquared();
        }
        Assert.True(MathF.Abs(Aim() - feet) < 0.1f, $"the camera aims at {Aim():0.00} with the hunter's feet at {feet:0.00} (terrain {below:0.00})");

        float cameraY = follow.Transform.Position.Y, highest = feet, cameraDrift = 0f, aimDrift = 0f;
        controller.Jump();
        for (int i = 0; i < 90; i++)
        {
            mission.Runner.RunFrame();
            highest = MathF.Max(highest, player.Transform.Position.Y);
            cameraDrift = MathF.Max(cameraDrift, MathF.Abs(follow.Transform.Position.Y - cameraY));
            aimDrift = MathF.Max(aimDrift, MathF.Abs(Aim() - feet));
        }
        Assert.True(highest - feet > 0.5f, $"the jump rose only {highest - feet:0.00} m");
        Assert.True(cameraDrift < 0.1f && aimDrift < 0.1f, $"a jump on the rock moved the camera {cameraDrift:0.00} m and its aim {aimDrift:0.00} m");

        // Off the edge: the aim may drop only as far as the hunter does, frame by frame.
        host.Input.SetKey(Key.W, true);
        float lastAim = Aim(), lastFeet = player.Transform.Position.Y, worstLead = 0f;
        for (int i = 0; i < 150; i++)
        {
            mission.Runner.RunFrame();
            float aim = Aim(), now = player.Transform.Position.Y;
            worstLead = MathF.Max(worstLead, (lastAim - aim) - MathF.Max(lastFeet - now, 0f));
            lastAim = aim;
            lastFeet = now;
        }
        host.Input.SetKey(Key.W, false);
        mission.Runner.RunSeconds(1);
        float ground = terrain.SurfaceY(player.Transform.Position);
        Assert.True(player.Transform.Position.Y < top.Max.Y - 0.5f, "the hunter never left the rock");
        Assert.True(worstLead < 0.1f, $"stepping off, the aim dropped {worstLead:0.00} m ahead of the hunter in one frame");
        Assert.True(MathF.Abs(Aim() - ground) < 0.15f, $"back on the terrain the camera aims at {Aim():0.00}, the ground at {ground:0.00}");
    }

    /// <summary>The camera has framed the fight: deer and hunter both in view, and the hunter's body off the line to the deer.</summary>
    private static void AssertFramed(string where, followPlayer follow, Camera camera, CapsuleCollider body, CreatureAI deer, SceneObject player)
    {
        Assert.True(follow.Framing > 0.95f, $"{where}: framing {follow.Framing:0.00}");
        var deerMiddle = deer.Transform.Position + new Vector3(0f, 0.6f, 0f);
        foreach (var (name, point) in new[] { ("deer", deerMiddle), ("hunter", player.Transform.Position + new Vector3(0f, 0.5f, 0f)) })
        {
            var v = camera.WorldToViewportPoint(point);
            Assert.True(v.Z > 0f && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f, $"{where}: the {name} is out of view at {v}");
        }
        Assert.False(SightCrosses(camera.Transform.Position, deerMiddle, body),
            $"{where}: the hunter's body hides the deer from the camera at {camera.Transform.Position}");
    }

    /// <summary>The mission on a 1280 x 720 screen two frames in, its camera turned at once to the start's heading.</summary>
    private static (GameHost Host, GamePlay Play, SceneObject Player, followPlayer Follow) Settled(RealMission mission)
    {
        var host = mission.Host;
        host.Ui.ScreenWidth = 1280;
        host.Ui.ScreenHeight = 720;
        mission.Runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var follow = host.Find("MainCamera")!.GetComponent<followPlayer>()!;
        follow.SetYawAtOnce(0f);
        return (host, play, play.Spawnplayer!, follow);
    }

    internal static List<CreatureAI> Targets(GamePlay play) =>
        play.Location.SelectMany(l => l.Children).Select(c => c.SceneObject.GetComponent<CreatureAI>()).OfType<CreatureAI>().ToList();

    /// <summary>
    /// With a kill message up, the pointer's caption never touches it: over a deer's head from near to far and high
    /// up a slope, and on the ring with the deer straight ahead out of reach.
    /// </summary>
    [Fact]
    public void While_a_kill_message_shows_the_pointer_s_caption_keeps_clear_of_it()
    {
        using var mission = new RealMission(seed: 4);
        var (host, play, player, follow) = Settled(mission);
        var guide = host.Find("TargetAiCanvas")!.GetComponent<HuntGuide>()!;
        var deer = Targets(play)[0];
        Hold(deer);
        foreach (var other in Targets(play).Skip(1))
            other.SceneObject.SetActive(false);
        var terrain = host.Terrains.Active!;
        guide.KillMessage!.Text = "Deer down! 1 of 2";
        guide.KillMessagePanel!.SetActive(true);
        var at = Ground(terrain, new Vector3(-20f, 0f, 10f));
        player.Transform.Position = at;
        var heading = Vector3.Normalize(new Vector3(-follow.offset.X, 0f, -follow.offset.Z));
        int overHead = 0, onRing = 0;
        foreach (float distance in (ReadOnlySpan<float>)[3f, 8f, 15f, 25f, 35f, 60f])
        {
            foreach (float lift in (ReadOnlySpan<float>)[0f, 4f, 9f])
            {
                deer.Transform.Position = Ground(terrain, at + heading * distance) + new Vector3(0f, lift, 0f);
                mission.Runner.RunSeconds(0.5);
                var caption = host.Ui.GetScreenRect(guide.PointerCaption!);
                var message = host.Ui.GetScreenRect(guide.KillMessagePanel.GetComponent<UiRect>()!);
                Assert.False(caption.X < message.Right && message.X < caption.Right && caption.Y < message.Bottom && message.Y < caption.Bottom,
                    $"deer {distance} m ahead, {lift} m up: the caption {caption} touches the kill message {message}");
                if (guide.CaptionOverHead)
                    overHead++;
                else
                    onRing++;
            }
        }
        Assert.True(overHead > 0 && onRing > 0, $"{overHead} over the head, {onRing} on the ring");
    }

    /// <summary>
    /// A deer whose head shows just under the minimap, at the tracker, under the pause button, over the health card
    /// and the coins: the caption leaves its spot over the head for one under the feet (or the ring where that is taken too), covers no panel of
    /// the heads-up display and not the deer; and a deer drifting out from under the minimap and back moves it
    /// once each way, never to and fro.
    /// </summary>
    [Fact]
    public void The_pointer_s_caption_never_lies_over_a_panel_of_the_heads_up_display_and_does_not_flicker_at_its_edge()
    {
        using var mission = new RealMission(seed: 4);
        var (host, play, player, follow) = Settled(mission);
        var camera = follow.GetComponent<Camera>()!;
        var guide = host.Find("TargetAiCanvas")!.GetComponent<HuntGuide>()!;
        var deer = Targets(play)[0];
        Hold(deer);
        foreach (var other in Targets(play).Skip(1))
            other.SceneObject.SetActive(false);
        player.Transform.Position = Ground(host.Terrains.Active!, new Vector3(-20f, 0f, 10f));
        mission.Runner.RunSeconds(1.5);
        var panels = guide.KeepClear.Concat(guide.TrackerPlates.Select(p => p.GetComponent<UiRect>()!))
            .Where(p => p.SceneObject.ActiveInHierarchy).ToList();
        Assert.True(panels.Count >= 6, $"{panels.Count} panels kept clear of");
        static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
        void HeadAt(Vector2 screen) =>
            deer.Transform.Position = camera.ScreenToWorldPoint(new Vector3(screen, 20f)) - new Vector3(0f, guide.OverHeadHeight, 0f);

        // Over the coins the feet's place is on the touch stick: the caption goes back to the ring.
        foreach (var (name, head, place) in new[]
        {
            ("under the minimap", new Vector2(1160f, 236f), CaptionPlace.UnderFeet),
            ("at the tracker", new Vector2(1150f, 300f), CaptionPlace.UnderFeet),
            ("under the pause button", new Vector2(1016f, 125f), CaptionPlace.UnderFeet),
            ("over the health card", new Vector2(160f, 300f), CaptionPlace.UnderFeet),
            ("over the coins", new Vector2(120f, 380f), CaptionPlace.Ring),
        })
        {
            HeadAt(head);
            mission.Runner.RunSeconds(0.3);
            var caption = host.Ui.GetScreenRect(guide.PointerCaption!);
            foreach (var panel in panels)
            {
                var rect = host.Ui.GetScreenRect(panel);
                Assert.False(Overlap(caption, rect), $"head {name}: the caption {caption} lies over {panel.SceneObject.Name} {rect}");
            }
            Assert.True(guide.CaptionAt == place, $"head {name}: the caption is {guide.CaptionAt}");
            var body = camera.WorldToScreenPoint(deer.Transform.Position + new Vector3(0f, 0.6f, 0f));
            Assert.False(caption.Contains(new Vector2(body.X, body.Y)), $"head {name}: the caption {caption} lies over the deer's body at {body}");
        }

        // From under the minimap out to the left of it and back, two pixels a frame.
        HeadAt(new Vector2(1160f, 236f));
        mission.Runner.RunFrames(3);
        int moves = 0;
        var last = guide.CaptionAt;
        for (int i = 0; i <= 240; i++)
        {
            HeadAt(new Vector2(1160f - 2f * (i <= 120 ? i : 240 - i), 236f));
            mission.Runner.RunFrame();
            if (guide.CaptionAt != last)
                moves++;
            last = guide.CaptionAt;
        }
        Assert.Equal(2, moves);
    }

    private static void Hold(CreatureAI creature)
    {
        creature.Enabled = false;
        if (creature.GetComponent<NavAgent>() is { } agent)
            agent.Enabled = false;
    }

    private static Vector3 Ground(Huntlands.Engine.Terrain.Terrain terrain, Vector3 at) => new(at.X, terrain.SurfaceY(at), at.Z);

    /// <summary>Whether the line of sight passes through the hunter's capsule (its body as the physics has it).</summary>
    private static bool SightCrosses(Vector3 from, Vector3 to, CapsuleCollider body)
    {
        float half = MathF.Max(body.Height * 0.5f - body.Radius, 0f);
        var a = body.Transform.TransformPoint(body.Center - new Vector3(0f, 0f, half));
        var b = body.Transform.TransformPoint(body.Center + new Vector3(0f, 0f, half));
        for (int i = 0; i <= 400; i++)
        {
            var p = Vector3.Lerp(from, to, i / 400f);
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            if (Vector3.Distance(p, a + ab * t) < body.Radius)
                return true;
        }
        return false;
    }
}
