using System.Numerics;
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.Terrain;

/// <summary>One texture layer of a terrain's splat map: what the ground looks like where its weight dominates.</summary>
public sealed class TerrainLayer
{
    /// <summary>A label for tools and logs.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The colour texture; biome lookups compare it by identity.</summary>
    public Texture? DiffuseTexture { get; set; }

    /// <summary>World size one repeat of the texture covers on the ground.</summary>
    public Vector2 TileSize { get; set; } = new(15f, 15f);

    public override string ToString() => Name.Length > 0 ? Name : DiffuseTexture?.Name ?? "TerrainLayer";
}
