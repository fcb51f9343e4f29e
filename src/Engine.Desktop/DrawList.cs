using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// One frame's 3D draws as the window sent them: the meshes and textures once, the programs' text, then every
/// clear, view, render state, uniform value, draw and flush in the order they went to the driver. Written by the
/// game's --capture-draws and replayed by the bare loop under bench/, which compiles this very text.
/// </summary>
/// <remarks>
/// The file is little-endian binary: the magic "HLDRAWS1", a version, the frame's size, then the programs,
/// textures, meshes and steps, each list led by its count, and "END." after the last step. Every count and index is
/// checked as it is read, so a bad, truncated or foreign file is a <see cref="DrawListException"/> with one sentence.
/// </remarks>
internal sealed class DrawList
{
    public const int FormatVersion = 1;

    private static readonly byte[] Magic = "HLDRAWS1"u8.ToArray();
    private static readonly byte[] End = "END."u8.ToArray();

    // Far more than any frame sends; a count beyond these is a damaged file, not a big frame.
    private const int MaxItems = 1 << 20;
    private const int MaxTextureSide = 16384;
    private const int MaxTextBytes = 1 << 20;

    /// <summary>The size of the framebuffer the 3D view was drawn into.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>True when the game drew it through its multisampled target.</summary>
    public bool Multisampled { get; set; }

    public List<DrawProgram> Programs { get; } = [];

    public List<DrawTexture> Textures { get; } = [];

    public List<DrawMesh> Meshes { get; } = [];

    public List<DrawStep> Steps { get; } = [];

