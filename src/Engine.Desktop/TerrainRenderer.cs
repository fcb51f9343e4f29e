using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>Draws height-map terrains as square chunks, skipping those out of view and coarsening those far away.</summary>
/// <remarks>
/// Each chunk covers 32 x 32 height-map quads (33 x 33 vertices) and has four meshes: every sample, every second,
/// fourth and eighth. Neighbours at different detail leave thin cracks; a skirt hanging down each chunk edge hides them.
/// One shader blends up to four layer textures by the splat map's weights, which each vertex carries as its colour.
/// </remarks>
internal sealed unsafe class TerrainRenderer : IDisposable
{
    private const int ChunkQuads = 32;
    private const int LodLevels = 4;
    private const int MaxLayers = 4;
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

    public TerrainRenderer(GameHost host, GpuCache cache, Shaders shaders, float detailDistance)
    {
        _host = host;
        _cache = cache;
        _shaders = shaders;
        _detailDistance = detailDistance > 0f && float.IsFinite(detailDistance) ? detailDistance : 1f;
    }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Draws every enabled terrain with data; the camera's matrices and scene uniforms are already set.</summary>
    public void Draw(Vector3 cameraPosition, in Frustum frustum)
    {
        DrawCalls = 0;
        Triangles = 0;
        if (++_frame % SweepInterval == 0)
            Sweep();
        var program = _shaders.Terrain;
        if (!program.IsValid)
            return;
        var terrains = _host.Terrains.All;
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (terrain.Data is null || !terrain.IsActiveAndEnabled)
                continue;
            var gpu = Prepare(terrain, terrain.Data);
            DrawTerrain(terrain, gpu, program, cameraPosition, frustum);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _gpu.Values)
            gpu.Unload();
        _gpu.Clear();
    }

    private void DrawTerrain(Terrain.Terrain terrain, TerrainGpu gpu, Shaders.Program program, Vector3 cameraPosition, in Frustum frustum)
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
        var material = gpu.Material;
        material.Shader = program.Shader;
        fixed (Vector2* tiles = _tiles)
            Raylib.SetShaderValueV(program.Shader, _shaders.LayerTileLocation, tiles, ShaderUniformDataType.Vec2, MaxLayers);
        Raylib.SetShaderValue(program.Shader, _shaders.TerrainOriginLocation, origin, ShaderUniformDataType.Vec3);

        var model = Matrix4x4.CreateTranslation(origin).ToRaylib();
        // Each detail level holds out twice as far as the one before, in units of a chunk's width.
        float near = gpu.ChunkWorldSize * 1.5f * _detailDistance;
        foreach (var chunk in gpu.Chunks)
        {
            var bounds = new Bounds(chunk.LocalBounds.Center + origin, chunk.LocalBounds.Extents);
            if (!frustum.Intersects(bounds))
                continue;
            var closest = Vector3.Clamp(cameraPosition, bounds.Min, bounds.Max);
            float distance = Vector3.Distance(cameraPosition, closest);
            int lod = distance < near ? 0 : distance < near * 2f ? 1 : distance < near * 4f ? 2 : 3;
            Raylib.DrawMesh(chunk.Lods[lod], material, model);
            DrawCalls++;
            Triangles += chunk.Lods[lod].TriangleCount;
        }
        gpu.LastUsed = _frame;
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
            BuildChunks(gpu, data, ReadWeights(gpu, data));
            gpu.Version = data.Version;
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

    private static void BuildChunks(TerrainGpu gpu, TerrainData data, SplatCells weights)
    {
        int quads = data.HeightmapResolution - 1;
        int chunksX = (quads + ChunkQuads - 1) / ChunkQuads;
        var scale = data.HeightmapScale;
        gpu.ChunkWorldSize = ChunkQuads * MathF.Max(scale.X, scale.Z);
        var chunks = new Chunk[chunksX * chunksX];
        var xs = new List<int>(ChunkQuads + 1);
        var zs = new List<int>(ChunkQuads + 1);
        for (int cz = 0; cz < chunksX; cz++)
        {
            for (int cx = 0; cx < chunksX; cx++)
            {
                int x0 = cx * ChunkQuads, z0 = cz * ChunkQuads;
                int x1 = Math.Min(x0 + ChunkQuads, quads), z1 = Math.Min(z0 + ChunkQuads, quads);
                float minH = float.MaxValue, maxH = float.MinValue;
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        float height = data.GetHeight(x, z);
                        minH = MathF.Min(minH, height);
                        maxH = MathF.Max(maxH, height);
                    }
                }
                var chunk = new Chunk();
                float skirtBase = minH;
                for (int lod = 0; lod < LodLevels; lod++)
                {
                    int step = 1 << lod;
                    Samples(x0, x1, step, xs);
                    Samples(z0, z1, step, zs);
                    float skirt = MathF.Min(step * MathF.Max(scale.X, scale.Z) * 1.5f + 0.5f, maxH - minH + 0.5f);
                    chunk.Lods[lod] = BuildMesh(data, weights, xs, zs, skirt);
                    skirtBase = MathF.Min(skirtBase, minH - skirt);
                }
                chunk.LocalBounds = Bounds.FromMinMax(new Vector3(x0 * scale.X, skirtBase, z0 * scale.Z), new Vector3(x1 * scale.X, maxH, z1 * scale.Z));
                chunks[cz * chunksX + cx] = chunk;
            }
        }
        gpu.Chunks = chunks;
    }

    /// <summary>Every <paramref name="step"/>th sample from first to last, always ending on the last so chunks meet.</summary>
    private static void Samples(int first, int last, int step, List<int> into)
    {
        into.Clear();
        for (int s = first; s < last; s += step)
            into.Add(s);
        into.Add(last);
    }

    private static Raylib_cs.Mesh BuildMesh(TerrainData data, SplatCells weights, List<int> xs, List<int> zs, float skirt)
    {
        int nx = xs.Count, nz = zs.Count;
        int edge = 2 * (nx + nz) - 4;
        int gridVertices = nx * nz;
        int vertexCount = gridVertices + edge * 2;
        int triangles = (nx - 1) * (nz - 1) * 2 + edge * 2;
        var scale = data.HeightmapScale;
        float last = data.HeightmapResolution - 1;

        var mesh = new Raylib_cs.Mesh(vertexCount, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var blends = mesh.ColorsAs<Color>();
        var indices = mesh.IndicesAs<ushort>();

        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int x = xs[i], z = zs[j];
                int v = j * nx + i;
                positions[v] = new Vector3(x * scale.X, data.GetHeight(x, z), z * scale.Z);
                normals[v] = data.GetInterpolatedNormal(x / last, z / last);
                blends[v] = SplatBlend.At(weights.Cells, weights.Width, weights.Height, x / last, z / last);
            }
        }
        int k = 0;
        for (int j = 0; j < nz - 1; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                // Split along the (x, z)-(x+1, z+1) diagonal, as the height queries do, so the ground drawn is the ground walked.
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                Triangle(indices, ref k, a, c, d);
                Triangle(indices, ref k, a, d, b);
            }
        }

        // Skirts: walk the border once round, hanging a strip down from each edge, its front facing out of the chunk.
        var center = new Vector3((xs[0] + xs[^1]) * 0.5f * scale.X, 0f, (zs[0] + zs[^1]) * 0.5f * scale.Z);
        int ring = gridVertices;
        int previous = -1;
        int firstTop = -1, firstBottom = -1;
        for (int e = 0; e < edge; e++)
        {
            int top = BorderVertex(e, nx, nz);
            int copy = ring + e * 2;
            int bottom = copy + 1;
            positions[copy] = positions[top];
            normals[copy] = normals[top];
            blends[copy] = blends[top];
            positions[bottom] = positions[top] - new Vector3(0f, skirt, 0f);
            normals[bottom] = normals[top];
            blends[bottom] = blends[top];
            if (previous >= 0)
                SkirtQuad(indices, ref k, positions, previous, previous + 1, copy, bottom, center);
            else
                (firstTop, firstBottom) = (copy, bottom);
            previous = copy;
        }
        SkirtQuad(indices, ref k, positions, previous, previous + 1, firstTop, firstBottom, center);

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The grid index of border position <paramref name="e"/>, going round: along z = 0, up x = last, back along z = last, down x = 0.</summary>
    private static int BorderVertex(int e, int nx, int nz)
    {
        if (e < nx - 1)
            return e;
        e -= nx - 1;
        if (e < nz - 1)
            return e * nx + nx - 1;
        e -= nz - 1;
        if (e < nx - 1)
            return (nz - 1) * nx + (nx - 1 - e);
        e -= nx - 1;
        return (nz - 1 - e) * nx;
    }

    private static void SkirtQuad(Span<ushort> indices, ref int k, Span<Vector3> positions, int top0, int bottom0, int top1, int bottom1, Vector3 center)
    {
        var face = Vector3.Cross(positions[top1] - positions[top0], positions[bottom0] - positions[top0]);
        var outward = (positions[top0] + positions[top1]) * 0.5f - center;
        outward.Y = 0f;
        if (Vector3.Dot(face, outward) >= 0f)
        {
            Triangle(indices, ref k, top0, top1, bottom0);
            Triangle(indices, ref k, top1, bottom1, bottom0);
        }
        else
        {
            Triangle(indices, ref k, top0, bottom0, top1);
            Triangle(indices, ref k, top1, bottom0, bottom1);
        }
    }

    private static void Triangle(Span<ushort> indices, ref int k, int a, int b, int c)
    {
        indices[k++] = (ushort)a;
        indices[k++] = (ushort)b;
        indices[k++] = (ushort)c;
    }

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

    private sealed class Chunk
    {
        public Raylib_cs.Mesh[] Lods { get; } = new Raylib_cs.Mesh[LodLevels];

        public Bounds LocalBounds { get; set; }
    }

    /// <summary>What the GPU holds for one terrain: chunk meshes and the material that binds the layers.</summary>
    private sealed class TerrainGpu(TerrainData data)
    {
        public TerrainData Data { get; } = data;

        public Chunk[] Chunks { get; set; } = [];

        public int Version { get; set; } = -1;

        public float ChunkWorldSize { get; set; } = 1f;

        public Raylib_cs.Material Material = Raylib.LoadMaterialDefault();

        public bool WarnedLayers { get; set; }

        public int LastUsed { get; set; }

        public void UnloadChunks()
        {
            foreach (var chunk in Chunks)
            {
                foreach (var mesh in chunk.Lods)
                    Raylib.UnloadMesh(mesh);
            }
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
