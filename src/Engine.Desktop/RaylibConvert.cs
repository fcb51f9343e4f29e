using System.Numerics;
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.Desktop;

/// <summary>Moves engine values into Raylib's shapes.</summary>
internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Color32 c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector3(this Color32 c, float scale = 1f) => new(c.R / 255f * scale, c.G / 255f * scale, c.B / 255f * scale);

    public static Vector4 ToVector4(this Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Raylib reads a Matrix4x4's memory as its own column-major matrix, so the engine's row-vector matrix goes over
    /// transposed to mean the same transform.
    /// </summary>
    public static Matrix4x4 ToRaylib(this in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// An OpenGL projection (clip depth -1..1) that takes the engine's left-handed view space as it is: +Z ahead,
    /// so no mirror is needed and right stays on the right of the screen.
    /// </summary>
    public static Matrix4x4 GlPerspectiveLeftHanded(float fovRadians, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovRadians * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }
}
