using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Spawner.Tests;

/// <summary>
/// A player at the origin of a flat meadow raised 5 m, with the main camera 6 m behind it and 3 m up, looking east
/// (+x) over a view 60 degrees high. Every spawn of a sighted spawner must stand where that camera does not see it.
/// </summary>
public sealed class SpawnSightTests
{
    private readonly TeemWorld _w = new(seed: 3);

    private (TeemSystem System, List<Vector3> Spawns) Ready(float viewDistance, float aheadShare, int maxRadius = 100)
    {
        _w.Terrain(size: 512f, flat: 5f);
        var player = _w.Player(new Vector3(0f, 5f, 0f));
        var eye = _w.Host.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(-6f, 8f, 0f);
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        eye.AddComponent<Camera>().FieldOfView = 60f;
        var hare = TeemWorld.Record("Hare", o => (o.MaxPopulation, o.GroupSpawnRadius) = (100_000, 0));
        var system = _w.System(player, s =>
        {
            s.m_UpdateTickFrequency = 1e6f;
            s.m_MaxRadius = maxRadius;
            s.m_DespawnRadius = 1e6f;
            s.m_MaxObjectsToSpawn = 100_000;
            s.HideSpawnsFromView = true;
            s.CheckEveryMember = true;
            s.ViewDistance = viewDistance;
            s.AheadShare = aheadShare;
            s.AheadHalfAngle = 25f;
            TeemWorld.Add(s, TeemWorld.Biome("Meadow", [_w.Grass], "wildlife", hare));
        });
        var spawns = new List<Vector3>();
        system.ObjectSpawned += (obj, _) => spawns.Add(obj.Transform.Position);
        _w.Settle();
        for (int i = 0; i < 400; i++)
            system.Create();
        return (system, spawns);
    }

    /// <summary>Degrees off the camera's heading (east), seen from the player.</summary>
    private static float Bearing(Vector3 p) => MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI;

    private static float Across(Vector3 p) => new Vector2(p.X, p.Z).Length();

    [Fact]
    public void Nothing_appears_where_the_camera_sees_it_short_of_the_view_distance()
    {
        var (system, spawns) = Ready(viewDistance: 1000f, aheadShare: 0f);
        Assert.True(spawns.Count > 50, $"only {spawns.Count} spawns");
        Assert.True(system.RejectionCount(SpawnRejection.InView) > 50);
        foreach (var p in spawns)
            Assert.False(system.InView(p), $"spawned in sight at {p}");
        // The camera's view is some 100 degrees wide: nothing stands within 45 degrees of straight ahead, but
        // plenty stand behind the player.
        Assert.DoesNotContain(spawns, p => MathF.Abs(Bearing(p)) < 45f);
        Assert.Contains(spawns, p => MathF.Abs(Bearing(p)) > 135f);
    }

    [Fact]
    public void Checks_looking_ahead_find_their_points_past_where_the_view_ends_within_the_band()
    {
        var (system, spawns) = Ready(viewDistance: 60f, aheadShare: 1f);
        Assert.True(spawns.Count > 250, $"only {spawns.Count} spawns");
        foreach (var p in spawns)
        {
            Assert.False(system.InView(p), $"spawned in sight at {p}");
            Assert.InRange(Across(p), 60f, 100f);
            Assert.InRange(Bearing(p), -25f, 25f);
        }
        // Spread over the whole band, not piled at one edge or one side.
        Assert.Contains(spawns, p => Across(p) < 65f);
        Assert.Contains(spawns, p => Across(p) > 95f);
        Assert.Contains(spawns, p => Bearing(p) < -20f);
        Assert.Contains(spawns, p => Bearing(p) > 20f);
    }

    [Fact]
    public void With_no_room_past_the_view_distance_a_check_looking_ahead_draws_round_the_player()
    {
        var (system, spawns) = Ready(viewDistance: 150f, aheadShare: 1f);
        Assert.True(spawns.Count > 50, $"only {spawns.Count} spawns");
        Assert.DoesNotContain(spawns, p => Across(p) > 100f);
        Assert.DoesNotContain(spawns, p => MathF.Abs(Bearing(p)) < 45f);
        Assert.True(system.RejectionCount(SpawnRejection.InView) > 0);
    }
}
