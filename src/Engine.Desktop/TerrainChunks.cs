using System.Numerics;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>What a terrain chunk is built from: a square grid of samples, each with its height, normal and layer blend.</summary>
internal interface IGroundSamples
{
    /// <summary>Samples along each side.</summary>
    int Resolution { get; }

    /// <summary>Metres from one sample to the next along x and along z.</summary>
    Vector2 Spacing { get; }

    float Height(int x, int z);

    Vector3 Normal(int x, int z);

    /// <summary>The four layer weights at the sample, packed as a vertex colour (see <see cref="SplatBlend"/>).</summary>
    Color Blend(int x, int z);
}

/// <summary>
/// Builds the meshes of a height-map terrain: square chunks of 32 x 32 grid squares, each at four detail levels
/// (every sample, every second, fourth and eighth), with a skirt hanging down every chunk edge to hide the cracks
/// between neighbours drawn at different detail. Kept free of the engine, so the bare comparison loop under bench/
/// compiles this very text.
/// </summary>
/// <remarks>
/// Each detail level is uploaded as one mesh for every set of layers its triangles blend, so the pixel shader of a
/// part fetches only the layers that part shows: most ground is one layer, and a software rasteriser runs every
/// texture fetch of a shader for every pixel, whatever the weights.
/// </remarks>
internal static class TerrainChunks
{
    public const int ChunkQuads = 32;
    public const int LodLevels = 4;
    public const int LayerCount = 4;

    /// <summary>How far a skirt reaches below the lowest edge it may have to meet, so no pixel-wide gap is left.</summary>
    public const float SkirtMargin = 0.5f;

    /// <summary>
    /// How many chunks are sent before the first flush of a terrain pass. A software rasteriser starts on nothing
    /// until it is flushed, so it gets the first few chunks at once and fills them while the rest are sent.
    /// </summary>
    public const int FlushAfterChunks = 3;

    /// <summary>
    /// The detail level to draw a chunk at, <paramref name="distance"/> metres from the eye: every sample within one
    /// and a half chunk widths times <paramref name="detailDistance"/>, each coarser level holding out twice as far as
    /// the one before.
    /// </summary>
    public static int DetailLevel(float distance, float chunkWorldSize, float detailDistance)
    {
        float near = chunkWorldSize * 1.5f * detailDistance;
        return distance < near ? 0 : distance < near * 2f ? 1 : distance < near * 4f ? 2 : 3;
    }

    /// <summary>
    /// Most a detail level may stray from the height map, in metres per metre of distance from the eye: about eight
    /// pixels at 720 rows, where a rock's gap under it no longer shows against the hazed slope. Tighter keeps far
    /// mountains finer at a price in triangles (0.006 drew the mission's opening view in 37,400 triangles, this
    /// 23,500, none 12,200).
    /// </summary>
    public const float MaxAngularError = 0.012f;

    /// <summary>
    /// The detail level to draw <paramref name="chunk"/> at: the level for its distance, or a finer one where that
    /// would flatten a peak or a ridge by more than <see cref="MaxAngularError"/>. Rocks and trees stand on the true
    /// ground and would otherwise hang in the sky above a flattened top.
    /// </summary>
    public static int DetailLevel(TerrainChunk chunk, float distance, float chunkWorldSize, float detailDistance)
    {
        int lod = DetailLevel(distance, chunkWorldSize, detailDistance);
        while (lod > 0 && chunk.HeightErrors[lod] > distance * MaxAngularError)
            lod--;
        return lod;
    }

    /// <summary>Builds and uploads every chunk of the ground.</summary>
    public static TerrainChunk[] Upload(IGroundSamples ground)
    {
        int quads = ground.Resolution - 1;
        int across = (quads + ChunkQuads - 1) / ChunkQuads;
        var chunks = new TerrainChunk[across * across];
        for (int cz = 0; cz < across; cz++)
        {
            for (int cx = 0; cx < across; cx++)
            {
                var area = new ChunkArea(cx * ChunkQuads, cz * ChunkQuads,
                    Math.Min(cx * ChunkQuads + ChunkQuads, quads), Math.Min(cz * ChunkQuads + ChunkQuads, quads));
                chunks[cz * across + cx] = UploadChunk(ground, area);
            }
        }
        return chunks;
    }

