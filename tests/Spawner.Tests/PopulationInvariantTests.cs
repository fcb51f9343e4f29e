/*
 * Plays random events against a running spawner and, after each one, recomputes the population
 * from the tracked objects to compare it with the spawner's own counters. Each tick performs at
 * most one event, lets half a second pass, calls Create by hand and then checks. The set of
 * released objects links the two sides: it holds those still tracked whose place in the count has
 * already been given up.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Packages.CreatureAI;
using static Huntlands.Spawner.TeemObject;

namespace Huntlands.Spawner.Tests;

/// <summary>
/// A long seeded run of spawns, deaths, objects destroyed elsewhere, player jumps and removals: at every tick each
/// record counts exactly its live entries that have not been released, the global count is their sum, and no count
/// is negative or over its cap, and after each sweep nothing the spawner made, creature AI or not, is tracked
/// beyond the despawn radius.
/// </summary>
public sealed class PopulationInvariantTests
{
    [Fact]
    public void The_counts_always_match_the_live_population()
    {
        // The seed feeds both the world and the event dice, and failure messages for counts and
        // distances name seed and tick, so a failing run can be repeated alone.
        for (int seed = 1; seed <= 30; seed++)
            Run(seed, ticks: 120);
    }

    private static void Run(int seed, int ticks)
    {
        var w = new TeemWorld(seed);
        // Heights run from 25 to 55, flat wherever the product is not positive, and rock covers
        // the half where x + z is above 0, so both biomes get ground.
        w.Terrain(size: 1024f, height: (x, z) => 25f + 30f * MathF.Max(0f, MathF.Sin(x / 40f) * MathF.Cos(z / 55f)),
            rockAt: (x, z) => x + z > 0f);
        var player = w.Player(new Vector3(0f, 26f, 0f));

        // Group spawning is switched on only for a maximum above 1: the deer gets groups of up to
        // 3, the mountain hare none.
        TeemObject Rec(string name, string id, RarityEnum rarity, int max, int groupMax, Action<SceneObject>? build = null) =>
            TeemWorld.Record(name, o =>
            {
                o.SpawnID = id;
                o.Rarity = rarity;
                o.MaxPopulation = max;
                o.GroupSpawning = groupMax > 1 ? YesNoEnum.Yes : YesNoEnum.No;
                o.MaxGroupAmount = groupMax;
                o.GroupSpawnRadius = 8;
            }, TeemWorld.Animal(name, build));

        var deer = Rec("Deer", "deer", RarityEnum.Common, 6, 3);
        var hare = Rec("Hare", "hare", RarityEnum.Uncommon, 4, 2);
        // A different record that happens to carry the hare's identifier.
        var mountainHare = Rec("Mountain Hare", "hare", RarityEnum.Common, 3, 1);
        var wolf = Rec("Wolf", "wolf", RarityEnum.Common, 3, 2, root => root.AddComponent<CreatureAI>().Kind = CreatureKind.Wolf);
        var ranger = Rec("Ranger", "ranger", RarityEnum.Common, 2, 1);
        var records = new[] { deer, hare, mountainHare, wolf, ranger };

        // The record caps add up to 6 + 4 + 3 + 3 + 2 = 18, below the global 25, so the record
        // caps are the ones that bind. The spawn radius of 60 lies well inside the despawn radius
        // of 90.
        var system = w.System(player, s =>
        {
            s.m_MinRadius = 10;
            s.m_MaxRadius = 60;
            s.m_DespawnRadius = 90f;
            s.m_MaxObjectsToSpawn = 25;
            // An interval far longer than the 60 simulated seconds keeps timed checks from mixing
            // with the Create calls made below.
            s.m_UpdateTickFrequency = 1e6f;
            s.StartingAIAmount = 5;
            s.Biome.Add(new TeemSystem.TeemClass { CategoryName = "Meadow", TerrainTextures = [w.Grass], WildlifeGenerationType = 0, CreaturesGenerationType = 0, NPCGenerationType = 0 });
            s.BiomeList.Add(new TeemSystem.SpawnableObjects { WildlifeObjects = [deer, hare], CreatureObjects = [wolf], NPCObjects = [ranger] });
            // The deer is listed in both biomes: one shared record, one count.
            s.Biome.Add(new TeemSystem.TeemClass { CategoryName = "Slopes", TerrainTextures = [w.Rock, w.Grass], WildlifeOdds = 60, CreaturesOdds = 40, NPCOdds = 0 });
            s.BiomeList.Add(new TeemSystem.SpawnableObjects { WildlifeObjects = [deer, mountainHare], CreatureObjects = [wolf] });
        });
        // Objects are traced to their record by name because the two hares share an identifier;
        // names must therefore be unique, or ToDictionary throws.
        var byName = records.ToDictionary(r => r.ObjectName);
        var released = new HashSet<SceneObject>();
        var dice = new Random(seed * 7919);
        w.Runner.RunFrames(3);

        // Forgets objects the spawner no longer tracks, so one that is tracked again later counts
        // as live.
        void Prune() => released.RemoveWhere(o => !system.m_SpawnedObjects.Contains(o));

        int wolvesSeen = 0;
        for (int tick = 0; tick < ticks; tick++)
        {
            var spawned = system.m_SpawnedObjects.ToList();
            // Returns null when nothing is tracked, and cases 2 and 4 pass that on, so Destroy and
            // RemoveObject must accept null.
            SceneObject? Any() => spawned.Count == 0 ? null : spawned[dice.Next(spawned.Count)];
            // Rolls 5 to 7 match no case, so some ticks only spawn and sweep.
            switch (dice.Next(8))
            {
                case 0:
                    // Only the wolf's template adds a CreatureAI here, so this event kills wolves;
                    // a dead one gives up its count while it may still be tracked.
                    if (Any() is { } victim && victim.GetComponent<CreatureAI>() is { IsDead: false } ai && victim.ActiveInHierarchy)
                    {
                        ai.Damage(10_000, AttackerKind.Player, player.Transform, 0f, false);
                        released.Add(victim);
                    }
                    break;
                case 1:
                    if (Any() is { } dying)
                    {
                        // The second call is deliberate: releasing the same object twice must
                        // lower the count once.
                        system.RemoveObjectFromPopulation(dying);
                        system.RemoveObjectFromPopulation(dying);
                        released.Add(dying);
                    }
                    break;
                case 2:
                    // Not added to released, because the live filter below already leaves out
                    // destroyed objects.
                    w.Host.Destroy(Any());
                    break;
                case 3:
                    var far = new Vector3(dice.Next(-300, 300), 26f, dice.Next(-300, 300));
                    player.Transform.Position = far;
                    break;
                case 4:
                    system.RemoveObject(Any());
                    Prune();
                    break;
            }
            // The event gets time to take effect before Create sweeps and spawns; the distance
            // check below holds only after that sweep.
            w.Runner.RunSeconds(0.5);
            system.Create();
            Prune();

            var live = system.m_SpawnedObjects.Where(o => !o.IsDestroyed && !released.Contains(o)).ToList();
            foreach (var record in records)
            {
                int expected = live.Count(o => byName[o.Name] == record);
                Assert.True(record.CurrentPopulation == expected,
                    $"seed {seed}, tick {tick}: {record.ObjectName} counts {record.CurrentPopulation}, {expected} alive and unreleased");
                Assert.InRange(record.CurrentPopulation, 0, record.MaxPopulation);
            }
            Assert.Equal(live.Count, system.m_CurrentSpawnedObjects);
            // Adds up tracked wolves per tick, so one wolf counts many times; the total only shows
            // that some existed.
            wolvesSeen += system.m_SpawnedObjects.Count(o => o.Name == "Wolf");
            var at = player.Transform.Position;
            Assert.All(system.m_SpawnedObjects, o => Assert.True(Vector3.Distance(o.Transform.Position, at) <= system.m_DespawnRadius,
                $"seed {seed}, tick {tick}: {o.Name} tracked {Vector3.Distance(o.Transform.Position, at):0} m away"));
            // The identifier list must stay parallel to the tracked objects, in the same order and
            // with released ones included.
            Assert.Equal(system.m_SpawnedObjects.Select(o => byName[o.Name].SpawnID), system.SpawnIDList);
        }
        // The run did have creature AI among the spawns for the sweep to take away.
        Assert.True(wolvesSeen > 0, $"seed {seed}: no wolf was ever spawned");
    }
}
