/*
 * Checks the game's catalogue object and its character previews in a headless host with one small
 * scene. The constructor registers that scene and loads it at once, so tests start with
 * GameManager.Instence and UIManager.Instence set. Loading the scene again builds a second
 * catalogue, which is how the survival rule is put to the test. Both singletons are static, so
 * game statics are cleared before the host is used and again after it shuts down.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Tests.Data;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Seed = 1, RethrowHookExceptions = true });
    private readonly HeadlessRunner _runner;
    /// <summary>
    /// In order of construction: index 0 comes from the constructor's load, index 1 from a reload.
    /// </summary>
    private readonly List<GameManager> _built = [];

    public GameManagerTests()
    {
        GameFixture.ClearGameStatics();
        GlobalValue.Bind(_host.Preferences);
        _runner = new HeadlessRunner(_host);
        // A menu-like scene: a catalogue and the preview spawn point; loading it again brings a second catalogue.
        _host.Scenes.Register(1, "Menu", (h, _) =>
        {
            var manager = h.CreateObject("GameManager").AddComponent<GameManager>();
            manager.character =
            [
                new GameManager.Characters { Player = new Template("Tiger", _ => { }) },
                new GameManager.Characters { Player = new Template("Wolf", _ => { }) },
            ];
            _built.Add(manager);
            // Only the menu's spawn point is wanted here, not its start-up.
            var menu = h.CreateObject("UIManager").AddComponent<UIManager>();
            menu.Enabled = false;
            menu.SpawnPostion = h.CreateObject("SpawnPostion").Transform;
        });
        _host.Scenes.LoadSceneNow(1);
    }

    public void Dispose()
    {
        _host.Shutdown();
        GameFixture.ClearGameStatics();
    }

    [Fact]
    public void The_first_catalogue_survives_scene_loads_and_a_later_copy_removes_only_itself()
    {
        var first = _built[0];
        // The kill mark exists only in this instance, so finding it after the reload proves the
        // object was kept and not rebuilt.
        first.levels = [new GameManager.Levels { animals = [new GameManager.Animals { type = Animaltype.bear, iskilled = true }] }];
        _runner.RunFrame();

        _host.Scenes.LoadScene(1);
        _runner.RunFrames(2);

        var second = _built[1];
        Assert.Same(first, GameManager.Instence);
        Assert.False(first.IsDestroyed);
        Assert.Same(_host.Scenes.Survivors, first.SceneObject.Scene);
        Assert.True(first.levels[0].animals[0].iskilled);
        Assert.True(second.IsDestroyed);
        // Only the duplicate component goes; its scene object, with whatever else it carries,
        // stays.
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Spawning_a_preview_twice_leaves_exactly_the_second_one_under_the_spawn_point()
    {
        var manager = GameManager.Instence!;
        var spawnPoint = UIManager.Instence!.SpawnPostion!;

        // Nothing has been spawned yet, so this also covers a destroy without a preview.
        manager.Characterdestroy();
        manager.SpawnCharacter(0);
        var firstPreview = manager.characterSpawn!;
        manager.SpawnCharacter(1);
        // Children are counted after a frame, which gives the removal of the first preview time to
        // take effect.
        _runner.RunFrame();

        Assert.True(firstPreview.IsDestroyed);
        Assert.Equal(["Wolf"], spawnPoint.Children.Select(c => c.Name));
        Assert.Same(spawnPoint, manager.characterSpawn!.Transform.Parent);

        manager.Characterdestroy();
        manager.Characterdestroy();
        _runner.RunFrame();
        Assert.Empty(spawnPoint.Children);
        Assert.Null(manager.characterSpawn);
    }
}
