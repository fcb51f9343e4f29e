using System.Numerics;
using Huntlands.Engine.Rendering;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Packages.Minimap;

/// <summary>
/// Paints a terrain as seen from straight above: splat colours, darkened on slopes facing away from the light, and
/// the land past the map's boundary (the terrain's border) dimmed, so the edge of the map reads on it.
/// </summary>
internal static class MinimapPicture
{
    // Used for layers that bring no texture to take a colour from: grass, dirt, rock, sand.
    private static readonly Color32[] FallbackColors =
    [
        new(96, 142, 64),
        new(128, 100, 70),
        new(128, 128, 124),
        new(206, 190, 140),
    ];

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.5f, 1f, 0.6f));

    /// <summary>Paints the terrain; where its surface lies below <paramref name="waterLevel"/> (world height; NaN for no water) it is water.</summary>
    public static Texture Paint(HeightTerrain terrain, int size, float waterLevel = float.NaN, Color32 waterColor = default)
    {
        var data = terrain.Data!;
        var picture = new Texture("Minimap Terrain", size, size);
        int layerCount = data.AlphamapLayers;
        var layerColors = new Vector3[Math.Max(layerCount, 1)];
        for (int l = 0; l < layerCount; l++)
            layerColors[l] = ToVector(AverageColor(data.Layers[l].DiffuseTexture) ?? FallbackColors[l % FallbackColors.Length]);
        if (layerCount == 0)
            layerColors[0] = ToVector(FallbackColors[0]);
        Span<float> weights = stackalloc float[Math.Max(layerCount, 1)];
        float maxHeight = MathF.Max(data.Size.Y, 1e-3f);
        float borderX = data.Border / data.Size.X, borderZ = data.Border / data.Size.Z;
        for (int row = 0; row < size; row++)
        {
            // Texture rows run top first; the top of the map is the far (+z) edge.
            float nz = 1f - (row + 0.5f) / size;
            for (int col = 0; col < size; col++)
            {
                float nx = (col + 0.5f) / size;
                Vector3 color;
                if (layerCount > 0)
                {
                    int ax = Math.Clamp((int)(nx * data.AlphamapWidth), 0, data.AlphamapWidth - 1);
                    int az = Math.Clamp((int)(nz * data.AlphamapHeight), 0, data.AlphamapHeight - 1);
                    data.GetAlphamapWeights(ax, az, weights);
                    color = Vector3.Zero;
                    float total = 0f;
                    for (int l = 0; l < layerCount; l++)
                    {
                        color += layerColors[l] * weights[l];
                        total += weights[l];
                    }
                    color = total > 1e-4f ? color / total : layerColors[0];
                }
                else
                {
                    color = layerColors[0];
                }
                float surface = data.GetInterpolatedHeight(nx, nz);
                if (terrain.Position.Y + surface < waterLevel)
                {
                    // Deeper water a shade darker, so the shore reads at a glance.
                    float depth = Math.Clamp((waterLevel - terrain.Position.Y - surface) / 4f, 0f, 1f);
                    picture.Pixels[row * size + col] = ToColor(ToVector(waterColor) * (1f - 0.25f * depth));
                    continue;
                }
                var normal = data.GetInterpolatedNormal(nx, nz);
                float light = 0.55f + 0.55f * MathF.Max(Vector3.Dot(normal, LightDirection), 0f);
                float height = surface / maxHeight;
                color *= light * (0.9f + 0.2f * height);
                if (nx < borderX || nx > 1f - borderX || nz < borderZ || nz > 1f - borderZ)
                    color *= 0.45f;
                picture.Pixels[row * size + col] = ToColor(color);
            }
        }
        picture.MarkChanged();
        return picture;
    }

    private static Color32? AverageColor(Texture? texture)
    {
        if (texture is null || texture.Pixels.Length == 0)
            return null;
        long r = 0, g = 0, b = 0;
        var pixels = texture.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            r += pixels[i].R;
            g += pixels[i].G;
            b += pixels[i].B;
        }
        int n = pixels.Length;
        return new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    private static Vector3 ToVector(Color32 c) => new(c.R, c.G, c.B);

    private static Color32 ToColor(Vector3 v) => new(
        (byte)Math.Clamp((int)v.X, 0, 255),
        (byte)Math.Clamp((int)v.Y, 0, 255),
        (byte)Math.Clamp((int)v.Z, 0, 255));
}
