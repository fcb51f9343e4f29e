using System.Numerics;
using Huntlands.Engine.Diagnostics;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>The GLSL programs the renderer draws with, and the uniforms every frame sets on them.</summary>
internal sealed unsafe class Shaders : IDisposable
{
    private readonly Log _log;
    private readonly Program?[] _terrain = new Program?[1 << TerrainChunks.LayerCount];
    private readonly List<Program> _compiledTerrain = [];
    private readonly Program[] _lit = new Program[8];
    private readonly Program[] _instanced = new Program[4];
    private readonly Dictionary<uint, (string, string)> _sources = [];

    public Shaders(Log log)
    {
        _log = log;
        // By flat faces, a texture and instancing: bit 2, bit 1 and bit 0 of the index.
        for (int i = 0; i < _lit.Length; i++)
        {
            bool flat = (i & 4) != 0, textured = (i & 2) != 0, instanced = (i & 1) != 0;
            string vertex = (flat, instanced) switch
            {
                (false, false) => ShaderSource.LitVertex,
                (false, true) => ShaderSource.InstancedVertex,
                (true, false) => ShaderSource.FlatLitVertex,
                (true, true) => ShaderSource.FlatInstancedVertex,
            };
            string fragment = flat ? ShaderSource.FlatLitFragment : ShaderSource.LitFragment;
            if (!textured)
                (vertex, fragment) = (ShaderSource.Untextured(vertex), ShaderSource.Untextured(fragment));
            string name = $"{(flat ? "flat " : "")}{(textured ? "" : "untextured ")}{(instanced ? "instanced" : "lit")}";
            var program = new Program(Compile(name, vertex, fragment));
            // Raylib sends instance matrices to whatever attribute the model-matrix slot names.
            if (instanced && program.IsValid)
                program.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = program.InstanceTransform;
            _lit[i] = program;
            if (instanced)
                _instanced[i >> 1] = program;
        }
        TerrainFogged = new Program(Compile("fogged terrain", ShaderSource.TerrainFoggedVertex, ShaderSource.TerrainFoggedFragment));
    }

    /// <summary>The instanced ones among them.</summary>
    public IReadOnlyList<Program> InstancedPrograms => _instanced;

    /// <summary>Every lit program, for the uniforms every frame sets on all of them.</summary>
    public IReadOnlyList<Program> LitPrograms => _lit;

    /// <summary>The terrain program for ground wholly inside the full fog: the fog's colour, nothing else.</summary>
    public Program TerrainFogged { get; }

    /// <summary>The terrain programs compiled so far, for the uniforms every frame sets on all of them.</summary>
    public IReadOnlyList<Program> TerrainPrograms => _compiledTerrain;

    /// <summary>The lit program that draws <paramref name="mesh"/> in <paramref name="material"/>, once or as many instances.</summary>
    public Program For(Rendering.Mesh mesh, Rendering.Material material, bool instanced) =>
        _lit[(mesh.FlatFaces ? 4 : 0) | (material.MainTexture is null ? 0 : 2) | (instanced ? 1 : 0)];

    /// <summary>The terrain program that blends the layers in <paramref name="layers"/> (bit l for layer l); compiled when first asked for.</summary>
    public Program Terrain(int layers)
    {
        if (_terrain[layers] is { } ready)
            return ready;
        var program = new Program(Compile("terrain", ShaderSource.TerrainVertex, ShaderSource.TerrainFragmentFor(layers)));
        if (program.IsValid)
        {
            // Raylib binds material map i to the sampler named by location MapAlbedo + i.
            program.Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(program.Shader, "texture3");
            _compiledTerrain.Add(program);
        }
        _terrain[layers] = program;
        return program;
    }

    /// <summary>The text a program of these was compiled from, for a capture of the frame's draws; false for any other.</summary>
    public bool TryGetSource(uint shaderId, out (string Vertex, string Fragment) source) => _sources.TryGetValue(shaderId, out source);

    public void Dispose()
    {
        foreach (var program in (ReadOnlySpan<Program>)[.. _lit, TerrainFogged, .. _compiledTerrain])
        {
            if (program.IsValid)
                Raylib.UnloadShader(program.Shader);
        }
    }

    private Shader Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its own default program when compiling or linking fails.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"The {name} shader did not compile or link; that pass draws nothing.");
            return default;
        }
        _sources[shader.Id] = (vertex, fragment);
        return shader;
    }

    /// <summary>One compiled program and the locations of the scene uniforms it shares with the others.</summary>
    internal sealed class Program
    {
        public Program(Shader shader)
        {
            Shader = shader;
            IsValid = shader.Id != 0;
            if (!IsValid)
                return;
            LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            AmbientColor = Raylib.GetShaderLocation(shader, "ambientColor");
            ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogParams = Raylib.GetShaderLocation(shader, "fogParams");
            TexScale = Raylib.GetShaderLocation(shader, "texScale");
            LayerTile = Raylib.GetShaderLocation(shader, "layerTile");
            TerrainOrigin = Raylib.GetShaderLocation(shader, "terrainOrigin");
            InstanceTransform = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        public Shader Shader { get; }

        public bool IsValid { get; }

        public int LightDirection { get; } = -1;

        public int LightColor { get; } = -1;

        public int AmbientColor { get; } = -1;

        public int ViewPosition { get; } = -1;

        public int FogColor { get; } = -1;

        public int FogParams { get; } = -1;

        public int TexScale { get; } = -1;

        public int LayerTile { get; } = -1;

        public int TerrainOrigin { get; } = -1;

        /// <summary>The first of the instance matrix's four attribute locations, or -1 in a program drawn once at a time.</summary>
        public int InstanceTransform { get; } = -1;

        /// <summary>The scene values last set on this program, so unchanged ones are not sent again.</summary>
        public SceneUniforms? Scene { get; set; }

        /// <summary>The terrain pass that last set this program's matrices and samplers.</summary>
        public int Pass { get; set; }

        /// <summary>The terrain values last set on this program.</summary>
        public GroundUniforms? Ground { get; set; }
    }
}

/// <summary>The light, ambient light, eye position and fog every program is drawn with.</summary>
internal readonly record struct SceneUniforms(Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPosition, Vector3 FogColor, Vector4 Fog);

/// <summary>Where a terrain lies and how far each of its four layers tiles.</summary>
internal readonly record struct GroundUniforms(Vector3 Origin, Vector2 Tile0, Vector2 Tile1, Vector2 Tile2, Vector2 Tile3);
