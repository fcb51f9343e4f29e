/*
 * Creates a scene object carrying both terrain data and a collider, so that height queries and
 * physics queries see the same ground.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Terrain;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Engine.Tests.Terrain;

/// <summary>Builds a solid terrain from a world-space height function h(x, z) measured from the terrain's base.</summary>
internal static class TerrainFixture
{
    public static HeightTerrain Create(TestHost test, Func<float, float, float> height, Vector3 size, int resolution = 129,
        Vector3 basePosition = default, string name = "Terrain")
    {
        var data = new TerrainData(resolution, size);
        // Samples arrive as normalized positions and leave as fractions of the vertical size: a
        // height of 5 on a terrain 20 high is stored as 0.25. A zero vertical size gives flat
        // ground instead of a division by zero.
        data.FillHeights((nx, nz) => size.Y > 0 ? height(nx * size.X, nz * size.Z) / size.Y : 0f);
        var obj = test.Create(name);
        obj.Transform.Position = basePosition;
        var terrain = obj.AddComponent<HeightTerrain>();
        terrain.Data = data;
        obj.AddComponent<TerrainCollider>();
        return terrain;
    }
}
