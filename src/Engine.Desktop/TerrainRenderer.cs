using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>Draws height-map terrains as square chunks, skipping those out of view and coarsening those far away.</summary>
/// <remarks>
/// The chunks and their detail levels are <see cref="TerrainChunks"/>'s. Up to four layer textures are blended by the
/// splat map's weights, which each vertex carries as its colour; each part of a chunk is drawn with the program for
/// the layers it blends.
/// </remarks>
internal sealed unsafe class TerrainRenderer : IDisposable
{
    private const int MaxLayers = TerrainChunks.LayerCount;
    private const int SweepInterval = 300;

    private readonly GameHost _host;
    private readonly GpuCache _cache;
    private readonly Shaders _shaders;
    private readonly float _detailDistance;
    private readonly Dictionary<Terrain.Terrain, TerrainGpu> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly List<Terrain.Terrain> _gone = [];
    private readonly Rendering.Texture _fallbackLayer = Rendering.Texture.Solid("Bare ground", new Color32(118, 128, 84));
    private readonly Vector2[] _tiles = new Vector2[MaxLayers];
    private int _frame;
    // The chunks in view this frame, in drawing order, and their distances from the eye.
    private int[] _order = [];
    private float[] _distances = [];
    // The run of part draws under way: its number, its matrices and the program last bound.
    private int _pass;
    private Matrix4x4 _model;
    private Matrix4x4 _mvp;
    private Shaders.Program? _current;
    private Raylib_cs.Material _material;
    private Matrix4x4 _modelForWatcher;

