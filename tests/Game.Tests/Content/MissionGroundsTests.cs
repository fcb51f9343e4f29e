/*
 * Holds each mission's spawn points to the place its description names, on the shared terrain. The
 * theory takes a description and its spawns by mission index, checks height and slope at each
 * point, then measures the point against lake, ridge or meadow, with DistanceToWater giving the
 * distance. The fact pins down the first mission's points and the fallback set.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content;

namespace Huntlands.Game.Tests.Content;

/// <summary>Each mission's spawn points against what its text says about where the animals are.</summary>
public sealed class MissionGroundsTests
{
    private static TerrainData Terrain => SharedAssets.Terrain;

    public static TheoryData<int> MissionIndices => [.. Enumerable.Range(0, Catalogue.Missions.Length)];

    [Theory]
    [MemberData(nameof(MissionIndices))]
    public void A_mission_that_names_a_place_spawns_its_targets_there_on_dry_walkable_ground(int mission)
    {
        string text = Catalogue.Missions[mission].Description;
        var spawns = MissionGrounds.SpawnsFor(mission);
        Assert.True(spawns.Length >= 4, $"mission {mission} has only {spawns.Length} spawn points");
        foreach (var p in spawns)
        {
            Assert.True(MissionTerrain.Surface(Terrain, p).Y > MissionTerrain.WaterLevel + 1f, $"{p} is in the water");
            Assert.True(MissionTerrain.Steepness(Terrain, p) < 35f, $"{p} is on a slope of {MissionTerrain.Steepness(Terrain, p):0} degrees");
            // The first matching word decides, so a text with both lake and ridge is held to the
            // lake rule. The match is case-sensitive, and a text with none of these words gets the
            // height and slope checks alone.
            if (text.Contains("lake") || text.Contains("shore"))
                Assert.True(DistanceToWater(p) < 20f, $"\"{text}\": {p} is {DistanceToWater(p):0} m from the water");
            else if (text.Contains("ridge"))
                Assert.True(Vector2.Distance(p, MissionTerrain.RidgeCenter) < MissionTerrain.RidgeRadius, $"\"{text}\": {p} is off the ridge");
            else if (text.Contains("meadow"))
                Assert.True(MissionTerrain.Steepness(Terrain, p) < 10f && DistanceToWater(p) > 40f, $"\"{text}\": {p} is not open meadow");
        }
    }

    [Fact]
    public void The_first_mission_s_deer_are_by_the_lake_and_within_a_short_run_of_the_start()
    {
        Assert.Same(MissionGrounds.LakeSpawns, MissionGrounds.SpawnsFor(0));
        Assert.All(MissionGrounds.LakeSpawns, p => Assert.InRange(Vector2.Distance(p, MissionTerrain.PlayerStart), 30f, 130f));
        // An index with no mission and a text that names no place both fall back to the general
        // spawns.
        Assert.Same(MissionTerrain.TargetSpawns, MissionGrounds.SpawnsFor(-1));
        Assert.Same(MissionTerrain.TargetSpawns, MissionGrounds.ForText("A hungry bear has woken. Defeat it."));
    }

    /// <summary>Metres to the nearest ground under the water line, searched on rings a metre apart.</summary>
    private static float DistanceToWater(Vector2 p)
    {
        // Ring 0 is the point itself, so a point under water gives 0. The first ring to touch
        // water ends the search, which makes the result a whole number of metres. No water within
        // 120 gives infinity, which fails the lake rule and satisfies the meadow's distance.
        for (int r = 0; r <= 120; r++)
        {
            for (int a = 0; a < 72; a++)
            {
                // 72 steps of 5 degrees close the circle; at 20 m the samples lie about 1.7 m
                // apart.
                float angle = a * MathF.PI / 36f;
                var q = p + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                if (MissionTerrain.Surface(Terrain, q).Y < MissionTerrain.WaterLevel)
                    return r;
            }
        }
        return float.PositiveInfinity;
    }
}
