using System.Numerics;

namespace Huntlands.Engine.Terrain;

/// <summary>
/// A terrain's shape and paint: a square grid of normalized height samples (0 to 1), the world size it is
/// stretched to, a splat map of per-layer weights and the texture layers those weights refer to.
/// </summary>
/// <remarks>
/// Sample (x, z) sits at (x, z) times <see cref="HeightmapScale"/> from the terrain's base corner. Each grid
/// quad is split into two triangles along the diagonal from (x, z) to (x + 1, z + 1); heights between samples,
/// ray casts and collisions all use those triangles, so what a body stands on matches what a query reports.
/// Two-dimensional arrays in and out of this class are indexed [x, z] (and [x, z, layer] for the splat map).
/// </remarks>
public sealed class TerrainData
{
    private readonly float[] _heights;
    private float[] _alphamap;
    private TerrainLayer[] _layers = [];
    private Vector3 _size;
    private HeightFieldTree? _tree;
    private int _treeVersion = -1;

    /// <summary>A flat terrain of <paramref name="heightmapResolution"/> samples a side, stretched to <paramref name="size"/>, with a splat map of the given cells.</summary>
    public TerrainData(int heightmapResolution, Vector3 size, int alphamapWidth = 64, int alphamapHeight = 64)
    {
        if (heightmapResolution < 2)
            throw new ArgumentOutOfRangeException(nameof(heightmapResolution), heightmapResolution, "A height map needs at least 2 samples a side.");
        ValidateSize(size);
        HeightmapResolution = heightmapResolution;
        _heights = new float[heightmapResolution * heightmapResolution];
        _size = size;
        _alphamap = [];
        SetAlphamapResolution(alphamapWidth, alphamapHeight);
    }

    /// <summary>Samples along each side of the height map.</summary>
    public int HeightmapResolution { get; }

