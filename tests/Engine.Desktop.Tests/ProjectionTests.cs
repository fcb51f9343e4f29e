using System.Numerics;
using Huntlands.Engine.Desktop;
using Huntlands.Engine.Rendering;
using Huntlands.TestSupport;

namespace Huntlands.Engine.Desktop.Tests;

/// <summary>The window's projection puts every point where the engine's camera says it is, so a click lands on what is drawn.</summary>
public sealed class ProjectionTests
{
    [Theory]
    [InlineData(60f, 1280, 720, 0.3f, 1000f)]
    [InlineData(90f, 800, 600, 0.01f, 50f)]
    [InlineData(35f, 720, 1280, 1f, 5000f)]
    public void Drawn_points_land_where_the_camera_projects_them_with_depth_from_near_to_far(float fov, int width, int height, float near, float far)
    {
        var world = new HostFixture();
        world.Host.Rendering.SetScreenSize(width, height);
        var camera = world.Create("Camera").AddComponent<Camera>();
        (camera.FieldOfView, camera.NearClip, camera.FarClip) = (fov, near, far);
        var projection = RaylibConvert.GlPerspectiveLeftHanded(fov * MathF.PI / 180f, camera.Aspect, near, far);

        var random = new Random(width);
        for (int i = 0; i < 50; i++)
        {
            // Ahead of the camera at the origin, looking along +Z, spread past the edges of the view.
            float z = near + (float)random.NextDouble() * (far - near);
            var point = new Vector3(((float)random.NextDouble() * 2f - 1f) * z * 1.5f, ((float)random.NextDouble() * 2f - 1f) * z, z);

            var clip = Vector4.Transform(new Vector4(point, 1f), projection);
            var expected = camera.WorldToViewportPoint(point);

            Assert.Equal(z, clip.W, z * 1e-5f);
            // Right is right and up is up on the screen, where the viewport's y grows downwards.
            Assert.Equal(expected.X, clip.X / clip.W * 0.5f + 0.5f, 1e-3f);
            Assert.Equal(expected.Y, 0.5f - clip.Y / clip.W * 0.5f, 1e-3f);
        }
        foreach (var (z, depth) in new[] { (near, -1f), (far, 1f) })
        {
            var clip = Vector4.Transform(new Vector4(0f, 0f, z, 1f), projection);
            Assert.Equal(depth, clip.Z / clip.W, 1e-3f);
        }
    }
}
