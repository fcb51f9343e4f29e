using System.Numerics;

namespace Huntlands.Engine.Rendering;

/// <summary>The six planes of a camera's view volume, for skipping what the camera cannot see.</summary>
public struct Frustum
{
    private Plane _left;
    private Plane _right;
    private Plane _bottom;
    private Plane _top;
    private Plane _near;
    private Plane _far;

    /// <summary>Planes of a view-projection matrix whose clip depth runs from 0 to w; normals point inwards.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Row vectors: clip = v * m, so each clip coordinate is v dotted with a column of m.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1),
            _right = Make(c4 - c1),
            _bottom = Make(c4 + c2),
            _top = Make(c4 - c2),
            _near = Make(c3),
            _far = Make(c4 - c3),
        };
    }

    /// <summary>Plane <paramref name="index"/> in the order left, right, bottom, top, near, far.</summary>
    public readonly Plane this[int index] => index switch
    {
        0 => _left,
        1 => _right,
        2 => _bottom,
        3 => _top,
        4 => _near,
        5 => _far,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public readonly bool Contains(Vector3 point)
    {
        for (int i = 0; i < 6; i++)
        {
            if (Plane.DotCoordinate(this[i], point) < 0f)
                return false;
        }
        return true;
    }

    /// <summary>False only when the box lies wholly outside one plane; boxes near a corner may pass though unseen.</summary>
    /// <remarks>Thousands of renderers ask this every frame: the planes are tested in a row, not looked up by index.</remarks>
    public readonly bool Intersects(in Bounds box) =>
        !Outside(_left, box) && !Outside(_right, box) && !Outside(_bottom, box)
        && !Outside(_top, box) && !Outside(_near, box) && !Outside(_far, box);

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 center, float radius) =>
        !(Plane.DotCoordinate(_left, center) < -radius || Plane.DotCoordinate(_right, center) < -radius
        || Plane.DotCoordinate(_bottom, center) < -radius || Plane.DotCoordinate(_top, center) < -radius
        || Plane.DotCoordinate(_near, center) < -radius || Plane.DotCoordinate(_far, center) < -radius);

    private static bool Outside(in Plane p, in Bounds box)
    {
        var n = p.Normal;
        float reach = Vector3.Dot(Vector3.Abs(n), box.Extents);
        return Vector3.Dot(n, box.Center) + p.D < -reach;
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float length = n.Length();
        return length > 0f ? new Plane(n / length, v.W / length) : new Plane(n, v.W);
    }
}