    public TerrainRenderer(GameHost host, GpuCache cache, Shaders shaders, float detailDistance)
    {
        _host = host;
        _cache = cache;
        _shaders = shaders;
        _detailDistance = detailDistance > 0f && float.IsFinite(detailDistance) ? detailDistance : 1f;
    }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>
    /// Builds or rebuilds the meshes of every enabled terrain whose data is new or changed, and compiles the programs
    /// their parts need; call before the frame's uniforms are set, so a program compiled now gets them too.
    /// </summary>
    public void Prepare()
    {
        if (++_frame % SweepInterval == 0)
            Sweep();
        var terrains = _host.Terrains.All;
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (terrain.Data is not null && terrain.IsActiveAndEnabled)
                Prepare(terrain, terrain.Data).LastUsed = _frame;
        }
    }

    /// <summary>Draws every enabled terrain with data; the camera's matrices and scene uniforms are already set.</summary>
    public void Draw(Vector3 cameraPosition, in Frustum frustum)
    {
        DrawCalls = 0;
        Triangles = 0;
        var terrains = _host.Terrains.All;
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (terrain.Data is null || !terrain.IsActiveAndEnabled || !_gpu.TryGetValue(terrain, out var gpu) || gpu.Data != terrain.Data)
                continue;
            DrawTerrain(terrain, gpu, cameraPosition, frustum);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _gpu.Values)
            gpu.Unload();
        _gpu.Clear();
    }

    private void DrawTerrain(Terrain.Terrain terrain, TerrainGpu gpu, Vector3 cameraPosition, in Frustum frustum)
    {
        var origin = terrain.Position;
        var layers = gpu.Data.Layers;
        int maps = Math.Min(layers.Count, MaxLayers);
        for (int l = 0; l < MaxLayers; l++)
        {
            var layer = l < maps ? layers[l] : null;
            var texture = layer?.DiffuseTexture ?? _fallbackLayer;
            gpu.Material.Maps[l].Texture = _cache.GetTexture(texture);
            var tile = layer?.TileSize ?? Vector2.One;
            _tiles[l] = new Vector2(tile.X > 1e-4f ? tile.X : 1e-4f, tile.Y > 1e-4f ? tile.Y : 1e-4f);
        }
        var ground = new GroundUniforms(origin, _tiles[0], _tiles[1], _tiles[2], _tiles[3]);
        var programs = _shaders.TerrainPrograms;
        for (int p = 0; p < programs.Count; p++)
        {
            var program = programs[p];
            if (program.Ground == ground)
                continue;
            fixed (Vector2* tiles = _tiles)
                Raylib.SetShaderValueV(program.Shader, program.LayerTile, tiles, ShaderUniformDataType.Vec2, MaxLayers);
            Raylib.SetShaderValue(program.Shader, program.TerrainOrigin, origin, ShaderUniformDataType.Vec3);
            program.Ground = ground;
        }
        var material = gpu.Material;

        var model = Matrix4x4.CreateTranslation(origin).ToRaylib();
        // Nearest first: the depth test then turns away the ground hidden behind nearer ground before its pixels
        // are shaded, where drawn the other way round every hidden layer of hills would be shaded and overwritten.
        int visible = 0;
        if (_order.Length < gpu.Chunks.Length)
        {
            _order = new int[gpu.Chunks.Length];
            _distances = new float[gpu.Chunks.Length];
        }
        for (int c = 0; c < gpu.Chunks.Length; c++)
        {
            var chunk = gpu.Chunks[c];
            var bounds = Bounds.FromMinMax(chunk.Min + origin, chunk.Max + origin);
            if (!frustum.Intersects(bounds))
                continue;
            var closest = Vector3.Clamp(cameraPosition, bounds.Min, bounds.Max);
            _distances[visible] = Vector3.Distance(cameraPosition, closest);
            _order[visible++] = c;
        }
        _distances.AsSpan(0, visible).Sort(_order.AsSpan(0, visible));

        // Ground wholly inside the full fog is all the fog's colour: one draw of the whole detail level with the
        // fogged program instead of one for each set of layers, and no texture fetched for any of its pixels.
        float fullFog = _host.Rendering.Settings.FullFogDistance;
        var fogged = _shaders.TerrainFogged;
        BeginParts(material, model);
        int drawn = 0;
        for (int v = 0; v < visible; v++)
        {
            var chunk = gpu.Chunks[_order[v]];
            float distance = _distances[v];
            // The same detail level either way, so the outline against the sky is the one the full program draws.
            int lod = TerrainChunks.DetailLevel(chunk, distance, gpu.ChunkWorldSize, _detailDistance);
            if (distance >= fullFog && fogged.IsValid)
            {
                DrawPart(fogged, chunk.Fogged[lod]);
                DrawCalls++;
            }
            else
            {
                foreach (var part in chunk.Lods[lod])
                {
                    var program = _shaders.Terrain(part.Layers);
                    if (!program.IsValid)
                        continue;
                    DrawPart(program, part.Mesh);
                    DrawCalls++;
                }
            }
            Triangles += chunk.Triangles[lod];
            if (++drawn == TerrainChunks.FlushAfterChunks)
                DriverTuning.Flush();
        }
        EndParts();
    }

    /// <summary>
    /// Starts a run of part draws: binds the layers once for all of them, and works out the matrices as a mesh draw
    /// would. Drawing a mesh binds and unbinds its program, textures and matrices every time, and a software driver
    /// checks its whole state again after each change; the parts share all of it but the program and the vertices.
    /// </summary>
    private void BeginParts(Raylib_cs.Material material, Matrix4x4 model)
    {
        _pass++;
        _current = null;
        _material = material;
        _modelForWatcher = model;
        _model = Raymath.MatrixMultiply(model, Rlgl.GetMatrixTransform());
        _mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(_model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        for (int i = 0; i < MaxLayers; i++)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(material.Maps[i].Texture.Id);
        }
    }

    private void DrawPart(Shaders.Program program, Raylib_cs.Mesh mesh)
    {
        if (!ReferenceEquals(program, _current))
        {
            Rlgl.EnableShader(program.Shader.Id);
            _current = program;
            // A program keeps its uniforms: each needs them once a pass.
            if (program.Pass != _pass)
            {
                program.Pass = _pass;
                var locs = program.Shader.Locs;
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], _mvp);
                if (locs[(int)ShaderLocationIndex.MatrixModel] != -1)
                    Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], _model);
                for (int i = 0; i < MaxLayers; i++)
                {
                    int loc = locs[(int)ShaderLocationIndex.MapAlbedo + i];
                    if (loc != -1)
                        Rlgl.SetUniform(loc, &i, (int)ShaderUniformDataType.Int, 1);
                }
            }
        }
        if (DriverTuning.Watcher is { } watcher)
        {
            _material.Shader = program.Shader;
            watcher.Drawing(mesh, _material, new ReadOnlySpan<Matrix4x4>(in _modelForWatcher), false);
        }
        // Every mesh here was uploaded with its vertex array; OpenGL 3.3, which the programs need, always has them.
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    private static void EndParts()
    {
        Rlgl.DisableVertexArray();
        for (int i = 0; i < MaxLayers; i++)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    private TerrainGpu Prepare(Terrain.Terrain terrain, TerrainData data)
    {
        if (!_gpu.TryGetValue(terrain, out var gpu) || gpu.Data != data)
        {
            gpu?.Unload();
            gpu = new TerrainGpu(data);
            _gpu[terrain] = gpu;
        }
        // The layer blend rides on the vertices, so new weights rebuild the meshes as new heights do: the data's
        // version counts both.
        if (gpu.Version != data.Version || gpu.Chunks.Length == 0)
        {
            gpu.UnloadChunks();
            var ground = new GroundSamples(data, ReadWeights(gpu, data));
            gpu.Chunks = TerrainChunks.Upload(ground);
            gpu.ChunkWorldSize = TerrainChunks.ChunkQuads * MathF.Max(ground.Spacing.X, ground.Spacing.Y);
            gpu.Version = data.Version;
            // Compile now what the parts will be drawn with, before this frame's uniforms are set.
            foreach (var chunk in gpu.Chunks)
            {
                foreach (var parts in chunk.Lods)
                {
                    foreach (var part in parts)
                        _shaders.Terrain(part.Layers);
                }
            }
        }
        return gpu;
    }

    /// <summary>
    /// The splat map's weights as the GPU would filter them: the four layers of every cell, normalised, so a vertex
    /// can read the blend bilinearly at its own place.
    /// </summary>
    private SplatCells ReadWeights(TerrainGpu gpu, TerrainData data)
    {
        int w = data.AlphamapWidth, h = data.AlphamapHeight, layers = data.AlphamapLayers;
        if (layers > MaxLayers && !gpu.WarnedLayers)
        {
            gpu.WarnedLayers = true;
            _host.Log.Warning($"A terrain has {layers} layers; only the first {MaxLayers} are drawn.");
        }
        var cells = new Vector4[Math.Max(w * h, 1)];
        Span<float> weights = stackalloc float[Math.Max(layers, 1)];
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                if (layers == 0)
                {
                    cells[z * w + x] = new Vector4(1f, 0f, 0f, 0f);
                    continue;
                }
                data.GetAlphamapWeights(x, z, weights);
                cells[z * w + x] = new Vector4(Weight(weights, 0), Weight(weights, 1), Weight(weights, 2), Weight(weights, 3));
            }
        }
        return new SplatCells(cells, Math.Max(w, 1), Math.Max(h, 1));
    }

    private static float Weight(ReadOnlySpan<float> weights, int layer) => layer < weights.Length ? weights[layer] : 0f;

    private void Sweep()
    {
        foreach (var (terrain, gpu) in _gpu)
        {
            if (_frame - gpu.LastUsed > SweepInterval)
                _gone.Add(terrain);
        }
        foreach (var terrain in _gone)
        {
            _gpu[terrain].Unload();
            _gpu.Remove(terrain);
        }
        _gone.Clear();
    }

    /// <summary>The splat map's weights, row by row along z, that the meshes' vertex colours are read from while they are built.</summary>
    private readonly record struct SplatCells(Vector4[] Cells, int Width, int Height);

    /// <summary>A terrain's samples as the chunk builder reads them.</summary>
    private sealed class GroundSamples(TerrainData data, SplatCells weights) : IGroundSamples
    {
        private readonly float _last = data.HeightmapResolution - 1;

        public int Resolution => data.HeightmapResolution;

        public Vector2 Spacing => new(data.HeightmapScale.X, data.HeightmapScale.Z);

        public float Height(int x, int z) => data.GetHeight(x, z);

        public Vector3 Normal(int x, int z) => data.GetInterpolatedNormal(x / _last, z / _last);

        public Color Blend(int x, int z) => SplatBlend.At(weights.Cells, weights.Width, weights.Height, x / _last, z / _last);
    }

    /// <summary>What the GPU holds for one terrain: chunk meshes and the material that binds the layers.</summary>
    private sealed class TerrainGpu(TerrainData data)
    {
        public TerrainData Data { get; } = data;

        public TerrainChunk[] Chunks { get; set; } = [];

        public int Version { get; set; } = -1;

        public float ChunkWorldSize { get; set; } = 1f;

        public Raylib_cs.Material Material = Raylib.LoadMaterialDefault();

        public bool WarnedLayers { get; set; }

        public int LastUsed { get; set; }

        public void UnloadChunks()
        {
            foreach (var chunk in Chunks)
                chunk.Unload();
            Chunks = [];
        }

        public void Unload()
        {
            UnloadChunks();
            // Only the map array is ours; the textures in it belong to the cache.
            if (Material.Maps != null)
                Raylib.MemFree(Material.Maps);
            Material = default;
        }
    }
}
