/*
 * Loads the crowd scene in a headless host and checks that its herd is fit to measure a frame
 * against: the right size, every kind present, on land, in view and moving. Each test registers a
 * size or keeps the default, loads the scene, then collects the creatures from the host. Loading
 * comes after registering because the size applies to the next load.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Content;

/// <summary>The herd that the frame is measured against.</summary>
public sealed class CrowdSceneTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps the run repeatable, and an exception thrown in a hook fails the test.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { Seed = 3, RethrowHookExceptions = true });

    public CrowdSceneTests()
    {
        // Game statics outlive a host, so they are cleared before the scenes are registered and
        // again after shutdown.
        GameFixture.ClearGameStatics();
        GameScenes.Register(_host);
    }

    public void Dispose()
    {
        _host.Shutdown();
        GameFixture.ClearGameStatics();
    }

    private List<CreatureAI> Herd()
    {
        var herd = new List<CreatureAI>();
        _host.FindComponents(herd);
        return herd;
    }

    [Fact]
    public void The_herd_has_the_asked_size_of_every_hunted_kind_on_dry_land_in_view_and_it_wanders()
    {
        CrowdScene.Register(_host, 45);
        _host.Scenes.LoadSceneNow(CrowdScene.BuildIndex);
        var camera = _host.Rendering.MainCamera!;
        var herd = Herd();

        Assert.Equal(45, herd.Count);
        Assert.Equal(Enum.GetValues<Huntlands.Game.Data.Animaltype>().Length, herd.Select(c => c.Kind).Distinct().Count());
        // Copied before any time passes; the same index pairs each animal with its start below.
        var start = herd.Select(c => c.Transform.Position).ToArray();
        // Past the full fog nothing is drawn: a herd standing there would not be measured at all.
        Assert.True(CrowdScene.FarthestDistance < _host.Rendering.Settings.FullFogDistance - 2f,
            $"the herd reaches {CrowdScene.FarthestDistance} m, into the fog that is full at {_host.Rendering.Settings.FullFogDistance} m");
        foreach (var p in start)
        {
            Assert.True(p.Y > MissionTerrain.WaterLevel, $"{p} is in the lake");
            // Measured on the ground plane, leaving out height, with half a metre of tolerance at
            // either end.
            float distance = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(camera.Transform.Position.X, camera.Transform.Position.Z));
            Assert.InRange(distance, CrowdScene.NearestDistance - 0.5f, CrowdScene.FarthestDistance + 0.5f);
            Assert.True(camera.Frustum.Intersects(new Bounds(p + new Vector3(0f, 0.5f, 0f), new Vector3(0.5f))), $"{p} is out of view");
        }

        new HeadlessRunner(_host).RunSeconds(8);
        // An animal counts once it ends more than 1 m from its start; of 45, at least 15 must.
        int moved = herd.Where((c, i) => Vector3.Distance(c.Transform.Position, start[i]) > 1f).Count();
        Assert.True(moved >= herd.Count / 3, $"only {moved} of {herd.Count} animals walked anywhere in 8 s");
    }

    [Fact]
    public void Registered_without_a_size_it_holds_the_default_herd_and_a_later_size_replaces_it()
    {
        // No size is registered here, so the scene comes from the constructor's
        // GameScenes.Register.
        _host.Scenes.LoadSceneNow(CrowdScene.BuildIndex);
        Assert.Equal(CrowdScene.DefaultCount, Herd().Count);

        // Zero is a valid size and gives an empty herd; only below it does registering throw.
        CrowdScene.Register(_host, 0);
        _host.Scenes.LoadSceneNow(CrowdScene.BuildIndex);
        Assert.Empty(Herd());
        Assert.Throws<ArgumentOutOfRangeException>(() => CrowdScene.Register(_host, -1));
    }
}