    public int DrawCount => Steps.Count(s => s is MeshDraw);

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Width);
        w.Write(Height);
        w.Write(Multisampled);
        w.Write(Programs.Count);
        foreach (var p in Programs)
        {
            WriteText(w, p.Vertex);
            WriteText(w, p.Fragment);
            if (p.Locations.Length != DrawProgram.LocationSlots)
                throw new ArgumentException($"A program has {p.Locations.Length} location slots, not {DrawProgram.LocationSlots}.", nameof(Programs));
            foreach (int location in p.Locations)
                w.Write(location);
        }
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Pixels);
        }
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
            WriteMesh(w, m);
        w.Write(Steps.Count);
        foreach (var step in Steps)
            WriteStep(w, step);
        w.Write(End);
    }

    public void Write(string path)
    {
        using var file = File.Create(path);
        Write(file);
    }

    /// <summary>Reads a capture; anything wrong with it is a <see cref="DrawListException"/> naming the file and the fault.</summary>
    public static DrawList Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Read(file, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DrawListException($"The draw capture {path} cannot be read: {e.Message}");
        }
    }

    public static DrawList Read(Stream stream, string name)
    {
        try
        {
            return new Reader(stream, name).Read();
        }
        catch (EndOfStreamException)
        {
            throw new DrawListException($"The draw capture {name} ends early: it is truncated or not a draw capture.");
        }
    }

    private static void WriteMesh(BinaryWriter w, DrawMesh m)
    {
        w.Write(m.Vertices.Length);
        w.Write(m.TriangleCount);
        byte flags = (byte)((m.Normals is null ? 0 : 1) | (m.TexCoords is null ? 0 : 2) | (m.Colors is null ? 0 : 4) | (m.Indices is null ? 0 : 8));
        w.Write(flags);
        foreach (var v in m.Vertices)
            WriteVector(w, v);
        foreach (var n in m.Normals ?? [])
            WriteVector(w, n);
        foreach (var uv in m.TexCoords ?? [])
        {
            w.Write(uv.X);
            w.Write(uv.Y);
        }
        foreach (var c in m.Colors ?? [])
            WriteColor(w, c);
        foreach (var i in m.Indices ?? [])
            w.Write(i);
    }

    private static void WriteStep(BinaryWriter w, DrawStep step)
    {
        switch (step)
        {
            case ClearStep c:
                w.Write((byte)StepTag.Clear);
                w.Write(c.Colour.HasValue);
                WriteColor(w, c.Colour ?? default);
                w.Write(c.Scissor.HasValue);
                WriteRect(w, c.Scissor ?? default);
                break;
            case ViewStep v:
                w.Write((byte)StepTag.View);
                WriteRect(w, v.Viewport);
                WriteMatrix(w, v.Projection);
                WriteMatrix(w, v.ModelView);
                break;
            case StateStep s:
                w.Write((byte)StepTag.State);
                w.Write((byte)((s.Blend ? 1 : 0) | (s.DepthTest ? 2 : 0) | (s.Cull ? 4 : 0) | (s.CullFront ? 8 : 0)));
                break;
            case UniformStep u:
                w.Write((byte)StepTag.Uniform);
                w.Write(u.Program);
                var name = Encoding.ASCII.GetBytes(u.Name);
                w.Write((byte)name.Length);
                w.Write(name);
                w.Write((byte)u.Values.Length);
                foreach (float f in u.Values)
                    w.Write(f);
                break;
            case MeshDraw d:
                w.Write((byte)StepTag.Draw);
                w.Write(d.Mesh);
                w.Write(d.Program);
                w.Write(d.Instanced);
                WriteColor(w, d.Colour);
                for (int i = 0; i < MeshDraw.Maps; i++)
                    w.Write(d.Textures[i]);
                w.Write(d.Transforms.Length);
                foreach (var m in d.Transforms)
                    WriteMatrix(w, m);
                break;
            case FlushStep:
                w.Write((byte)StepTag.Flush);
                break;
            default:
                throw new ArgumentException($"Unknown step {step}.", nameof(step));
        }
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void WriteColor(BinaryWriter w, Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    private static void WriteRect(BinaryWriter w, PixelRect r)
    {
        w.Write(r.X);
        w.Write(r.Y);
        w.Write(r.Width);
        w.Write(r.Height);
    }

    private static void WriteMatrix(BinaryWriter w, Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
                w.Write(m[row, col]);
        }
    }

    private enum StepTag : byte
    {
        Clear = 1,
        View = 2,
        State = 3,
        Uniform = 4,
        Draw = 5,
        Flush = 6,
    }

    /// <summary>Reads one capture, checking every count against what is left of the stream and every index against its list.</summary>
    private sealed class Reader(Stream stream, string name)
    {
        private readonly BinaryReader _r = new(stream, Encoding.UTF8, leaveOpen: true);
        private readonly long _length = stream.CanSeek ? stream.Length : long.MaxValue;

        public DrawList Read()
        {
            var magic = _r.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic))
                throw Bad("is not a draw capture");
            int version = _r.ReadInt32();
            if (version != FormatVersion)
                throw Bad($"is of format version {version}; this build reads version {FormatVersion}");
            var list = new DrawList
            {
                Width = Positive(_r.ReadInt32(), MaxTextureSide, "frame width"),
                Height = Positive(_r.ReadInt32(), MaxTextureSide, "frame height"),
                Multisampled = _r.ReadBoolean(),
            };
            int programs = Count(8 + DrawProgram.LocationSlots * 4);
            for (int i = 0; i < programs; i++)
            {
                string vertex = ReadText("vertex shader");
                string fragment = ReadText("pixel shader");
                Need(DrawProgram.LocationSlots * 4L);
                var locations = new int[DrawProgram.LocationSlots];
                for (int l = 0; l < locations.Length; l++)
                    locations[l] = _r.ReadInt32();
                list.Programs.Add(new DrawProgram(vertex, fragment, locations));
            }
            int textures = Count(8);
            for (int i = 0; i < textures; i++)
            {
                int width = Positive(_r.ReadInt32(), MaxTextureSide, "texture width");
                int height = Positive(_r.ReadInt32(), MaxTextureSide, "texture height");
                long bytes = (long)width * height * 4;
                Need(bytes);
                list.Textures.Add(new DrawTexture(width, height, Exactly((int)bytes)));
            }
            int meshes = Count(9);
            for (int i = 0; i < meshes; i++)
                list.Meshes.Add(ReadMesh());
            int steps = Count(1);
            for (int i = 0; i < steps; i++)
                list.Steps.Add(ReadStep(list));
            if (!_r.ReadBytes(End.Length).AsSpan().SequenceEqual(End))
                throw Bad("does not end where its steps do");
            return list;
        }

        private DrawMesh ReadMesh()
        {
            int vertices = Positive(_r.ReadInt32(), ushort.MaxValue + 1, "mesh vertex count");
            int triangles = Positive(_r.ReadInt32(), MaxItems, "mesh triangle count");
            int flags = _r.ReadByte();
            if (flags > 15)
                throw Bad("has a mesh with unknown arrays");
            Need(vertices * 12L);
            var positions = ReadVectors(vertices);
            var normals = (flags & 1) != 0 ? ReadVectors(vertices) : null;
            Vector2[]? uvs = null;
            if ((flags & 2) != 0)
            {
                Need(vertices * 8L);
                uvs = new Vector2[vertices];
                for (int v = 0; v < vertices; v++)
                    uvs[v] = new Vector2(_r.ReadSingle(), _r.ReadSingle());
            }
            Color[]? colors = null;
            if ((flags & 4) != 0)
            {
                Need(vertices * 4L);
                colors = new Color[vertices];
                for (int v = 0; v < vertices; v++)
                    colors[v] = ReadColor();
            }
            ushort[]? indices = null;
            if ((flags & 8) != 0)
            {
                Need(triangles * 6L);
                indices = new ushort[triangles * 3];
                for (int k = 0; k < indices.Length; k++)
                {
                    indices[k] = _r.ReadUInt16();
                    if (indices[k] >= vertices)
                        throw Bad($"has a mesh index {indices[k]} past its {vertices} vertices");
                }
            }
            else if (triangles * 3L > vertices)
            {
                throw Bad("has a mesh with more triangles than its vertices make");
            }
            return new DrawMesh(positions, normals, uvs, colors, indices, triangles);
        }

        private DrawStep ReadStep(DrawList list)
        {
            var tag = (StepTag)_r.ReadByte();
            switch (tag)
            {
                case StepTag.Clear:
                {
                    bool hasColour = _r.ReadBoolean();
                    var colour = ReadColor();
                    bool hasScissor = _r.ReadBoolean();
                    var scissor = ReadRect();
                    return new ClearStep(hasColour ? colour : null, hasScissor ? scissor : null);
                }
                case StepTag.View:
                    return new ViewStep(ReadRect(), ReadMatrix(), ReadMatrix());
                case StepTag.State:
                {
                    int bits = _r.ReadByte();
                    return new StateStep((bits & 1) != 0, (bits & 2) != 0, (bits & 4) != 0, (bits & 8) != 0);
                }
                case StepTag.Uniform:
                {
                    int program = Index(_r.ReadInt32(), list.Programs.Count, "program");
                    int length = _r.ReadByte();
                    if (length is 0 or > 64)
                        throw Bad("has a uniform without a sensible name");
                    string uniform = Encoding.ASCII.GetString(Exactly(length));
                    int n = _r.ReadByte();
                    if (n is < 1 or > 4)
                        throw Bad($"has a uniform {uniform} of {n} values");
                    var values = new float[n];
                    for (int i = 0; i < n; i++)
                        values[i] = _r.ReadSingle();
                    return new UniformStep(program, uniform, values);
                }
                case StepTag.Draw:
                {
                    int mesh = Index(_r.ReadInt32(), list.Meshes.Count, "mesh");
                    int program = Index(_r.ReadInt32(), list.Programs.Count, "program");
                    bool instanced = _r.ReadBoolean();
                    var colour = ReadColor();
                    var maps = new int[MeshDraw.Maps];
                    for (int i = 0; i < maps.Length; i++)
                    {
                        maps[i] = _r.ReadInt32();
                        if (maps[i] is not (MeshDraw.NoTexture or MeshDraw.DefaultTexture))
                            Index(maps[i], list.Textures.Count, "texture");
                    }
                    int count = Positive(_r.ReadInt32(), MaxItems, "instance count");
                    if (!instanced && count != 1)
                        throw Bad("has a plain draw with more than one transform");
                    Need(count * 64L);
                    var transforms = new Matrix4x4[count];
                    for (int i = 0; i < count; i++)
                        transforms[i] = ReadMatrix();
                    return new MeshDraw(mesh, program, instanced, colour, maps, transforms);
                }
                case StepTag.Flush:
                    return new FlushStep();
                default:
                    throw Bad($"has an unknown step ({(int)tag})");
            }
        }

        private string ReadText(string what)
        {
            int length = Positive(_r.ReadInt32(), MaxTextBytes, $"{what} length");
            Need(length);
            return Encoding.UTF8.GetString(Exactly(length));
        }

        private Vector3[] ReadVectors(int n)
        {
            Need(n * 12L);
            var result = new Vector3[n];
            for (int i = 0; i < n; i++)
                result[i] = new Vector3(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
            return result;
        }

        private Color ReadColor() => new(_r.ReadByte(), _r.ReadByte(), _r.ReadByte(), _r.ReadByte());

        private PixelRect ReadRect() => new(_r.ReadInt32(), _r.ReadInt32(), _r.ReadInt32(), _r.ReadInt32());

        private Matrix4x4 ReadMatrix()
        {
            var m = default(Matrix4x4);
            for (int row = 0; row < 4; row++)
            {
                for (int col = 0; col < 4; col++)
                    m[row, col] = _r.ReadSingle();
            }
            return m;
        }

        private byte[] Exactly(int bytes)
        {
            var data = _r.ReadBytes(bytes);
            if (data.Length != bytes)
                throw new EndOfStreamException();
            return data;
        }

        /// <summary>A list's count, no larger than what is left of the file could hold at <paramref name="leastBytes"/> an item.</summary>
        private int Count(int leastBytes)
        {
            int count = _r.ReadInt32();
            if (count < 0 || count > MaxItems)
                throw Bad($"has a list of {count} items");
            Need((long)count * leastBytes);
            return count;
        }

        private void Need(long bytes)
        {
            if (bytes > _length - stream.Position)
                throw new EndOfStreamException();
        }

        private int Positive(int value, int most, string what) =>
            value > 0 && value <= most ? value : throw Bad($"has a {what} of {value}");

        private int Index(int value, int count, string what) =>
            value >= 0 && value < count ? value : throw Bad($"refers to {what} {value} of {count}");

        private DrawListException Bad(string problem) => new($"The draw capture {name} {problem}.");
    }
}

