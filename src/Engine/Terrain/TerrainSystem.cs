using System.Numerics;

namespace Huntlands.Engine.Terrain;

/// <summary>The enabled terrains of the host, and which one counts as the scene's active terrain.</summary>
public sealed class TerrainSystem
{
    // In enable order: the last one is the active terrain, so losing it falls back to the one before.
    private readonly List<Terrain> _terrains = [];

    /// <summary>The most recently enabled terrain that is still enabled, or null.</summary>
    public Terrain? Active => _terrains.Count > 0 ? _terrains[^1] : null;

    /// <summary>Every enabled terrain, oldest first.</summary>
    public IReadOnlyList<Terrain> All => _terrains;

    /// <summary>The most recently enabled terrain with data whose extent covers the x and z of <paramref name="worldPosition"/>.</summary>
    public Terrain? FindAt(Vector3 worldPosition)
    {
        for (int i = _terrains.Count - 1; i >= 0; i--)
        {
            if (_terrains[i].Contains(worldPosition))
                return _terrains[i];
        }
        return null;
    }

    internal void Add(Terrain terrain)
    {
        _terrains.Remove(terrain);
        _terrains.Add(terrain);
    }

    internal void Remove(Terrain terrain) => _terrains.Remove(terrain);
}
