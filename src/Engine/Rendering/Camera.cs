using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Rendering;

/// <summary>What a camera fills its viewport with before drawing.</summary>
public enum CameraClear
{
    /// <summary>The camera's <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,

    /// <summary>The render settings' sky colour.</summary>
    Sky,

    /// <summary>Keeps what earlier cameras drew and only resets depth, so this camera draws on top.</summary>
    DepthOnly,

    /// <summary>Keeps colour and depth.</summary>
    Nothing,
}

/// <summary>A perspective view from its object's transform: looks along forward (+Z) with up (+Y).</summary>
/// <remarks>
/// View space is left-handed like the world: +X right, +Y up, +Z ahead. Screen points are window pixels with the
/// origin top-left and y down, as mouse positions are; viewport points are the same normalised to 0..1 of the camera's
/// viewport. The z of a screen or viewport point is the distance ahead of the camera in world units.
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public CameraClear ClearMode { get; set; } = CameraClear.SolidColor;

    public Color32 ClearColor { get; set; } = new(142, 184, 222);

    /// <summary>Cameras draw in rising depth order; the lowest active one is the main camera unless one is tagged.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value)
                return;
            _depth = value;
            Registered?.ResortCameras();
        }
    }

    /// <summary>The part of the window the camera draws into, normalised to 0..1, origin top-left.</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);

    public int ScreenWidth => Host.Rendering.ScreenWidth;

    public int ScreenHeight => Host.Rendering.ScreenHeight;

    /// <summary>The viewport in window pixels, at least one pixel each way.</summary>
    public RectF PixelRect
    {
        get
        {
            var v = Viewport;
            float w = ScreenWidth, h = ScreenHeight;
            return new RectF(v.X * w, v.Y * h, MathF.Max(1f, v.Width * w), MathF.Max(1f, v.Height * h));
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>World to view space (row vectors, left-handed).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            return Matrix4x4.CreateLookToLeftHanded(Transform.Position, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        }
    }

    /// <summary>View to clip space, left-handed, clip depth from 0 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (near, far) = ClipRange;
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FovRadians, Aspect, near, far);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The planes of what this camera sees, for culling.</summary>
    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>Near and far planes made safe for a projection: near above zero, far beyond near.</summary>
    public (float Near, float Far) ClipRange
    {
        get
        {
            float near = NearClip > 1e-4f ? NearClip : 1e-4f;
            float far = FarClip > near * 1.001f ? FarClip : near * 1.001f + 1e-3f;
            return (near, far);
        }
    }

    internal RenderWorld? Registered { get; set; }

    private float FovRadians => Math.Clamp(FieldOfView, 1e-3f, 179f) * MathF.PI / 180f;

    /// <summary>Where a world point lands in the window: pixels from the top-left, and its distance ahead in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Where a world point lands in the viewport, 0..1 from the top-left, with its distance ahead in z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        float depth = local.Z;
        // A point on the camera's own plane projects to infinity; keep the sign and stay finite.
        float d = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        float tan = MathF.Tan(FovRadians * 0.5f);
        float ndcX = local.X / (d * tan * Aspect);
        float ndcY = local.Y / (d * tan);
        return new Vector3(ndcX * 0.5f + 0.5f, 0.5f - ndcY * 0.5f, depth);
    }

    /// <summary>The world point at a viewport position and a distance ahead (z).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewDirection(viewport.X, viewport.Y);
        return Transform.Position + Vector3.Transform(dir * viewport.Z, Transform.Rotation);
    }

    /// <summary>The world point at a window pixel and a distance ahead (z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewport(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(v.X, v.Y, screen.Z));
    }

    /// <summary>A ray from the near plane through a viewport point (0.5, 0.5 is the centre of the view); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dir = ViewDirection(viewport.X, viewport.Y);
        var rotation = Transform.Rotation;
        var worldDir = Vector3.Transform(dir, rotation);
        return new Ray(Transform.Position + worldDir * ClipRange.Near, worldDir);
    }

    /// <summary>A ray from the near plane through a window pixel, such as the mouse position.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewport(screen);
        return ViewportPointToRay(new Vector3(v.X, v.Y, 0f));
    }

    protected internal override void OnEnabled() => Host.Rendering.Add(this);

    protected internal override void OnDisabled() => Host.Rendering.Remove(this);

    private Vector2 ScreenToViewport(Vector2 screen)
    {
        var r = PixelRect;
        return new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height);
    }

    /// <summary>The view-space direction through a viewport point, scaled so its z is 1.</summary>
    private Vector3 ViewDirection(float vx, float vy)
    {
        float tan = MathF.Tan(FovRadians * 0.5f);
        return new Vector3((vx * 2f - 1f) * tan * Aspect, (1f - vy * 2f) * tan, 1f);
    }
}
