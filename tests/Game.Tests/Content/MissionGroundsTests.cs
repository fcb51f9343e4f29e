using System.Numerics;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Game.Tests.Mission;

namespace Huntlands.Game.Tests.Content;

/// <summary>Each mission's ground, start and spawn points against its briefing and the land itself.</summary>
public sealed class MissionGroundsTests
{
    private static TerrainData Terrain => SharedAssets.Terrain;

    /// <summary>The ground each briefing calls for; a briefing that names no place hunts where its animals would be.</summary>
    public static TheoryData<int, MissionGround> Grounds => new()
    {
        { 0, MissionGround.Lake },     // "near the lake"
        { 1, MissionGround.Ridge },    // "on the ridge"
        { 2, MissionGround.Meadow },   // a dog chasing a deer: open running ground
        { 3, MissionGround.Meadow },   // "raiding the meadow"
        { 4, MissionGround.Pasture },  // "a bull guards a deer": the two together
        { 5, MissionGround.Meadow },   // "stalk the herds", which graze the meadow
        { 6, MissionGround.Lake },     // "by the lake"
        { 7, MissionGround.Land },
        { 8, MissionGround.Land },
        { 9, MissionGround.Ridge },    // "share the hills"
        { 10, MissionGround.Land },
        { 11, MissionGround.Lake },    // "clear the shore"
        { 12, MissionGround.Land },
    };

    [Fact]
    public void Every_mission_is_in_the_table()
    {
        Assert.Equal(Catalogue.Missions.Length, Grounds.Count());
        Assert.Equal(MissionGround.Land, MissionGrounds.GroundOf(-1));
        Assert.Equal(MissionGround.Land, MissionGrounds.GroundOf(Catalogue.Missions.Length));
    }

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Each_mission_s_targets_and_start_are_on_the_ground_its_briefing_names(int mission, MissionGround ground)
    {
        Assert.Equal(ground, Catalogue.Missions[mission].Ground);
        var spawns = MissionGrounds.SpawnsFor(mission);
        Assert.True(spawns.Length >= 4, $"mission {mission} has only {spawns.Length} spawn points");
        foreach (var p in spawns)
        {
            Assert.True(MissionTerrain.Surface(Terrain, p).Y > MissionTerrain.WaterLevel + 1f, $"{p} is in the water");
            Assert.True(MissionTerrain.Steepness(Terrain, p) < 35f, $"{p} is on a slope of {MissionTerrain.Steepness(Terrain, p):0} degrees");
            switch (ground)
            {
                case MissionGround.Lake:
                    Assert.True(DistanceToWater(p) < 20f, $"{p} is {DistanceToWater(p):0} m from the water");
                    break;
                case MissionGround.Ridge:
                    Assert.True(Vector2.Distance(p, MissionTerrain.RidgeCenter) < MissionTerrain.RidgeRadius, $"{p} is off the ridge");
                    break;
                case MissionGround.Meadow:
                case MissionGround.Pasture:
                    Assert.True(MissionTerrain.Steepness(Terrain, p) < 10f && DistanceToWater(p) > 40f, $"{p} is not open meadow");
                    break;
            }
            if (ground == MissionGround.Pasture)
                Assert.All(spawns, q => Assert.True(Vector2.Distance(p, q) < 30f, $"{p} and {q} are too far apart to be kept together"));
        }

        // The start: dry, level and open, a short walk from the ground, facing its middle.
        var start = MissionGrounds.StartFor(mission);
        float half = MissionTerrain.Size / 2f - 20f;
        Assert.InRange(start.Position.X, -half, half);
        Assert.InRange(start.Position.Y, -half, half);
        Assert.True(MissionTerrain.Surface(Terrain, start.Position).Y > MissionTerrain.WaterLevel + 1.5f);
        Assert.True(MissionTerrain.Steepness(Terrain, start.Position) < 12f);
        float nearest = spawns.Min(p => Vector2.Distance(p, start.Position));
        Assert.InRange(nearest, 20f, 90f);
        if (ground != MissionGround.Land)
        {
            var to = MissionGrounds.Middle(spawns) - start.Position;
            float towards = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
            Assert.InRange(MathF.Abs(Huntlands.Game.Presentation.followPlayer.SignedDegrees(start.Heading - towards)), 0f, 1f);
        }
        var trees = Scenery.ScatterTrees(Terrain, Scenery.KeepClear());
        Assert.All(trees, t => Assert.True(Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), start.Position) > 10f,
            $"a tree at {t.Position} stands on the start {start.Position}"));
    }

    /// <summary>The mission as the game builds it: the hunter on its start facing the hunt, the camera behind, the targets on the ground.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(11)]
    public void The_built_mission_puts_the_hunter_on_its_start_facing_the_hunt_and_the_targets_on_its_ground(int mission)
    {
        using var game = new RealMission(seed: 2, mission);
        game.Runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var start = MissionGrounds.StartFor(mission);
        var player = play.Spawnplayer!.Transform;
        Assert.True(Vector2.Distance(new Vector2(player.Position.X, player.Position.Z), start.Position) < 0.5f);
        float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(Huntlands.Game.Presentation.followPlayer.SignedDegrees(Heading(player.Forward) - start.Heading)), 0f, 2f);
        var camera = game.Host.Find("MainCamera")!.Transform;
        // The camera's offset leans a little right of straight behind, so its view is some 14 degrees off the heading.
        Assert.InRange(MathF.Abs(Huntlands.Game.Presentation.followPlayer.SignedDegrees(Heading(camera.Forward) - start.Heading)), 0f, 20f);

        var spawns = MissionGrounds.SpawnsFor(mission);
        var targets = FightViewTests.Targets(play);
        Assert.Equal(Catalogue.Missions[mission].Targets.Length, targets.Count);
        Assert.All(targets, t => Assert.True(spawns.Min(p => Vector2.Distance(p, new Vector2(t.Transform.Position.X, t.Transform.Position.Z))) < 3f,
            $"{t.Kind} at {t.Transform.Position} is off the mission's ground"));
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
