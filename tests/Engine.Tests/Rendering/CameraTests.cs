/*
 * Checks the camera's mapping between world, viewport and screen, the rays it casts, its view
 * frustum and its behaviour under unusable settings. MakeCamera places a camera with a fixed
 * 60-degree field of view, so expected positions can be worked out by hand. Screen positions count
 * pixels from the top left with Y growing downwards, and their Z holds the distance ahead of the
 * camera. The main theory goes from a world point to the screen and back, then compares the result
 * with the view-projection matrix. Vector comparisons use AssertNear from MeshTests.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using static Huntlands.Engine.Tests.Rendering.MeshTests;

namespace Huntlands.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(TestHost t, Vector3 position, Vector3 euler, RectF? viewport = null)
    {
        var obj = t.Create("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // A null viewport leaves the component's own default in place.
        if (viewport is { } v)
            camera.Viewport = v;
        return camera;
    }

    [Fact]
    public void Right_appears_on_the_right_up_appears_at_the_top_and_z_is_the_distance_ahead()
    {
        var t = new TestHost();
        t.Host.Rendering.SetScreenSize(800, 600);
        // With zero rotation the camera looks along +Z, so points at z = 0 are 10 units ahead, and
        // (0, 1, 0) lands in the middle of the 800 by 600 screen.
        var camera = MakeCamera(t, new Vector3(0, 1, -10), Vector3.Zero);

        var ahead = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        var right = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        var up = camera.WorldToScreenPoint(new Vector3(0, 3, 0));

        AssertNear(new Vector3(400, 300, 10), ahead, 1e-3f);
        Assert.True(right.X > 400f && MathF.Abs(right.Y - 300f) < 1e-3f);
        Assert.True(up.Y < 300f && MathF.Abs(up.X - 400f) < 1e-3f);
        // At 10 units, half the 60-degree view spans 10 * tan(30) = 5.77 units over 300 pixels.
        Assert.Equal(300f - 2f / (10f * MathF.Tan(MathF.PI / 6)) * 300f, up.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(20f, 135f, 0f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(-35f, -60f, 10f, 0.1f, 0.2f, 0.3f, 0.4f)]
    public void A_ray_through_a_points_screen_position_passes_through_the_point(
        float pitch, float yaw, float roll, float vx, float vy, float vw, float vh)
    {
        var t = new TestHost();
        t.Host.Rendering.SetScreenSize(1280, 720);
        var camera = MakeCamera(t, new Vector3(3, 4, 5), new Vector3(pitch, yaw, roll), new RectF(vx, vy, vw, vh));
        // Off-centre on both axes, 12 ahead, 1.5 right and 0.7 down, so a swapped or flipped axis
        // cannot go unnoticed as it would on the centre line.
        var target = camera.Transform.Position + camera.Transform.Forward * 12f + camera.Transform.Right * 1.5f - camera.Transform.Up * 0.7f;

        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Z is the depth along the forward axis, here 12, and not the longer straight-line
        // distance to the point.
        Assert.Equal(Vector3.Dot(target - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);
        // Projects the target onto the ray, which relies on a unit-length direction; if the ray
        // passes through the target, the projection is the target itself.
        var closest = ray.GetPoint(Vector3.Dot(target - ray.Origin, ray.Direction));
        AssertNear(target, closest, 1e-3f);
        AssertNear(target, camera.ScreenToWorldPoint(screen), 1e-3f);
        // The matrices agree with the point mapping: clip space divided by w lands on the same viewport spot.
        var clip = Vector4.Transform(new Vector4(target, 1f), camera.ViewProjectionMatrix);
        var viewport = camera.WorldToViewportPoint(target);
        // Clip X and Y run from -1 to 1, and are halved and shifted to 0 to 1. Clip Y points up
        // while viewport Y points down, hence the subtraction in the next check.
        Assert.Equal(viewport.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(viewport.Y, 0.5f - clip.Y / clip.W * 0.5f, 4);
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
    }

    [Fact]
    public void Centre_of_the_viewport_is_a_ray_straight_ahead_from_the_near_plane()
    {
        var t = new TestHost();
        var camera = MakeCamera(t, new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        camera.NearClip = 0.5f;

        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));

        AssertNear(Vector3.UnitX, ray.Direction, 1e-5f);
        // A yaw of 90 degrees turns forward from +Z to +X, and the ray starts on the near plane: 1
        // + 0.5 = 1.5.
        AssertNear(new Vector3(1.5f, 2, 3), ray.Origin, 1e-5f);
    }

    [Fact]
    public void Frustum_keeps_what_is_in_view_and_drops_what_is_behind_beside_or_too_far()
    {
        var t = new TestHost();
        var camera = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        camera.FarClip = 100f;
        var frustum = camera.Frustum;

        Assert.True(frustum.Contains(new Vector3(0, 0, 10)));
        Assert.False(frustum.Contains(new Vector3(0, 0, -1)));
        Assert.False(frustum.Contains(new Vector3(0, 0, 101)));
        Assert.False(frustum.Contains(new Vector3(50, 0, 10)));
        // The second argument of Bounds is the half size: this box spans z from -3 to 1, so its
        // centre is behind the camera while its front end is in view.
        Assert.True(frustum.Intersects(new Bounds(new Vector3(0, 0, -1), new Vector3(1, 1, 2))), "a box across the near plane is seen");
        // Spans x from 10 to 14, so only its inner part reaches into the view.
        Assert.True(frustum.Intersects(new Bounds(new Vector3(12, 0, 10), new Vector3(2, 1, 1))), "a box across the side plane is seen");
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, -5), new Vector3(1, 1, 1))));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(40, 0, 10), new Vector3(2, 2, 2))));
        // Spans z from 140 to 160, wholly past the far plane at 100.
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, 150), new Vector3(10, 10, 10))));
    }

    [Fact]
    public void A_minimised_window_or_broken_settings_give_finite_matrices()
    {
        var t = new TestHost();
        // An empty viewport, a zero near plane, a far plane behind the camera and a zero-sized
        // window each threaten a division by zero or an inverted range.
        var camera = MakeCamera(t, Vector3.Zero, Vector3.Zero, new RectF(0, 0, 0, 0));
        camera.NearClip = 0f;
        camera.FarClip = -5f;
        t.Host.Rendering.SetScreenSize(0, 0);

        // The width is held at one pixel or more, which keeps the aspect ratio finite.
        Assert.Equal(1, camera.ScreenWidth);
        Assert.True(float.IsFinite(camera.Aspect));
        var p = camera.ProjectionMatrix;
        Assert.True(float.IsFinite(p.M11) && float.IsFinite(p.M33) && float.IsFinite(p.M43));
        // This point is the camera's own position, so its depth is zero and a plain perspective
        // divide would not give a finite number.
        Assert.True(float.IsFinite(camera.WorldToScreenPoint(Vector3.Zero).X));
    }
}
