using System.Numerics;
using Huntlands.Engine.Desktop;
using Raylib_cs;

namespace Huntlands.BareRaylib;

/// <summary>
/// The terrain as the game's window draws it: the same chunks, detail levels, skirts and parts by layer set
/// (<see cref="TerrainChunks"/>, compiled in), picked by distance and skipped when out of view, each part drawn with
/// the program for the layers it blends, weighted by the splat map's weights that each vertex carries as its colour.
/// </summary>
internal sealed unsafe class Ground : IDisposable
{
    /// <summary>The game window's default terrain detail distance.</summary>
    private const float DetailDistance = 0.25f;

    private readonly TerrainChunk[] _chunks;
    private readonly Texture2D[] _layers = new Texture2D[4];
    private readonly Dictionary<int, Shader> _programs = [];
    private readonly float _chunkWorldSize;
    private Material _material;

    /// <summary>Builds the chunks and compiles a program for each set of layers they blend.</summary>
    /// <param name="compile">Compiles a vertex and a pixel shader into a program.</param>
    public Ground(Func<string, string, Shader> compile)
    {
        var ground = new FieldSamples(SplatCells());
        _chunks = TerrainChunks.Upload(ground);
        _chunkWorldSize = TerrainChunks.ChunkQuads * ground.Spacing.X;
        _layers[0] = Textures.Speckled(new Color(86, 128, 58), new Color(104, 146, 66));
        _layers[1] = Textures.Speckled(new Color(120, 96, 64), new Color(138, 112, 76));
        _layers[2] = Textures.Speckled(new Color(128, 124, 118), new Color(150, 146, 140));
        _layers[3] = Textures.Solid(new Color(118, 128, 84));

        _material = Raylib.LoadMaterialDefault();
        for (int i = 0; i < 4; i++)
            _material.Maps[i].Texture = _layers[i];
        // The scene never changes, so its uniforms go once rather than every frame.
        Vector2* tiles = stackalloc Vector2[4] { new(12f, 12f), new(10f, 10f), new(16f, 16f), Vector2.One };
        foreach (var chunk in _chunks)
        {
            foreach (var parts in chunk.Lods)
            {
                foreach (var part in parts)
                {
                    if (_programs.ContainsKey(part.Layers))
                        continue;
                    var shader = compile(ShaderSource.TerrainVertex, ShaderSource.TerrainFragmentFor(part.Layers));
                    shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(shader, "texture3");
                    Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "layerTile"), tiles, ShaderUniformDataType.Vec2, 4);
                    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "terrainOrigin"), Field.BaseCorner, ShaderUniformDataType.Vec3);
                    _programs[part.Layers] = shader;
                }
            }
        }
    }

    /// <summary>The terrain's programs, for the scene uniforms set on every program.</summary>
    public IEnumerable<Shader> Programs => _programs.Values;

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public void Draw(Vector3 cameraPosition, in Planes frustum)
    {
        DrawCalls = 0;
        Triangles = 0;
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(Field.BaseCorner));
        int drawn = 0;
        foreach (var chunk in _chunks)
        {
            var min = chunk.Min + Field.BaseCorner;
            var max = chunk.Max + Field.BaseCorner;
            if (!frustum.Intersects((min + max) * 0.5f, (max - min) * 0.5f))
                continue;
            var closest = Vector3.Clamp(cameraPosition, min, max);
            float distance = Vector3.Distance(cameraPosition, closest);
            int lod = TerrainChunks.DetailLevel(chunk, distance, _chunkWorldSize, DetailDistance);
            foreach (var part in chunk.Lods[lod])
            {
                _material.Shader = _programs[part.Layers];
                Raylib.DrawMesh(part.Mesh, _material, model);
                DrawCalls++;
            }
            Triangles += chunk.Triangles[lod];
            if (++drawn == TerrainChunks.FlushAfterChunks)
                DriverTuning.Flush();
        }
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
            chunk.Unload();
        foreach (var texture in _layers)
            Raylib.UnloadTexture(texture);
        foreach (var shader in _programs.Values)
            Raylib.UnloadShader(shader);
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

    /// <summary>The bench field's samples as the chunk builder reads them, the way the game reads a terrain's.</summary>
    private sealed class FieldSamples(Vector4[] cells) : IGroundSamples
    {
        private const float Last = Field.TerrainResolution - 1;

        public int Resolution => Field.TerrainResolution;

        public Vector2 Spacing => new(Field.TerrainSize / Last, Field.TerrainSize / Last);

        public float Height(int x, int z) => Field.Sample(x, z);

        public Vector3 Normal(int x, int z) => Field.SampleNormal(x, z);

        public Color Blend(int x, int z) => SplatBlend.At(cells, Field.SplatResolution, Field.SplatResolution, x / Last, z / Last);
    }
}
