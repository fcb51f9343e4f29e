namespace Huntlands.Engine.Desktop;

/// <summary>
/// The GLSL the window draws with. Kept in a file of its own, with no other dependencies, so the bare comparison
/// loop under bench/ compiles the very same text.
/// </summary>
internal static class ShaderSource
{
    public const string LitVertex = """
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
    public const string InstancedVertex = """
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

    public const string Lighting = """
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

    public const string LitFragment = """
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

    public const string TerrainVertex = """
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
    public const string TerrainFragment = """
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
}
