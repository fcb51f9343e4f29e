using Huntlands.Engine.Core;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content;

namespace Huntlands.Game.Tests.Content;

/// <summary>One host's game assets, made once for the content tests that only read them.</summary>
internal static class SharedAssets
{
    // The terrain is built inside the lazy, so test classes running side by side never build it twice.
    private static readonly Lazy<GameAssets> Built = new(() =>
    {
        var assets = GameAssets.For(new GameHost());
        _ = assets.Terrain;
        return assets;
    });

    public static GameAssets Value => Built.Value;

    public static TerrainData Terrain => Built.Value.Terrain;
}
