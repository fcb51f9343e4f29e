/*
 * Replays a captured list of draw steps through Raylib. The constructor does the loading: it
 * compiles the programs, uploads the textures and meshes, then walks the steps once to prepare a
 * material for each draw and a location for each uniform, stored under the step's own index. Frame
 * walks the same list in the same order and looks those entries up, so the list must not change
 * after construction. Uniform values already sent are remembered from one frame to the next, and
 * Dispose releases what the constructor loaded.
 */
using System.Numerics;
using Huntlands.Engine.Desktop;
using Raylib_cs;

namespace Huntlands.BareRaylib;

/// <summary>
/// A frame the game captured (--capture-draws), drawn again with plain Raylib and rlgl calls: its meshes and
/// textures uploaded once, the shader text the game compiled, then every clear, view, state, uniform, draw and flush in the
/// game's order, through the same multisampled target and resolve. No UI is drawn.
/// </summary>
internal sealed unsafe class Replay : IDisposable
{
    // rlgl's culling modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly DrawList _list;
    private readonly MultisampleTarget? _multisample;
    private readonly int _width;
    private readonly int _height;
    private readonly Shader[] _programs;
    private readonly Texture2D[] _textures;
    private readonly Mesh[] _meshes;
    // Per step: the material a draw uses, the location a uniform goes to.
    private readonly Material[] _materials;
    /// <summary>
    /// Runs parallel to the step list, as the materials do. Entries at other kinds of step stay 0
    /// and are not read.
    /// </summary>
    private readonly int[] _locations;
    private readonly List<nint> _maps = [];
    // The values last set on each program's uniforms, so unchanged ones are not sent again (as the game does).
    private readonly Dictionary<(int Program, string Name), float[]> _set = [];

    /// <summary>Compiles the programs and uploads the capture's meshes and textures; throws with a sentence when the window differs from the capture.</summary>
    public Replay(DrawList list, int width, int height, MultisampleTarget? multisample)
    {
        // Checked before anything is loaded, so a mismatch throws with no GPU resources left
        // behind.
        if (list.Width != width || list.Height != height)
            throw new DrawListException($"The capture was drawn at {list.Width} x {list.Height}; this window is {width} x {height}.");
        _list = list;
        (_width, _height) = (width, height);
        _multisample = multisample;
        // Capture order is kept in all three arrays, so the program, texture and mesh numbers in
        // the steps index them directly. They must be filled before the loop below, which reads
        // programs and textures.
        _programs = [.. list.Programs.Select(Compile)];
        _textures = [.. list.Textures.Select(Upload)];
        _meshes = [.. list.Meshes.Select(Upload)];
        _materials = new Material[list.Steps.Count];
        _locations = new int[list.Steps.Count];
        // Draws with the same colour and four textures share one native map array. The program is
        // not in the key: Material is a struct, so each step stores its own copy with its own
        // shader while the copies point at the same maps. Two draws that differ only in program
        // therefore cost one allocation.
        var shared = new Dictionary<(Color, int, int, int, int), Material>();
        for (int i = 0; i < list.Steps.Count; i++)
        {
            switch (list.Steps[i])
            {
                case MeshDraw d:
                    var key = (d.Colour, d.Textures[0], d.Textures[1], d.Textures[2], d.Textures[3]);
                    if (!shared.TryGetValue(key, out var material))
                    {
                        material = Raylib.LoadMaterialDefault();
                        _maps.Add((nint)material.Maps);
                        material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
                        for (int m = 0; m < MeshDraw.Maps; m++)
                            material.Maps[m].Texture = Texture(d.Textures[m]);
                        shared[key] = material;
                    }
                    material.Shader = _programs[d.Program];
                    _materials[i] = material;
                    DrawCalls++;
                    // An instanced draw counts its mesh once per transform: 200 triangles with 5
                    // transforms add 1,000 here but only one draw call.
                    Triangles += list.Meshes[d.Mesh].TriangleCount * d.Transforms.Length;
                    break;
                case UniformStep u:
                    // Raylib gives -1 for a name the linked program does not use; SetUniform skips
                    // those.
                    _locations[i] = Raylib.GetShaderLocation(_programs[u.Program], u.Name);
                    break;
            }
        }
    }

