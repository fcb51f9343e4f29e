using Huntlands.Engine.Diagnostics;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>The GLSL programs the renderer draws with, and the uniforms every frame sets on them.</summary>
internal sealed unsafe class Shaders : IDisposable
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Each instance brings its own model matrix as a vertex attribute; mvp then holds only view and projection.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texScale;
            // Inverse transpose keeps normals square to faces on boxes stretched along one axis.
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec4 fogParams;

        vec3 shade(vec3 albedo, vec3 normal, vec3 position)
        {
            float diffuse = max(dot(normalize(normal), -lightDirection), 0.0);
            vec3 lit = albedo * (ambientColor + lightColor * diffuse);
            float distance = length(position - viewPosition);
            float fog = 0.0;
            if (fogParams.w > 1.5)
                fog = 1.0 - exp(-fogParams.z * distance);
            else if (fogParams.w > 0.5)
                fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            return mix(lit, fogColor, fog);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(shade(albedo.rgb, fragNormal, fragPosition), albedo.a);
        }
        """;

    private const string TerrainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Up to four layers blended by the splat map's channels; each layer tiles by its own world size.
    private const string TerrainFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform sampler2D splatMap;
        uniform vec2 layerTile[4];
        uniform vec3 terrainOrigin;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec4 w = texture(splatMap, fragTexCoord);
            float sum = w.r + w.g + w.b + w.a;
            w = sum > 0.001 ? w / sum : vec4(1.0, 0.0, 0.0, 0.0);
            vec2 ground = fragPosition.xz - terrainOrigin.xz;
            // Most ground is one layer; skipping unweighted samples saves a software rasteriser most of its work.
            vec3 albedo = vec3(0.0);
            if (w.r > 0.0) albedo += texture(texture0, ground / layerTile[0]).rgb * w.r;
            if (w.g > 0.0) albedo += texture(texture1, ground / layerTile[1]).rgb * w.g;
            if (w.b > 0.0) albedo += texture(texture2, ground / layerTile[2]).rgb * w.b;
            if (w.a > 0.0) albedo += texture(texture3, ground / layerTile[3]).rgb * w.a;
            finalColor = vec4(shade(albedo, fragNormal, fragPosition), 1.0);
        }
        """;

    private readonly Log _log;

    public Shaders(Log log)
    {
        _log = log;
        Lit = new Program(Compile("lit", LitVertex, LitFragment));
        Instanced = new Program(Compile("instanced", InstancedVertex, LitFragment));
        Terrain = new Program(Compile("terrain", TerrainVertex, TerrainFragment));
        // Raylib sends instance matrices to whatever attribute the model-matrix slot names.
        if (Instanced.IsValid)
            Instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced.Shader, "instanceTransform");
        if (Terrain.IsValid)
        {
            // Raylib binds material map i to the sampler named by location MapAlbedo + i.
            Terrain.Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(Terrain.Shader, "texture3");
            Terrain.Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(Terrain.Shader, "splatMap");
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
