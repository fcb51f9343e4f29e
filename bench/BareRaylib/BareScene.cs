/*
 * Draws a fixed outdoor scene through Raylib and rlgl, with the camera, light and fog worked out
 * once in the constructor. The constructor needs an open window, since it compiles shaders and
 * uploads meshes; it fills a list of kinds, each a mesh with its placements, and a list of walkers
 * that hold some of those same placements. Frame moves the walkers, draws ground and then meshes
 * with the 3D matrices, puts back the 2D state, and ends with the HUD. Dispose frees the uploads
 * and has to run before the window closes.
 */
using Huntlands.Engine.Desktop;
using System.Numerics;
using Raylib_cs;

namespace Huntlands.BareRaylib;

/// <summary>Everything the Bench scene shows, uploaded once, and the frame that draws it.</summary>
internal sealed unsafe class BareScene : IDisposable
{
    // rlgl's culling modes: the engine's triangles wind clockwise on screen, so GL's front faces are the ones to cull.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Color Sky = new(150, 186, 220, 255);

    private readonly Shader _lit;
    private readonly Shader _instanced;
    private readonly Ground _ground;
    private readonly Hud _hud;
    private readonly List<Kind> _kinds = [];
    /// <summary>
    /// Each walker shares its Placement with a kind's list, so moving the walker moves what
    /// DrawKind draws.
    /// </summary>
    private readonly List<Walker> _walkers = [];
    private readonly Vector3 _cameraPosition;
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _projection;
    private readonly Planes _frustum;
    private readonly bool _drawTerrain;
    private readonly bool _drawMeshes;
    private readonly bool _drawHud;
    /// <summary>
    /// Borrowed from the caller, which disposes it; Dispose here leaves it alone.
    /// </summary>
    private readonly MultisampleTarget? _multisample;
    private readonly int _width;
    private readonly int _height;
    /// <summary>
    /// Scratch space that DrawKind refills for each kind; nothing in it outlives one draw.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[256];

