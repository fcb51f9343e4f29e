/*
 * Asks a spawner for objects by spawn ID, first through SpawnByID and then through the on-screen
 * console, and checks what appears and where. Spawner builds two biomes whose ID lists overlap and
 * in places have no object to go with an ID. Its loop is kept idle, so what appears comes from the
 * request alone. Requested objects do not enter the spawner's own lists, so Spawned searches the
 * whole scene for them by name. Tests call Settle before the first request or key press, to let
 * the spawner start up.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.UI;

namespace Huntlands.Spawner.Tests;

public sealed class SpawnIdConsoleTests
{
    private const float Ground = 25f;
    /// <summary>
    /// Spawned looks for these names only, so a record added to the setup has to be listed here or
    /// its objects go unnoticed.
    /// </summary>
    private static readonly string[] Kinds = ["Deer", "Hare", "Wolf", "Bear", "Ranger"];
    private readonly TeemWorld _w = new();

    /// <summary>
    /// Meadow: deer ("Deer"), hare (empty ID); creature IDs "Wolf", "", "Ghost" against wolf and bear only; character
    /// IDs "Ranger", "Missing" against a ranger and a missing entry. Woods: the same deer; "Wolf" against the wolf;
    /// an empty character ID against the ranger.
    /// </summary>
    private TeemSystem Spawner(float playerAboveGround = 1f, Action<TeemSystem>? configure = null)
    {
        _w.Terrain(flat: Ground);
        var player = _w.Player(new Vector3(0f, Ground + playerAboveGround, 0f));
        var deer = TeemWorld.Record("Deer");
        var hare = TeemWorld.Record("Hare", o => o.SpawnID = "");
        var wolf = TeemWorld.Record("Wolf");
        var bear = TeemWorld.Record("Bear");
        var ranger = TeemWorld.Record("Ranger");
        return _w.System(player, s =>
        {
            s.UseSpawnIDs = TeemSystem.UseSpawnIDsEnum.Yes;
            s.m_UpdateTickFrequency = 1e6f;
            var meadow = TeemWorld.Biome("Meadow", [_w.Grass], "wildlife", deer, null, hare);
            // Creature and character IDs are kept apart from their objects and paired by index.
            // "Ghost" at index 2 has no partner in the two-entry list below.
            meadow.Biome.CreaturesSpawnId = ["Wolf", "", "Ghost"];
            meadow.Biome.CreaturesToSpawn = [wolf, bear];
            meadow.Biome.NPCSpawnId = ["Ranger", "Missing"];
            // "Missing" is paired with the null, so the ID is known but has nothing to spawn.
            meadow.Biome.NPCToSpawn = [ranger, null];
            TeemWorld.Add(s, meadow);
            var woods = TeemWorld.Biome("Woods", [_w.Grass], "wildlife", deer);
            woods.Biome.CreaturesSpawnId = ["Wolf"];
            // The same wolf under the same ID in a second biome, which is why asking for "Wolf"
            // gives two.
            woods.Biome.CreaturesToSpawn = [wolf];
            woods.Biome.NPCSpawnId = [""];
            woods.Biome.NPCToSpawn = [ranger];
            TeemWorld.Add(s, woods);
            configure?.Invoke(s);
        });
    }

    private List<SceneObject> Spawned()
    {
        var found = new List<SceneObject>();
        foreach (var kind in Kinds)
            _w.Host.FindAll(kind, found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Points at the centre of the graphic, then gives press and release a frame each, so that the
    /// UI sees both as separate changes.
    /// </summary>
    private void Click(UiGraphic target)
    {
        var r = _w.Host.Ui.GetScreenRect(target);
        _w.Host.Input.SetMousePosition(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        _w.Host.Input.SetMouseButton(MouseButton.Left, true);
        _w.Runner.RunFrame();
        _w.Host.Input.SetMouseButton(MouseButton.Left, false);
        _w.Runner.RunFrame();
    }

    /// <summary>
    /// "Deer" matches once in each biome. Letter case and surrounding spaces do not prevent a
    /// match, and an ID without an object gives nothing, just like an unknown one.
    /// </summary>
    [Theory]
    [InlineData("Deer", "Deer,Deer")]
    [InlineData("", "Bear,Hare,Ranger")]
    [InlineData("Wolf", "Wolf,Wolf")]
    [InlineData("Ranger", "Ranger")]
    [InlineData("Ghost", "")]
    [InlineData("Missing", "")]
    [InlineData("deer", "Deer,Deer")]
    [InlineData(" Wolf  ", "Wolf,Wolf")]
    [InlineData("RANGER", "Ranger")]
    [InlineData("Nobody", "")]
    public void A_request_spawns_one_of_every_match_next_to_the_player_outside_every_count(string id, string expected)
    {
        var s = Spawner();
        _w.Settle();
        var player = s.m_PlayerObject!.Position;
        s.SpawnByID(id);

        var spawned = Spawned();
        // Sorted by name, because the order in which matches are spawned is not part of the rule.
        Assert.Equal(expected, string.Join(",", spawned.Select(o => o.Name).Order()));
        // Keeps the text exactly as it was passed in, although matching ignores spaces and case.
        Assert.Equal(id, s.EnteredSpawnID);
        foreach (var o in spawned)
        {
            var at = o.Transform.Position;
            // Dropped onto the ground from somewhere on (people: inside) the 10 m sphere, whatever it is.
            Assert.Equal(Ground, at.Y, 3);
            Assert.InRange(Vector2.Distance(new(at.X, at.Z), new(player.X, player.Z)), 0f, 10.001f);
            var turn = Euler.ToDegrees(o.Transform.Rotation);
            // A tilt just below zero may be reported as nearly 360, so the shorter way round is
            // what counts.
            Assert.Equal(0f, MathF.Min(turn.X, 360f - turn.X), 2);
            Assert.Equal(0f, MathF.Min(turn.Z, 360f - turn.Z), 2);
            // The turn about the vertical axis is random but a whole number of degrees.
            Assert.Equal(MathF.Round(turn.Y), turn.Y, 2);
            // Requested objects do not come from the pool, so they carry no pool marker.
            Assert.Null(o.GetComponent<TeemPool.PoolMember>());
        }

        // Not the spawner's: no counts, no list entries, and still there after a sweep with the player far away.
        Assert.Empty(s.m_SpawnedObjects);
        Assert.Equal(0, s.m_CurrentSpawnedObjects);
        Assert.All(s.BiomeList.SelectMany(b => b.WildlifeObjects), o => Assert.Equal(0, o?.CurrentPopulation ?? 0));
        // A cap of 0 leaves Create no room for new objects, and the player is moved about 566
        // units away, so a sweep that knew of the requested ones would take them.
        s.m_MaxObjectsToSpawn = 0;
        s.m_PlayerObject.Position = new Vector3(400f, Ground, 400f);
        s.Create();
        Assert.All(spawned, o => Assert.True(o.ActiveSelf && !o.IsDestroyed));
    }

    [Fact]
    public void An_exact_match_wins_over_one_in_other_letter_case_and_a_miss_names_the_nearest_ids()
    {
        // The added hare has the ID "deer" while the two biomes hold "Deer". Without the rule for
        // exact matches, the request would bring all three.
        var s = Spawner(configure: s => s.BiomeList[0].WildlifeObjects.Add(TeemWorld.Record("Hare", o => o.SpawnID = "deer")));
        _w.Settle();
        s.SpawnByID("deer");
        Assert.Equal("Hare", Assert.Single(Spawned()).Name);

        s.SpawnByID("Dear");
        var miss = Assert.Single(_w.Log.Entries, e => e.Text.StartsWith("Teem has nothing"));
        // "Deer" is one letter away from "Dear" and "deer" is two, so they are named in that
        // order.
        Assert.Equal("Teem has nothing with the spawn ID 'Dear'. Nearest known IDs: 'Deer', 'deer', ''.", miss.Text);
    }

    /// <summary>
    /// The last row looks only at layer 5, so the ray finds no ground even though it is near.
    /// </summary>
    [Theory]
    [InlineData(35f, PhysicsWorld.AllLayers, true)]
    [InlineData(70f, PhysicsWorld.AllLayers, false)]
    [InlineData(1f, 1 << 5, false)]
    public void Wildlife_lands_on_ground_of_the_probe_layers_up_to_50_below_and_otherwise_stays_where_it_was_put(
        float playerAboveGround, int mask, bool lands)
    {
        // From 35 above the spawn points lie 25 to 45 above the ground, so the ray reaches 5 to 25 below it; from 70
        // they lie 60 to 80 above, and the ray stops 10 to 30 short of it.
        var s = Spawner(playerAboveGround, s => s.TerrainInfoLayerMask = mask);
        _w.Settle();
        var player = s.m_PlayerObject!.Position;
        s.SpawnByID("Deer");
        // Missing the ground does not cancel a request: both deer exist in each row.
        Assert.Equal(2, Spawned().Count);
        foreach (var deer in Spawned())
        {
            var at = deer.Transform.Position;
            if (lands)
                Assert.Equal(Ground, at.Y, 3);
            else
                Assert.Equal(10f, Vector3.Distance(at, player), 3);
        }
    }

    [Theory]
    [InlineData(TeemSystem.UseSpawnIDsEnum.Yes, 0, false)]
    [InlineData(TeemSystem.UseSpawnIDsEnum.Yes, 1, true)]
    [InlineData(TeemSystem.UseSpawnIDsEnum.Yes, 2, false)]
    [InlineData(TeemSystem.UseSpawnIDsEnum.No, 1, false)]
    public void The_key_shows_then_hides_the_console_and_does_nothing_without_it(TeemSystem.UseSpawnIDsEnum use, int presses, bool shown)
    {
        // The console key is moved to F2, away from the Escape that opens it in the typing test
        // below.
        var s = Spawner(configure: s => (s.UseSpawnIDs, s.TeemSpawnIDKey) = (use, Key.F2));
        _w.Settle();
        // With the key moved, Escape must do nothing; if it still toggled the console, the counts
        // below would come out reversed.
        _w.Press(Key.Escape);
        for (int i = 0; i < presses; i++)
            _w.Press(Key.F2);

        Assert.Equal(shown, s.MenuToggle);
        if (use == TeemSystem.UseSpawnIDsEnum.No)
        {
            // With IDs turned off the console is not created at all, rather than created and
            // hidden.
            Assert.Null(s.SpawnIDMenu);
            Assert.Null(_w.Host.Find(TeemSystem.TeemUITemplateName, includeInactive: true));
            return;
        }
        Assert.Equal(TeemSystem.TeemUITemplateName, s.SpawnIDMenu!.Name);
        Assert.Equal(shown, s.SpawnIDMenu.ActiveSelf);
        Assert.Same(_w.Host.Find(TeemSystem.InputTextName, includeInactive: true)!.GetComponent<Label>(), s.InputText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Typing_an_id_and_clicking_the_button_spawns_it_with_the_consoles_own_event_system_only_when_the_scene_has_none(bool sceneHasOne)
    {
        // Has to exist before the spawner starts, since that is when it decides whether to bring
        // its own.
        if (sceneHasOne)
            _w.Host.CreateObject(TeemSystem.EventSystemName).AddComponent<EventSystem>();
        var s = Spawner();
        _w.Settle();
        Assert.Equal(!sceneHasOne, _w.Host.Find(TeemSystem.TeemUIEventSystemTemplateName) is not null);

        _w.Press(Key.Escape);
        var menu = s.SpawnIDMenu!;
        // The entry is clicked first so that it has the focus and receives the typed text.
        Click(menu.GetComponentInChildren<TextEntry>()!);
        _w.Host.Input.TypeText("Wolf");
        // The typed text needs a frame to reach the label before it is read and the button
        // clicked.
        _w.Runner.RunFrame();
        Assert.Equal("Wolf", s.InputText!.Text);
        var button = menu.GetComponentInChildren<Button>()!;
        // The button is named after the method it calls, so renaming either one alone breaks this
        // check.
        Assert.Equal(nameof(TeemSystem.GetSpawnIDUI), button.Name);
        Click(button);

        Assert.Equal("Wolf,Wolf", string.Join(",", Spawned().Select(o => o.Name)));
        Assert.Equal("Wolf", s.EnteredSpawnID);
    }

    [Fact]
    public void Without_the_console_template_the_spawner_warns_and_runs_without_it()
    {
        // Starts without templates and registers the other two by hand, so that the console's is
        // the only one missing.
        var w = new TeemWorld(templates: false);
        w.Host.Templates.Register(TeemResources.TerrainInfoTemplate());
        w.Host.Templates.Register(TeemResources.SpawnNodeTemplate());
        w.Terrain(flat: Ground);
        var s = w.System(w.Player(new Vector3(0f, Ground + 1f, 0f)), s =>
        {
            s.UseSpawnIDs = TeemSystem.UseSpawnIDsEnum.Yes;
            s.m_UpdateTickFrequency = 1e6f;
            s.m_MinRadius = 0;
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [w.Grass], "wildlife", TeemWorld.Record("Deer")));
            s.Biome[0].WildlifeGenerationType = 0;
        });
        w.Settle();
        // Escape would open the console if there were one; here it must leave the toggle off and
        // raise no error.
        w.Host.Input.SetKey(Key.Escape, true);
        w.Runner.RunFrame();

        Assert.True(w.Log.Contains("The 'Teem UI' template is not in the resources; Teem runs without its spawn-ID console.", LogLevel.Warning));
        Assert.Null(s.SpawnIDMenu);
        Assert.False(s.MenuToggle);
        // One pass made by hand still spawns its object, so the missing console does not hold up
        // ordinary spawning.
        s.Create();
        Assert.Single(s.m_SpawnedObjects);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