    /// <summary>World width (x), maximum height (y) and length (z) of the terrain.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            ValidateSize(value);
            _size = value;
            HeightsChanged();
        }
    }

    /// <summary>
    /// Height above the terrain's base of standing water over it (a lake), or NaN for none. Ground below it is not
    /// walkable for navigation agents, and animals and cameras may keep above it.
    /// </summary>
    public float WaterHeight
    {
        get => _waterHeight;
        set
        {
            if (value.Equals(_waterHeight))
                return;
            _waterHeight = value;
            HeightsChanged();
        }
    }

    private float _waterHeight = float.NaN;

    /// <summary>
    /// Width in metres of the strip along every edge that is the map's boundary: nothing walks into it, navigation
    /// plans around it, and the land beyond is only scenery. 0 (the default) leaves the whole terrain open.
    /// </summary>
    public float Border
    {
        get => _border;
        set
        {
            float border = float.IsFinite(value) && value > 0f ? value : 0f;
            if (border == _border)
                return;
            _border = border;
            HeightsChanged();
        }
    }

    private float _border;

    /// <summary>World distance between neighbouring samples along x and z, and the world height of a normalized 1.</summary>
    public Vector3 HeightmapScale => new(_size.X / (HeightmapResolution - 1), _size.Y, _size.Z / (HeightmapResolution - 1));

    /// <summary>Goes up on every change of heights, size, splat weights or layers; renderers re-upload when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Goes up only when the shape changes (heights or size).</summary>
    public int HeightsVersion { get; private set; }

    /// <summary>Splat-map cells along x.</summary>
    public int AlphamapWidth { get; private set; }

    /// <summary>Splat-map cells along z.</summary>
    public int AlphamapHeight { get; private set; }

    /// <summary>Weights per splat-map cell: one per texture layer.</summary>
    public int AlphamapLayers => _layers.Length;

    /// <summary>The splat map's texture layers, in weight order.</summary>
    public IReadOnlyList<TerrainLayer> Layers => _layers;

    /// <summary>World height of a sample above the terrain's base.</summary>
    public float GetHeight(int x, int z) => _heights[Index(x, z)] * _size.Y;

    /// <summary>A sample as stored, 0 to 1.</summary>
    public float GetNormalizedHeight(int x, int z) => _heights[Index(x, z)];

    /// <summary>Sets one sample; the value is clamped to 0..1.</summary>
    public void SetHeight(int x, int z, float normalizedHeight)
    {
        _heights[Index(x, z)] = Clamp01(normalizedHeight);
        HeightsChanged();
    }

    /// <summary>A copy of a block of normalized samples, indexed [x, z].</summary>
    public float[,] GetHeights(int xBase, int zBase, int width, int length)
    {
        CheckBlock(xBase, zBase, width, length, HeightmapResolution, HeightmapResolution, "height map");
        var block = new float[width, length];
        for (int z = 0; z < length; z++)
        {
            for (int x = 0; x < width; x++)
                block[x, z] = _heights[(zBase + z) * HeightmapResolution + xBase + x];
        }
        return block;
    }

    /// <summary>Writes a block of normalized samples, indexed [x, z], clamping each to 0..1.</summary>
    public void SetHeights(int xBase, int zBase, float[,] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int width = heights.GetLength(0), length = heights.GetLength(1);
        CheckBlock(xBase, zBase, width, length, HeightmapResolution, HeightmapResolution, "height map");
        for (int z = 0; z < length; z++)
        {
            for (int x = 0; x < width; x++)
                _heights[(zBase + z) * HeightmapResolution + xBase + x] = Clamp01(heights[x, z]);
        }
        HeightsChanged();
    }

    /// <summary>Sets every sample from a function of normalized position (nx, nz) that returns a normalized height.</summary>
    public void FillHeights(Func<float, float, float> normalizedHeightAt)
    {
        ArgumentNullException.ThrowIfNull(normalizedHeightAt);
        int last = HeightmapResolution - 1;
        for (int z = 0; z <= last; z++)
        {
            for (int x = 0; x <= last; x++)
                _heights[z * HeightmapResolution + x] = Clamp01(normalizedHeightAt((float)x / last, (float)z / last));
        }
        HeightsChanged();
    }

    /// <summary>World height above the base at normalized coordinates (clamped to 0..1), on the surface triangles.</summary>
    public float GetInterpolatedHeight(float nx, float nz)
    {
        int last = HeightmapResolution - 1;
        return HeightAtGrid(Clamp01(nx) * last, Clamp01(nz) * last);
    }

    /// <summary>Smooth unit surface normal at normalized coordinates: the per-sample normals blended bilinearly.</summary>
    public Vector3 GetInterpolatedNormal(float nx, float nz)
    {
        int last = HeightmapResolution - 1;
        float gx = Clamp01(nx) * last, gz = Clamp01(nz) * last;
        int x0 = Math.Min((int)gx, last - 1), z0 = Math.Min((int)gz, last - 1);
        float u = gx - x0, v = gz - z0;
        var n = SampleNormal(x0, z0) * ((1 - u) * (1 - v))
            + SampleNormal(x0 + 1, z0) * (u * (1 - v))
            + SampleNormal(x0, z0 + 1) * ((1 - u) * v)
            + SampleNormal(x0 + 1, z0 + 1) * (u * v);
        return Vector3.Normalize(n);
    }

    /// <summary>Angle in degrees between the interpolated normal and straight up (0 is flat).</summary>
    public float GetSteepness(float nx, float nz)
    {
        float up = Math.Clamp(GetInterpolatedNormal(nx, nz).Y, -1f, 1f);
        return MathF.Acos(up) * (180f / MathF.PI);
    }

    /// <summary>Resizes the splat map; every cell goes back to full weight on the first layer.</summary>
    public void SetAlphamapResolution(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        AlphamapWidth = width;
        AlphamapHeight = height;
        _alphamap = NewDefaultAlphamap(_layers.Length);
        Version++;
    }

    /// <summary>Replaces the texture layers; weights of layers that keep their index survive, a first layer starts at full weight.</summary>
    public void SetLayers(params TerrainLayer[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        foreach (var layer in layers)
            ArgumentNullException.ThrowIfNull(layer, nameof(layers));
        int oldCount = _layers.Length, newCount = layers.Length;
        float[] next;
        if (oldCount == 0)
        {
            next = NewDefaultAlphamap(newCount);
        }
        else
        {
            next = new float[AlphamapWidth * AlphamapHeight * newCount];
            int keep = Math.Min(oldCount, newCount);
            for (int cell = 0; cell < AlphamapWidth * AlphamapHeight; cell++)
            {
                for (int l = 0; l < keep; l++)
                    next[cell * newCount + l] = _alphamap[cell * oldCount + l];
            }
        }
        _layers = (TerrainLayer[])layers.Clone();
        _alphamap = next;
        Version++;
    }

    /// <summary>One layer's weight in one splat-map cell.</summary>
    public float GetAlphamapWeight(int x, int z, int layer)
    {
        CheckCell(x, z);
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The terrain has {_layers.Length} layers.");
        return _alphamap[(z * AlphamapWidth + x) * _layers.Length + layer];
    }

    /// <summary>Copies the weights of one cell, in layer order, into <paramref name="weights"/> without allocating.</summary>
    public void GetAlphamapWeights(int x, int z, Span<float> weights)
    {
        CheckCell(x, z);
        if (weights.Length < _layers.Length)
            throw new ArgumentException($"Needs room for {_layers.Length} weights.", nameof(weights));
        _alphamap.AsSpan((z * AlphamapWidth + x) * _layers.Length, _layers.Length).CopyTo(weights);
    }

    /// <summary>A copy of a block of weights, indexed [x, z, layer].</summary>
    public float[,,] GetAlphamaps(int x, int z, int width, int height)
    {
        CheckBlock(x, z, width, height, AlphamapWidth, AlphamapHeight, "splat map");
        int layers = _layers.Length;
        var block = new float[width, height, layers];
        for (int dz = 0; dz < height; dz++)
        {
            for (int dx = 0; dx < width; dx++)
            {
                int cell = ((z + dz) * AlphamapWidth + x + dx) * layers;
                for (int l = 0; l < layers; l++)
                    block[dx, dz, l] = _alphamap[cell + l];
            }
        }
        return block;
    }

    /// <summary>Writes a block of weights, indexed [x, z, layer]; the third dimension must match the layer count.</summary>
    public void SetAlphamaps(int x, int z, float[,,] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        int width = weights.GetLength(0), height = weights.GetLength(1), layers = _layers.Length;
        if (weights.GetLength(2) != layers)
            throw new ArgumentException($"Weights have {weights.GetLength(2)} layers; the terrain has {layers}.", nameof(weights));
        CheckBlock(x, z, width, height, AlphamapWidth, AlphamapHeight, "splat map");
        for (int dz = 0; dz < height; dz++)
        {
            for (int dx = 0; dx < width; dx++)
            {
                int cell = ((z + dz) * AlphamapWidth + x + dx) * layers;
                for (int l = 0; l < layers; l++)
                    _alphamap[cell + l] = weights[dx, dz, l];
            }
        }
        Version++;
    }

    internal HeightFieldTree Tree
    {
        get
        {
            if (_tree is null)
                _tree = new HeightFieldTree(this);
            else if (_treeVersion == HeightsVersion)
                return _tree;
            _tree.Rebuild();
            _treeVersion = HeightsVersion;
            return _tree;
        }
    }

    internal float SampleAt(int x, int z) => _heights[z * HeightmapResolution + x] * _size.Y;

    /// <summary>Height on the surface triangles at grid coordinates (sample units), clamped to the grid.</summary>
    internal float HeightAtGrid(float gx, float gz)
    {
        int last = HeightmapResolution - 1;
        gx = Math.Clamp(gx, 0f, last);
        gz = Math.Clamp(gz, 0f, last);
        int x = Math.Min((int)gx, last - 1), z = Math.Min((int)gz, last - 1);
        float u = gx - x, v = gz - z;
        float hA = SampleAt(x, z);
        if (u >= v)
            return hA + (SampleAt(x + 1, z) - hA) * u + (SampleAt(x + 1, z + 1) - SampleAt(x + 1, z)) * v;
        float hC = SampleAt(x, z + 1);
        return hA + (SampleAt(x + 1, z + 1) - hC) * u + (hC - hA) * v;
    }

    /// <summary>Unit normal of the surface triangle under grid coordinates (sample units).</summary>
    internal Vector3 FaceNormalAtGrid(float gx, float gz)
    {
        int last = HeightmapResolution - 1;
        gx = Math.Clamp(gx, 0f, last);
        gz = Math.Clamp(gz, 0f, last);
        int x = Math.Min((int)gx, last - 1), z = Math.Min((int)gz, last - 1);
        float a, b;
        if (gx - x >= gz - z)
        {
            a = SampleAt(x + 1, z) - SampleAt(x, z);
            b = SampleAt(x + 1, z + 1) - SampleAt(x + 1, z);
        }
        else
        {
            a = SampleAt(x + 1, z + 1) - SampleAt(x, z + 1);
            b = SampleAt(x, z + 1) - SampleAt(x, z);
        }
        var scale = HeightmapScale;
        return Vector3.Normalize(new Vector3(-a / scale.X, 1f, -b / scale.Z));
    }

    private Vector3 SampleNormal(int x, int z)
    {
        int last = HeightmapResolution - 1;
        int x0 = Math.Max(x - 1, 0), x1 = Math.Min(x + 1, last);
        int z0 = Math.Max(z - 1, 0), z1 = Math.Min(z + 1, last);
        var scale = HeightmapScale;
        float dhdx = (SampleAt(x1, z) - SampleAt(x0, z)) / ((x1 - x0) * scale.X);
        float dhdz = (SampleAt(x, z1) - SampleAt(x, z0)) / ((z1 - z0) * scale.Z);
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    private float[] NewDefaultAlphamap(int layers)
    {
        var map = new float[AlphamapWidth * AlphamapHeight * layers];
        if (layers > 0)
        {
            for (int cell = 0; cell < AlphamapWidth * AlphamapHeight; cell++)
                map[cell * layers] = 1f;
        }
        return map;
    }

    private void HeightsChanged()
    {
        HeightsVersion++;
        Version++;
    }

    private int Index(int x, int z)
    {
        if ((uint)x >= (uint)HeightmapResolution || (uint)z >= (uint)HeightmapResolution)
            throw new ArgumentOutOfRangeException(nameof(x), $"Sample ({x}, {z}) is outside the {HeightmapResolution}x{HeightmapResolution} height map.");
        return z * HeightmapResolution + x;
    }

    private void CheckCell(int x, int z)
    {
        if ((uint)x >= (uint)AlphamapWidth || (uint)z >= (uint)AlphamapHeight)
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the {AlphamapWidth}x{AlphamapHeight} splat map.");
    }

    private static void CheckBlock(int x, int z, int width, int length, int mapWidth, int mapLength, string what)
    {
        if (x < 0 || z < 0 || width < 0 || length < 0 || x + width > mapWidth || z + length > mapLength)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block at ({x}, {z}) of {width}x{length} does not fit the {mapWidth}x{mapLength} {what}.");
    }

    private static void ValidateSize(Vector3 size)
    {
        if (!(size.X > 0 && size.Z > 0 && size.Y >= 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), size, "Terrain width and length must be positive and the height not negative.");
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