    public int DrawCalls { get; }

    public int Triangles { get; }

    /// <summary>Draws the captured frame and presents it; writes a PNG first when asked.</summary>
    public void Frame(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        // Sends anything still batched to the current target before the multisampled one is bound.
        Rlgl.DrawRenderBatchActive();
        _multisample?.Bind();
        // True while one saved projection is on rlgl's stack. Each view pops the previous one
        // before pushing, so three views make three pushes and, with the pop after the loop, three
        // pops.
        bool pushed = false;
        var steps = _list.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            switch (steps[i])
            {
                case ClearStep c:
                    // Batched geometry has to be drawn before the clear, or it would land on top
                    // of the cleared area.
                    Rlgl.DrawRenderBatchActive();
                    if (c.Scissor is { } s)
                    {
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor(s.X, s.Y, s.Width, s.Height);
                    }
                    if (c.Colour is { } colour)
                        DriverTuning.ClearAll(colour);
                    else
                        DriverTuning.ClearDepth();
                    // The scissor belongs to this clear alone; left on, it would clip the draws
                    // that follow.
                    if (c.Scissor is not null)
                        Rlgl.DisableScissorTest();
                    break;
                case ViewStep v:
                    Rlgl.Viewport(v.Viewport.X, v.Viewport.Y, v.Viewport.Width, v.Viewport.Height);
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    if (pushed)
                        Rlgl.PopMatrix();
                    Rlgl.PushMatrix();
                    pushed = true;
                    Rlgl.SetMatrixProjection(v.Projection);
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.SetMatrixModelView(v.ModelView);
                    break;
                case StateStep st:
                    if (st.Blend)
                        Rlgl.EnableColorBlend();
                    else
                        Rlgl.DisableColorBlend();
                    if (st.DepthTest)
                        Rlgl.EnableDepthTest();
                    else
                        Rlgl.DisableDepthTest();
                    if (st.Cull)
                        Rlgl.EnableBackfaceCulling();
                    else
                        Rlgl.DisableBackfaceCulling();
                    Rlgl.SetCullFace(st.CullFront ? CullFront : CullBack);
                    break;
                case UniformStep u:
                    SetUniform(u, _locations[i]);
                    break;
                case MeshDraw d:
                    if (d.Instanced)
                    {
                        fixed (Matrix4x4* transforms = d.Transforms)
                            Raylib.DrawMeshInstanced(_meshes[d.Mesh], _materials[i], transforms, d.Transforms.Length);
                    }
                    else
                    {
                        // A plain draw uses only its first transform, so it needs at least one.
                        Raylib.DrawMesh(_meshes[d.Mesh], _materials[i], d.Transforms[0]);
                    }
                    break;
                case FlushStep:
                    DriverTuning.Flush();
                    break;
            }
        }

