/*
 * Drives a headless game host through scene loads and checks which scene is active, which objects
 * are found or destroyed, and what is logged when a request is refused. Each test builds its world
 * with ThreeScenes; those that load a scene then step the runner, because a requested load takes
 * effect only when a frame runs. The marker object made by each scene's builder shows which scene
 * was populated. The capturing sink lets the refusal tests compare the exception's text with the
 * logged error.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Scenes;

namespace Huntlands.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    /// <summary>
    /// Scenes 0, 1 and 2 are registered under their build index and scene 0 is loaded at once, so a
    /// test starts with Marker0 in place and needs no frame first.
    /// </summary>
    private static (GameHost Host, HeadlessRunner Runner, CapturingLogSink Log) ThreeScenes()
    {
        var host = new GameHost(new HostOptions { RethrowHookExceptions = true });
        var log = new CapturingLogSink();
        host.Log.AddSink(log);
        for (int i = 0; i < 3; i++)
        {
            // A for loop has a single i for all its rounds. Without this copy, a builder run after
            // the loop would read 3 and name its object Marker3, whichever scene it belongs to.
            int index = i;
            host.Scenes.Register(i, $"Scene{i}", (h, s) => h.CreateObject($"Marker{index}"));
        }
        host.Scenes.LoadSceneNow(0);
        return (host, new HeadlessRunner(host), log);
    }

    [Fact]
    public void Reparenting_moves_an_object_in_and_out_of_its_scenes_top_level_so_it_is_found_once_and_unloaded_with_it()
    {
        var (host, runner, _) = ThreeScenes();
        var holder = host.CreateObject("Holder");
        var member = host.CreateObject("Member");
        member.AddComponent<Tracker>();
        var found = new List<SceneObject>();
        var components = new List<Tracker>();

        member.Transform.SetParent(holder.Transform);
        host.FindAll("Member", found);
        host.FindComponents(components);
        Assert.Equal([member], found);
        Assert.Single(components);
        Assert.DoesNotContain(member, host.Scenes.ActiveScene!.Roots);

        member.Transform.SetParent(null);
        found.Clear();
        host.FindAll("Member", found);
        Assert.Equal([member], found);
        Assert.Contains(member, host.Scenes.ActiveScene.Roots);

        // The member has no parent by now, so its destruction has to come from scene 0's own top
        // level and not from Holder's.
        host.Scenes.LoadScene(1);
        runner.RunFrame();
        Assert.True(member.IsDestroyed);
    }

    [Fact]
    public void A_plain_load_switches_at_the_next_frame_boundary()
    {
        var (host, runner, _) = ThreeScenes();
        host.Scenes.LoadScene(1);
        Assert.NotNull(host.Find("Marker0"));

        runner.RunFrame();

        Assert.Equal(1, host.Scenes.ActiveScene!.BuildIndex);
        Assert.Null(host.Find("Marker0", includeInactive: true));
        Assert.NotNull(host.Find("Marker1"));
    }

    [Fact]
    public void An_async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        var (host, runner, _) = ThreeScenes();
        var op = host.Scenes.LoadSceneAsync(2);
        op.AllowSceneActivation = false;

        // One frame is enough once activation is allowed, so twenty frames without a switch show
        // that the flag holds the load back, not unfinished work.
        runner.RunFrames(20);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, host.Scenes.ActiveScene!.BuildIndex);

        op.AllowSceneActivation = true;
        runner.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(2, host.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void Single_mode_unloads_everything_but_objects_marked_to_survive()
    {
        var (host, runner, _) = ThreeScenes();
        var keeper = host.CreateObject("Catalogue");
        var keeperChild = host.CreateObject("Entry", keeper.Transform);
        var loser = host.CreateObject("Panel");
        // The mark is set on the child, yet the parent has to survive too. Two loads in a row then
        // show that the first one doesn't use the mark up.
        keeperChild.SurviveSceneLoads();

        host.Scenes.LoadScene(1);
        runner.RunFrame();
        host.Scenes.LoadScene(2);
        runner.RunFrame();

        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, host.Find("Catalogue"));
        Assert.NotNull(host.Find("Entry"));
        Assert.True(loser.IsDestroyed);
        Assert.Equal(2, host.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void A_scene_that_is_not_built_is_logged_and_refused()
    {
        var (host, _, log) = ThreeScenes();
        var ex = Assert.Throws<SceneNotFoundException>(() => host.Scenes.LoadScene(7));
        Assert.Contains("Scene 7 is not in the build (built: 0, 1, 2)", ex.Message);
        Assert.True(log.Contains(ex.Message, LogLevel.Error));
    }

    [Fact]
    public void A_missing_template_is_logged_and_refused()
    {
        var (host, _, log) = ThreeScenes();
        var ex = Assert.Throws<TemplateNotFoundException>(() => host.Templates.Load("Teem Spawn Node"));
        Assert.Contains("'Teem Spawn Node'", ex.Message);
        Assert.True(log.Contains(ex.Message, LogLevel.Error));
    }

    private sealed class Tracker : Component
    {
    }
}
