using System.Numerics;

namespace Huntlands.BareRaylib;

/// <summary>The six inward-facing planes of a left-handed view-projection (row vectors, clip depth 0 to w).</summary>
internal readonly struct Planes
{
    private readonly Plane[] _planes;

    public Planes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes = [Make(c4 + c1), Make(c4 - c1), Make(c4 + c2), Make(c4 - c2), Make(c3), Make(c4 - c3)];
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 center, Vector3 extents)
    {
        foreach (var p in _planes)
        {
            var n = p.Normal;
            float reach = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
            if (Vector3.Dot(n, center) + p.D < -reach)
                return false;
        }
        return true;
    }

    /// <summary>The world box around a local box after <paramref name="m"/> moves it.</summary>
    public static (Vector3 Center, Vector3 Extents) Transform(Vector3 center, Vector3 e, in Matrix4x4 m) => (
        Vector3.Transform(center, m),
        new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z));

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float length = n.Length();
        return length > 0f ? new Plane(n / length, v.W / length) : new Plane(n, v.W);
    }
}
