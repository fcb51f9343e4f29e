/*
 * Checks the generated hunting ground and the assets made for it: terrain shape, target spawn
 * points, layer painting, scattered trees and rocks, ground textures and sounds. Nearly all of it
 * reads the one set of assets that SharedAssets builds on first use, so these tests must not
 * change what they get from it. The painting rule is tested directly on chosen heights and slopes,
 * then through the finished alphamap. Texture and sound checks measure pixels and samples, and
 * compare with no stored reference.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content;

namespace Huntlands.Game.Tests.Content;

/// <summary>The hunting ground, its props, and the textures and sounds made for it.</summary>
public sealed class WorldTests
{
    private static TerrainData Terrain => SharedAssets.Terrain;

    [Fact]
    public void The_ground_is_big_and_holds_a_lake_a_ridge_and_a_level_start()
    {
        Assert.True(Terrain.Size.X >= 512f && Terrain.Size.Z >= 512f);
        Assert.True(MissionTerrain.Surface(Terrain, MissionTerrain.LakeCenter).Y < MissionTerrain.WaterLevel - 2f, "the lake holds water");
        Assert.True(MissionTerrain.Surface(Terrain, MissionTerrain.RidgeCenter).Y > 35f, "the ridge stands out");
        Assert.True(MissionTerrain.Steepness(Terrain, MissionTerrain.PlayerStart) < 5f, "the start is level");
        Assert.True(MissionTerrain.Surface(Terrain, MissionTerrain.PlayerStart).Y > MissionTerrain.WaterLevel + 2f);
        // Mountains close the world in at the edges.
        Assert.True(MissionTerrain.Surface(Terrain, new Vector2(250f, 0f)).Y > 30f);
        // A Vector2 here holds ground X and Z, so its Y is the world's Z axis and not a height.
        Assert.True(MissionTerrain.Surface(Terrain, new Vector2(0f, -250f)).Y > 30f);
    }

    [Fact]
    public void Target_spawn_points_are_on_dry_walkable_ground_and_spread_over_the_land()
    {
        var spawns = MissionTerrain.TargetSpawns;
        Assert.True(spawns.Length >= 6);
        foreach (var p in spawns)
        {
            Assert.True(MissionTerrain.Surface(Terrain, p).Y > MissionTerrain.WaterLevel + 1f, $"{p} is in the water");
            Assert.True(MissionTerrain.Steepness(Terrain, p) < 22f, $"{p} is on a slope of {MissionTerrain.Steepness(Terrain, p):0} degrees");
            // The larger of the two distances is taken, so the limit is a square reaching 170 m
            // each way and not a circle: (160, 160) passes though it is about 226 m from the
            // origin.
            Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) < 170f, $"{p} is in the mountains");
        }
        for (int i = 0; i < spawns.Length; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a point from being measured
            // against itself.
            for (int j = i + 1; j < spawns.Length; j++)
                Assert.True(Vector2.Distance(spawns[i], spawns[j]) >= 40f, $"spawn points {i} and {j} crowd each other");
        }
    }

    /// <summary>
    /// Each row gives a name for the message, a height, a steepness in degrees and the layer that
    /// should dominate. Rock is expected for two separate reasons: the cliff is steep at a modest
    /// height, while the peak is high but slopes only 10 degrees.
    /// </summary>
    public static TheoryData<string, float, float, int> Grounds => new()
    {
        { "shore", MissionTerrain.WaterLevel + 0.5f, 5f, MissionTerrain.SandLayer },
        { "cliff", 30f, 45f, MissionTerrain.RockLayer },
        { "peak", 75f, 10f, MissionTerrain.RockLayer },
        { "bank", 20f, 20f, MissionTerrain.DirtLayer },
        { "meadow", 16f, 4f, MissionTerrain.GrassLayer },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Paint_follows_height_and_steepness(string ground, float height, float steepness, int expected)
    {
        Span<float> weights = stackalloc float[4];
        MissionTerrain.Paint(height, steepness, 0.3f, weights);
        // The four weights are shares of one surface and must add up to 1, whichever layer wins.
        float sum = weights[0] + weights[1] + weights[2] + weights[3];
        Assert.Equal(1f, sum, 1e-4f);
        int dominant = 0;
        for (int l = 1; l < 4; l++)
        {
            if (weights[l] > weights[dominant])
                dominant = l;
        }
        Assert.True(expected == dominant, $"{ground}: layer {dominant} dominates, not {expected}");
    }

    [Fact]
    public void Every_layer_covers_a_real_part_of_the_ground()
    {
        // The order matters as much as the names, because the layer constants in MissionTerrain
        // are used as indexes into these weights.
        Assert.Equal(["Grass", "Dirt", "Rock", "Sand"], Terrain.Layers.Select(l => l.Name));
        Assert.All(Terrain.Layers, l => Assert.NotNull(l.DiffuseTexture));
        var dominantCells = new int[4];
        Span<float> weights = stackalloc float[4];
        for (int x = 0; x < Terrain.AlphamapWidth; x++)
        {
            for (int z = 0; z < Terrain.AlphamapHeight; z++)
            {
                Terrain.GetAlphamapWeights(x, z, weights);
                // The comparison is strict, so a tie goes to the lower layer index and each cell
                // is counted for exactly one layer.
                int best = 0;
                for (int l = 1; l < 4; l++)
                {
                    if (weights[l] > weights[best])
                        best = l;
                }
                dominantCells[best]++;
            }
        }
        int cells = Terrain.AlphamapWidth * Terrain.AlphamapHeight;
        // Each layer must dominate more than a hundredth of the cells; a layer that is only
        // blended in faintly everywhere would count for nothing here.
        Assert.All(dominantCells, count => Assert.True(count > cells / 100, $"layer cover {string.Join(", ", dominantCells)} of {cells}"));
        Assert.True(dominantCells[MissionTerrain.GrassLayer] > cells / 3, "the land is mostly meadow");
    }

    [Fact]
    public void Trees_and_rocks_stand_on_dry_land_away_from_where_animals_appear()
    {
        // The same clearings go to both scatters and to the repeated one at the end, which can
        // match only if its inputs are the same.
        var keepClear = Scenery.KeepClear();
        var trees = Scenery.ScatterTrees(Terrain, keepClear);
        var rocks = Scenery.ScatterRocks(Terrain, keepClear);

        Assert.InRange(trees.Count, 200, 600);
        Assert.InRange(rocks.Count, 50, 400);
        Assert.Contains(trees, t => t.Kind == PropKind.Pine);
        Assert.Contains(trees, t => t.Kind == PropKind.Broadleaf);
        foreach (var tree in trees)
        {
            var xz = new Vector2(tree.Position.X, tree.Position.Z);
            Assert.True(tree.Position.Y > MissionTerrain.WaterLevel + 2f, $"a tree at {xz} stands in the water");
            Assert.True(Vector2.Distance(xz, MissionTerrain.PlayerStart) > 25f, $"a tree at {xz} grows in the start clearing");
            Assert.All(MissionGrounds.All, s => Assert.True(Vector2.Distance(xz, s) > 8f, $"a tree at {xz} blocks the spawn point {s}"));
        }
        // Rocks are held to a looser rule than trees and may lie up to 3 m below the water level.
        Assert.All(rocks, r => Assert.True(r.Position.Y > MissionTerrain.WaterLevel - 3f));
        // The same wood grows every time.
        Assert.Equal(trees, Scenery.ScatterTrees(Terrain, keepClear));
    }

    public static TheoryData<string> GroundTextures => ["Grass", "Dirt", "Rock", "Sand", "Water"];

    [Theory]
    [MemberData(nameof(GroundTextures))]
    public void Ground_textures_tile_without_a_seam(string name)
    {
        var assets = SharedAssets.Value;
        // The last arm takes any name not listed above it, so a name added to GroundTextures needs
        // its own arm or it would test the water again.
        var texture = name switch
        {
            "Grass" => assets.Grass,
            "Dirt" => assets.Dirt,
            "Rock" => assets.Rock,
            "Sand" => assets.Sand,
            _ => assets.Water,
        };
        // The width also serves as the number of rows, so the loops expect a square texture.
        int n = texture.Width;
        // Across the wrap the step from the last column to the first is no bigger than the steps inside.
        float inside = 0f, across = 0f;
        for (int row = 0; row < n; row++)
        {
            for (int x = 0; x + 1 < n; x++)
                inside += Difference(texture.Pixels[row * n + x], texture.Pixels[row * n + x + 1]);
            across += Difference(texture.Pixels[row * n + n - 1], texture.Pixels[row * n]);
        }
        // Each row has n - 1 neighbouring pairs inside but only one across the wrap, hence the
        // different divisors.
        inside /= n * (n - 1);
        across /= n;
        // The limit grows with the texture's own roughness: an average inside step of 6 allows up
        // to 19 across the wrap. The added 4 leaves room for very smooth textures.
        Assert.True(across < inside * 2.5f + 4f, $"{name}: {across:0.0} across the wrap, {inside:0.0} inside");
        var colours = texture.Pixels.Distinct().Count();
        Assert.True(colours > 16, $"{name} is nearly flat paint ({colours} colours)");
    }

    public static TheoryData<string> Clips => ["Music", "Threat music", "Click", "Bite", "Roar"];

    [Theory]
    [MemberData(nameof(Clips))]
    public void Sounds_are_audible_unclipped_and_the_music_loops_cleanly(string name)
    {
        var assets = SharedAssets.Value;
        var clip = name switch
        {
            "Music" => assets.Music,
            "Threat music" => assets.ThreatMusic,
            "Click" => assets.Click,
            "Bite" => assets.Bite,
            _ => assets.Roar,
        };
        var s = clip.Samples;
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // The root mean square measures loudness over the whole clip, so one loud peak in near
        // silence does not pass as audible.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.000})");
        // A clip that starts far from zero would click when it begins to play.
        Assert.Equal(0f, s[0], 0.05f);
        // Ignoring case lets this match both "Music" and "Threat music"; the other clips are short
        // effects and get the length limits below.
        if (name.EndsWith("music", StringComparison.OrdinalIgnoreCase))
        {
            Assert.InRange(clip.Length, 60f, 180f);
            // The loop point: the last sample runs on into the first without a jump.
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"the loop jumps by {MathF.Abs(s[^1] - s[0]):0.000}");
        }
        else
        {
            Assert.InRange(clip.Length, 0.03f, 2f);
        }
    }

    /// <summary>
    /// The mean step over the three colour channels, leaving alpha out: (10, 20, 30) against (13,
    /// 20, 24) gives (3 + 0 + 6) / 3 = 3.
    /// </summary>
    private static float Difference(Color32 a, Color32 b) => (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)) / 3f;
}