        // As the game leaves its 3D pass: GL's back faces culled again, no depth test, blending on, the projection popped.
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        if (pushed)
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, _width, _height);
        if (_multisample is not null)
        {
            // What is still batched must reach the multisampled target before the resolve copies
            // it to framebuffer 0, the window.
            Rlgl.DrawRenderBatchActive();
            _multisample.ResolveInto(0);
            Rlgl.Viewport(0, 0, _width, _height);
        }
        // Comes after the resolve, so the window holds the finished picture, and before EndDrawing
        // swaps the buffers.
        if (screenshotPath is not null)
            BareScene.SaveScreen(screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Needs the window's GL context still open. The multisampled target is not released here; it
    /// stays with the caller.
    /// </summary>
    public void Dispose()
    {
        foreach (var mesh in _meshes)
            Raylib.UnloadMesh(mesh);
        foreach (var texture in _textures)
            Raylib.UnloadTexture(texture);
        // Only the map arrays are freed. UnloadMaterial would also unload the shader and textures,
        // which several materials share and the loops here release once each.
        foreach (var maps in _maps)
            Raylib.MemFree((void*)maps);
        foreach (var program in _programs)
            Raylib.UnloadShader(program);
    }

    private void SetUniform(UniformStep u, int location)
    {
        if (location < 0)
            return;
        var key = (u.Program, u.Name);
        // GL keeps uniform values per program, so an equal value needs no call, even in a later
        // frame. A uniform set once per frame is sent in the first frame only; one set to 1 and
        // then 2 is sent twice every frame.
        if (_set.TryGetValue(key, out var last) && last.AsSpan().SequenceEqual(u.Values))
            return;
        // Keeps the step's own array, not a copy, so captured values must not be edited in place:
        // the comparison would see no change.
        _set[key] = u.Values;
        // The length picks the type, so a step carries one to four floats.
        var type = u.Values.Length switch
        {
            1 => ShaderUniformDataType.Float,
            2 => ShaderUniformDataType.Vec2,
            3 => ShaderUniformDataType.Vec3,
            _ => ShaderUniformDataType.Vec4,
        };
        fixed (float* values = u.Values)
            Raylib.SetShaderValue(_programs[u.Program], location, values, type);
    }

    /// <summary>
    /// NoTexture gives id 0, which DrawMesh leaves unbound; DefaultTexture gives rlgl's built-in 1
    /// x 1 white one.
    /// </summary>
    private Texture2D Texture(int index) => index switch
    {
        MeshDraw.NoTexture => default,
        MeshDraw.DefaultTexture => new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        _ => _textures[index],
    };

    /// <summary>The window's program from the same text, with the locations the window's had in every slot.</summary>
    private static Shader Compile(DrawProgram program, int index)
    {
        var shader = Raylib.LoadShaderFromMemory(program.Vertex, program.Fragment);
        // Raylib falls back to its default shader when a program fails to build, and that one
        // passes as valid, so its id is checked too.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new DrawListException($"Program {index} of the capture did not compile or link.");
        // Writes over the locations Raylib looked up itself. Copies of the Shader struct share
        // this array, so the materials see them too.
        program.Locations.AsSpan().CopyTo(new Span<int>(shader.Locs, DrawProgram.LocationSlots));
        return shader;
    }

    private static Texture2D Upload(DrawTexture texture)
    {
        // The pixels are read as four bytes each, so a 64 x 64 texture needs 16,384. They are
        // pinned only for the upload.
        fixed (byte* pixels = texture.Pixels)
            return Textures.Upload(pixels, texture.Width, texture.Height);
    }

    /// <summary>The arrays the game uploaded, uploaded the same way: what it sent, and nothing it did not.</summary>
    private static Mesh Upload(DrawMesh source)
    {
        var mesh = new Mesh(source.Vertices.Length, source.TriangleCount);
        mesh.AllocVertices();
        source.Vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        // An array the capture lacks is never allocated; its pointer stays null and UploadMesh
        // sends no data for it. Those present should hold one entry per vertex.
        if (source.Normals is { } normals)
        {
            mesh.AllocNormals();
            normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        }
        if (source.TexCoords is { } uvs)
        {
            mesh.AllocTexCoords();
            uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        }
        if (source.Colors is { } colors)
        {
            mesh.AllocColors();
            colors.AsSpan().CopyTo(mesh.ColorsAs<Color>());
        }
        // Three per triangle, and 16-bit, so an indexed mesh can reach 65,536 vertices at most.
        if (source.Indices is { } indices)
        {
            mesh.AllocIndices();
            indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        }
        // Passed by reference because the upload writes the GPU buffer ids into the struct, which
        // drawing and unloading need; false asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
