/*
 * Checks the draw capture format by writing a sample frame to memory, reading it back and
 * comparing the two. The other tests start from the same sample and spoil it: they cut or change
 * its bytes, or put a contradiction into the list before it is written. What they demand is that
 * reading fails only with a DrawListException whose message names the file. The sample's counts
 * matter, because the expected messages quote them.
 */
using System.Numerics;
using Huntlands.Engine.Desktop;
using Raylib_cs;

namespace Huntlands.Engine.Desktop.Tests;

/// <summary>The captured frame's file: what is written is what is read, and a bad file is one sentence, never a crash.</summary>
public sealed class DrawListTests
{
    private static readonly Color Grass = new(96, 140, 70, 255);

    /// <summary>A small frame with every kind of step, a mesh with every array and one with only its vertices.</summary>
    private static DrawList Sample()
    {
        // The fault messages further down rely on these contents: two programs, one texture, two
        // meshes, and three vertices in the first mesh. Changing any of these counts means
        // changing those sentences too.
        var list = new DrawList { Width = 1280, Height = 720, Multisampled = true };
        list.Programs.Add(new DrawProgram(ShaderSource.TerrainVertex, ShaderSource.TerrainFragmentFor(5), Locations(3)));
        // The letters outside ASCII take more than one byte each in UTF-8, so a length counted in
        // characters would not match the bytes. The locations start at -1, so a negative number
        // has to survive as well.
        list.Programs.Add(new DrawProgram("#version 330\nvoid main() { }", "// ünïcode", Locations(-1)));
        // Two pixels by one at four bytes a pixel make the eight bytes given.
        list.Textures.Add(new DrawTexture(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]));
        list.Meshes.Add(new DrawMesh(
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 2)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ],
            [new(0, 0), new(1, 0), new(0.5f, 1)],
            [Grass, Color.White, new Color(1, 2, 3, 4)],
            [0, 1, 2],
            1));
        // The arrays left out must come back as null, not as empty ones.
        list.Meshes.Add(new DrawMesh([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], null, null, null, null, 1));
        list.Steps.Add(new ClearStep(new Color(150, 186, 220, 255), new PixelRect(0, 0, 1280, 720)));
        // Both the colour and the rectangle are optional, and here both are absent.
        list.Steps.Add(new ClearStep(null, null));
        list.Steps.Add(new StateStep(Blend: false, DepthTest: true, Cull: true, CullFront: true));
        list.Steps.Add(new ViewStep(new PixelRect(0, 0, 1280, 720), Matrix4x4.CreateScale(2f, 3f, 4f), Matrix4x4.CreateTranslation(5f, -6f, 7f)));
        list.Steps.Add(new UniformStep(0, "layerTile[1]", [12f, 10f]));
        list.Steps.Add(new UniformStep(1, "fogParams", [45f, 105f, 0.01f, 1f]));
        // The texture slots mix a real index with the two special values, so each has to be told
        // apart from the others when read.
        list.Steps.Add(new MeshDraw(0, 0, false, Color.White, [0, MeshDraw.NoTexture, MeshDraw.DefaultTexture, 0], [Matrix4x4.CreateTranslation(1f, 2f, 3f)]));
        list.Steps.Add(new FlushStep());
        // An instanced draw may carry several transforms, while a plain one with more than one is
        // refused.
        list.Steps.Add(new MeshDraw(1, 1, true, Grass, [MeshDraw.DefaultTexture, -1, -1, -1],
            [Matrix4x4.Identity, Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(9f, 0f, -9f)]));
        return list;
    }

    /// <summary>
    /// Gives consecutive numbers, one per slot, so a location read into the wrong slot shows up as
    /// a difference: a start of 3 gives 3, 4, 5 and so on.
    /// </summary>
    private static int[] Locations(int first) => [.. Enumerable.Range(first, DrawProgram.LocationSlots)];

    private static byte[] Bytes(DrawList list)
    {
        var stream = new MemoryStream();
        list.Write(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// The name passed here opens the error messages the tests look for.
    /// </summary>
    private static DrawList ReadBack(byte[] bytes) => DrawList.Read(new MemoryStream(bytes), "test.draws");

    [Fact]
    public void What_is_written_is_read_back_step_by_step()
    {
        var written = Sample();

        var read = ReadBack(Bytes(written));

        Assert.Equal((1280, 720, true), (read.Width, read.Height, read.Multisampled));
        // The texts are compared as tuples and the locations on their own below, because a record
        // holding an array compares it by reference, and the arrays read back are new ones.
        Assert.Equal(written.Programs.Select(p => (p.Vertex, p.Fragment)), read.Programs.Select(p => (p.Vertex, p.Fragment)));
        Assert.Equal(written.Programs.Select(p => p.Locations), read.Programs.Select(p => p.Locations));
        Assert.Equal(written.Textures[0].Pixels, Assert.Single(read.Textures).Pixels);
        Assert.Equal((2, 1), (read.Textures[0].Width, read.Textures[0].Height));
        Assert.Equal(2, read.Meshes.Count);
        for (int m = 0; m < 2; m++)
        {
            var (a, b) = (written.Meshes[m], read.Meshes[m]);
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Normals, b.Normals);
            Assert.Equal(a.TexCoords, b.TexCoords);
            Assert.Equal(a.Colors, b.Colors);
            Assert.Equal(a.Indices, b.Indices);
            Assert.Equal(a.TriangleCount, b.TriangleCount);
        }
        Assert.Equal(written.Steps.Count, read.Steps.Count);
        for (int i = 0; i < written.Steps.Count; i++)
        {
            // Uniforms and mesh draws hold arrays, so they are compared field by field and their
            // arrays by content. The other steps fall to the default case, where the step's own
            // equality decides; a new kind of step that holds an array needs a case of its own.
            switch (written.Steps[i])
            {
                case UniformStep u:
                    var ru = Assert.IsType<UniformStep>(read.Steps[i]);
                    Assert.Equal((u.Program, u.Name), (ru.Program, ru.Name));
                    Assert.Equal(u.Values, ru.Values);
                    break;
                case MeshDraw d:
                    var rd = Assert.IsType<MeshDraw>(read.Steps[i]);
                    Assert.Equal((d.Mesh, d.Program, d.Instanced, d.Colour), (rd.Mesh, rd.Program, rd.Instanced, rd.Colour));
                    Assert.Equal(d.Textures, rd.Textures);
                    Assert.Equal(d.Transforms, rd.Transforms);
                    break;
                default:
                    Assert.Equal(written.Steps[i], read.Steps[i]);
                    break;
            }
        }
        // The sample has two mesh draws, and the instanced one counts once although it has two
        // transforms.
        Assert.Equal(2, read.DrawCount);
    }

    [Fact]
    public void A_file_cut_short_anywhere_is_one_sentence_saying_it_ends_early()
    {
        var bytes = Bytes(Sample());

        // Tries every length from an empty file to one byte short of the whole. The complete file
        // is left out, since that one must be readable.
        for (int length = 0; length < bytes.Length; length++)
        {
            var e = Assert.Throws<DrawListException>(() => ReadBack(bytes[..length]));
            Assert.StartsWith("The draw capture test.draws ", e.Message);
        }
    }

    [Fact]
    public void A_damaged_byte_anywhere_reads_or_is_refused_with_a_sentence_but_never_crashes()
    {
        var bytes = Bytes(Sample());

        for (int at = 0; at < bytes.Length; at++)
        {
            // Each byte is set to all zeros, to all ones, and to itself with one bit flipped: 0x41
            // becomes 0x01. Where a byte already has the value, the file is unchanged and simply
            // reads.
            foreach (byte value in (byte[])[0x00, 0xFF, (byte)(bytes[at] ^ 0x40)])
            {
                // A fresh copy each time keeps the damage to a single byte.
                var damaged = (byte[])bytes.Clone();
                damaged[at] = value;
                try
                {
                    // What was read is not looked at, since some damage still makes a valid file.
                    // Any exception other than DrawListException is not caught below and fails the
                    // test.
                    ReadBack(damaged);
                }
                catch (DrawListException e)
                {
                    Assert.StartsWith("The draw capture test.draws ", e.Message);
                }
            }
        }
    }

    // Each fault, by the end of the sentence that reports it.
    private static readonly Dictionary<string, Action<DrawList>> s_faults = new()
    {
        { "refers to mesh 5 of 2", l => l.Steps.Add(new MeshDraw(5, 0, false, Color.White, [-1, -1, -1, -1], [Matrix4x4.Identity])) },
        { "refers to program 2 of 2", l => l.Steps.Add(new UniformStep(2, "fogColor", [1f, 1f, 1f])) },
        { "refers to texture 3 of 1", l => l.Steps.Add(new MeshDraw(0, 0, false, Color.White, [3, -1, -1, -1], [Matrix4x4.Identity])) },
        { "has a mesh index 7 past its 3 vertices", l => l.Meshes[0] = l.Meshes[0] with { Indices = [0, 1, 7] } },
        { "has a plain draw with more than one transform", l => l.Steps.Add(new MeshDraw(0, 0, false, Color.White, [-1, -1, -1, -1], [Matrix4x4.Identity, Matrix4x4.Identity])) },
        { "has a uniform fogParams of 5 values", l => l.Steps.Add(new UniformStep(0, "fogParams", [1f, 2f, 3f, 4f, 5f])) },
        { "has a vertex shader length of 0", l => l.Programs[0] = l.Programs[0] with { Vertex = "" } },
        { "has a frame width of 0", l => l.Width = 0 },
    };

    /// <summary>
    /// The cases carry only the sentence; the test looks up the action by it, so the text is both
    /// the name of the case and the expected message.
    /// </summary>
    public static TheoryData<string> Faults => [.. s_faults.Keys];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_that_contradicts_itself_is_refused_saying_where(string problem)
    {
        var list = Sample();
        // The fault goes into the list before it is written, so the bytes are well formed and only
        // their meaning is wrong.
        s_faults[problem](list);

        var e = Assert.Throws<DrawListException>(() => ReadBack(Bytes(list)));

        Assert.Equal($"The draw capture test.draws {problem}.", e.Message);
    }

    [Fact]
    public void Another_file_a_newer_format_or_a_count_beyond_the_file_is_refused_without_reading_on()
    {
        var bytes = Bytes(Sample());
        // The zeros make the file longer than the fields at its start, so it is refused for how it
        // begins and not for being short.
        var png = "\x89PNG\r\n\x1a\n"u8.ToArray().Concat(new byte[64]).ToArray();
        var newer = (byte[])bytes.Clone();
        // The version sits at byte 8, straight after the eight bytes of the magic.
        BitConverter.GetBytes(DrawList.FormatVersion + 1).CopyTo(newer, 8);
        // The program count, just after the magic, version, size and multisampling: a million programs in a file of a few kilobytes.
        var huge = (byte[])bytes.Clone();
        // The offset adds up to 21: eight bytes of magic, four each for version, width and height,
        // and one for multisampling.
        BitConverter.GetBytes(1_000_000).CopyTo(huge, 8 + 4 + 4 + 4 + 1);

        Assert.Equal("The draw capture test.draws is not a draw capture.", Assert.Throws<DrawListException>(() => ReadBack(png)).Message);
        Assert.Equal($"The draw capture test.draws is of format version {DrawList.FormatVersion + 1}; this build reads version {DrawList.FormatVersion}.",
            Assert.Throws<DrawListException>(() => ReadBack(newer)).Message);
        Assert.Contains("ends early", Assert.Throws<DrawListException>(() => ReadBack(huge)).Message);
    }

    [Fact]
    public void A_missing_file_is_a_sentence_naming_it()
    {
        // The folder name is a new GUID, so neither the folder nor the file exists.
        string path = Path.Combine(Path.GetTempPath(), $"hl-{Guid.NewGuid():N}", "none.draws");

        var e = Assert.Throws<DrawListException>(() => DrawList.Read(path));

        // Only the start of the message is fixed; the reason after the colon is left open.
        Assert.StartsWith($"The draw capture {path} cannot be read: ", e.Message);
    }
}
