namespace Huntlands.Engine.Desktop;

/// <summary>
/// The GLSL the window draws with. Kept in a file of its own, with no other dependencies, so the bare comparison
/// loop under bench/ compiles the very same text.
/// </summary>
internal static class ShaderSource
{
    // Meshes are lit per vertex. Their faces are flat (every corner of a face has the face's normal), so the light
    // per vertex is the light per pixel; only the fog is spread linearly across a face, a fraction of a colour step
    // on blocks a few metres across. A software rasteriser is spared the per-pixel lighting, the normalising and the
    // distance, and interpolates four values fewer per pixel.
    public const string LitVertex = "#version 330\nout vec4 fragColor;\n" + LitVertexBody;

    // A mesh with flat faces takes a triangle's lit colour from its last corner (GL's provoking vertex), so the
    // corners a box's faces share are sent once: eight a box instead of twenty-four, each face ending its two
    // triangles on a corner of its own that carries the face's normal.
    public const string FlatLitVertex = "#version 330\nflat out vec4 fragColor;\n" + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        """ + VertexLighting + """

        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale;
            fragColor = vec4(vertexColor.rgb * light(normalize(mat3(matNormal) * vertexNormal)), vertexColor.a);
            fragPosition = position;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Each instance brings its own model matrix as a vertex attribute; mvp then holds only view and projection.
    public const string InstancedVertex = "#version 330\nout vec4 fragColor;\n" + InstancedVertexBody;

    public const string FlatInstancedVertex = "#version 330\nflat out vec4 fragColor;\n" + InstancedVertexBody;

    private const string InstancedVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texScale;
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        """ + VertexLighting + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord * texScale;
            // The inverse transpose keeps normals square to faces on boxes stretched along one axis. The cofactor
            // matrix is that times the determinant, and the normal is normalised anyway, so its sign is all that
            // is needed of the determinant: a 3 x 3 inverse per vertex is dear on a software rasteriser.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            vec3 normal = normalize(cofactor * vertexNormal) * handedness;
            fragColor = vec4(vertexColor.rgb * light(normal), vertexColor.a);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    // fogParams: start, end, density, mode (0 none, 1 linear, 2 exponential).
    public const string Fog = """
        uniform vec3 fogColor;
        uniform vec4 fogParams;

        float fogAmount(float distance)
        {
            float fog = 0.0;
            if (fogParams.w > 1.5)
                fog = 1.0 - exp(-fogParams.z * distance);
            else if (fogParams.w > 0.5)
                fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            return fog;
        }

        vec3 fogged(vec3 color, float distance)
        {
            return mix(color, fogColor, fogAmount(distance));
        }
        """;

    // The light reaching a surface of the given (unit) normal, and the fog over it, worked out per vertex.
    public const string VertexLighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        """ + Fog + """

        vec3 light(vec3 normal)
        {
            return ambientColor + lightColor * max(dot(normal, -lightDirection), 0.0);
        }
        """;

    public const string LitFragment = "#version 330\nin vec4 fragColor;\n" + LitFragmentBody;

    public const string FlatLitFragment = "#version 330\nflat in vec4 fragColor;\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec2 fragTexCoord;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        """ + Fog + """

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(fogged(albedo.rgb, length(fragPosition - viewPosition)), albedo.a);
        }
        """;

    /// <summary>
    /// A lit program for a material without a texture: no texture coordinate fetched, handed on or sampled, where
    /// the white stand-in texture would have multiplied every pixel by one.
    /// </summary>
    public static string Untextured(string source)
    {
        var lines = source.Replace("texture(texture0, fragTexCoord) * ", "").Split('\n')
            .Where(line => !line.Contains("TexCoord") && !line.Contains("texScale") && !line.Contains("sampler2D texture0"));
        return string.Join('\n', lines);
    }

    // The ground is lit per vertex: its normals are smooth across a two-metre grid, so the light hardly changes
    // within a triangle, and a software rasteriser is spared the per-pixel lighting and the splat-map lookup. The
    // layer weights come in as the vertex colour, read from the splat map where the vertex stands.
    public const string TerrainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec2 fragGround;
        out vec4 fragWeights;
        out vec3 fragLight;
        out float fragDistance;
        uniform vec3 terrainOrigin;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragGround = position.xz - terrainOrigin.xz;
            fragWeights = vertexColor;
            float diffuse = max(dot(normalize(vertexNormal), -lightDirection), 0.0);
            fragLight = ambientColor + lightColor * diffuse;
            fragDistance = length(position - viewPosition);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Ground wholly beyond the full fog comes out the fog's colour whatever its layers and light, so it is drawn with
    // this pair: no texture fetch, no light, nothing to interpolate. The position is worked out as the full program
    // does, so both give the same depths.
    public const string TerrainFoggedVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string TerrainFoggedFragment = """
        #version 330
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fogColor, 1.0);
        }
        """;

    // The layers blended by the vertex weights, each tiling by its own world size. A software rasteriser runs every
    // texture fetch for every pixel, weighted or not, so each set of layers gets a program of its own that fetches
    // just those: TerrainFragmentFor(layers), bit l for layer l.
    private const string TerrainFragmentHead = """
        #version 330
        in vec2 fragGround;
        in vec4 fragWeights;
        in vec3 fragLight;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform vec2 layerTile[4];
        out vec4 finalColor;
        """ + Fog + """

        void main()
        {
            vec4 w = fragWeights;
            vec3 albedo = vec3(0.0);

        """;

    private const string TerrainFragmentTail = """
            finalColor = vec4(fogged(albedo * fragLight, fragDistance), 1.0);
        }
        """;

    /// <summary>The terrain's pixel shader for the set of layers in <paramref name="layers"/> (bit l for layer l).</summary>
    public static string TerrainFragmentFor(int layers)
    {
        var text = new System.Text.StringBuilder(TerrainFragmentHead);
        for (int l = 0; l < 4; l++)
        {
            if ((layers & (1 << l)) != 0)
                text.Append($"    albedo += texture(texture{l}, fragGround / layerTile[{l}]).rgb * w.{"rgba"[l]};\n");
        }
        return text.Append(TerrainFragmentTail).ToString();
    }
}
