/*
 * Turns the renderers' calls into the steps of a DrawList. Cleared, Flushed and Drawing append in
 * call order, and Drawing puts the changed state, view and uniform values ahead of its own step,
 * so each of those holds until a later step replaces it. Meshes, programs and textures are stored
 * once and referred to by index, found through dictionaries keyed by their GL ids. Finish comes
 * last, since texture pixels are read back only there. The first failure sets Problem, after which
 * the recording methods do nothing and Finish returns null.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Writes down one frame's 3D draws as the renderers send them (<see cref="DriverTuning.Watcher"/>), with the GL
/// state each draw meets: viewport, matrices, blending, depth test, culling and the programs' float uniforms, read
/// back from the driver rather than worked out again. Only set for the one frame a capture asks for.
/// </summary>
internal sealed unsafe class DrawRecorder : IDrawWatcher
{
    /// <summary>
    /// OpenGL's own enum values, passed to the driver as they stand. GlFront is an int because it
    /// is compared with a value that glGetIntegerv writes.
    /// </summary>
    private const uint GlViewport = 0x0BA2;
    private const uint GlScissorBox = 0x0C10;
    private const uint GlScissorTest = 0x0C11;
    private const uint GlBlend = 0x0BE2;
    private const uint GlDepthTest = 0x0B71;
    private const uint GlCullFace = 0x0B44;
    private const uint GlCullFaceMode = 0x0B45;
    private const int GlFront = 0x0404;
    private const uint GlActiveUniforms = 0x8B86;
    private const uint GlFloat = 0x1406;
    private const uint GlFloatVec2 = 0x8B50;
    private const uint GlFloatVec3 = 0x8B51;
    private const uint GlFloatVec4 = 0x8B52;

    // Raylib sets these from the material on every draw itself.
    private static readonly HashSet<string> s_setByDraw = ["colDiffuse", "colSpecular", "colAmbient"];

    /// <summary>
    /// Driver entry points, shared by all recorders and filled once by LookUpGl. The parameter
    /// types must match the GL signatures exactly, as nothing checks them at the call.
    /// </summary>
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;
    private static delegate* unmanaged<uint, byte> s_isEnabled;
    private static delegate* unmanaged<uint, int, float*, void> s_getUniformfv;
    private static delegate* unmanaged<uint, byte*, int> s_getUniformLocation;
    private static delegate* unmanaged<uint, uint, int*, void> s_getProgramiv;
    private static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> s_getActiveUniform;
    private static bool s_looked;

    private readonly Shaders _shaders;
    private readonly DrawList _list;
    /// <summary>
    /// GL vertex array id to index in the list's Meshes.
    /// </summary>
    private readonly Dictionary<uint, int> _meshes = [];
    private readonly Dictionary<uint, int> _programs = [];
    /// <summary>
    /// Runs parallel to the list's Programs: entry i holds the uniforms of program i, with the
    /// values last written for them.
    /// </summary>
    private readonly List<Uniform[]> _programUniforms = [];
    private readonly Dictionary<uint, int> _textureIndex = [];
    /// <summary>
    /// Textures in order of first use. Finish adds them to the list in this order, which is what
    /// makes the indices already stored in draws correct.
    /// </summary>
    private readonly List<Texture2D> _textures = [];
    /// <summary>
    /// The view and state last written; null at first, so the first draw always writes both.
    /// </summary>
    private ViewStep? _view;
    private StateStep? _state;

    public DrawRecorder(Shaders shaders, int width, int height, bool multisampled)
    {
        _shaders = shaders;
        _list = new DrawList { Width = width, Height = height, Multisampled = multisampled };
        LookUpGl();
        // A missing entry point is a null pointer, and calling it would crash the process, so one
        // missing function rules out the whole capture.
        if (s_getIntegerv == null || s_isEnabled == null || s_getUniformfv == null || s_getUniformLocation == null
            || s_getProgramiv == null || s_getActiveUniform == null)
            Problem = "the graphics driver's state cannot be read back";
    }

    /// <summary>Why the capture cannot be used, as the end of a sentence; null while it can.</summary>
    public string? Problem { get; private set; }

    public void Cleared(Color? colour)
    {
        if (Problem is not null)
            return;
        PixelRect? scissor = null;
        // The scissor box keeps its value while the test is off, so it is read only when the test
        // is on; null then means the clear was not limited.
        if (s_isEnabled(GlScissorTest) != 0)
        {
            int* box = stackalloc int[4];
            s_getIntegerv(GlScissorBox, box);
            scissor = new PixelRect(box[0], box[1], box[2], box[3]);
        }
        _list.Steps.Add(new ClearStep(colour, scissor));
    }

    public void Flushed()
    {
        if (Problem is null)
            _list.Steps.Add(new FlushStep());
    }

    public void Drawing(in Mesh mesh, in Material material, ReadOnlySpan<Matrix4x4> transforms, bool instanced)
    {
        if (Problem is not null)
            return;
        uint shader = material.Shader.Id;
        // Both checks come before anything is appended, so a refused draw leaves no half-written
        // steps behind.
        if (!_shaders.TryGetSource(shader, out var source))
        {
            Problem = $"a draw used a program (id {shader}) that the window did not compile";
            return;
        }
        if (mesh.Vertices == null || mesh.VertexCount <= 0)
        {
            Problem = "a drawn mesh keeps no copy of its vertices";
            return;
        }
        // Program must run before RecordUniforms, which looks up the uniform list that Program
        // adds. The three Record calls must precede the MeshDraw, because a replay applies steps
        // in order.
        int program = Program(material.Shader, source);
        RecordState();
        RecordView();
        RecordUniforms(program, shader);
        var textures = new int[MeshDraw.Maps];
        for (int i = 0; i < textures.Length; i++)
            textures[i] = Texture(material.Maps[i].Texture);
        // The transforms are copied because the span belongs to the caller and may not outlive
        // this call.
        _list.Steps.Add(new MeshDraw(MeshIndex(mesh), program, instanced, material.Maps[(int)MaterialMapIndex.Albedo].Color,
            textures, transforms.ToArray()));
    }

    /// <summary>The finished list, its textures read back from the driver; null when <see cref="Problem"/> says why not.</summary>
    public DrawList? Finish()
    {
        if (Problem is not null)
            return null;
        // Call once, while the recorded textures are still loaded: each call appends them to the
        // list again.
        foreach (var texture in _textures)
        {
            var image = Raylib.LoadImageFromTexture(texture);
            if (image.Data == null)
            {
                Problem = $"texture {texture.Id} could not be read back";
                return null;
            }
            // The copy below takes four bytes a pixel, so other formats are converted first; a 256
            // by 256 texture gives 262,144 bytes.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            _list.Textures.Add(new DrawTexture(image.Width, image.Height, pixels));
            Raylib.UnloadImage(image);
        }
        return _list;
    }

    private int Program(Shader shader, (string Vertex, string Fragment) source)
    {
        if (_programs.TryGetValue(shader.Id, out int index))
            return index;
        index = _list.Programs.Count;
        // The location table is copied out of native memory, so the list does not depend on the
        // shader staying loaded.
        _list.Programs.Add(new DrawProgram(source.Vertex, source.Fragment, new ReadOnlySpan<int>(shader.Locs, DrawProgram.LocationSlots).ToArray()));
        _programs[shader.Id] = index;
        _programUniforms.Add(FloatUniforms(shader.Id));
        return index;
    }

    /// <summary>Every float, vec2, vec3 and vec4 uniform the program uses (each element of an array by its own name), but those a draw sets itself.</summary>
    private static Uniform[] FloatUniforms(uint shader)
    {
        var result = new List<Uniform>();
        int count;
        s_getProgramiv(shader, GlActiveUniforms, &count);
        byte* name = stackalloc byte[128];
        for (uint i = 0; i < count; i++)
        {
            int length, size;
            uint type;
            s_getActiveUniform(shader, i, 128, &length, &size, &type, name);
            int floats = type switch { GlFloat => 1, GlFloatVec2 => 2, GlFloatVec3 => 3, GlFloatVec4 => 4, _ => 0 };
            // The 128-byte buffer includes the terminating zero, so a name has at most 127
            // characters.
            string text = Encoding.ASCII.GetString(name, Math.Clamp(length, 0, 127));
            if (floats == 0 || s_setByDraw.Contains(text))
                continue;
            if (size <= 1)
            {
                result.Add(new Uniform(text, Location(shader, text), floats));
                continue;
            }
            // GL reports an array once, usually as its first element. With a size of 3,
            // "lights[0]" is cut to "lights" and gives lights[0], lights[1] and lights[2], each
            // with its own location.
            string array = text.EndsWith("[0]", StringComparison.Ordinal) ? text[..^3] : text;
            for (int e = 0; e < size; e++)
                result.Add(new Uniform($"{array}[{e}]", Location(shader, $"{array}[{e}]"), floats));
        }
        // A location of -1 means the name cannot be queried by location, as with members of
        // uniform blocks, so there is no value to read for it.
        result.RemoveAll(u => u.Location < 0);
        return [.. result];
    }

    private static int Location(uint shader, string name)
    {
        // GL reads the name up to a zero byte, which GetBytes does not add by itself.
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
            return s_getUniformLocation(shader, text);
    }

    private void RecordUniforms(int program, uint shader)
    {
        float* values = stackalloc float[16];
        foreach (var uniform in _programUniforms[program])
        {
            // Reads by program id, so the program need not be the bound one. Only the first Floats
            // entries of the buffer are meaningful: three for a vec3.
            s_getUniformfv(shader, uniform.Location, values);
            var now = new ReadOnlySpan<float>(values, uniform.Floats);
            if (uniform.Last is { } last && now.SequenceEqual(last))
                continue;
            // A fresh array each time, shared with the step; it is replaced on a change and never
            // written into, so earlier steps keep their values.
            uniform.Last = now.ToArray();
            _list.Steps.Add(new UniformStep(program, uniform.Name, uniform.Last));
        }
    }

    private void RecordView()
    {
        int* box = stackalloc int[4];
        s_getIntegerv(GlViewport, box);
        var view = new ViewStep(new PixelRect(box[0], box[1], box[2], box[3]), Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        // Records compare by value, so an equal viewport and equal matrices add no step.
        if (view == _view)
            return;
        _view = view;
        _list.Steps.Add(view);
    }

    private void RecordState()
    {
        int mode;
        s_getIntegerv(GlCullFaceMode, &mode);
        // The cull mode is recorded even while culling is off, so a change of mode alone also
        // writes a step.
        var state = new StateStep(s_isEnabled(GlBlend) != 0, s_isEnabled(GlDepthTest) != 0, s_isEnabled(GlCullFace) != 0, mode == GlFront);
        if (state == _state)
            return;
        _state = state;
        _list.Steps.Add(state);
    }

    private int MeshIndex(in Mesh mesh)
    {
        // The arrays are copied at the first draw of a vertex array; later draws with the same id
        // refer to that copy.
        if (_meshes.TryGetValue(mesh.VaoId, out int index))
            return index;
        int n = mesh.VertexCount;
        // Span lengths count elements, not floats: 4 vertices take 48 bytes of positions, 32 of
        // texture coordinates and 16 of colours. Two triangles take 6 indices.
        var vertices = new ReadOnlySpan<Vector3>(mesh.Vertices, n).ToArray();
        var normals = mesh.Normals == null ? null : new ReadOnlySpan<Vector3>(mesh.Normals, n).ToArray();
        var uvs = mesh.TexCoords == null ? null : new ReadOnlySpan<Vector2>(mesh.TexCoords, n).ToArray();
        var colors = mesh.Colors == null ? null : new ReadOnlySpan<Color>(mesh.Colors, n).ToArray();
        var indices = mesh.Indices == null ? null : new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3).ToArray();
        index = _list.Meshes.Count;
        _list.Meshes.Add(new DrawMesh(vertices, normals, uvs, colors, indices, mesh.TriangleCount));
        _meshes[mesh.VaoId] = index;
        return index;
    }

    private int Texture(Texture2D texture)
    {
        // Both special results are negative, so they cannot be mistaken for an index.
        if (texture.Id == 0)
            return MeshDraw.NoTexture;
        if (texture.Id == Rlgl.GetTextureIdDefault())
            return MeshDraw.DefaultTexture;
        if (_textureIndex.TryGetValue(texture.Id, out int index))
            return index;
        index = _textures.Count;
        _textures.Add(texture);
        _textureIndex[texture.Id] = index;
        return index;
    }

    private static void LookUpGl()
    {
        if (s_looked)
            return;
        // Set before the lookups, so a function that was not found is not looked for again and
        // later recorders report the same problem.
        s_looked = true;
        s_getIntegerv = (delegate* unmanaged<uint, int*, void>)DriverTuning.GlFunction("glGetIntegerv");
        s_isEnabled = (delegate* unmanaged<uint, byte>)DriverTuning.GlFunction("glIsEnabled");
        s_getUniformfv = (delegate* unmanaged<uint, int, float*, void>)DriverTuning.GlFunction("glGetUniformfv");
        s_getUniformLocation = (delegate* unmanaged<uint, byte*, int>)DriverTuning.GlFunction("glGetUniformLocation");
        s_getProgramiv = (delegate* unmanaged<uint, uint, int*, void>)DriverTuning.GlFunction("glGetProgramiv");
        s_getActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)DriverTuning.GlFunction("glGetActiveUniform");
    }

    /// <summary>
    /// One uniform location of one program. A class rather than a struct, so that setting Last
    /// while looping over the array changes the stored entry.
    /// </summary>
    private sealed class Uniform(string name, int location, int floats)
    {
        public string Name { get; } = name;

        public int Location { get; } = location;

        public int Floats { get; } = floats;

        /// <summary>The value last written down, so only changes go into the list.</summary>
        public float[]? Last { get; set; }
    }
}
