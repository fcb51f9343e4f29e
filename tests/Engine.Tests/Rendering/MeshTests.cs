/*
 * Checks the meshes made by the shape builders, by Mesh.Combine and by the Mesh constructor
 * through their vertices, normals, indices and bounds. Winding joins most of the shape tests: the
 * cross product (b - a) × (c - a) of a triangle's corners has to point the same way as its normals
 * and, on solid shapes, away from the middle. Build turns the names in the theory data into
 * meshes, because attributes can hold only constants. The tests share no state.
 */
using System.Numerics;
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.Tests.Rendering;

public sealed class MeshTests
{
    private static Mesh Build(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 4)),
        "quad" => Mesh.Quad(2, 3),
        "plane" => Mesh.Plane(10, 6, 4, 3),
        "icosphere" => Mesh.Icosphere(0.5f, 1),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 6),
        "cone" => Mesh.Cone(0.5f, 1f, 8),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Counts follow from the arguments: a 4 by 3 plane has 12 cells of two triangles, a 6-sided
    /// cylinder 12 side triangles and 6 in each cap, an 8-sided cone 8 for the side and 8 for the
    /// base. The cylinder's 0.866 is a hexagon's width across its flats, 2 × 0.5 × sin 60°, while
    /// corner to corner it is 1.
    /// </summary>
    [Theory]
    [InlineData("box", 12, 2f, 1f, 4f, true)]
    [InlineData("quad", 2, 2f, 3f, 0f, false)]
    [InlineData("plane", 24, 10f, 0f, 6f, false)]
    [InlineData("icosphere", 80, 1f, 1f, 1f, true)]
    [InlineData("cylinder", 24, 0.866f, 2f, 1f, true)]
    [InlineData("cone", 16, 1f, 1f, 1f, true)]
    public void Shapes_are_centred_have_their_size_and_every_triangle_faces_outwards(
        string shape, int triangles, float sx, float sy, float sz, bool closed)
    {
        var mesh = Build(shape);

        Assert.Equal(triangles, mesh.TriangleCount);
        AssertNear(Vector3.Zero, mesh.Bounds.Center, 1e-4f);
        AssertNear(new Vector3(sx, sy, sz), mesh.Bounds.Size, 0.03f * MathF.Max(sx, MathF.Max(sy, sz)));
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);

        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[idx[t]], b = mesh.Vertices[idx[t + 1]], c = mesh.Vertices[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so near zero the corners
            // coincide or lie in a line and the direction means nothing.
            Assert.True(face.Length() > 1e-6f, $"{shape} triangle {t / 3} is degenerate");
            var shading = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(face, shading) > 0f, $"{shape} triangle {t / 3} is wound against its normals");
            // The closed shapes surround the origin, so the vector from there to a triangle's
            // middle points outwards. On the quad and the plane that vector lies in the surface
            // and the product is zero, hence the flag.
            if (closed)
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_forward_and_plane_faces_up()
    {
        var quad = Mesh.Quad();
        var plane = Mesh.Plane();
        Assert.All(quad.Normals, n => AssertNear(-Vector3.UnitZ, n, 1e-6f));
        Assert.All(plane.Normals, n => AssertNear(Vector3.UnitY, n, 1e-6f));
        // The quad's right edge (+X) maps to the right of the texture.
        int right = Array.FindIndex(quad.Vertices, v => v.X > 0 && v.Y > 0);
        Assert.Equal(new Vector2(1, 1), quad.UVs[right]);
    }

    [Fact]
    public void Icosphere_vertices_lie_on_the_sphere_and_levels_multiply_triangles_by_four()
    {
        var level1 = Mesh.Icosphere(2f, 1);
        // One split turns the icosahedron's 12 corners and 30 edges into 12 + 30 = 42 vertices,
        // which holds only if neighbouring triangles share each midpoint.
        Assert.Equal(42, level1.VertexCount);
        Assert.All(level1.Vertices, v => Assert.Equal(2f, v.Length(), 4));
        Assert.Equal(20, Mesh.Icosphere(1f, 0).TriangleCount);
        Assert.Equal(320, Mesh.Icosphere(1f, 2).TriangleCount);
    }

    [Fact]
    public void Combine_places_tints_and_offsets_every_part()
    {
        var box = Mesh.Box(1f);
        // The leftmost matrix applies first. The body spans -1 to 1 in x and 0.5 to 1.5 in y; the
        // head shrinks to 0.5, turns, then moves, so it spans 1.25 to 1.75 in y and z. Together
        // they give the bounds expected below.
        var body = new MeshPart(box, Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(0, 1, 0), new Color32(200, 100, 50));
        var head = new MeshPart(box, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.5f, 1.5f));

        var animal = Mesh.Combine("Deer", [body, head]);

        Assert.Equal(48, animal.VertexCount);
        Assert.Equal(24, animal.TriangleCount);
        AssertNear(new Vector3(-1, 0.5f, -0.5f), animal.Bounds.Min, 1e-5f);
        AssertNear(new Vector3(1, 1.75f, 1.75f), animal.Bounds.Max, 1e-5f);
        Assert.NotNull(animal.Colors);
        Assert.All(animal.Colors.AsSpan(0, 24).ToArray(), c => Assert.Equal(new Color32(200, 100, 50), c));
        // The head names no colour, so its vertices must come out white once another part brings a
        // tint.
        Assert.All(animal.Colors.AsSpan(24).ToArray(), c => Assert.Equal(Color32.White, c));
        // The head's triangles use the head's vertices only.
        for (int i = 36; i < 72; i++)
            Assert.InRange(animal.Indices[i], 24, 47);
        // A stretched box still has axis-aligned face normals.
        Assert.All(animal.Normals, n => Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))), 4));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Combined_faces_still_face_outwards_when_a_part_is_mirrored(float mirror)
    {
        // A scale of -1 in x reverses the winding of each triangle, so Combine has to turn the
        // index order round for such a part or its faces would point inwards.
        var part = new MeshPart(Mesh.Cylinder(0.5f, 1f, 7), Matrix4x4.CreateScale(mirror, 1f, 1f) * Matrix4x4.CreateTranslation(5, 0, 0));
        var mesh = Mesh.Combine("Leg", [part]);
        var center = new Vector3(5, 0, 0);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - center) > 0f);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t]]) > 0f);
        }
    }

    [Theory]
    // Flat parts alone stay flat, mirrored or not; beside an ordinary part each triangle gets corners of its own.
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    [InlineData(-1f, true)]
    public void Combined_flat_faces_keep_the_normal_and_colour_of_their_last_corner(float mirror, bool mixed)
    {
        // A shared-corner square: two triangles ending on corner 3, which alone carries the face's normal and colour.
        var flat = new Mesh("Square", [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)], [0, 1, 3, 1, 2, 3],
            [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ], null,
            [Color32.White, Color32.White, Color32.White, new Color32(9, 8, 7)])
        { FlatFaces = true };
        MeshPart[] parts = mixed
            ? [new(flat, Matrix4x4.CreateScale(mirror, 1f, 1f)), new(Mesh.Box(0.1f), Matrix4x4.CreateTranslation(5, 0, 0))]
            : [new(flat, Matrix4x4.CreateScale(mirror, 1f, 1f))];

        var mesh = Mesh.Combine("Both", parts);

        Assert.Equal(!mixed, mesh.FlatFaces);
        // The flat part comes first in both lists, so its two triangles are the first six indices.
        // Mirroring in x reverses their winding but leaves the -Z normal alone, so the order must
        // be reversed with the normal's corner still last: 0, 1, 3 has to become 1, 0, 3.
        for (int t = 0; t < 2; t++)
        {
            int first = mesh.Indices[t * 3], last = mesh.Indices[t * 3 + 2];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[t * 3 + 1]] - mesh.Vertices[first], mesh.Vertices[last] - mesh.Vertices[first]);
            Assert.True(Vector3.Dot(face, mesh.Normals[last]) > 0f, $"triangle {t} faces {face}, its last corner says {mesh.Normals[last]}");
            Assert.Equal(new Color32(9, 8, 7), mesh.Colors![last]);
            if (mixed)
                Assert.All(mesh.Indices.AsSpan(t * 3, 3).ToArray(), i => Assert.Equal((mesh.Normals[last], mesh.Colors[last]), (mesh.Normals[i], mesh.Colors[i])));
        }
    }

    [Fact]
    public void Combine_refuses_more_vertices_than_16_bit_indices_reach()
    {
        // The grid has 201 × 201 = 40,401 distinct corners and is built outside the assertion, so
        // one copy has to fit. Two need at least 80,802, more than the 65,536 a ushort can number.
        var grid = Mesh.Plane(1, 1, 200, 200);
        var ex = Assert.Throws<ArgumentException>(() => Mesh.Combine("Too big", [new(grid, Matrix4x4.Identity), new(grid, Matrix4x4.Identity)]));
        Assert.Contains("65536", ex.Message);
    }

    [Theory]
    [InlineData(new ushort[] { 0, 1 }, 3, 3, "whole number of triangles")]
    [InlineData(new ushort[] { 0, 1, 3 }, 3, 3, "past its 3 vertices")]
    [InlineData(new ushort[] { 0, 1, 2 }, 3, 2, "2 normals")]
    public void Bad_mesh_data_is_refused_with_a_reason(ushort[] indices, int vertices, int normals, string reason)
    {
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("Bad", new Vector3[vertices], indices, new Vector3[normals]));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void Edits_refit_bounds_and_bump_the_version()
    {
        // No normals are passed, so the mesh has to work them out: (0, 1, 0) × (1, 1, 0) is (0, 0,
        // -1).
        var mesh = new Mesh("Tri", [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)], [0, 1, 2]);
        AssertNear(-Vector3.UnitZ, mesh.Normals[0], 1e-6f);
        int version = mesh.Version;

        mesh.Vertices[2] = new Vector3(4, 1, 0);
        // The corner was written straight into the array, so this is the call that has to refit
        // the bounds to x = 4. Together with SetColor it raises the version by exactly two.
        mesh.MarkChanged();
        Assert.Equal(4f, mesh.Bounds.Max.X);
        mesh.SetColor(new Color32(1, 2, 3));

        Assert.Equal(version + 2, mesh.Version);
        Assert.All(mesh.Colors!, c => Assert.Equal(new Color32(1, 2, 3), c));
    }

    [Fact]
    public void Rotated_bounds_grow_to_hold_the_turned_box()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(1, 1, 0));
        // At 45° each half-extent becomes cos 45° + sin 45° = √2. The turn comes before the move,
        // so the centre ends at x = 3 and doesn't swing round the origin.
        var turned = box.Transformed(Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(3, 0, 0));
        AssertNear(new Vector3(3, 0, 0), turned.Center, 1e-5f);
        AssertNear(new Vector3(MathF.Sqrt(2), MathF.Sqrt(2), 0), turned.Extents, 1e-5f);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
