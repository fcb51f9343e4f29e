using System.Numerics;

namespace Huntlands.Engine.Rendering;

/// <summary>Triangles in an object's local space: positions, normals, texture coordinates, optional vertex colours.</summary>
/// <remarks>
/// A triangle's front face is the side its normal Cross(b - a, c - a) points to; seen from the front its corners run
/// clockwise, as usual for left-handed axes. Texture coordinates start at the texture's bottom-left corner (v up).
/// Indices are 16-bit, so one mesh holds at most <see cref="MaxVertices"/> vertices.
/// </remarks>
public sealed partial class Mesh
{
    /// <summary>The most vertices 16-bit indices can address.</summary>
    public const int MaxVertices = 65536;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private ushort[] _indices = [];

    public Mesh(string name, Vector3[] vertices, ushort[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color32[]? colors = null)
    {
        Name = name;
        SetData(vertices, indices, normals, uvs, colors);
    }

    public string Name { get; set; }

    /// <summary>Positions; after writing into the array call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices => _vertices;

    /// <summary>Unit normals, one a vertex.</summary>
    public Vector3[] Normals => _normals;

    /// <summary>Texture coordinates, one a vertex.</summary>
    public Vector2[] UVs => _uvs;

    /// <summary>Per-vertex colours multiplied into the material colour, or null for white.</summary>
    public Color32[]? Colors { get; private set; }

    /// <summary>Three indices a triangle.</summary>
    public ushort[] Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>
    /// True when every triangle is one flat face that takes its normal and colour from its last corner: corners that
    /// faces share (a box's eight) are then stored once, each face ending its triangles on a corner that carries its
    /// normal and is the last corner of no other face's triangles. Texture coordinates still run across a face.
    /// </summary>
    public bool FlatFaces { get; init; }

    /// <summary>The box around every vertex, in local space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Goes up on every change, so renderers know to upload the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces every array; missing normals are computed from the triangles, missing coordinates are zero.</summary>
    public void SetData(Vector3[] vertices, ushort[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color32[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        int n = vertices.Length;
        if (n > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' has {n} vertices; at most {MaxVertices} fit 16-bit indices.");
        if (normals is not null && normals.Length != n)
            throw new ArgumentException($"Mesh '{Name}' has {n} vertices but {normals.Length} normals.");
        if (uvs is not null && uvs.Length != n)
            throw new ArgumentException($"Mesh '{Name}' has {n} vertices but {uvs.Length} texture coordinates.");
        if (colors is not null && colors.Length != n)
            throw new ArgumentException($"Mesh '{Name}' has {n} vertices but {colors.Length} colours.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' has {indices.Length} indices, which is not a whole number of triangles.");
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= n)
                throw new ArgumentException($"Mesh '{Name}' index {i} is {indices[i]}, past its {n} vertices.");
        }
        _vertices = vertices;
        _indices = indices;
        _uvs = uvs ?? new Vector2[n];
        Colors = colors;
        if (normals is null)
        {
            _normals = new Vector3[n];
            ComputeNormals();
        }
        else
        {
            _normals = normals;
        }
        MarkChanged();
    }

    /// <summary>Gives every vertex one colour (adding the colour array if there was none).</summary>
    public void SetColor(Color32 color)
    {
        if (Colors is null || Colors.Length != VertexCount)
            Colors = new Color32[VertexCount];
        Array.Fill(Colors, color);
        MarkChanged();
    }

    /// <summary>Smooth normals from the triangles, each weighted by its area.</summary>
    public void RecalculateNormals()
    {
        ComputeNormals();
        MarkChanged();
    }

    /// <summary>Call after writing into the arrays: refits the bounds and bumps the version.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.Around(_vertices);
        Version++;
    }

    private void ComputeNormals()
    {
        Array.Clear(_normals);
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // Unnormalised, so larger triangles pull harder.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += face;
            _normals[b] += face;
            _normals[c] += face;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float length = _normals[i].Length();
            _normals[i] = length > 1e-12f ? _normals[i] / length : Vector3.UnitY;
        }
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