    /// <summary>One detail level of one chunk: its grid, then its skirts, as one indexed triangle list.</summary>
    public static ChunkGeometry Geometry(IGroundSamples ground, ChunkArea area, int lod)
    {
        int step = 1 << lod;
        var xs = Samples(area.X0, area.X1, step);
        var zs = Samples(area.Z0, area.Z1, step);
        float skirt = SkirtDepth(ground, area, lod);
        int nx = xs.Length, nz = zs.Length;
        int edge = 2 * (nx + nz) - 4;
        int gridVertices = nx * nz;
        var positions = new Vector3[gridVertices + edge * 2];
        var normals = new Vector3[positions.Length];
        var blends = new Color[positions.Length];
        var indices = new ushort[((nx - 1) * (nz - 1) * 2 + edge * 2) * 3];
        var spacing = ground.Spacing;

        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int x = xs[i], z = zs[j];
                int v = j * nx + i;
                positions[v] = new Vector3(x * spacing.X, ground.Height(x, z), z * spacing.Y);
                normals[v] = ground.Normal(x, z);
                blends[v] = ground.Blend(x, z);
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
        var center = new Vector3((xs[0] + xs[^1]) * 0.5f * spacing.X, 0f, (zs[0] + zs[^1]) * 0.5f * spacing.Y);
        int previous = -1;
        int firstTop = -1, firstBottom = -1;
        for (int e = 0; e < edge; e++)
        {
            int top = BorderVertex(e, nx, nz);
            int copy = gridVertices + e * 2;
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
        return new ChunkGeometry(AllLayers, positions, normals, blends, indices);
    }

    /// <summary>
    /// How far the skirts of a chunk drawn at <paramref name="lod"/> must hang: from its edge down to the lowest of
    /// the edges a neighbour at any detail level draws along the same line, plus <see cref="SkirtMargin"/>. Deeper
    /// skirts hide nothing more; they only give a software rasteriser more hidden pixels to fill.
    /// </summary>
    public static float SkirtDepth(IGroundSamples ground, ChunkArea area, int lod)
    {
        float need = 0f;
        need = MathF.Max(need, EdgeNeed(ground, lod, area.X0, area.X1, fixedAt: area.Z0, alongX: true));
        need = MathF.Max(need, EdgeNeed(ground, lod, area.X0, area.X1, fixedAt: area.Z1, alongX: true));
        need = MathF.Max(need, EdgeNeed(ground, lod, area.Z0, area.Z1, fixedAt: area.X0, alongX: false));
        need = MathF.Max(need, EdgeNeed(ground, lod, area.Z0, area.Z1, fixedAt: area.X1, alongX: false));
        return need + SkirtMargin;
    }

    /// <summary>
    /// Splits a detail level into one part for each set of layers its triangles blend: a triangle needs the layers
    /// weighted at any of its corners, since its weights are interpolated from those three alone.
    /// </summary>
    public static List<ChunkGeometry> SplitByLayers(ChunkGeometry whole)
    {
        int triangles = whole.Indices.Length / 3;
        var layersOf = new int[triangles];
        Span<int> counts = stackalloc int[AllLayers + 1];
        for (int t = 0; t < triangles; t++)
        {
            int layers = 0;
            for (int c = 0; c < 3; c++)
                layers |= LayersOf(whole.Blends[whole.Indices[t * 3 + c]]);
            layersOf[t] = layers;
            counts[layers]++;
        }

        var parts = new List<ChunkGeometry>();
        var remap = new int[whole.Positions.Length];
        var kept = new List<int>();
        for (int layers = 0; layers <= AllLayers; layers++)
        {
            if (counts[layers] == 0)
                continue;
            Array.Fill(remap, -1);
            kept.Clear();
            var indices = new ushort[counts[layers] * 3];
            int k = 0;
            for (int t = 0; t < triangles; t++)
            {
                if (layersOf[t] != layers)
                    continue;
                for (int c = 0; c < 3; c++)
                {
                    int v = whole.Indices[t * 3 + c];
                    if (remap[v] < 0)
                    {
                        remap[v] = kept.Count;
                        kept.Add(v);
                    }
                    indices[k++] = (ushort)remap[v];
                }
            }
            var positions = new Vector3[kept.Count];
            var normals = new Vector3[kept.Count];
            var blends = new Color[kept.Count];
            for (int i = 0; i < kept.Count; i++)
            {
                positions[i] = whole.Positions[kept[i]];
                normals[i] = whole.Normals[kept[i]];
                blends[i] = whole.Blends[kept[i]];
            }
            parts.Add(new ChunkGeometry(layers, positions, normals, blends, indices));
        }
        return parts;
    }

    /// <summary>Bit l set where layer l has any weight in the packed blend.</summary>
    public static int LayersOf(Color blend) =>
        (blend.R > 0 ? 1 : 0) | (blend.G > 0 ? 2 : 0) | (blend.B > 0 ? 4 : 0) | (blend.A > 0 ? 8 : 0);

    private const int AllLayers = (1 << LayerCount) - 1;

    private static TerrainChunk UploadChunk(IGroundSamples ground, ChunkArea area)
    {
        var spacing = ground.Spacing;
        float minH = float.MaxValue, maxH = float.MinValue;
        for (int z = area.Z0; z <= area.Z1; z++)
        {
            for (int x = area.X0; x <= area.X1; x++)
            {
                float height = ground.Height(x, z);
                minH = MathF.Min(minH, height);
                maxH = MathF.Max(maxH, height);
            }
        }
        var chunk = new TerrainChunk();
        float lowest = minH;
        for (int lod = 0; lod < LodLevels; lod++)
        {
            var whole = Geometry(ground, area, lod);
            foreach (var p in whole.Positions)
                lowest = MathF.Min(lowest, p.Y);
            var parts = SplitByLayers(whole);
            var uploaded = new TerrainPart[parts.Count];
            for (int i = 0; i < parts.Count; i++)
                uploaded[i] = new TerrainPart(parts[i].Layers, UploadMesh(parts[i]));
            chunk.Lods[lod] = uploaded;
            chunk.Fogged[lod] = UploadPositions(whole);
            chunk.Triangles[lod] = whole.Indices.Length / 3;
            chunk.HeightErrors[lod] = HeightError(ground, area, 1 << lod);
        }
        chunk.Min = new Vector3(area.X0 * spacing.X, lowest, area.Z0 * spacing.Y);
        chunk.Max = new Vector3(area.X1 * spacing.X, maxH, area.Z1 * spacing.Y);
        return chunk;
    }

    private static Mesh UploadMesh(ChunkGeometry part)
    {
        var mesh = new Mesh(part.Positions.Length, part.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        part.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        part.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        part.Blends.AsSpan().CopyTo(mesh.ColorsAs<Color>());
        part.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A whole detail level with its positions alone, for drawing it in the fog's colour.</summary>
    private static Mesh UploadPositions(ChunkGeometry whole)
    {
        var mesh = new Mesh(whole.Positions.Length, whole.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocIndices();
        whole.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        whole.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Along one chunk edge (samples <paramref name="first"/> to <paramref name="last"/> at the fixed coordinate
    /// <paramref name="fixedAt"/> of the other axis), how far the edge drawn at <paramref name="lod"/> rises above the lowest edge drawn at any
    /// level, at any sample between.
    /// </summary>
    private static float EdgeNeed(IGroundSamples ground, int lod, int first, int last, int fixedAt, bool alongX)
    {
        float need = 0f;
        for (int s = first; s <= last; s++)
        {
            float own = EdgeHeight(ground, 1 << lod, first, last, s, fixedAt, alongX);
            float lowest = own;
            for (int other = 0; other < LodLevels; other++)
                lowest = MathF.Min(lowest, EdgeHeight(ground, 1 << other, first, last, s, fixedAt, alongX));
            need = MathF.Max(need, own - lowest);
        }
        return need;
    }

    /// <summary>The height at sample <paramref name="s"/> of the edge drawn through every <paramref name="step"/>th sample (and the last).</summary>
    private static float EdgeHeight(IGroundSamples ground, int step, int first, int last, int s, int fixedAt, bool alongX)
    {
        int a = first + (s - first) / step * step;
        int b = Math.Min(a + step, last);
        float ha = alongX ? ground.Height(a, fixedAt) : ground.Height(fixedAt, a);
        if (a == s || b == a)
            return ha;
        float hb = alongX ? ground.Height(b, fixedAt) : ground.Height(fixedAt, b);
        return ha + (hb - ha) * (s - a) / (b - a);
    }

    /// <summary>
    /// How far, in metres, the ground drawn through every <paramref name="step"/>th sample strays up or down from the
    /// full height map anywhere in the chunk (read between the coarse samples bilinearly): what a rock or a tree set
    /// on the true ground may hang above it or sink into it.
    /// </summary>
    public static float HeightError(IGroundSamples ground, ChunkArea area, int step)
    {
        if (step <= 1)
            return 0f;
        var xs = Samples(area.X0, area.X1, step);
        var zs = Samples(area.Z0, area.Z1, step);
        float error = 0f;
        for (int j = 0; j + 1 < zs.Length; j++)
        {
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                int x0 = xs[i], x1 = xs[i + 1], z0 = zs[j], z1 = zs[j + 1];
                float h00 = ground.Height(x0, z0), h10 = ground.Height(x1, z0), h01 = ground.Height(x0, z1), h11 = ground.Height(x1, z1);
                for (int z = z0; z <= z1; z++)
                {
                    float v = (z - z0) / (float)(z1 - z0);
                    for (int x = x0; x <= x1; x++)
                    {
                        float u = (x - x0) / (float)(x1 - x0);
                        float drawn = (h00 * (1f - u) + h10 * u) * (1f - v) + (h01 * (1f - u) + h11 * u) * v;
                        error = MathF.Max(error, MathF.Abs(ground.Height(x, z) - drawn));
                    }
                }
            }
        }
        return error;
    }

    /// <summary>Every <paramref name="step"/>th sample from first to last, always ending on the last so chunks meet.</summary>
    private static int[] Samples(int first, int last, int step)
    {
        var samples = new List<int>(ChunkQuads + 1);
        for (int s = first; s < last; s += step)
            samples.Add(s);
        samples.Add(last);
        return [.. samples];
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

    private static void SkirtQuad(ushort[] indices, ref int k, Vector3[] positions, int top0, int bottom0, int top1, int bottom1, Vector3 center)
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

    private static void Triangle(ushort[] indices, ref int k, int a, int b, int c)
    {
        indices[k++] = (ushort)a;
        indices[k++] = (ushort)b;
        indices[k++] = (ushort)c;
    }
}

/// <summary>The samples a chunk covers, first to last inclusive on both axes.</summary>
internal readonly record struct ChunkArea(int X0, int Z0, int X1, int Z1);

/// <summary>An indexed triangle list in chunk space; <see cref="Layers"/> is the set of layers its pixels blend.</summary>
internal sealed record ChunkGeometry(int Layers, Vector3[] Positions, Vector3[] Normals, Color[] Blends, ushort[] Indices);

/// <summary>One uploaded part of a chunk's detail level and the layers its shader fetches.</summary>
internal readonly record struct TerrainPart(int Layers, Mesh Mesh);

/// <summary>A chunk's detail levels, each in parts by layer set, and its bounds in the terrain's own space.</summary>
internal sealed class TerrainChunk
{
    public TerrainPart[][] Lods { get; } = new TerrainPart[TerrainChunks.LodLevels][];

    /// <summary>
    /// Each detail level whole, positions only: where the chunk lies wholly inside the full fog every pixel of it is
    /// the fog's colour, and one draw with no layers, light or blend does.
    /// </summary>
    public Mesh[] Fogged { get; } = new Mesh[TerrainChunks.LodLevels];

    /// <summary>Triangles at each detail level, all parts together.</summary>
    public int[] Triangles { get; } = new int[TerrainChunks.LodLevels];

    /// <summary>At each detail level, the most the drawn ground strays from the height map, in metres.</summary>
    public float[] HeightErrors { get; } = new float[TerrainChunks.LodLevels];

    public Vector3 Min { get; set; }

    public Vector3 Max { get; set; }

    public void Unload()
    {
        foreach (var parts in Lods)
        {
            foreach (var part in parts ?? [])
                Raylib.UnloadMesh(part.Mesh);
        }
        foreach (var mesh in Fogged)
        {
            if (mesh.VaoId != 0)
                Raylib.UnloadMesh(mesh);
        }
    }
}
