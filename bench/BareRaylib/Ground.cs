using System.Numerics;
using Huntlands.Engine.Desktop;
using Raylib_cs;

namespace Huntlands.BareRaylib;

/// <summary>
/// The terrain as the game's window draws it: chunks of 32 x 32 grid squares, four detail levels each (every 1st,
/// 2nd, 4th, 8th sample) with skirts down every edge, picked by distance and skipped when out of view, blended from
/// three layer textures by the splat map's weights, which each vertex carries as its colour.
/// </summary>
internal sealed unsafe class Ground : IDisposable
{
    private const int ChunkQuads = 32;
    private const int LodLevels = 4;

    private readonly List<Chunk> _chunks = [];
    private readonly Texture2D[] _layers = new Texture2D[4];
    private readonly float _chunkWorldSize;
    private Material _material;

    public Ground(Shader shader, int layerTileLocation, int originLocation)
    {
        BuildChunks(SplatCells(), out _chunkWorldSize);
        _layers[0] = Textures.Speckled(new Color(86, 128, 58), new Color(104, 146, 66));
        _layers[1] = Textures.Speckled(new Color(120, 96, 64), new Color(138, 112, 76));
        _layers[2] = Textures.Speckled(new Color(128, 124, 118), new Color(150, 146, 140));
        _layers[3] = Textures.Solid(new Color(118, 128, 84));

        _material = Raylib.LoadMaterialDefault();
        for (int i = 0; i < 4; i++)
            _material.Maps[i].Texture = _layers[i];
        _material.Shader = shader;
        // The scene never changes, so its uniforms go once rather than every frame.
        Vector2* tiles = stackalloc Vector2[4] { new(12f, 12f), new(10f, 10f), new(16f, 16f), Vector2.One };
        Raylib.SetShaderValueV(shader, layerTileLocation, tiles, ShaderUniformDataType.Vec2, 4);
        Raylib.SetShaderValue(shader, originLocation, Field.BaseCorner, ShaderUniformDataType.Vec3);
    }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public void Draw(Vector3 cameraPosition, in Planes frustum)
    {
        DrawCalls = 0;
        Triangles = 0;
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(Field.BaseCorner));
        // The game window's default detail distance (0.5) halves the reach of each level.
        float near = _chunkWorldSize * 1.5f * 0.5f;
        foreach (var chunk in _chunks)
        {
            if (!frustum.Intersects(chunk.Center, chunk.Extents))
                continue;
            var closest = Vector3.Clamp(cameraPosition, chunk.Center - chunk.Extents, chunk.Center + chunk.Extents);
            float distance = Vector3.Distance(cameraPosition, closest);
            int lod = distance < near ? 0 : distance < near * 2f ? 1 : distance < near * 4f ? 2 : 3;
            Raylib.DrawMesh(chunk.Lods[lod], _material, model);
            DrawCalls++;
            Triangles += chunk.Lods[lod].TriangleCount;
        }
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            foreach (var mesh in chunk.Lods)
                Raylib.UnloadMesh(mesh);
        }
        foreach (var texture in _layers)
            Raylib.UnloadTexture(texture);
        Raylib.MemFree(_material.Maps);
    }

    /// <summary>The splat map's cells, row by row along z, as the game's renderer reads them for its vertices.</summary>
    private static Vector4[] SplatCells()
    {
        const int size = Field.SplatResolution;
        var cells = new Vector4[size * size];
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                var w = Field.LayerWeightsAt((x + 0.5f) / size, (z + 0.5f) / size);
                cells[z * size + x] = new Vector4(w.X, w.Y, w.Z, 0f);
            }
        }
        return cells;
    }

    private void BuildChunks(Vector4[] cells, out float chunkWorldSize)
    {
        int quads = Field.TerrainResolution - 1;
        int chunksX = (quads + ChunkQuads - 1) / ChunkQuads;
        float spacing = Field.TerrainSize / quads;
        chunkWorldSize = ChunkQuads * spacing;
        var xs = new List<int>();
        var zs = new List<int>();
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
                        minH = MathF.Min(minH, Field.Sample(x, z));
                        maxH = MathF.Max(maxH, Field.Sample(x, z));
                    }
                }
                var chunk = new Chunk();
                float skirtBase = minH;
                for (int lod = 0; lod < LodLevels; lod++)
                {
                    int step = 1 << lod;
                    Samples(x0, x1, step, xs);
                    Samples(z0, z1, step, zs);
                    float skirt = MathF.Min(step * spacing * 1.5f + 0.5f, maxH - minH + 0.5f);
                    chunk.Lods[lod] = BuildMesh(cells, xs, zs, skirt, spacing);
                    skirtBase = MathF.Min(skirtBase, minH - skirt);
                }
                var min = new Vector3(x0 * spacing, skirtBase, z0 * spacing) + Field.BaseCorner;
                var max = new Vector3(x1 * spacing, maxH, z1 * spacing) + Field.BaseCorner;
                chunk.Center = (min + max) * 0.5f;
                chunk.Extents = (max - min) * 0.5f;
                _chunks.Add(chunk);
            }
        }
    }

    private static void Samples(int first, int last, int step, List<int> into)
    {
        into.Clear();
        for (int s = first; s < last; s += step)
            into.Add(s);
        into.Add(last);
    }

    private static Mesh BuildMesh(Vector4[] cells, List<int> xs, List<int> zs, float skirt, float spacing)
    {
        int nx = xs.Count, nz = zs.Count;
        int edge = 2 * (nx + nz) - 4;
        int gridVertices = nx * nz;
        int vertexCount = gridVertices + edge * 2;
        int triangles = (nx - 1) * (nz - 1) * 2 + edge * 2;
        float last = Field.TerrainResolution - 1;

        var mesh = new Mesh(vertexCount, triangles);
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
                positions[v] = new Vector3(x * spacing, Field.Sample(x, z), z * spacing);
                normals[v] = Field.SampleNormal(x, z);
                blends[v] = SplatBlend.At(cells, Field.SplatResolution, Field.SplatResolution, x / last, z / last);
            }
        }
        int k = 0;
        for (int j = 0; j < nz - 1; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                Triangle(indices, ref k, a, c, d);
                Triangle(indices, ref k, a, d, b);
            }
        }

        var center = new Vector3((xs[0] + xs[^1]) * 0.5f * spacing, 0f, (zs[0] + zs[^1]) * 0.5f * spacing);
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

    private sealed class Chunk
    {
        public Mesh[] Lods { get; } = new Mesh[LodLevels];

        public Vector3 Center { get; set; }

        public Vector3 Extents { get; set; }
    }
}
