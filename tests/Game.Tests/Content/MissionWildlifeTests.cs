/*
 * Runs real missions with a fixed seed and checks what the mission's spawner, the TeemSystem on
 * the "Teem" object, puts on the land. One test lets the ground fill and inspects each spawned
 * object, one kills a creature and checks that the mission's own count is untouched, and one
 * compares the spawner's settings with the terrain. Each test builds and disposes its own mission,
 * and the mission's state is read through the static GamePlay.Instence.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Game.Content;
using Huntlands.Game.Mission;
using Huntlands.Game.Tests.Mission;
using Huntlands.Packages.CreatureAI;
using Huntlands.Packages.Minimap;
using Huntlands.Spawner;

namespace Huntlands.Game.Tests.Content;

/// <summary>The spawner as the mission configures it, on the real hunting ground.</summary>
public sealed class MissionWildlifeTests
{
    /// <summary>
    /// The search includes inactive objects because the spawner is still switched off when a
    /// mission has just been built.
    /// </summary>
    private static TeemSystem Teem(GameHost host) => host.Find("Teem", includeInactive: true)!.GetComponent<TeemSystem>()!;

    [Fact]
    public void The_hunting_ground_fills_with_ambient_life_around_the_player_and_none_of_it_is_a_target()
    {
        using var scene = new RealMission(seed: 1);
        scene.Runner.RunSeconds(60);
        var teem = Teem(scene.Host);
        Assert.Same(GamePlay.Instence!.Spawnplayer!.Transform, teem.m_PlayerObject);
        var spawned = teem.m_SpawnedObjects;
        // The upper bound leaves room for three objects beyond the configured maximum.
        Assert.InRange(spawned.Count, 10, teem.m_MaxObjectsToSpawn + 3);
        Assert.Equal(spawned.Count, teem.m_CurrentSpawnedObjects);
        Assert.True(spawned.Select(o => o.Name).Distinct().Count() >= 4, string.Join(",", spawned.Select(o => o.Name)));
        var player = teem.m_PlayerObject!.Position;
        foreach (var obj in spawned)
        {
            // A hunted animal would carry the AiAnimalControler or a minimap marker, so having
            // neither keeps these out of the hunt.
            Assert.Null(obj.GetComponent<AiAnimalControler>());
            Assert.Null(obj.GetComponent<MinimapMarker>());
            // Only objects without a CreatureAI are held to the spawn ring, with 20 m of slack on
            // its inner edge.
            if (obj.GetComponent<CreatureAI>() is null)
                Assert.InRange(Vector3.Distance(obj.Transform.Position, player), teem.m_MinRadius - 20f, teem.m_DespawnRadius);
        }
        // At least one object must be more than 8 m above the ground beneath it, which only
        // something in the air can be.
        Assert.Contains(spawned, o => o.Transform.Position.Y > MissionTerrain.Surface(GameAssets.For(scene.Host).Terrain,
            new Vector2(o.Transform.Position.X, o.Transform.Position.Z)).Y + 8f);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level != LogLevel.Info && (e.Text.Contains("Teem") || e.Text.Contains("biome")));
    }

    [Fact]
    public void Killing_an_ambient_creature_closes_no_target_entry()
    {
        using var scene = new RealMission(seed: 1);
        var teem = Teem(scene.Host);
        CreatureAI? grazer = null;
        // The condition also stores the creature it finds in grazer, so the variable is set once
        // the wait succeeds.
        scene.Runner.RunUntil(() => (grazer = teem.m_SpawnedObjects.Select(o => o.GetComponent<CreatureAI>()).FirstOrDefault(a => a is not null)) is not null,
            120, "an ambient creature");
        // A creature hit before its first frame would start up alive again, so let it start.
        scene.Runner.RunFrames(2);
        // Counted after the two extra frames, so that anything spawned during them is already
        // included.
        int count = teem.m_CurrentSpawnedObjects;
        var player = GamePlay.Instence!.Spawnplayer!.Transform;
        grazer!.Damage(10_000, AttackerKind.Player, player, 0f, false);
        // Checked before another frame runs: the spawner must drop the creature from its count
        // within the Damage call itself.
        Assert.Equal(count - 1, teem.m_CurrentSpawnedObjects);
        scene.Runner.RunSeconds(4);
        Assert.True(grazer.IsDead);
        Assert.Equal(0, GamePlay.Instence.NoOFAnimals);
        Assert.False(GamePlay.Instence.isfinish);
        Assert.All(Huntlands.Game.Data.GameManager.Instence!.CurrentLevel().animals, a => Assert.False(a.iskilled));
    }

    [Fact]
    public void Each_biome_is_one_of_the_terrains_own_layers_and_predators_are_rare_and_keep_off_the_start()
    {
        using var scene = new RealMission(seed: 1);
        var teem = Teem(scene.Host);
        var layers = GameAssets.For(scene.Host).Terrain.Layers.Select(l => l.DiffuseTexture).ToList();
        Assert.Equal(layers.Count, teem.Biome.Count);
        // Assert.Single returns the one texture it finds, so this demands exactly one texture per
        // biome, in the same order as the terrain's layers.
        Assert.Equal(layers, teem.Biome.Select(b => Assert.Single(b.TerrainTextures)));

        var predators = teem.BiomeList.SelectMany(b => b.CreatureObjects).Distinct()
            .Where(o => o!.ObjectToSpawn is { } t && Predator(scene.Host, t)).ToList();
        Assert.NotEmpty(predators);
        // The comparison relies on the order in which the rarities are declared, where Rare and
        // whatever follows it pass.
        Assert.All(predators, p => Assert.True(p!.Rarity >= TeemObject.RarityEnum.Rare && p.MinSpawnElevation > 20));
        // Every spot high enough for a predator is well away from where the player starts.
        int floor = predators.Min(p => p!.MinSpawnElevation);
        var data = GameAssets.For(scene.Host).Terrain;
        // Samples a 500 m square every 2 m, 251 by 251 points, against the lowest elevation at
        // which any predator may spawn.
        for (float x = -250f; x <= 250f; x += 2f)
        {
            for (float z = -250f; z <= 250f; z += 2f)
            {
                var at = new Vector2(x, z);
                if (MissionTerrain.Surface(data, at).Y >= floor)
                    Assert.True(Vector2.Distance(at, MissionTerrain.PlayerStart) > 80f, $"predator ground at {at}");
            }
        }
    }

    /// <summary>
    /// The temperament is read from a live copy of the template, which is destroyed again so that
    /// the probe does not stay in the scene. An object without a CreatureAI fails the pattern and
    /// counts as no predator.
    /// </summary>
    private static bool Predator(GameHost host, Template template)
    {
        var obj = host.Instantiate(template);
        bool predator = obj.GetComponent<CreatureAI>() is { Temperament: CreatureTemperament.Predator };
        host.Destroy(obj);
        return predator;
    }
}
