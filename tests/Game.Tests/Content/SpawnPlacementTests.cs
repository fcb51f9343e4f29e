using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Game.Mission;
using Huntlands.Game.Tests.Mission;
using Huntlands.Spawner;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Game.Tests.Content;

/// <summary>
/// Where the spawner puts things on the real grounds: the player is carried round the ground while every member
/// placed is checked where it stands, until a thousand have been placed on each ground.
/// </summary>
public sealed class SpawnPlacementTests
{
    [Theory]
    [InlineData(MissionScene.BuildIndex)]
    [InlineData(SpawnerGroundScene.BuildIndex)]
    [InlineData(SpawnerGroundScene.MeshModeBuildIndex)]
    public void No_member_stands_in_scenery_under_water_on_too_steep_ground_or_too_near_the_player(int scene)
    {
        var faults = new List<string>();
        int placed = 0;
        for (int seed = 1; placed < 1000; seed++)
            placed += Walk(scene, seed, faults);
        Assert.True(faults.Count == 0, $"{faults.Count} of {placed} misplaced: " + string.Join("; ", faults.Take(12)));
    }

    /// <summary>Carries the player to a new spot every 15 s for 4 minutes of game time; returns how many members were placed.</summary>
    private static int Walk(int scene, int seed, List<string> faults) => SpawnerGroundRun.Play(scene, seed, (host, runner, teem) =>
    {
        // Spawn checks come faster than in play, so each ground gets its thousand quickly.
        teem.m_UpdateTickFrequency = 0.25f;
        int placed = 0;
        float water = scene == MissionScene.BuildIndex ? MissionTerrain.WaterLevel : SpawnerGroundTerrain.WaterLevel;
        teem.ObjectSpawned += (obj, record) =>
        {
            placed++;
            var player = teem.m_PlayerObject!.Position;
            var at = obj.Transform.Position;
            string? fault = null;
            float d = Vector3.Distance(at, player);
            float slope = Slope(host, at);
            if (d < teem.m_MinRadius)
                fault = $"{d:0.0} m from the player";
            else if (slope > teem.maxSteepness + 0.01f)
                fault = $"on a {slope:0} degree slope";
            else if (record.HeightType == TeemObject.HeightTypeEnum.Land && at.Y < water)
                fault = $"under water at {at.Y:0.0}";
            else if (host.Physics.CheckSphere(at + new Vector3(0f, 0.6f, 0f), 0.3f, teem.SceneryLayerMask))
                fault = "inside scenery";
            if (fault is not null)
                faults.Add($"scene {scene} seed {seed}: {record.ObjectName} at {at} {fault}");
        };

        var random = new Random(seed);
        var player = teem.m_PlayerObject!;
        for (int leg = 0; leg < 16; leg++)
        {
            runner.RunSeconds(15);
            var to = new Vector2(random.Next(-150, 150), random.Next(-150, 150));
            if (Ground(host, to) is float y)
                player.Position = new Vector3(to.X, y + 1f, to.Y);
        }
        return placed;
    });

    private static float? Ground(GameHost host, Vector2 xz) =>
        host.Physics.Raycast(new Vector3(xz.X, 500f, xz.Y), -Vector3.UnitY, out var hit, 1000f, 1 << 0) ? hit.Point.Y : null;

    /// <summary>The slope under a point as the spawner's probe reads it: the height map's where there is one, else the hit mesh's.</summary>
    private static float Slope(GameHost host, Vector3 at)
    {
        if (!host.Physics.Raycast(new Vector3(at.X, at.Y + 100f, at.Z), -Vector3.UnitY, out var hit, 200f, 1 << 0))
            return 0f;
        if (hit.Collider.GetComponent<HeightTerrain>() is { Data: not null } terrain && host.Find("Teem")?.GetComponent<TeemSystem>()?.TerrainType != TeemSystem.TerrainTypeEnum.MeshTerrain)
            return terrain.GetSteepness(at);
        return MathF.Acos(Math.Clamp(Vector3.Normalize(hit.Normal).Y, -1f, 1f)) * 180f / MathF.PI;
    }
}
