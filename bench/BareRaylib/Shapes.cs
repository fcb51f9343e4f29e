/*
 * Builds triangle meshes on the CPU and hands them to Raylib. The factory methods make primitives
 * around the origin through the vertex and triangle helpers, Combine bakes placed and tinted
 * copies into one shape, and Upload copies the lists into a Raylib mesh. The vertex lists run in
 * parallel: entry i of each describes vertex i, and the indices point into them. Triangles are
 * wound so that (b - a) x (c - a) points out of the surface, an order that new shapes must keep.
 */
using System.Numerics;
using Raylib_cs;

namespace Huntlands.BareRaylib;

/// <summary>A mesh on the CPU: the same vertex and triangle layout the engine's shape builders make.</summary>
internal sealed class Shape
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<Color> Colors { get; } = [];
    public List<ushort> Indices { get; } = [];

    /// <summary>Bounds of the vertices, for culling.</summary>
    public (Vector3 Center, Vector3 Extents) Bounds()
    {
        // The extremes start inverted so that the first position replaces both; the result is
        // meaningful only once there is a vertex.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return ((min + max) * 0.5f, (max - min) * 0.5f);
    }

    public int TriangleCount => Indices.Count / 3;

    /// <summary>
    /// Adds one entry to each vertex list, which keeps them the same length, and returns the index
    /// to pass to Triangle.
    /// </summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Colors.Add(Color.White);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Indices are stored in 16 bits, so a shape must stay within 65,536 vertices; a larger index
    /// would not survive the cast.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// Expects normal and up to be perpendicular unit vectors, since their cross product gives the
    /// sideways axis and any other length would scale the quad. For normal -Z and up +Y, right is
    /// +X.
    /// </summary>
    public void Quad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        var right = Vector3.Cross(normal, up) * halfWidth;
        var u = up * halfHeight;
        int bl = Vertex(center - right - u, normal, new Vector2(0, 0));
        int tl = Vertex(center - right + u, normal, new Vector2(0, 1));
        int tr = Vertex(center + right + u, normal, new Vector2(1, 1));
        int br = Vertex(center + right - u, normal, new Vector2(1, 0));
        Triangle(bl, tl, tr);
        Triangle(bl, tr, br);
    }

    /// <summary>
    /// Faces share no corners, so each keeps its own flat normal: 24 vertices and 12 triangles. The
    /// top and bottom take Z as their up vector because Y is parallel to their normal and would
    /// give a zero sideways axis.
    /// </summary>
    public static Shape Box(float size)
    {
        var b = new Shape();
        float h = size * 0.5f;
        b.Quad(new Vector3(0, 0, -h), -Vector3.UnitZ, Vector3.UnitY, h, h);
        b.Quad(new Vector3(0, 0, h), Vector3.UnitZ, Vector3.UnitY, h, h);
        b.Quad(new Vector3(-h, 0, 0), -Vector3.UnitX, Vector3.UnitY, h, h);
        b.Quad(new Vector3(h, 0, 0), Vector3.UnitX, Vector3.UnitY, h, h);
        b.Quad(new Vector3(0, h, 0), Vector3.UnitY, Vector3.UnitZ, h, h);
        b.Quad(new Vector3(0, -h, 0), -Vector3.UnitY, -Vector3.UnitZ, h, h);
        return b;
    }

    public static Shape Cylinder(float radius, float height, int sides) => Revolve(radius, radius, height, sides);

    public static Shape Cone(float radius, float height, int sides) => Revolve(radius, 0f, height, sides);

    public static Shape Icosphere(float radius, int subdivisions)
    {
        // The golden ratio: the corners (±1, ±t, 0) and their rotations form a regular
        // icosahedron, which is then scaled onto the unit sphere.
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++)
            points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int A, int B, int C)>
        {
            (0, 5, 11), (0, 1, 5), (0, 7, 1), (0, 10, 7), (0, 11, 10),
            (1, 9, 5), (5, 4, 11), (11, 2, 10), (10, 6, 7), (7, 8, 1),
            (3, 4, 9), (3, 2, 4), (3, 6, 2), (3, 8, 6), (3, 9, 8),
            (4, 5, 9), (2, 11, 4), (6, 10, 2), (8, 7, 6), (9, 1, 8),
        };
        // Each level splits every triangle into four with the same winding: 20 faces become 80,
        // then 320, while 12 points become 42, then 162.
        for (int level = 0; level < subdivisions; level++)
        {
            // The cache lasts one level only, as the split edges do not occur again in the next.
            var midpoints = new Dictionary<long, int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Midpoint(points, midpoints, a, b);
                int bc = Midpoint(points, midpoints, b, c);
                int ca = Midpoint(points, midpoints, c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var shape = new Shape();
        // On a unit sphere the point is its own normal. U follows the longitude, 0.5 at +Z, and V
        // runs from 0 at the bottom to 1 at the top; the clamp keeps rounding from pushing Asin
        // out of its domain.
        foreach (var p in points)
            shape.Vertex(p * radius, p, new Vector2(0.5f + MathF.Atan2(p.X, p.Z) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI));
        // The face table winds inward, so b and c swap here to face outward like the other shapes.
        foreach (var (a, b, c) in faces)
            shape.Triangle(a, c, b);
        return shape;
    }

    /// <summary>Several shapes placed by their matrices and tinted, baked into one.</summary>
    public static Shape Combine(params (Shape Shape, Matrix4x4 Transform, Color Tint)[] parts)
    {
        var result = new Shape();
        foreach (var (shape, m, tint) in parts)
        {
            int offset = result.Positions.Count;
            // Normals need the inverse transpose to stay perpendicular under uneven scale:
            // stretching X by 2 turns the direction (1, 1, 0) into (0.5, 1, 0). A matrix without
            // an inverse is used as it is.
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            for (int i = 0; i < shape.Positions.Count; i++)
            {
                result.Positions.Add(Vector3.Transform(shape.Positions[i], m));
                result.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix)));
                result.Uvs.Add(shape.Uvs[i]);
                // The tint replaces the source vertex colour rather than multiplying it.
                result.Colors.Add(tint);
            }
            // Each part's indices count from its own first vertex, so they move up by the vertices
            // already baked: after a 24-vertex box, index 0 becomes 24.
            foreach (var index in shape.Indices)
                result.Indices.Add((ushort)(index + offset));
        }
        return result;
    }

    /// <summary>Copies the arrays into a Raylib mesh and uploads it; colours always go along, white where untinted.</summary>
    public Mesh Upload()
    {
        // The counts set here size the allocations below, which must come before the spans over
        // them are filled.
        var mesh = new Mesh(Positions.Count, Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Positions.ToArray().CopyTo(mesh.VerticesAs<Vector3>());
        Normals.ToArray().CopyTo(mesh.NormalsAs<Vector3>());
        var uvs = mesh.TexCoordsAs<Vector2>();
        // V is flipped on the way out: shapes count it from the bottom, so 0 is uploaded as 1.
        for (int i = 0; i < uvs.Length; i++)
            uvs[i] = new Vector2(Uvs[i].X, 1f - Uvs[i].Y);
        Colors.ToArray().CopyTo(mesh.ColorsAs<Color>());
        Indices.ToArray().CopyTo(mesh.IndicesAs<ushort>());
        // Needs an open window, as the buffers go to its graphics context; the mesh goes by
        // reference to receive their ids.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Shape Revolve(float bottomRadius, float topRadius, float height, int sides)
    {
        var b = new Shape();
        float half = height * 0.5f;
        bool hasTop = topRadius > 0f;
        // The normal's upward tilt: a cone of radius 1 and height 2 gives 0.5, a cylinder 0. The
        // lower limit on height avoids dividing by zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        // Runs one column past the last side, so the seam has vertices with U = 1 beside those
        // with U = 0. Eight sides give nine columns.
        for (int i = 0; i <= sides; i++)
        {
            float angle = i / (float)sides * MathF.Tau;
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            var normal = Vector3.Normalize(new Vector3(sin, slope, cos));
            float u = i / (float)sides;
            b.Vertex(new Vector3(sin * bottomRadius, -half, cos * bottomRadius), normal, new Vector2(u, 0f));
            b.Vertex(new Vector3(sin * topRadius, half, cos * topRadius), normal, new Vector2(u, 1f));
        }
        for (int i = 0; i < sides; i++)
        {
            int bottom = i * 2, top = bottom + 1, nextBottom = bottom + 2, nextTop = bottom + 3;
            if (hasTop)
            {
                b.Triangle(bottom, nextTop, top);
                b.Triangle(bottom, nextBottom, nextTop);
            }
            else
            {
                // At a cone's tip the two top vertices coincide, so a second triangle would have
                // no area.
                b.Triangle(bottom, nextBottom, top);
            }
        }
        Cap(b, bottomRadius, -half, -Vector3.UnitY, sides);
        if (hasTop)
            Cap(b, topRadius, half, Vector3.UnitY, sides);
        return b;
    }

    private static void Cap(Shape b, float radius, float y, Vector3 normal, int sides)
    {
        // Caps have their own rim vertices because the side's normals point outward, not along the
        // axis.
        int center = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < sides; i++)
        {
            float angle = i / (float)sides * MathF.Tau;
            b.Vertex(new Vector3(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius), normal,
                new Vector2(0.5f + MathF.Sin(angle) * 0.5f, 0.5f + MathF.Cos(angle) * 0.5f));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = center + 1 + i;
            // The modulo closes the fan: with 8 sides, the last triangle returns to the first rim
            // vertex.
            int c = center + 1 + (i + 1) % sides;
            // Rim order faces up as it stands, so the bottom cap reverses it.
            if (normal.Y > 0f)
                b.Triangle(center, a, c);
            else
                b.Triangle(center, c, a);
        }
    }

    private static int Midpoint(List<Vector3> points, Dictionary<long, int> cache, int a, int b)
    {
        // The smaller index goes in the high half, so edge 5-0 finds the midpoint stored for 0-5.
        // Neighbouring triangles thus share the vertex.
        long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        if (cache.TryGetValue(key, out int index))
            return index;
        points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
        index = points.Count - 1;
        cache[key] = index;
        return index;
    }
}
