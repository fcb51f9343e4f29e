using Huntlands.Engine.Diagnostics;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>The GLSL programs the renderer draws with, and the uniforms every frame sets on them.</summary>
internal sealed unsafe class Shaders : IDisposable
{
    private readonly Log _log;

    public Shaders(Log log)
    {
        _log = log;
        Lit = new Program(Compile("lit", ShaderSource.LitVertex, ShaderSource.LitFragment));
        Instanced = new Program(Compile("instanced", ShaderSource.InstancedVertex, ShaderSource.LitFragment));
        Terrain = new Program(Compile("terrain", ShaderSource.TerrainVertex, ShaderSource.TerrainFragment));
        // Raylib sends instance matrices to whatever attribute the model-matrix slot names.
        if (Instanced.IsValid)
            Instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced.Shader, "instanceTransform");
        if (Terrain.IsValid)
        {
            // Raylib binds material map i to the sampler named by location MapAlbedo + i.
            Terrain.Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(Terrain.Shader, "texture3");
            LayerTileLocation = Raylib.GetShaderLocation(Terrain.Shader, "layerTile");
            TerrainOriginLocation = Raylib.GetShaderLocation(Terrain.Shader, "terrainOrigin");
        }
    }

    public Program Lit { get; }

    public Program Instanced { get; }

    public Program Terrain { get; }

    public int LayerTileLocation { get; } = -1;

    public int TerrainOriginLocation { get; } = -1;

    public bool AllValid => Lit.IsValid && Instanced.IsValid && Terrain.IsValid;

    public void Dispose()
    {
        foreach (var program in (ReadOnlySpan<Program>)[Lit, Instanced, Terrain])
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
    }
}
