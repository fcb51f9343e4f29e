using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Instanced draws of the render world's batches, each mesh with an instance buffer of its own that is refilled, not
/// made and freed, every frame; the program, colour and texture stay bound from one draw to the next.
/// </summary>
/// <remarks>
/// Raylib's own instanced draw allocates a copy of the transforms, creates a vertex buffer, points four attributes
/// at it, sets every matrix uniform, binds and unbinds each texture and the program, and frees the buffer again, on
/// every call. A software driver does all of that on the thread that draws. Here the buffer and its attributes live
/// in the mesh's vertex array, and a draw sends only the transforms and what changed since the previous draw.
/// </remarks>
internal sealed unsafe class InstancedDraws : IDisposable
{
    // GL_FLOAT, for the instance matrix's four column attributes.
    private const int GlFloat = 0x1406;

    // A mesh not drawn for about five seconds at 60 fps gives its buffer back. That is well before the GPU cache
    // (counting the same frames) frees the mesh itself, so a buffer never outlives the vertex array it points from:
    // GL may hand a later mesh the same array name.
    private const int SweepInterval = 60;
    private const int MaxIdleFrames = 300;

    private readonly Dictionary<Rendering.Mesh, Entry> _buffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rendering.Mesh> _expired = [];
    private Shaders.Program? _program;
    private bool _bound;
    private Color _color;
    private uint _texture;
    private Vector2 _texScale;
    private int _frame;

    /// <summary>
    /// Starts a camera's instanced draws with <paramref name="programs"/>, whose view-projection is taken from rlgl's
    /// current matrices, as Raylib's own draws take it.
    /// </summary>
    public void Begin(IReadOnlyList<Shaders.Program> programs)
    {
        var mvp = Raymath.MatrixMultiply(
            Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        for (int i = 0; i < programs.Count; i++)
        {
            var program = programs[i];
            if (!program.IsValid)
                continue;
            Rlgl.EnableShader(program.Shader.Id);
            Rlgl.SetUniformMatrix(program.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            int sampler = program.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
            if (sampler >= 0)
            {
                int slot = 0;
                Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }
        Rlgl.DisableShader();
        _program = null;
        _bound = false;
    }

    /// <summary>Called once a frame, with the GPU cache's own; now and then frees the buffers of meshes not drawn lately.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepInterval == 0)
            Sweep();
    }

    /// <summary>Another draw changed the program, the vertex array or the texture: the next instanced draw binds its own again.</summary>
    public void Invalidate() => _bound = false;

    /// <summary>
    /// Draws <paramref name="mesh"/> once for each world matrix in <paramref name="transforms"/> (row vectors, the
    /// engine's layout, which is the column layout GL reads an attribute matrix in).
    /// </summary>
    public void Draw(Shaders.Program program, Rendering.Mesh key, Raylib_cs.Mesh mesh, in Raylib_cs.Material material, Vector2 texScale, ReadOnlySpan<Matrix4x4> transforms)
    {
        int transformAttribute = program.InstanceTransform;
        if (transforms.IsEmpty || transformAttribute < 0)
            return;
        if (!ReferenceEquals(program, _program))
        {
            // Another program: its colour, texture scale and binding are sent afresh.
            _program = program;
            _bound = false;
        }
        var shader = program.Shader;
        if (!_bound)
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.ActiveTextureSlot(0);
            _texture = 0;
            _color = default;
            _texScale = new Vector2(float.NaN);
        }

        var map = material.Maps[(int)MaterialMapIndex.Albedo];
        var c = map.Color;
        // Field by field: Raylib's colour has no typed equality, and the object one would box every draw.
        if (!_bound || c.R != _color.R || c.G != _color.G || c.B != _color.B || c.A != _color.A)
        {
            _color = c;
            var color = new Vector4(_color.R / 255f, _color.G / 255f, _color.B / 255f, _color.A / 255f);
            int location = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            if (location >= 0)
                Rlgl.SetUniform(location, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (map.Texture.Id != _texture)
        {
            _texture = map.Texture.Id;
            Rlgl.EnableTexture(_texture);
        }
        if (texScale != _texScale)
        {
            _texScale = texScale;
            if (program.TexScale >= 0)
                Rlgl.SetUniform(program.TexScale, &texScale, (int)ShaderUniformDataType.Vec2, 1);
        }
        _bound = true;

        if (!Rlgl.EnableVertexArray(mesh.VaoId))
            return;
        int count = transforms.Length;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_buffers, key, out _);
        if (entry.MeshVersion != key.Version)
        {
            // The cache uploaded the mesh again, into a new vertex array that may carry the old one's name.
            entry.MeshVersion = key.Version;
            entry.VertexArray = 0;
        }
        if (entry.Buffer == 0 || entry.Capacity < count)
        {
            if (entry.Buffer != 0)
                Rlgl.UnloadVertexBuffer(entry.Buffer);
            entry.Capacity = Math.Max(count, Math.Max(64, entry.Capacity * 2));
            entry.Buffer = Rlgl.LoadVertexBuffer(null, entry.Capacity * sizeof(Matrix4x4), true);
            entry.VertexArray = 0;
        }
        entry.LastUsed = _frame;
        fixed (Matrix4x4* data = transforms)
            Rlgl.UpdateVertexBuffer(entry.Buffer, data, count * sizeof(Matrix4x4), 0);
        if (entry.VertexArray != mesh.VaoId || entry.Attribute != transformAttribute)
        {
            // The attribute pointers are part of the vertex array: set once, they stay with this mesh, unless a
            // program that reads the matrix from other locations draws it next.
            if (entry.VertexArray == mesh.VaoId && entry.Attribute >= 0)
            {
                for (uint column = 0; column < 4; column++)
                    Rlgl.DisableVertexAttribute((uint)entry.Attribute + column);
            }
            for (uint column = 0; column < 4; column++)
            {
                uint attribute = (uint)transformAttribute + column;
                Rlgl.EnableVertexAttribute(attribute);
                Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, sizeof(Matrix4x4), (int)column * sizeof(Vector4));
                Rlgl.SetVertexAttributeDivisor(attribute, 1);
            }
            entry.VertexArray = mesh.VaoId;
            entry.Attribute = transformAttribute;
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
    }

    /// <summary>Leaves GL as Raylib's own draws expect it: no program, vertex array or texture bound.</summary>
    public void End()
    {
        if (!_bound)
            return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = false;
    }

    public void Dispose()
    {
        foreach (var entry in _buffers.Values)
            Rlgl.UnloadVertexBuffer(entry.Buffer);
        _buffers.Clear();
    }

    private void Sweep()
    {
        int oldest = _frame - MaxIdleFrames;
        foreach (var (key, entry) in _buffers)
        {
            if (entry.LastUsed < oldest)
            {
                Rlgl.UnloadVertexBuffer(entry.Buffer);
                _expired.Add(key);
            }
        }
        foreach (var key in _expired)
            _buffers.Remove(key);
        _expired.Clear();
    }

    private struct Entry
    {
        public uint Buffer;
        public int Capacity;
        public uint VertexArray;
        public int Attribute;
        public int MeshVersion;
        public int LastUsed;
    }
}
