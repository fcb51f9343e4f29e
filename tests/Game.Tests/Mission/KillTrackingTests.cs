/*
 * Follows a creature's death into the mission's list, log, completion panel and coins, and covers
 * the minimap markers and health bars attached to creatures. The kill tests share one list of
 * wolf, deer, wolf: a death closes at most one open entry, and closing the last one starts a wait
 * of about 3 s before the completion panel opens. RunSeconds moves that wait forward, so the time
 * run after each kill is part of what is asserted. The marker and health bar tests build their
 * objects from templates and read the components back, the bars after a frame has run.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.CreatureAI;
using Huntlands.Packages.Minimap;

namespace Huntlands.Game.Tests.Mission;

public sealed class KillTrackingTests
{
    private static readonly Animaltype[] WolfDeerWolf = [Animaltype.wolf, Animaltype.Deer, Animaltype.wolf];

    // Kinds in the order they die, and the entry of wolf, deer, wolf that each death closes.
    [Theory]
    [InlineData(new[] { Animaltype.wolf, Animaltype.Deer, Animaltype.wolf }, new[] { 0, 1, 2 })]
    [InlineData(new[] { Animaltype.Deer, Animaltype.wolf, Animaltype.wolf }, new[] { 1, 0, 2 })]
    [InlineData(new[] { Animaltype.wolf, Animaltype.wolf, Animaltype.Deer }, new[] { 0, 2, 1 })]
    public void Each_death_closes_the_first_open_entry_of_its_kind_and_the_third_completes_3_s_later(Animaltype[] deaths, int[] closes)
    {
        using var game = WolfDeerWolfMission();
        var entries = game.Catalogue.Levels[0].animals;
        // All three creatures exist before the first death, so the entry that closes depends on
        // the order of dying and not on the order of spawning. ToList makes the spawning happen
        // here, once.
        var creatures = deaths.Select(k => Creature(game.Host, k)).ToList();

        for (int i = 0; i < deaths.Length; i++)
        {
            Kill(creatures[i]);
            Assert.True(entries[closes[i]].iskilled);
            Assert.Equal(i + 1, entries.Count(e => e.iskilled));
            Assert.Equal(i + 1, game.Play.NoOFAnimals);
            // This also runs after the last kill, so 1 s of the wait is already gone when the loop
            // ends. The next 1.9 s bring it to 2.9 s with the panel still closed, and 0.15 s more
            // to 3.05 s, when it must be open.
            game.Runner.RunSeconds(1);
        }

        Assert.False(game.Play.MissionCompletepanel!.ActiveSelf);
        game.Runner.RunSeconds(1.9);
        Assert.False(game.Play.MissionCompletepanel.ActiveSelf);
        game.Runner.RunSeconds(0.15);
        Assert.True(game.Play.MissionCompletepanel.ActiveSelf);
        Assert.Equal(1, game.Log.CountOf("kILLED ENEMY444"));
    }

    [Fact]
    public void The_walk_writes_a_line_per_open_entry_it_passes_and_the_closing_kill_its_two_last_lines()
    {
        using var game = WolfDeerWolfMission();

        Kill(Creature(game.Host, Animaltype.wolf));
        Kill(Creature(game.Host, Animaltype.wolf));
        Kill(Creature(game.Host, Animaltype.Deer));
        game.Runner.RunSeconds(3.1);

        // One row per kill, then the line written after the wait. The first wolf matches entry 0
        // at once. The second skips the closed entry 0, passes the open deer entry (one 111) and
        // matches entry 2 (111, 22). The deer matches entry 1 and, as the last one open, adds 333.
        string[] expected =
        [
            "kILLED ENEMY111", "kILLED ENEMY22",
            "kILLED ENEMY111", "kILLED ENEMY111", "kILLED ENEMY22",
            "kILLED ENEMY111", "kILLED ENEMY22", "kILLED ENEMY333",
            "kILLED ENEMY444",
        ];
        Assert.Equal(expected, game.Log.Entries.Where(e => e.Text.StartsWith("kILLED", StringComparison.Ordinal)).Select(e => e.Text));
        Assert.All(game.Log.Entries.Where(e => e.Text.StartsWith("kILLED", StringComparison.Ordinal)), e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Theory]
    [InlineData(Animaltype.bear)]
    [InlineData(Animaltype.wolf)]
    public void A_kill_of_a_kind_with_no_open_entry_counts_for_nothing(Animaltype kind)
    {
        using var game = WolfDeerWolfMission();
        Kill(Creature(game.Host, Animaltype.wolf));
        Kill(Creature(game.Host, Animaltype.wolf));
        // ToArray takes a snapshot. Without it the query would run again at the comparison, after
        // the extra kill, and the entries would be compared with themselves.
        var before = game.Catalogue.Levels[0].animals.Select(e => e.iskilled).ToArray();

        Kill(Creature(game.Host, kind));
        // Longer than the 3 s wait, so a completion started by mistake would have opened the panel
        // by now.
        game.Runner.RunSeconds(4);

        Assert.Equal(before, game.Catalogue.Levels[0].animals.Select(e => e.iskilled));
        Assert.Equal(2, game.Play.NoOFAnimals);
        Assert.False(game.Play.MissionCompletepanel!.ActiveSelf);
        Assert.Equal(2, game.Log.CountOf("kILLED ENEMY22"));
    }

    [Fact]
    public void Deaths_after_the_list_is_closed_start_no_second_completion_and_the_wait_outlives_the_corpse()
    {
        // Coins start at 0 so that the total at the end is the reward alone and a second payment
        // would show.
        using var game = WolfDeerWolfMission(new MissionSetup { Targets = [WolfDeerWolf], TotalCoins = 0 });
        Kill(Creature(game.Host, Animaltype.wolf));
        Kill(Creature(game.Host, Animaltype.Deer));
        var last = Creature(game.Host, Animaltype.wolf);
        Kill(last);
        // The completion wait does not run on the creature, so its going early changes nothing.
        game.Host.Destroy(last.SceneObject);
        // These two deaths fall 1 s into the wait, while the completion is still pending, which is
        // when a second one could be started.
        game.Runner.RunSeconds(1);
        Kill(Creature(game.Host, Animaltype.wolf));
        Kill(Creature(game.Host, Animaltype.Deer));

        game.Runner.RunSeconds(5);

        Assert.True(game.Play.MissionCompletepanel!.ActiveSelf);
        Assert.Equal(1, game.Log.CountOf("kILLED ENEMY333"));
        Assert.Equal(1, game.Log.CountOf("kILLED ENEMY444"));
        Assert.Equal(3, game.Play.NoOFAnimals);
        // Paid once: mission 1's reward, as the unlock step runs first.
        Assert.Equal(150, GlobalValue.TotalCoins);
    }

    [Fact]
    public void A_pause_stretches_the_completion_wait()
    {
        using var game = WolfDeerWolfMission();
        foreach (var kind in WolfDeerWolf)
            Kill(Creature(game.Host, kind));

        game.Play.Pause();
        // Ten seconds would outlast the 3 s wait three times over, so the panel can stay closed
        // only if the wait stands still during the pause. After resuming, 3.1 s cover whatever is
        // left of it.
        game.Runner.RunSeconds(10);
        Assert.False(game.Play.MissionCompletepanel!.ActiveSelf);
        game.Play.resume();
        game.Runner.RunSeconds(3.1);
        Assert.True(game.Play.MissionCompletepanel.ActiveSelf);
    }

    [Fact]
    public void Only_kinds_on_the_mission_list_get_a_minimap_marker_also_once_their_entries_are_closed()
    {
        using var game = new MissionGame(new MissionSetup { Targets = [[Animaltype.wolf, Animaltype.Deer]] }).Started();
        var sprite = new Sprite("marker", null, new RectF(0, 0, 8, 8));

        Assert.True(Marked(game.Host, Animaltype.wolf, sprite));
        Assert.True(Marked(game.Host, Animaltype.Deer, sprite));
        Assert.False(Marked(game.Host, Animaltype.bear, sprite));
        Assert.False(Marked(game.Host, Animaltype.lion, sprite));

        // Closing the entries by hand leaves the kinds on the list, which shows that a marker
        // depends on the list and not on what is still open.
        foreach (var entry in game.Catalogue.Levels[0].animals)
            entry.iskilled = true;
        Assert.True(Marked(game.Host, Animaltype.Deer, sprite));

        // This object has the marker and its rule but no AiAnimalControler, so there is no kind to
        // look up. The marker must stay off and a warning must name the object.
        var unreported = game.Host.Instantiate(new Template("Stray", root =>
        {
            root.AddComponent<MinimapMarker>();
            root.AddComponent<MinimapMarkerRule>();
        }));
        Assert.False(unreported.GetComponent<MinimapMarker>()!.ImageEnabled);
        Assert.True(game.Log.Contains("'Stray' has a minimap marker but no kill reporter; it is left off the minimap.", LogLevel.Warning));
    }

    [Fact]
    public void The_health_bar_is_full_at_the_starting_health_and_follows_every_hit()
    {
        using var game = new MissionGame().Started();
        var creature = game.Host.Instantiate(new Template("Wolf", root =>
        {
            var ai = root.AddComponent<CreatureAI>();
            ai.Kind = CreatureKind.Wolf;
            // The starting health is set while the template is being built, before any frame runs,
            // and becomes the bar's maximum. Later hits lower only the value: 55 - 20 = 35.
            ai.CurrentHealth = 55;
            var bar = root.Host.CreateObject("HealthBAr", root.Transform);
            bar.AddComponent<UiRect>();
            root.AddComponent<AiHealthSystem>().HealthBAr = bar.AddComponent<Slider>();
        })).GetComponent<CreatureAI>()!;
        var slider = creature.SceneObject.GetComponentInChildren<Slider>()!;
        game.Runner.RunFrame();
        Assert.Equal(55f, slider.MaxValue);
        Assert.Equal(55f, slider.Value);

        creature.Damage(20, AttackerKind.Player, null, 0f, false);
        game.Runner.RunFrame();
        Assert.Equal(35f, slider.Value);
        Assert.Equal(55f, slider.MaxValue);

        // A hit of 50 on the remaining 35 is more than the creature has left; the bar must stop at
        // 0.
        creature.Damage(50, AttackerKind.Player, null, 0f, false);
        game.Runner.RunFrame();
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void The_health_bar_floats_over_its_creature_and_hides_behind_the_camera_or_far_off()
    {
        using var game = new MissionGame().Started();
        var eye = game.Host.CreateObject("MainCamera");
        eye.Tag = Camera.MainCameraTag;
        // The camera looks along +z from z = -10, so a creature's z plus 10 is its depth in front
        // of the camera: 10 m at the origin.
        eye.Transform.Position = new Vector3(0f, 1f, -10f);
        var camera = eye.AddComponent<Camera>();
        var creature = game.Host.Instantiate(new Template("Deer", root =>
        {
            root.AddComponent<CreatureAI>();
            var canvas = root.Host.CreateObject("HealthCanvas", root.Transform);
            canvas.AddComponent<Canvas>();
            var bar = root.Host.CreateObject("HealthBAr", canvas.Transform);
            bar.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 10f));
            var health = root.AddComponent<AiHealthSystem>();
            health.HealthBAr = bar.AddComponent<Slider>();
            health.BarHeight = 2f;
        }));
        var slider = creature.GetComponentInChildren<Slider>()!;
        game.Runner.RunFrame();

        // The bar belongs 2 m above the creature's origin, as BarHeight says. The projected point
        // is in window pixels, so it is divided by the UI scale before it is compared with the
        // anchored position.
        var expected = camera.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
        Assert.True(slider.Enabled);
        Assert.Equal(new Vector2(expected.X, expected.Y) / game.Host.Ui.Scale, slider.Rect!.AnchoredPosition);
        // Above the middle of the window: the bar floats over the animal, which stands level with the camera.
        Assert.True(expected.Y < game.Host.Rendering.ScreenHeight / 2f);

        // At z = -20 the creature is 10 m behind the camera: near enough, but out of view. At z =
        // 60 it is in front but 70 m away, beyond the range. At (3, 0, 5) it is about 15 m off and
        // shown again.
        creature.Transform.Position = new Vector3(0f, 0f, -20f);
        game.Runner.RunFrame();
        Assert.False(slider.Enabled);

        creature.Transform.Position = new Vector3(0f, 0f, 60f);
        game.Runner.RunFrame();
        Assert.False(slider.Enabled);

        creature.Transform.Position = new Vector3(3f, 0f, 5f);
        game.Runner.RunFrame();
        Assert.True(slider.Enabled);

        // Out of range, it comes back when the camera draws near, when its herd moves it closer, or when the
        // range grows, though the creature itself stands still.
        var health = creature.GetComponent<AiHealthSystem>()!;
        creature.Transform.Position = new Vector3(0f, 0f, 60f);
        // The second frame passes with nothing moving, so the bar is already hidden and at rest
        // before the camera comes within 30 m. The same pair of frames precedes the herd and range
        // cases.
        game.Runner.RunFrame();
        game.Runner.RunFrame();
        Assert.False(slider.Enabled);
        eye.Transform.Position = new Vector3(0f, 1f, 30f);
        game.Runner.RunFrame();
        Assert.True(slider.Enabled);
        eye.Transform.Position = new Vector3(0f, 1f, -10f);
        game.Runner.RunFrame();
        game.Runner.RunFrame();
        Assert.False(slider.Enabled);
        var herd = game.Host.CreateObject("Herd");
        // Keeping the world pose leaves the creature at z = 60, so joining the herd alone must not
        // show the bar. Moving the herd by -40 then puts it at z = 20, 30 m from the camera,
        // without touching the creature's own transform.
        creature.Transform.SetParent(herd.Transform, keepWorldPose: true);
        game.Runner.RunFrame();
        Assert.False(slider.Enabled);
        herd.Transform.Position = new Vector3(0f, 0f, -40f);
        game.Runner.RunFrame();
        Assert.True(slider.Enabled);
        herd.Transform.Position = Vector3.Zero;
        game.Runner.RunFrame();
        game.Runner.RunFrame();
        Assert.False(slider.Enabled);
        // The creature is still 70 m away; raising the limit to 100 is the only change, and it
        // must be enough to bring the bar back.
        health.ShowDistance = 100f;
        game.Runner.RunFrame();
        Assert.True(slider.Enabled);
    }

    private static MissionGame WolfDeerWolfMission(MissionSetup? setup = null) =>
        new MissionGame(setup ?? new MissionSetup { Targets = [WolfDeerWolf] }).Started();

    private static CreatureAI Creature(GameHost host, Animaltype kind) => TargetCreatures.Spawn(host, kind);

    private static void Kill(CreatureAI creature) => TargetCreatures.Kill(creature);

    /// <summary>
    /// Builds an object of the given kind with a marker and reports whether the marker is shown.
    /// The result is read straight after Instantiate with no frame run, so the rule has to decide
    /// while the object is being created.
    /// </summary>
    private static bool Marked(GameHost host, Animaltype kind, Sprite sprite)
    {
        var obj = host.Instantiate(new Template(kind.ToString(), root =>
        {
            var marker = root.AddComponent<MinimapMarker>();
            marker.MarkerSprite = sprite;
            root.AddComponent<AiAnimalControler>().animaltype = kind;
            root.AddComponent<MinimapMarkerRule>();
        }));
        var made = obj.GetComponent<MinimapMarker>()!;
        // The sprite must agree with the flag: kept on a marker that is shown, null on one that is
        // left off.
        Assert.Equal(made.ImageEnabled ? sprite : null, made.Sprite);
        return made.ImageEnabled;
    }
}