/// <summary>A capture that cannot be read; the message is one sentence naming the file and what is wrong.</summary>
internal sealed class DrawListException(string message) : Exception(message);

/// <summary>
/// A program as the window compiled it: its vertex and pixel shader text, and the location in each of rlgl's slots
/// (the instance transform's attribute, the fourth sampler and the rest) that the window set or Raylib found.
/// </summary>
internal sealed record DrawProgram(string Vertex, string Fragment, int[] Locations)
{
    /// <summary>Raylib's shader location slots (RL_MAX_SHADER_LOCATIONS).</summary>
    public const int LocationSlots = 32;
}

/// <summary>A texture's base level, 8-bit RGBA rows from the first uploaded.</summary>
internal sealed record DrawTexture(int Width, int Height, byte[] Pixels);

/// <summary>A mesh's arrays as the window uploaded them; null where it sent none.</summary>
internal sealed record DrawMesh(Vector3[] Vertices, Vector3[]? Normals, Vector2[]? TexCoords, Color[]? Colors, ushort[]? Indices, int TriangleCount);

/// <summary>A rectangle of framebuffer pixels, counted from the bottom left as GL does.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

internal abstract record DrawStep;

/// <summary>A clear of colour, depth and stencil (depth and stencil only without a colour), within the scissor when there is one.</summary>
internal sealed record ClearStep(Color? Colour, PixelRect? Scissor) : DrawStep;

