using System.Numerics;

namespace Huntlands.Engine.Rendering;

/// <summary>One piece of a combined mesh: a mesh, where it sits and an optional tint for its vertices.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color32? Color = null);

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin, each face flat-shaded and mapped to the whole texture.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new ShapeBuilder(24, 36);
        var h = size * 0.5f;
        b.Quad(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        b.Quad(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        b.Quad(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        b.Quad(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        b.Quad(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        b.Quad(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z);
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>A rectangle in the XY plane facing -Z, towards a camera that looks along +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new ShapeBuilder(4, 6);
        b.Quad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f);
        return b.Build(name);
    }

    /// <summary>A flat grid in the XZ plane facing up; the texture spans it once.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(segmentsX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(segmentsZ);
        int columns = segmentsX + 1;
        int rows = segmentsZ + 1;
        if ((long)columns * rows > MaxVertices)
            throw new ArgumentException($"A {segmentsX} x {segmentsZ} plane needs more than {MaxVertices} vertices.");
        var b = new ShapeBuilder(columns * rows, segmentsX * segmentsZ * 6);
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                float u = x / (float)segmentsX;
                float v = z / (float)segmentsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int z = 0; z < segmentsZ; z++)
        {
            for (int x = 0; x < segmentsX; x++)
            {
                int near = z * columns + x;
                int far = near + columns;
                // Seen from above with +Z up the screen, near-left, far-left, far-right runs clockwise.
                b.Triangle(near, far, far + 1);
                b.Triangle(near, far + 1, near + 1);
            }
        }
        return b.Build(name);
    }

    /// <summary>A sphere made by splitting an icosahedron's faces; level 1 has 80 triangles, each level four times more.</summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 1, string name = "Icosphere")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subdivisions);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(subdivisions, 5);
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
        for (int level = 0; level < subdivisions; level++)
        {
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
        var builder = new ShapeBuilder(points.Count, faces.Count * 3);
        foreach (var p in points)
        {
            var uv = new Vector2(0.5f + MathF.Atan2(p.X, p.Z) / (2f * MathF.PI), 0.5f + MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI);
            builder.Vertex(p * radius, p, uv);
        }
        // The table above runs anticlockwise seen from outside; clockwise is front here.
        foreach (var (a, b, c) in faces)
            builder.Triangle(a, c, b);
        return builder.Build(name);
    }

    /// <summary>An upright cylinder centred on the origin with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int sides = 8, string name = "Cylinder") =>
        Revolve(radius, radius, height, sides, name);

    /// <summary>An upright cone centred on the origin: base below, tip above.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int sides = 8, string name = "Cone") =>
        Revolve(radius, 0f, height, sides, name);

    /// <summary>Bakes several meshes, each placed by its matrix and optionally tinted, into one mesh for one draw.</summary>
    /// <remarks>
    /// Flat-faced meshes combine into a flat-faced mesh; mixed with others, each of their triangles gets corners of
    /// its own carrying its last corner's normal and colour, so every part keeps its look.
    /// </remarks>
    public static Mesh Combine(string name, ReadOnlySpan<MeshPart> parts)
    {
        int vertexCount = 0;
        int indexCount = 0;
        bool anyColor = false;
        bool allFlat = parts.Length > 0;
        foreach (var part in parts)
        {
            ArgumentNullException.ThrowIfNull(part.Mesh);
            allFlat &= part.Mesh.FlatFaces;
        }
        MeshPart[]? unshared = null;
        if (!allFlat)
        {
            for (int p = 0; p < parts.Length; p++)
            {
                if (!parts[p].Mesh.FlatFaces)
                    continue;
                unshared ??= parts.ToArray();
                unshared[p] = parts[p] with { Mesh = parts[p].Mesh.WithCornersUnshared() };
            }
            if (unshared is not null)
                parts = unshared;
        }
        foreach (var part in parts)
        {
            vertexCount += part.Mesh.VertexCount;
            indexCount += part.Mesh.Indices.Length;
            anyColor |= part.Color.HasValue || part.Mesh.Colors is not null;
        }
        if (vertexCount > MaxVertices)
            throw new ArgumentException($"Combined mesh '{name}' would have {vertexCount} vertices; at most {MaxVertices} fit 16-bit indices.");

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = anyColor ? new Color32[vertexCount] : null;
        var indices = new ushort[indexCount];
        int vOffset = 0;
        int iOffset = 0;
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            var m = part.Transform;
            // Normals follow the inverse transpose, so a squashed box keeps its faces' normals square to the faces.
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                vertices[vOffset + i] = Vector3.Transform(mesh.Vertices[i], m);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                float length = n.Length();
                normals[vOffset + i] = length > 1e-12f ? n / length : Vector3.UnitY;
                uvs[vOffset + i] = mesh.UVs[i];
                if (colors is not null)
                {
                    var baseColor = mesh.Colors?[i] ?? Color32.White;
                    colors[vOffset + i] = part.Color is { } tint ? Multiply(baseColor, tint) : baseColor;
                }
            }
            // A mirroring matrix turns every triangle inside out; swapping two corners turns it back. A flat face
            // swaps its first two, so its last corner, the one it takes its normal from, stays last.
            bool mirrored = m.GetDeterminant() < 0f;
            var (a, b, c) = !mirrored ? (0, 1, 2) : allFlat ? (1, 0, 2) : (0, 2, 1);
            var src = mesh.Indices;
            for (int i = 0; i < src.Length; i += 3)
            {
                indices[iOffset + i] = (ushort)(src[i + a] + vOffset);
                indices[iOffset + i + 1] = (ushort)(src[i + b] + vOffset);
                indices[iOffset + i + 2] = (ushort)(src[i + c] + vOffset);
            }
            vOffset += mesh.VertexCount;
            iOffset += src.Length;
        }
        return new Mesh(name, vertices, indices, normals, uvs, colors) { FlatFaces = allFlat };
    }

    /// <summary>A flat-faced mesh as an ordinary one: three corners of its own a triangle, each with the triangle's normal and colour.</summary>
    private Mesh WithCornersUnshared()
    {
        int count = _indices.Length;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = Colors is null ? null : new Color32[count];
        var indices = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            int corner = _indices[i];
            int last = _indices[i - i % 3 + 2];
            vertices[i] = _vertices[corner];
            uvs[i] = _uvs[corner];
            normals[i] = _normals[last];
            if (colors is not null)
                colors[i] = Colors![last];
            indices[i] = (ushort)i;
        }
        return new Mesh(Name, vertices, indices, normals, uvs, colors);
    }

    private static Color32 Multiply(Color32 a, Color32 b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    private static int Midpoint(List<Vector3> points, Dictionary<long, int> cache, int a, int b)
    {
        long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        if (cache.TryGetValue(key, out int index))
            return index;
        points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
        index = points.Count - 1;
        cache[key] = index;
        return index;
    }

    /// <summary>A solid of revolution about Y between a bottom and a top radius; a zero top radius makes a cone.</summary>
    private static Mesh Revolve(float bottomRadius, float topRadius, float height, int sides, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sides, 256);
        float half = height * 0.5f;
        bool hasTop = topRadius > 0f;
        int ring = sides + 1;
        var b = new ShapeBuilder(ring * 2 + (sides + 1) * (hasTop ? 2 : 1), sides * 6 + sides * 3 * (hasTop ? 2 : 1));
        // The side's slope tilts its normals up when the top is narrower than the bottom.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int i = 0; i < ring; i++)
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
                // A cone's tip vertices are one point; a single triangle per side avoids slivers.
                b.Triangle(bottom, nextBottom, top);
            }
        }
        Cap(b, bottomRadius, -half, -Vector3.UnitY, sides);
        if (hasTop)
            Cap(b, topRadius, half, Vector3.UnitY, sides);
        return b.Build(name);
    }

    private static void Cap(ShapeBuilder b, float radius, float y, Vector3 normal, int sides)
    {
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
            int c = center + 1 + (i + 1) % sides;
            if (normal.Y > 0f)
                b.Triangle(center, a, c);
            else
                b.Triangle(center, c, a);
        }
    }

    /// <summary>Collects vertices and triangles for the shape builders.</summary>
    private sealed class ShapeBuilder(int vertexCapacity, int indexCapacity)
    {
        private readonly List<Vector3> _positions = new(vertexCapacity);
        private readonly List<Vector3> _normals = new(vertexCapacity);
        private readonly List<Vector2> _uvs = new(vertexCapacity);
        private readonly List<ushort> _indices = new(indexCapacity);

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>A rectangle facing <paramref name="normal"/>, with <paramref name="up"/> its vertical as seen from the front.</summary>
        public void Quad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
        {
            // Facing the quad, the viewer looks along -normal; in left-handed axes their right is Cross(up, forward).
            var right = Vector3.Cross(normal, up) * halfWidth;
            var u = up * halfHeight;
            int bl = Vertex(center - right - u, normal, new Vector2(0, 0));
            int tl = Vertex(center - right + u, normal, new Vector2(0, 1));
            int tr = Vertex(center + right + u, normal, new Vector2(1, 1));
            int br = Vertex(center + right - u, normal, new Vector2(1, 0));
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        public Mesh Build(string name) => new(name, [.. _positions], [.. _indices], [.. _normals], [.. _uvs]);
    }
}
