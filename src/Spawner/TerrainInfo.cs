using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Terrain;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Spawner;

/// <summary>
/// The spawner's ground probe: dropped onto the ground under its position, it records whether there is usable
/// ground, its height and slope, and on a height-map terrain the layer that dominates there.
/// </summary>
public sealed class TerrainInfo : Component
{
    public enum TerrainTypeEnum
    {
        KestoTerrain = 0,
        MeshTerrain = 1,
    }

    /// <summary>The ray starts this far above the probe and reaches as far again below it.</summary>
    public const float RayReach = 100f;

    private float[] _weights = new float[8];

    /// <summary>Index of the dominant terrain layer at the probe (height-map terrain only).</summary>
    public int surfaceIndex;

    /// <summary>The height-map terrain of the last good sample.</summary>
    public HeightTerrain? terrain;

    public TerrainData? terrainData;

    /// <summary>World position of that terrain's base corner.</summary>
    public Vector3 terrainPos;

    /// <summary>The last ray cast's result.</summary>
    public RaycastHit hit;

    /// <summary>Ground height at the probe: above the terrain's base on a height map, the world height on a mesh.</summary>
    public float height;

    /// <summary>True when the last sample found no usable ground; the other results then keep the last good sample's values.</summary>
    public bool positionInvalid;

    /// <summary>Ground slope at the probe in degrees (0 is flat).</summary>
    public float terrainAngle;

    /// <summary>The probe's (x, z) across the terrain, 0 to 1 (height-map terrain only).</summary>
    public Vector2 normalizedPos;

    public TerrainTypeEnum TerrainType;

    /// <summary>The spawner whose layer mask the rays use; without one, the live spawner's.</summary>
    internal TeemSystem? Owner;

    private int LayerMask => (Owner ?? TeemSystem.Instance)?.TerrainInfoLayerMask ?? 0;

    /// <summary>Samples the ground under the probe and moves the probe onto it.</summary>
    public void UpdateTerrainInfo()
    {
        var p = Transform.Position;
        var origin = new Vector3(p.X, p.Y + RayReach, p.Z);
        bool found = Host.Physics.Raycast(origin, -Vector3.UnitY, out var h, 2f * RayReach, LayerMask);
        hit = h;
        if (TerrainType == TerrainTypeEnum.MeshTerrain)
        {
            if (!found)
            {
                positionInvalid = true;
                return;
            }
            positionInvalid = false;
            Transform.Position = new Vector3(p.X, h.Point.Y, p.Z);
            height = h.Point.Y;
            terrainAngle = AngleFromUp(h.Normal);
            return;
        }

        var ground = found ? h.Collider.GetComponent<HeightTerrain>() : null;
        // Past the map's boundary (the terrain's border) is no ground to spawn on.
        if (ground?.Data is not { } data || !ground.WithinBorder(p))
        {
            positionInvalid = true;
            return;
        }
        positionInvalid = false;
        terrain = ground;
        terrainData = data;
        height = ground.SampleHeight(p);
        // The height above the terrain's base stands in for the world height, as the probe has always done.
        Transform.Position = new Vector3(p.X, height, p.Z);
        terrainPos = ground.Position;
        surfaceIndex = GetDominateTexture(Transform.Position);
        normalizedPos = new Vector2((p.X - terrainPos.X) / data.Size.X, (p.Z - terrainPos.Z) / data.Size.Z);
        terrainAngle = data.GetSteepness(normalizedPos.X, normalizedPos.Y);
    }

    /// <summary>The splat-map weights at a world position, one per layer in layer order (a new array each call).</summary>
    public float[] GetTextureBlend(Vector3 Pos)
    {
        if (terrainData is not { } data || data.AlphamapLayers == 0)
            return [];
        var weights = new float[data.AlphamapLayers];
        ReadWeights(data, Pos, weights);
        return weights;
    }

    /// <summary>Index of the layer with the largest weight at a world position; ties keep the lower index, all zero gives 0.</summary>
    public int GetDominateTexture(Vector3 Pos)
    {
        if (terrainData is not { } data || data.AlphamapLayers == 0)
            return 0;
        int layers = data.AlphamapLayers;
        if (_weights.Length < layers)
            _weights = new float[layers];
        var weights = _weights.AsSpan(0, layers);
        ReadWeights(data, Pos, weights);
        int best = 0;
        float bestWeight = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] > bestWeight)
            {
                bestWeight = weights[i];
                best = i;
            }
        }
        return best;
    }

    private void ReadWeights(TerrainData data, Vector3 pos, Span<float> weights)
    {
        float fx = (pos.X - terrainPos.X) / data.Size.X * data.AlphamapWidth;
        float fz = (pos.Z - terrainPos.Z) / data.Size.Z * data.AlphamapHeight;
        // A point exactly on the far edge maps one cell past the map, and one off the terrain further still:
        // both read the nearest edge cell.
        int mx = Cell(fx, data.AlphamapWidth);
        int mz = Cell(fz, data.AlphamapHeight);
        data.GetAlphamapWeights(mx, mz, weights);
    }

    private static int Cell(float f, int count)
    {
        if (!float.IsFinite(f) || f <= 0f)
            return f >= count ? count - 1 : 0;
        return Math.Min((int)f, count - 1);
    }

    private static float AngleFromUp(Vector3 normal)
    {
        float length = normal.Length();
        if (!(length > 1e-12f))
            return 0f;
        float cos = Math.Clamp(normal.Y / length, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