/// <summary>The viewport and the projection and model-view matrices as rlgl held them, in its own layout.</summary>
internal sealed record ViewStep(PixelRect Viewport, Matrix4x4 Projection, Matrix4x4 ModelView) : DrawStep;

/// <summary>Blending, depth test and face culling (of GL's front faces or its back faces).</summary>
internal sealed record StateStep(bool Blend, bool DepthTest, bool Cull, bool CullFront) : DrawStep;

/// <summary>A float uniform's value on a program (an array element by its name with the index), set before the draw that follows.</summary>
internal sealed record UniformStep(int Program, string Name, float[] Values) : DrawStep;

/// <summary>
/// A mesh drawn with a program and a material: its colour and the textures of its first four maps
/// (<see cref="NoTexture"/>, <see cref="DefaultTexture"/> or an index into the textures), once or once per transform.
/// </summary>
internal sealed record MeshDraw(int Mesh, int Program, bool Instanced, Color Colour, int[] Textures, Matrix4x4[] Transforms) : DrawStep
{
    public const int Maps = 4;
    public const int NoTexture = -1;
    public const int DefaultTexture = -2;
}

/// <summary>The commands so far handed to the driver (<see cref="DriverTuning.Flush"/>).</summary>
internal sealed record FlushStep : DrawStep;