    /// <summary>Uploads the scene for a framebuffer of the given size; <paramref name="skip"/> names parts left out (terrain, meshes, hud).</summary>
    /// <param name="multisample">The target the 3D is drawn into and resolved from, or null to draw it straight into the window.</param>
    public BareScene(int width, int height, IReadOnlySet<string> skip, MultisampleTarget? multisample)
    {
        _multisample = multisample;
        (_width, _height) = (width, height);
        _drawTerrain = !skip.Contains("terrain");
        _drawMeshes = !skip.Contains("meshes");
        _drawHud = !skip.Contains("hud");
        _lit = Compile(ShaderSource.LitVertex, ShaderSource.LitFragment);
        _instanced = Compile(ShaderSource.InstancedVertex, ShaderSource.LitFragment);
        // DrawMeshInstanced takes the attribute location of the per-instance matrix from the
        // MatrixModel slot, so the slot must hold this attribute rather than a uniform. Locs is a
        // pointer, so the write reaches each later copy of the shader struct.
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _ground = new Ground(Compile);

        var (position, target) = Field.Camera();
        _cameraPosition = position;
        var rotation = LookRotation(Vector3.Normalize(target - position), Vector3.UnitY);
        _view = Matrix4x4.CreateLookToLeftHanded(position, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        const float near = 0.3f, far = 1000f, fov = 60f * MathF.PI / 180f;
        // The cast avoids integer division: 1280 / 720 would give 1 instead of 1.778.
        float aspect = width / (float)height;
        _projection = GlPerspectiveLeftHanded(fov, aspect, near, far);
        // Planes expects clip depth from 0 to w, while _projection runs from -w to w for GL, so
        // the frustum gets its own matrix. Built from _projection, the near plane would sit at 2 *
        // 1000 * 0.3 / 1000.3, about 0.6, instead of 0.3.
        _frustum = new Planes(_view * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect, near, far));

        // The scene's light, ambient and fog never change, so they are set once.
        var sun = Quaternion.CreateFromYawPitchRoll(-30f * MathF.PI / 180f, 50f * MathF.PI / 180f, 0f);
        // The direction the light travels, not the way to the sun: pitch 50 and yaw -30 degrees
        // turn +Z into about (-0.32, -0.77, 0.56), which points down.
        var lightDirection = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, sun));
        var lightColor = new Vector3(255f, 244f, 226f) / 255f * 1.1f;
        var ambient = new Vector3(92f, 100f, 116f) / 255f;
        var fogColor = new Vector3(176f, 196f, 214f) / 255f;
        var fog = new Vector4(80f, 450f, 0.01f, 1f);
        // Uniform values stay with their program, so one pass is enough while the camera stands
        // still. Ground must exist by now, because its constructor compiles the programs listed
        // here.
        foreach (var shader in (Shader[])[_lit, _instanced, .. _ground.Programs])
        {
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientColor"), ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPosition"), position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogParams"), fog, ShaderUniformDataType.Vec4);
            int texScale = Raylib.GetShaderLocation(shader, "texScale");
            // The location is -1 in a program without this uniform, and the value is then not
            // sent.
            if (texScale >= 0)
                Raylib.SetShaderValue(shader, texScale, Vector2.One, ShaderUniformDataType.Vec2);
        }

        _hud = new Hud(width, height);
        BuildAnimals();
        BuildProps();
    }

    /// <summary>
    /// Counts for the latest frame, ground and meshes together; the HUD's draws are not added.
    /// </summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Moves the walkers to time <paramref name="seconds"/>, draws and presents; writes a PNG first when asked.</summary>
    public void Frame(float seconds, string? screenshotPath)
    {
        foreach (var walker in _walkers)
            walker.Update(seconds);

        Raylib.BeginDrawing();
        // Sends anything still batched before the render target changes, so it can't land in the
        // multisampled one.
        Rlgl.DrawRenderBatchActive();
        _multisample?.Bind();
        // As the game: colour, depth and stencil in one clear.
        DriverTuning.ClearAll(Sky);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection that BeginDrawing leaves in place; the matching PopMatrix brings
        // it back for the HUD.
        Rlgl.PushMatrix();
        // System.Numerics keeps translation in the fourth row, Raylib in the fourth column, so
        // matrices are transposed on their way to Raylib, here and for the view and the models.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        DrawCalls = 0;
        Triangles = 0;
        if (_drawTerrain)
        {
            // As the game: the opaque ground is drawn without blending.
            Rlgl.DisableColorBlend();
            _ground.Draw(_cameraPosition, _frustum);
            Rlgl.EnableColorBlend();
            // Plain assignment works because the ground is drawn first; DrawKind then adds to
            // these totals.
            DrawCalls = _ground.DrawCalls;
            Triangles = _ground.Triangles;
        }
        // The game's flushes: the rasteriser fills the terrain while the meshes are sent, and those while the HUD is.
        DriverTuning.Flush();
        if (_drawMeshes)
        {
            foreach (var kind in _kinds)
                DrawKind(kind);
        }
        DriverTuning.Flush();

        // From here the state goes back to what 2D drawing expects: back faces culled, no depth
        // test, the saved projection and an identity model-view. Left as it was, the HUD would be
        // drawn with the scene's camera and culling.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (_multisample is not null)
        {
            // Target 0 is the window's own framebuffer. The resolve comes before the HUD and the
            // screenshot so that both have the finished 3D picture beneath them.
            _multisample.ResolveInto(0);
            Rlgl.Viewport(0, 0, _width, _height);
        }

        if (_drawHud)
            _hud.Draw();
        // Must come before EndDrawing, which swaps the buffers; after that the back buffer need
        // not hold this frame.
        if (screenshotPath is not null)
            SaveScreen(screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG.</summary>
    internal static void SaveScreen(string path)
    {
        // Shapes and text may still wait in Raylib's batch, and would be missing from the pixels
        // read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        // Remembers map arrays by address. The six kinds use three materials (one for the animals,
        // one for both trees, one for the rocks), so freeing per kind would free some arrays
        // twice.
        var freed = new HashSet<nint>();
        foreach (var kind in _kinds)
        {
            Raylib.UnloadMesh(kind.Mesh);
            // Kinds share materials; each map array goes once.
            if (freed.Add((nint)kind.Material.Maps))
                Raylib.MemFree(kind.Material.Maps);
        }
        _ground.Dispose();
        _hud.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_instanced);
    }

    /// <summary>One mesh and material: the visible ones in one instanced draw, or a plain draw when only one is.</summary>
    private void DrawKind(Kind kind)
    {
        // Sized for the whole kind, so the fill below can't overrun even when everything is in
        // view.
        if (_instances.Length < kind.Placements.Count)
            _instances = new Matrix4x4[kind.Placements.Count];
        int count = 0;
        foreach (var world in kind.Placements)
        {
            // Moves the mesh's local box into the world, where the frustum planes are; the result
            // is the axis-aligned box around the turned one.
            var (center, extents) = Planes.Transform(kind.Center, kind.Extents, world.Matrix);
            if (_frustum.Intersects(center, extents))
                _instances[count++] = Matrix4x4.Transpose(world.Matrix);
        }
        if (count == 0)
            return;
        // Material is a struct, so setting the shader below changes this copy and leaves the
        // shared material as it was.
        var material = kind.Material;
        if (count == 1)
        {
            // DrawMesh passes the transform as a uniform, which needs the plain program; the
            // instanced one reads it from a vertex attribute.
            material.Shader = _lit;
            Raylib.DrawMesh(kind.Mesh, material, _instances[0]);
        }
        else
        {
            material.Shader = _instanced;
            // Pinned so the garbage collector can't move the array while native code reads it.
            fixed (Matrix4x4* transforms = _instances)
                Raylib.DrawMeshInstanced(kind.Mesh, material, transforms, count);
        }
        DrawCalls++;
        Triangles += kind.Mesh.TriangleCount * count;
    }

    private void BuildAnimals()
    {
        var hide = Material(Color.White);
        var kinds = AnimalShapes();
        for (int k = 0; k < Field.AnimalKinds; k++)
        {
            var kind = AddKind(kinds[k], hide);
            for (int n = 0; n < Field.AnimalsPerKind; n++)
            {
                // A number that runs on across kinds and seeds the hash: kind 1, n 3 is animal 23.
                // Positions and walks depend on it.
                int i = k * Field.AnimalsPerKind + n;
                var home = Field.AnimalHome(i);
                // One object goes to both the kind and the walker; a second Placement for the
                // walker would leave the drawn animal standing still.
                var placement = new Placement(AnimalPlacement(i));
                kind.Placements.Add(placement);
                if (Field.Walks(i))
                    _walkers.Add(new Walker(placement, home, Field.WalkRadius(i), Field.WalkSpeed(i), Field.WalkPhase(i)));
            }
        }
    }

    /// <summary>The deer, boar and wolf meshes, in kind order.</summary>
    internal static Shape[] AnimalShapes() =>
    [
        AnimalShape(new Vector3(0.5f, 0.55f, 1.3f), 0.8f, new Color(166, 118, 72, 255), new Color(120, 84, 52, 255)),
        AnimalShape(new Vector3(0.6f, 0.6f, 1.1f), 0.35f, new Color(82, 66, 56, 255), new Color(60, 48, 40, 255)),
        AnimalShape(new Vector3(0.4f, 0.45f, 1.1f), 0.55f, new Color(132, 132, 128, 255), new Color(96, 96, 92, 255)),
    ];

    /// <summary>Where animal <paramref name="i"/> stands before any walking: on the ground at its home, turned by its hash.</summary>
    internal static Matrix4x4 AnimalPlacement(int i)
    {
        var home = Field.AnimalHome(i);
        // Animal 0 stands at the player's spot and keeps yaw 0, facing +Z, the way the camera
        // looks.
        float yaw = i == 0 ? 0f : 360f * Field.Hash(i, 3) * MathF.PI / 180f;
        // Row vectors apply the left matrix first: turn about the animal's own origin, then move.
        // The home is a Vector2, so its Y is world z.
        return Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f))
            * Matrix4x4.CreateTranslation(home.X, Field.SurfaceY(home.X, home.Y), home.Y);
    }

    private static Shape AnimalShape(Vector3 body, float legLength, Color coat, Color legs)
    {
        var box = Shape.Box(1f);
        // Puts the body on top of the legs with the feet at y 0. For the deer, 0.8 + 0.55 / 2 =
        // 1.075.
        float bodyY = legLength + body.Y * 0.5f;
        var head = new Vector3(body.X * 0.8f, body.Y * 0.8f, body.Z * 0.35f);
        var leg = new Vector3(body.X * 0.25f, legLength, body.X * 0.25f);
        // Pulls each leg in by half its width so its outer side is flush with the body: for the
        // deer, 0.25 - 0.0625 = 0.1875.
        float legX = body.X * 0.5f - leg.X * 0.5f;
        float legZ = body.Z * 0.5f - leg.Z * 0.5f;
        return Shape.Combine(
            (box, Matrix4x4.CreateScale(body) * Matrix4x4.CreateTranslation(0f, bodyY, 0f), coat),
            (box, Matrix4x4.CreateScale(head) * Matrix4x4.CreateTranslation(0f, bodyY + body.Y * 0.45f, body.Z * 0.5f + head.Z * 0.4f), coat),
            (box, Matrix4x4.CreateScale(leg) * Matrix4x4.CreateTranslation(-legX, legLength * 0.5f, legZ), legs),
            (box, Matrix4x4.CreateScale(leg) * Matrix4x4.CreateTranslation(legX, legLength * 0.5f, legZ), legs),
            (box, Matrix4x4.CreateScale(leg) * Matrix4x4.CreateTranslation(-legX, legLength * 0.5f, -legZ), legs),
            (box, Matrix4x4.CreateScale(leg) * Matrix4x4.CreateTranslation(legX, legLength * 0.5f, -legZ), legs));
    }

    private void BuildProps()
    {
        var shapes = PropShapes();
        var wood = Material(Color.White);
        var stone = Material(new Color(150, 146, 138, 255));
        // Matched to PropShapes by index. The trees carry their colours in the combined mesh and
        // take a white material; the rock is a bare sphere, so its grey comes from here.
        var materials = new[] { wood, wood, stone };
        for (int k = 0; k < shapes.Length; k++)
        {
            var kind = AddKind(shapes[k], materials[k]);
            for (int n = 0; n < Field.PropsPerKind; n++)
                kind.Placements.Add(new Placement(PropPlacement(k, k * Field.PropsPerKind + n)));
        }
    }

    /// <summary>The pine, broadleaf and rock meshes, in kind order.</summary>
    internal static Shape[] PropShapes()
    {
        var bark = new Color(96, 70, 46, 255);
        var pine = Shape.Combine(
            (Shape.Cylinder(0.25f, 2f, 6), Matrix4x4.CreateTranslation(0f, 1f, 0f), bark),
            (Shape.Cone(1.6f, 5f, 8), Matrix4x4.CreateTranslation(0f, 4.5f, 0f), new Color(44, 86, 50, 255)));
        var broadleaf = Shape.Combine(
            (Shape.Cylinder(0.3f, 2.5f, 6), Matrix4x4.CreateTranslation(0f, 1.25f, 0f), bark),
            (Shape.Icosphere(1.8f, 1), Matrix4x4.CreateTranslation(0f, 3.8f, 0f), new Color(70, 112, 52, 255)));
        return [pine, broadleaf, Shape.Icosphere(1f, 1)];
    }

    /// <summary>Where prop <paramref name="i"/> of kind <paramref name="k"/> stands, how big and turned; rocks sink a little and are squashed.</summary>
    internal static Matrix4x4 PropPlacement(int k, int i)
    {
        var spot = Field.PropSpot(i);
        // Hash lies in [0, 1), so the scale runs from 0.8 up to just under 1.3. Each property uses
        // its own salt, which keeps size, turn and position unrelated.
        float scale = 0.8f + 0.5f * Field.Hash(i, 13);
        float sink = k == 2 ? 0.3f * scale : 0f;
        var size = k == 2 ? new Vector3(1.2f, 0.7f, 1f) * scale : new Vector3(scale);
        float yaw = 360f * Field.Hash(i, 12) * MathF.PI / 180f;
        // Scaling goes first so that a rock is squashed along its own axes before it turns. The
        // sink is taken off in world units: at scale 1 a rock sits 0.3 below the surface height.
        return Matrix4x4.CreateScale(size)
            * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f))
            * Matrix4x4.CreateTranslation(spot.X, Field.SurfaceY(spot.X, spot.Y) - sink, spot.Y);
    }

    private Kind AddKind(Shape shape, Material material)
    {
        // Bounds stay in the mesh's local space; DrawKind moves them by each placement.
        var (center, extents) = shape.Bounds();
        var kind = new Kind(shape.Upload(), material, center, extents);
        _kinds.Add(kind);
        return kind;
    }

    private static Material Material(Color color)
    {
        // Each call allocates a new map array, which Dispose has to free.
        var material = Raylib.LoadMaterialDefault();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return material;
    }

    private static Shader Compile(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib can fall back to its default shader when compiling fails, and that one passes as
        // valid, so the id is compared too.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A shader did not compile or link.");
        return shader;
    }

    private static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // Needs a forward that is not parallel to up; otherwise the cross product is zero and
        // normalizing it gives NaN.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var realUp = Vector3.Cross(forward, right);
        // The rows are where the X, Y and Z axes end up, so the rotation takes +Z to forward.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static Matrix4x4 GlPerspectiveLeftHanded(float fovRadians, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovRadians * 0.5f);
        float range = far - near;
        // Depth comes out from -1 to 1 after the divide by w, which is the view z. With near 0.3
        // and far 1000, z 0.3 gives -0.3 / 0.3 = -1 and z 1000 gives 1000 / 1000 = 1.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>
    /// A class rather than a struct, so that a walker and a kind can hold the same one.
    /// </summary>
    private sealed class Placement(Matrix4x4 matrix)
    {
        public Matrix4x4 Matrix { get; set; } = matrix;
    }

    private sealed class Kind(Mesh mesh, Material material, Vector3 center, Vector3 extents)
    {
        public Mesh Mesh { get; } = mesh;

        public Material Material { get; } = material;

        public Vector3 Center { get; } = center;

        public Vector3 Extents { get; } = extents;

        public List<Placement> Placements { get; } = [];
    }

    /// <summary>Round a circle about its home, on the ground and facing the way it goes.</summary>
    private sealed class Walker(Placement placement, Vector2 home, float radius, float angularSpeed, float phase)
    {
        public void Update(float seconds)
        {
            // Worked out from the absolute time, not added up per frame, so the path doesn't
            // depend on the frame rate.
            float angle = phase + angularSpeed * seconds;
            float x = home.X + MathF.Sin(angle) * radius;
            float z = home.Y + MathF.Cos(angle) * radius;
            // A quarter turn ahead of the angle is the circle's tangent. At angle 0 the animal is
            // at home z + radius; a positive speed takes it towards +X and a heading of 90 degrees
            // faces it there, while a negative speed flips both.
            float heading = angle + (angularSpeed >= 0f ? MathF.PI / 2f : -MathF.PI / 2f);
            placement.Matrix = Matrix4x4.CreateRotationY(heading) * Matrix4x4.CreateTranslation(x, Field.SurfaceY(x, z), z);
        }
    }
}
