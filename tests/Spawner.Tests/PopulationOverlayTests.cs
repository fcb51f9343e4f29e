/*
 * Checks the spawner's tally of rejected spawn points and the panel that shows it. Spawner builds
 * a one-biome TeemSystem whose own tick is put off, so each Create call in a test is one attempt
 * to spawn. The tests compare SpawnChecks, RejectionCount and ChecksAtGlobalCap with what the
 * set-up or a recount predicts, then read the labels of TeemPopulationOverlay by object name. The
 * panel is refreshed from time to time while shown, so a test lets simulated time pass before
 * reading labels that should have changed.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Spawner.Tests;

public sealed class PopulationOverlayTests
{
    private const float Ground = 25f;
    private readonly TeemWorld _w = new();

    /// <summary>
    /// A cap of 1000 and a group radius of 0 keep the record itself from turning points down or
    /// shifting them; tune runs last and can override both.
    /// </summary>
    private static TeemObject Deer(Action<TeemObject>? tune = null) => TeemWorld.Record("Deer", o =>
    {
        (o.MaxPopulation, o.GroupSpawnRadius) = (1000, 0);
        tune?.Invoke(o);
    });

    /// <summary>
    /// Sets the player 1 m above the ground and the minimum radius to 0, so no point is too close
    /// unless configure, which runs last, says otherwise.
    /// </summary>
    private TeemSystem Spawner(TeemObject deer, Texture? biomeTexture = null, Action<TeemSystem>? configure = null)
    {
        var player = _w.Player(new Vector3(0f, Ground + 1f, 0f));
        return _w.System(player, s =>
        {
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [biomeTexture ?? _w.Grass], "wildlife", deer));
            s.Biome[0].WildlifeGenerationType = 0;
            (s.m_UpdateTickFrequency, s.m_MinRadius) = (1e6f, 0);
            configure?.Invoke(s);
        });
    }

    private TeemPopulationOverlay Overlay() => _w.Host.CreateObject("Overlay").AddComponent<TeemPopulationOverlay>();

    private string Text(string name) => _w.Host.Find(name)!.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(SpawnRejection.TooClose)]
    [InlineData(SpawnRejection.GroundOccupied)]
    [InlineData(SpawnRejection.NoGround)]
    [InlineData(SpawnRejection.Steepness)]
    [InlineData(SpawnRejection.Elevation)]
    [InlineData(SpawnRejection.NoBiome)]
    [InlineData(SpawnRejection.PopulationCap)]
    public void Every_point_a_check_turns_down_is_tallied_under_that_checks_reason_alone(SpawnRejection reason)
    {
        // Flat ground that passes the checks; each reason then spoils one condition, so the
        // rejection can be traced to it.
        _w.Terrain(flat: Ground);
        var deer = Deer(o =>
        {
            // Asks for at least 26 while the ground lies at 25.
            if (reason == SpawnRejection.Elevation)
                o.MinSpawnElevation = (int)Ground + 1;
            if (reason == SpawnRejection.PopulationCap)
                o.MaxPopulation = 0;
        });
        // For NoBiome the only biome claims rock, which this terrain does not have.
        var s = Spawner(deer, reason == SpawnRejection.NoBiome ? _w.Rock : null, s =>
        {
            switch (reason)
            {
                case SpawnRejection.TooClose:
                    s.m_MinRadius = 1000;
                    break;
                case SpawnRejection.GroundOccupied:
                    var boulders = _w.Host.CreateObject("Boulders");
                    boulders.Layer = 8;
                    // The box is 4 m high and centred on the ground, so it reaches from 23 to 27
                    // and stands 2 m above the surface.
                    boulders.Transform.Position = new Vector3(0f, Ground, 0f);
                    boulders.AddComponent<BoxCollider>().Size = new Vector3(400f, 4f, 400f);
                    (s.UseLayerDetection, s.AILayerMask, s.AILayerMaskDectectionDistance) = (TeemSystem.UseLayerDetectionEnum.Yes, 1 << 8, 5);
                    // Limits the ground probe to the terrain layer, so the boulders count as an
                    // obstacle and are not taken for the ground.
                    s.TerrainInfoLayerMask = 1 << TeemWorld.TerrainLayer;
                    break;
                case SpawnRejection.NoGround:
                    // A mask for a layer the terrain is not on, so the probe finds nothing.
                    s.TerrainInfoLayerMask = 1 << 5;
                    break;
                case SpawnRejection.Steepness:
                    // Level ground has a slope of 0, just under this minimum.
                    s.minSteepness = 1;
                    break;
            }
        });
        _w.Settle();
        for (int i = 0; i < 20; i++)
            s.Create();

        Assert.Empty(s.m_SpawnedObjects);
        Assert.Equal(20, s.SpawnChecks);
        // Goes through the whole list of reasons, so a point counted under a second reason fails
        // as well.
        foreach (var r in TeemSystem.SpawnRejections)
            Assert.Equal(r == reason ? 20 : 0, s.RejectionCount(r));
        var overlay = Overlay();
        // No frame runs between this call and the read, so showing the panel has to fill in its
        // text at once.
        overlay.SetShown(true);
        Assert.Equal("  " + TeemPopulationOverlay.Describe(reason) + " 20", Text(TeemPopulationOverlay.RejectionTextName(reason)));
    }

    [Fact]
    public void The_tally_of_a_seeded_run_matches_a_recount_from_where_each_point_fell()
    {
        // Rock from x = 0 eastwards, which no biome claims; points nearer than 40 m are too close.
        _w.Terrain(flat: Ground, rockAt: (x, _) => x > 0f);
        // The low cap of 60 is there to be reached within the 200 attempts, which brings the
        // skipped calls into the tally.
        var s = Spawner(Deer(), configure: s => (s.m_MinRadius, s.m_MaxObjectsToSpawn) = (40, 60));
        var overlay = Overlay();
        _w.Settle();
        _w.Press(Key.F3);
        var player = s.m_PlayerObject!.Position;

        int tooClose = 0, noBiome = 0, spawned = 0, atCap = 0;
        for (int i = 0; i < 200; i++)
        {
            int before = s.m_SpawnedObjects.Count;
            // Read before Create, which may spawn the object that fills the last place.
            bool full = s.m_CurrentSpawnedObjects >= s.m_MaxObjectsToSpawn;
            s.Create();
            var p = s.m_PositionToSpawn;
            bool spawns = false;
            // The order matters and follows the spawner's: at the cap no new point is tested, so p
            // says nothing, and a point that is both near and on rock counts only as too close.
            if (full)
                atCap++;
            else if (Vector3.Distance(player, p) < 40f)
                tooClose++;
            else if (p.X >= 0f)
                noBiome++;
            else
                spawns = true;
            if (spawns)
                spawned++;
            Assert.Equal(before + (spawns ? 1 : 0), s.m_SpawnedObjects.Count);
        }

        // Each outcome must occur at least once, or the totals below could agree without testing
        // it.
        Assert.All(new[] { tooClose, noBiome, spawned, atCap }, n => Assert.True(n > 0));
        Assert.Equal(spawned, s.m_SpawnedObjects.Count);
        // Calls made at the cap are kept apart from the checks, hence 200 - atCap.
        Assert.Equal((tooClose, noBiome, atCap, 200 - atCap),
            (s.RejectionCount(SpawnRejection.TooClose), s.RejectionCount(SpawnRejection.NoBiome), s.ChecksAtGlobalCap, s.SpawnChecks));
        Assert.Equal(tooClose + noBiome, TeemSystem.SpawnRejections.Sum(s.RejectionCount));

        // Time for the shown panel to catch up with the 200 calls, which ran without a frame in
        // between.
        _w.Runner.RunSeconds(0.3);
        // The count is known to be 60 because some calls were skipped at the cap and nothing has
        // despawned.
        Assert.Equal("Spawned 60 / 60", Text(TeemPopulationOverlay.TotalTextName));
        Assert.Equal("  Deer 60 / 1000", Text(TeemPopulationOverlay.RecordTextName(0)));
        Assert.Equal($"Checks {200 - atCap}, {atCap} skipped at the cap", Text(TeemPopulationOverlay.ChecksTextName));
        Assert.Equal($"  too close {tooClose}", Text(TeemPopulationOverlay.RejectionTextName(SpawnRejection.TooClose)));
        Assert.Equal($"  no biome {noBiome}", Text(TeemPopulationOverlay.RejectionTextName(SpawnRejection.NoBiome)));
        Assert.Equal("  no ground 0", Text(TeemPopulationOverlay.RejectionTextName(SpawnRejection.NoGround)));
    }

    [Fact]
    public void F3_shows_the_panel_and_hides_it_and_while_shown_it_follows_the_spawner_and_its_nodes()
    {
        _w.Terrain(flat: Ground);
        // The node checks every 0.5 s and the player is to stay within 300 m of it; the waits
        // below are fitted to that period.
        var s = Spawner(Deer(o => o.MaxPopulation = 3), configure: s =>
            (s.SpawnType, s.SpawnNodeUpdateFrequency, s.SpawnNodeDeactivateDistance) = (TeemSystem.SpawnTypeEnum.Node, 0.5f, 300));
        var overlay = Overlay();
        _w.Settle();
        Assert.False(overlay.OverlayCanvas!.ActiveSelf);

        _w.Press(Key.F3);
        Assert.True(overlay.Shown && overlay.OverlayCanvas.ActiveSelf);
        Assert.Equal("Spawned 0 / 20", Text(TeemPopulationOverlay.TotalTextName));
        Assert.Equal("  Deer 0 / 3", Text(TeemPopulationOverlay.RecordTextName(0)));
        Assert.Equal("Spawn nodes 0 active, 0 inactive, 0 pooled", Text(TeemPopulationOverlay.NodesTextName));

        // A new node hides its group until its first check finds the player near.
        s.Create();
        // Long enough for the panel to refresh, but short of the node's first check at 0.5 s, so
        // the group is still hidden.
        _w.Runner.RunSeconds(0.3);
        Assert.Equal("Spawned 1 / 20", Text(TeemPopulationOverlay.TotalTextName));
        Assert.Equal("  Deer 1 / 3", Text(TeemPopulationOverlay.RecordTextName(0)));
        Assert.Equal("Spawn nodes 0 active, 1 inactive, 0 pooled", Text(TeemPopulationOverlay.NodesTextName));
        // Now 0.8 s after the spawn: the check at 0.5 s has shown the group and the panel has had
        // 0.3 s to follow.
        _w.Runner.RunSeconds(0.5);
        Assert.Equal("Spawn nodes 1 active, 0 inactive, 0 pooled", Text(TeemPopulationOverlay.NodesTextName));

        // Its only member leaves, so the next check sends the empty node back to the pool.
        s.DespawnObject(s.m_SpawnedObjects[0]);
        // Runs from 0.8 s to 1.4 s, past the check due at 1 s and the refresh after it.
        _w.Runner.RunSeconds(0.6);
        Assert.Equal("Spawned 0 / 20", Text(TeemPopulationOverlay.TotalTextName));
        Assert.Equal("Spawn nodes 0 active, 0 inactive, 1 pooled", Text(TeemPopulationOverlay.NodesTextName));

        _w.Press(Key.F3);
        Assert.False(overlay.Shown || overlay.OverlayCanvas.ActiveSelf);
    }
}
