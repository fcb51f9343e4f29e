using System.Numerics;
using System.Runtime.InteropServices;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>Draws every active camera's view of the render world and the terrains, lit, fogged and instanced where it can.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // rlgl's culling modes: culling GL's front faces keeps ours, which wind clockwise on screen.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GameHost _host;
    private readonly GpuCache _cache;
    private readonly Shaders _shaders;
    private readonly TerrainRenderer _terrain;
    private readonly InstancedDraws _instanced = new();
    // Per detail level of the batch being drawn: its mesh, and the transforms of the renderers that take it.
    private Matrix4x4[][] _levels = [];
    private Rendering.Mesh?[] _levelMeshes = [];
    private int[] _levelCounts = [];

    public SceneRenderer(GameHost host, GpuCache cache, Shaders shaders, float terrainDetailDistance)
    {
        _host = host;
        _cache = cache;
        _shaders = shaders;
        _terrain = new TerrainRenderer(host, cache, shaders, terrainDetailDistance);
    }

    /// <summary>Draw calls and triangles sent in the last frame, for the frame-rate readout and tuning.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Draws each camera in depth order into its viewport of a framebuffer of the given size.</summary>
    /// <param name="pixelScale">Framebuffer pixels per screen pixel: below 1 when the 3D view is drawn at a reduced render scale.</param>
    public void Draw(int framebufferWidth, int framebufferHeight, float pixelScale)
    {
        DrawCalls = 0;
        Triangles = 0;
        var world = _host.Rendering;
        var cameras = world.Cameras;
        if (cameras.Count == 0)
        {
            DriverTuning.ClearAll(world.Settings.SkyColor.ToRaylib());
            return;
        }
        _terrain.Prepare();
        for (int i = 0; i < cameras.Count; i++)
            DrawCamera(cameras[i], framebufferWidth, framebufferHeight, pixelScale);
    }

    /// <summary>Called once a frame, beside the GPU cache's own.</summary>
    public void BeginFrame() => _instanced.BeginFrame();

    public void Dispose()
    {
        _instanced.Dispose();
        _terrain.Dispose();
    }

    private void DrawCamera(Engine.Rendering.Camera camera, int fbWidth, int fbHeight, float pixelScale)
    {
        var rect = camera.PixelRect;
        int x = Math.Clamp((int)MathF.Round(rect.X * pixelScale), 0, fbWidth);
        int y = Math.Clamp((int)MathF.Round(rect.Y * pixelScale), 0, fbHeight);
        int w = Math.Clamp((int)MathF.Round(rect.Width * pixelScale), 0, fbWidth - x);
        int h = Math.Clamp((int)MathF.Round(rect.Height * pixelScale), 0, fbHeight - y);
        if (w <= 0 || h <= 0)
            return;

        var settings = _host.Rendering.Settings;
        Rlgl.DrawRenderBatchActive();
        // Clearing only touches the camera's own rectangle; GL counts scissor rows from the bottom.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, fbHeight - y - h, w, h);
        switch (camera.ClearMode)
        {
            case CameraClear.SolidColor:
                DriverTuning.ClearAll(camera.ClearColor.ToRaylib());
                break;
            case CameraClear.Sky:
                DriverTuning.ClearAll(settings.SkyColor.ToRaylib());
                break;
            case CameraClear.DepthOnly:
                DriverTuning.ClearDepth();
                break;
        }
        Rlgl.DisableScissorTest();

        var (near, far) = camera.ClipRange;
        float fov = Math.Clamp(camera.FieldOfView, 1e-3f, 179f) * MathF.PI / 180f;
        var projection = RaylibConvert.GlPerspectiveLeftHanded(fov, w / (float)h, near, far);
        var view = camera.ViewMatrix;

        Rlgl.Viewport(x, fbHeight - y - h, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection.ToRaylib());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view.ToRaylib());
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        SetSceneUniforms(camera.Transform.Position);
        var frustum = camera.Frustum;
        // The ground is opaque: blending it with what lies behind changes no pixel, yet a software rasteriser would
        // still read back and blend every sample it covers.
        Rlgl.DisableColorBlend();
        _terrain.Draw(camera.Transform.Position, frustum);
        Rlgl.EnableColorBlend();
        DrawCalls += _terrain.DrawCalls;
        Triangles += _terrain.Triangles;
        // A software rasteriser starts on a pass only once it is flushed: the terrain's pixels, the largest part of
        // the frame, are filled while this thread sends the meshes, and the meshes' while it builds the UI.
        DriverTuning.Flush();
        DrawRenderers(frustum, camera.Transform.Position, Rendering.Mesh.DetailScale(camera.FieldOfView, h));
        DriverTuning.Flush();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    private void SetSceneUniforms(Vector3 viewPosition)
    {
        var world = _host.Rendering;
        var settings = world.Settings;
        var light = world.MainLight;
        var direction = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(light.Direction);
        var lightColor = light is null ? Vector3.Zero : light.Color.ToVector3(light.Intensity);
        var ambient = settings.AmbientColor.ToVector3();
        var fogColor = settings.FogColor.ToVector3();
        float mode = !settings.FogEnabled ? 0f : settings.FogMode == FogMode.Exponential ? 2f : 1f;
        var fog = new Vector4(settings.FogStart, settings.FogEnd, settings.FogDensity, mode);
        var uniforms = new SceneUniforms(direction, lightColor, ambient, viewPosition, fogColor, fog);
        var lit = _shaders.LitPrograms;
        for (int i = 0; i < lit.Count; i++)
            Apply(lit[i], uniforms);
        Apply(_shaders.TerrainFogged, uniforms);
        var terrain = _shaders.TerrainPrograms;
        for (int i = 0; i < terrain.Count; i++)
            Apply(terrain[i], uniforms);
    }

    /// <summary>Sets the scene's uniforms on a program, unless it already has these values (a driver re-sends a program's uniforms after any change).</summary>
    private static void Apply(Shaders.Program p, in SceneUniforms u)
    {
        if (!p.IsValid || p.Scene == u)
            return;
        Raylib.SetShaderValue(p.Shader, p.LightDirection, u.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LightColor, u.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.AmbientColor, u.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.ViewPosition, u.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogColor, u.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogParams, u.Fog, ShaderUniformDataType.Vec4);
        p.Scene = u;
    }

    /// <summary>
    /// Draws each batch with one instanced call per detail level: every renderer in view and short of the full fog
    /// takes the mesh its distance asks for, and goes with the others that took the same one.
    /// </summary>
    /// <param name="detailScale">How much larger this view shows a thing than the view detail distances are set for.</param>
    private void DrawRenderers(in Frustum frustum, Vector3 eye, float detailScale)
    {
        var batches = _host.Rendering.Batches;
        float fogged = _host.Rendering.Settings.FullFogDistance;
        _instanced.Begin(_shaders.InstancedPrograms);
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var renderers = CollectionsMarshal.AsSpan(batch.Items);
            var top = batch.Mesh;
            int levels = PrepareLevels(top, renderers.Length);
            bool single = levels == 1 && top.DrawDistance == float.PositiveInfinity;
            bool anyFog = fogged != float.PositiveInfinity;
            for (int i = 0; i < renderers.Length; i++)
            {
                var renderer = renderers[i];
                if (!renderer.Visible || renderer.SurelyOutside(frustum))
                    continue;
                ref readonly var bounds = ref renderer.PosedBounds;
                if (!frustum.Intersects(bounds))
                    continue;
                int level = 0;
                if (!single || anyFog)
                {
                    float distance = Vector3.Distance(eye, bounds.Center);
                    // Wholly inside the full fog, it would come out the fog's colour: leave it out.
                    if (distance - bounds.Extents.Length() >= fogged)
                        continue;
                    var mesh = top.ForDistance(distance / detailScale);
                    if (mesh is null)
                        continue;
                    while (!ReferenceEquals(_levelMeshes[level], mesh))
                        level++;
                }
                // Kept in the engine's layout: the instance buffer takes it as it is, a lone draw transposes it.
                _levels[level][_levelCounts[level]++] = renderer.PosedWorld;
            }

            for (int level = 0; level < levels; level++)
            {
                int count = _levelCounts[level];
                if (count == 0)
                    continue;
                var engineMesh = _levelMeshes[level]!;
                var mesh = _cache.GetMesh(engineMesh);
                var program = _shaders.For(engineMesh, batch.Material, instanced: count > 1);
                if (!program.IsValid)
                    continue;
                var material = _cache.GetMaterial(batch.Material, program.Shader);
                if (DriverTuning.Watcher is { } watcher)
                    Watch(watcher, program, batch.Material, mesh, material, _levels[level].AsSpan(0, count));
                if (count == 1)
                {
                    Raylib.SetShaderValue(program.Shader, program.TexScale, batch.Material.TextureScale, ShaderUniformDataType.Vec2);
                    Raylib.DrawMesh(mesh, material, _levels[level][0].ToRaylib());
                    _instanced.Invalidate();
                }
                else
                {
                    _instanced.Draw(program, engineMesh, mesh, material, batch.Material.TextureScale, _levels[level].AsSpan(0, count));
                }
                DrawCalls++;
                Triangles += engineMesh.TriangleCount * count;
            }
        }
        _instanced.End();
    }

    /// <summary>
    /// Shows a draw to the capture watching this frame, with the program's texture scale already set, as it is when
    /// the draw reads it, and the transforms in Raylib's layout. Only a captured frame comes here, so only that frame pays for the copy.
    /// </summary>
    private static void Watch(IDrawWatcher watcher, Shaders.Program program, Engine.Rendering.Material engineMaterial,
        Raylib_cs.Mesh mesh, Raylib_cs.Material material, ReadOnlySpan<Matrix4x4> transforms)
    {
        Raylib.SetShaderValue(program.Shader, program.TexScale, engineMaterial.TextureScale, ShaderUniformDataType.Vec2);
        var raylib = new Matrix4x4[transforms.Length];
        for (int i = 0; i < raylib.Length; i++)
            raylib[i] = transforms[i].ToRaylib();
        watcher.Drawing(mesh, material, raylib, transforms.Length > 1);
    }

    /// <summary>Lists the batch mesh's detail levels, nearest first, with room for every renderer at each; returns how many.</summary>
    private int PrepareLevels(Rendering.Mesh top, int renderers)
    {
        int levels = top.DetailLevels;
        if (_levels.Length < levels)
        {
            Array.Resize(ref _levels, levels);
            Array.Resize(ref _levelMeshes, levels);
            Array.Resize(ref _levelCounts, levels);
        }
        var mesh = top;
        for (int level = 0; level < levels; level++, mesh = mesh.Far!)
        {
            _levelMeshes[level] = mesh;
            _levelCounts[level] = 0;
            if (_levels[level] is null || _levels[level].Length < renderers)
                _levels[level] = new Matrix4x4[Math.Max(renderers, Math.Max(256, (_levels[level]?.Length ?? 0) * 2))];
        }
        return levels;
    }
}
