using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Terrain;

/// <summary>A height-map terrain in the scene: its data laid out from the object's position as the base corner.</summary>
/// <remarks>The object's rotation and scale do not apply; the data's size alone decides the extent.</remarks>
public sealed class Terrain : Component
{
    /// <summary>The height field, splat map and layers; a terrain without data is flat nothing (height 0, no collisions).</summary>
    public TerrainData? Data { get; set; }

    /// <summary>World position of the base corner (the lowest x, y and z the terrain covers).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Surface height at the x and z of <paramref name="worldPosition"/>, measured from the terrain's base (its own y not added); clamped at the edges.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (Data is null)
            return 0f;
        var n = WorldToNormalized(worldPosition);
        return Data.GetInterpolatedHeight(n.X, n.Y);
    }

    /// <summary>World y of the surface under <paramref name="worldPosition"/>: the base's y plus <see cref="SampleHeight"/>.</summary>
    public float SurfaceY(Vector3 worldPosition) => Position.Y + SampleHeight(worldPosition);

    /// <summary>Normalized (x, z) of a world position: 0 at the base corner, 1 at the far edges; not clamped.</summary>
    public Vector2 WorldToNormalized(Vector3 worldPosition)
    {
        if (Data is null)
            return Vector2.Zero;
        var basePosition = Position;
        return new Vector2((worldPosition.X - basePosition.X) / Data.Size.X, (worldPosition.Z - basePosition.Z) / Data.Size.Z);
    }

    /// <summary>The world point on the surface at normalized coordinates.</summary>
    public Vector3 NormalizedToWorld(float nx, float nz)
    {
        var basePosition = Position;
        if (Data is null)
            return basePosition;
        return new Vector3(
            basePosition.X + nx * Data.Size.X,
            basePosition.Y + Data.GetInterpolatedHeight(nx, nz),
            basePosition.Z + nz * Data.Size.Z);
    }

    /// <summary>True when the x and z of <paramref name="worldPosition"/> lie over the terrain (edges included).</summary>
    public bool Contains(Vector3 worldPosition)
    {
        if (Data is null)
            return false;
        var n = WorldToNormalized(worldPosition);
        return n.X >= 0f && n.X <= 1f && n.Y >= 0f && n.Y <= 1f;
    }

    /// <summary>
    /// True when the x and z of <paramref name="worldPosition"/> lie inside the map: over the terrain and at least
    /// <see cref="TerrainData.Border"/> plus <paramref name="margin"/> in from every edge.
    /// </summary>
    public bool WithinBorder(Vector3 worldPosition, float margin = 0f)
    {
        if (Data is not { } data)
            return false;
        float inset = data.Border + margin;
        var low = Position;
        var size = data.Size;
        return worldPosition.X >= low.X + inset && worldPosition.X <= low.X + size.X - inset
            && worldPosition.Z >= low.Z + inset && worldPosition.Z <= low.Z + size.Z - inset;
    }

    /// <summary>Smooth surface normal under a world position.</summary>
    public Vector3 GetNormal(Vector3 worldPosition)
    {
        if (Data is null)
            return Vector3.UnitY;
        var n = WorldToNormalized(worldPosition);
        return Data.GetInterpolatedNormal(n.X, n.Y);
    }

    /// <summary>Slope in degrees under a world position (0 is flat).</summary>
    public float GetSteepness(Vector3 worldPosition)
    {
        if (Data is null)
            return 0f;
        var n = WorldToNormalized(worldPosition);
        return Data.GetSteepness(n.X, n.Y);
    }

    /// <summary>The splat-map cell under a world position, clamped to the map; false when the position is off the terrain.</summary>
    public bool WorldToAlphamapCell(Vector3 worldPosition, out int x, out int z)
    {
        x = z = 0;
        if (Data is null)
            return false;
        var n = WorldToNormalized(worldPosition);
        x = Math.Clamp((int)(n.X * Data.AlphamapWidth), 0, Data.AlphamapWidth - 1);
        z = Math.Clamp((int)(n.Y * Data.AlphamapHeight), 0, Data.AlphamapHeight - 1);
        return n.X >= 0f && n.X <= 1f && n.Y >= 0f && n.Y <= 1f;
    }

    protected internal override void OnEnabled() => Host.Terrains.Add(this);

    protected internal override void OnDisabled() => Host.Terrains.Remove(this);
}
