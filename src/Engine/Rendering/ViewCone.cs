using System.Numerics;

namespace Huntlands.Engine.Rendering;

/// <summary>
/// A cone round a camera's view, wide enough for the picture's corners plus a margin: a cheap test of whether a point
/// could be in sight, for work that only needs to be roughly right at the edge of the picture.
/// </summary>
public readonly struct ViewCone
{
    public ViewCone(Camera camera, float marginDegrees)
    {
        var eye = camera.Transform;
        Eye = eye.Position;
        Forward = eye.Forward;
        // The half-angle to the picture's corners (along its diagonal), then the margin.
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * (MathF.PI / 180f));
        float aspect = camera.Aspect;
        float half = MathF.Atan(tanHalf * MathF.Sqrt(1f + aspect * aspect)) + marginDegrees * (MathF.PI / 180f);
        CosHalfAngle = half >= MathF.PI ? -1f : MathF.Cos(half);
    }

    public Vector3 Eye { get; }

    public Vector3 Forward { get; }

    public float CosHalfAngle { get; }

    /// <summary>Whether <paramref name="to"/> (from <see cref="Eye"/>, of squared length <paramref name="distanceSquared"/>) lies inside the cone.</summary>
    /// <remarks>Compares squares, so no square root: the angle off the axis has a cosine at least the cone's.</remarks>
    public bool Contains(Vector3 to, float distanceSquared)
    {
        float along = Vector3.Dot(to, Forward);
        float cos = CosHalfAngle;
        return cos >= 0f
            ? along >= 0f && along * along >= cos * cos * distanceSquared
            : along >= 0f || along * along <= cos * cos * distanceSquared;
    }
}
