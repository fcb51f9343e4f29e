/*
 * Drives the spawner with incomplete or unusable settings and checks both what it logs and whether
 * it carries on. A test builds a world, stages terrain, templates and player, passes a callback
 * that sets up the system and its biomes, then runs the clock before reading the log and the
 * system's state. What is left out, or added late, is the point of a case, so the order of those
 * setup steps matters.
 */
using System.Numerics;
using Huntlands.Engine.Diagnostics;

namespace Huntlands.Spawner.Tests;

/// <summary>Configurations with something missing: each is reported, and no frame throws.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// The name Bare and the count 0 must match the texture-less biome built in the switch below,
    /// or the expected line is not found.
    /// </summary>
    private const string NoTextures = "Your Bare biome has 0 textures. Please assign at least 1 texture to this biome by pressing the 'Add Texture' button and assigning a texture from your terrain to it. This will be used to spawn objects to the portions of your terrain with this texture and any others you apply.";

    /// <summary>
    /// The last two columns are the expected state: whether the terrain probe exists, and whether
    /// anything spawned. They differ on purpose, since an unknown player name leaves the probe in
    /// place but spawns nothing. A null level and line mean that the log must hold nothing above
    /// Info.
    /// </summary>
    [Theory]
    [InlineData("no terrain", LogLevel.Error, TeemSystem.NoTerrainMessage, false, false)]
    [InlineData("no biomes", LogLevel.Error, TeemSystem.NoBiomesMessage, true, false)]
    [InlineData("biome without textures", LogLevel.Warning, NoTextures, true, true)]
    [InlineData("no player", LogLevel.Error, TeemSystem.NoPlayerMessage, false, false)]
    [InlineData("unknown player name", LogLevel.Warning, "Teem found no player object named 'Nobody'; nothing will be spawned.", true, false)]
    [InlineData("no probe template", LogLevel.Error, "The 'Terrain Info' template is not in the resources, Teem has been disabled.", false, false)]
    [InlineData("no node template", LogLevel.Warning, "The 'Teem Spawn Node' template is not in the resources; Teem places spawned groups straight in the scene instead of under spawn nodes.", true, true)]
    [InlineData("lists of different lengths", LogLevel.Warning, "Teem has 2 biomes but 1 biome object lists; only the first 1 are used.", true, true)]
    [InlineData("record without template", null, null, true, false)]
    [InlineData("odds that sum to 0", null, null, true, false)]
    public void Each_problem_is_reported_and_the_spawner_runs_on_or_disables_itself(string problem, LogLevel? level, string? line, bool enabled, bool spawns)
    {
        // Both template cases start with no templates registered; the node case then gets the
        // probe template back, so that just the node template is missing.
        var w = new TeemWorld(templates: problem is not ("no probe template" or "no node template"));
        if (problem == "no node template")
            w.Host.Templates.Register(TeemResources.TerrainInfoTemplate());
        if (problem != "no terrain")
            w.Terrain(flat: 25f);
        var player = problem == "no player" ? null : w.Player(new Vector3(0f, 26f, 0f));
        // The high cap keeps the population limit from stopping spawns during the run.
        var deer = TeemWorld.Record("Deer", o => o.MaxPopulation = 1000);
        var system = w.System(player, s =>
        {
            s.m_MinRadius = 0;
            s.m_UpdateTickFrequency = 0.5f;
            s.StartingAIAmount = 3;
            var meadow = TeemWorld.Biome("Meadow", [w.Grass], "wildlife", deer);
            meadow.Biome.WildlifeGenerationType = 0;
            switch (problem)
            {
                // Returning before any Add leaves the biome lists as they were, which is the whole
                // fault being staged.
                case "no biomes":
                    return;
                // The valid meadow goes in first, so objects must still spawn although the second
                // biome has no textures.
                case "biome without textures":
                    TeemWorld.Add(s, meadow);
                    TeemWorld.Add(s, TeemWorld.Biome("Bare", [], "wildlife", deer));
                    break;
                case "unknown player name":
                    s.PlayerTransformType = TeemSystem.PlayerTransformTypeEnum.Instantiated;
                    s.PlayerTransformName = "Nobody";
                    TeemWorld.Add(s, meadow);
                    break;
                case "no node template":
                    s.SpawnType = TeemSystem.SpawnTypeEnum.Node;
                    TeemWorld.Add(s, meadow);
                    break;
                case "lists of different lengths":
                    TeemWorld.Add(s, meadow);
                    // Adding to Biome alone, without a matching BiomeList entry, gives the 2
                    // against 1 that the warning quotes.
                    s.Biome.Add(new TeemSystem.TeemClass { TerrainTextures = [w.Grass] });
                    break;
                case "record without template":
                    // The deer is the sole record in the meadow, so without its template there is
                    // nothing left to spawn, and that must pass silently.
                    deer.ObjectToSpawn = null;
                    TeemWorld.Add(s, meadow);
                    break;
                case "odds that sum to 0":
                    meadow.Biome.WildlifeOdds = 0;
                    TeemWorld.Add(s, meadow);
                    break;
                // The faults of the remaining cases were staged outside this callback, so they get
                // a normal meadow.
                default:
                    TeemWorld.Add(s, meadow);
                    break;
            }
        });
        // At a check every 0.5 seconds this leaves room for about six checks, so a fault that
        // shows up after the first one is caught too.
        w.Runner.RunSeconds(3);
        if (line is not null)
            Assert.True(w.Log.Contains(line, level), $"no {level} line: {line}\n{string.Join("\n", w.Log.Entries)}");
        else
            Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
        // The probe reference stands in for the enabled state: it is null in the cases where the
        // spawner shuts itself down.
        Assert.Equal(enabled, system.m_TerrainInfo is not null);
        Assert.Equal(spawns, system.m_SpawnedObjects.Count > 0);
        Assert.DoesNotContain(w.Log.Entries, e => e.Text.Contains("Exception"));
    }

    /// <summary>
    /// NaN and infinity matter beside zero and negatives because a plain comparison such as seconds
    /// &lt;= 0 is false for both.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.PositiveInfinity)]
    public void A_tick_frequency_that_cannot_be_waited_is_refused_and_the_checks_run_every_second(float seconds)
    {
        var w = new TeemWorld();
        w.Terrain(flat: 25f);
        var system = w.System(w.Player(new Vector3(0f, 26f, 0f)), s =>
        {
            s.m_UpdateTickFrequency = seconds;
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [w.Grass], "wildlife", TeemWorld.Record("Deer", o => o.MaxPopulation = 1000)));
        });
        w.Runner.RunSeconds(5.5);
        Assert.True(w.Log.Contains($"Teem's tick frequency of {seconds} seconds cannot be used; checking every 1 second instead.", LogLevel.Warning),
            string.Join("\n", w.Log.Entries));
        // One check per second gives five in 5.5 seconds, or six if one falls at the start; the
        // spare half second keeps the end of the run away from a check.
        Assert.InRange(system.SpawnChecks, 5, 6);
    }

    [Fact]
    public void A_node_template_with_nothing_to_hold_a_group_is_a_warning_and_groups_stand_in_the_scene_with_no_node_left_out()
    {
        var w = new TeemWorld(templates: false);
        w.Host.Templates.Register(TeemResources.TerrainInfoTemplate());
        // This node template has its component but no child object, so a node can be created yet
        // has nowhere to put a group.
        w.Host.Templates.Register(new Huntlands.Engine.Core.Template(TeemSystem.SpawnNodeTemplateName, root => root.AddComponent<SpawnNode>()));
        w.Terrain(flat: 25f);
        var system = w.System(w.Player(new Vector3(0f, 26f, 0f)), s =>
        {
            s.SpawnType = TeemSystem.SpawnTypeEnum.Node;
            s.m_MinRadius = 0;
            s.m_UpdateTickFrequency = 0.25f;
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [w.Grass], "wildlife", TeemWorld.Record("Deer", o => o.MaxPopulation = 1000)));
            s.Biome[0].WildlifeGenerationType = 0;
        });
        w.Runner.RunSeconds(5);
        // Checks every 0.25 seconds come to about 20 in this run, so ten objects show that
        // spawning went on after the warning.
        Assert.True(system.m_SpawnedObjects.Count >= 10);
        Assert.All(system.m_SpawnedObjects, o => Assert.True(o.ActiveInHierarchy && o.Transform.Parent == system.Transform));
        system.CountSpawnNodes(out int shown, out int hidden, out int pooled);
        // A single pooled node, with none shown or hidden, proves that failed attempts do not
        // leave one more node behind per group.
        Assert.Equal((0, 0, 1), (shown, hidden, pooled));
        // Many groups are placed but the warning may appear once, so it must not be repeated for
        // each of them.
        Assert.Single(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("has no child to hold a group"));
    }

    [Fact]
    public void An_instantiated_player_is_found_by_name_after_a_tenth_of_a_second()
    {
        var w = new TeemWorld();
        w.Terrain(flat: 25f);
        var system = w.System(null, s =>
        {
            s.PlayerTransformType = TeemSystem.PlayerTransformTypeEnum.Instantiated;
            s.PlayerTransformName = "Tiger";
            var meadow = TeemWorld.Biome("Meadow", [w.Grass], "wildlife", TeemWorld.Record("Deer"));
            meadow.Biome.WildlifeGenerationType = 0;
            TeemWorld.Add(s, meadow);
            s.m_MinRadius = 0;
            s.StartingAIAmount = 1;
        });
        // The player is created after the system, so the name can be resolved only by a later
        // lookup.
        var tiger = w.Player(new Vector3(0f, 26f, 0f), "Tiger");
        // These few frames must end before the tenth of a second is up; the 0.15 seconds that
        // follow carry the clock past it.
        w.Runner.RunFrames(3);
        Assert.Null(system.m_PlayerObject);
        w.Runner.RunSeconds(0.15);
        Assert.Same(tiger.Transform, system.m_PlayerObject);
        // The starting amount of 1 has to wait for the player and is then spawned once.
        Assert.Single(system.m_SpawnedObjects);
    }
}
