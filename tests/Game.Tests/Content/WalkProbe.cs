using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Spawner;

namespace Huntlands.Game.Tests.Content;

/// <summary>
/// Walks a ground as a player would, with the keys (and on the first-person ground the mouse), from one random
/// spot to the next, and watches through the main camera: every spawned thing that comes into existence or is
/// shown where the camera sees it (inside the picture, nearer than the fog's end, nothing of the ground in the
/// way) is a pop-in; each second in which some spawned animal is seen within <see cref="NearSight"/> is counted.
/// </summary>
internal sealed class WalkProbe
{
    public const float NearSight = 60f;

    private readonly GameHost _host;
    private readonly HeadlessRunner _runner;
    private readonly TeemSystem _teem;
    private readonly HashSet<SceneObject> _shown = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _shownNow = new(ReferenceEqualityComparer.Instance);

    public WalkProbe(GameHost host, HeadlessRunner runner, TeemSystem teem)
    {
        _host = host;
        _runner = runner;
        _teem = teem;
    }

    public int PopIns { get; private set; }

    public List<string> PopInNotes { get; } = [];

    public int Seconds { get; private set; }

    public int SecondsWithLifeNear { get; private set; }

    /// <summary>Walks for <paramref name="seconds"/> of game time; <paramref name="firstPerson"/> steers with the mouse, else with the camera keys.</summary>
    public void Walk(double seconds, int seed, bool firstPerson)
    {
        var random = new Random(seed);
        var input = _host.Input;
        var player = _teem.m_PlayerObject!;
        var goal = NextGoal(random);
        double end = _host.Time.Time + seconds, nextSample = _host.Time.Time + 1.0;
        float mouseX = 0f;
        input.SetKey(Key.W, true);
        while (_host.Time.Time < end)
        {
            var to = goal - new Vector2(player.Position.X, player.Position.Z);
            if (to.Length() < 6f)
            {
                goal = NextGoal(random);
                continue;
            }
            float want = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
            float facing = firstPerson ? Yaw(player.Forward) : _host.Rendering.MainCamera!.GetComponent<followPlayer>()!.Yaw;
            float turn = followPlayer.SignedDegrees(want - facing);
            if (firstPerson)
            {
                mouseX += Math.Clamp(turn, -4f, 4f);
                input.SetMousePosition(new Vector2(640f + mouseX, 360f));
            }
            else
            {
                input.SetKey(Key.E, turn > 4f);
                input.SetKey(Key.Q, turn < -4f);
            }
            _runner.RunFrame();
            Watch();
            if (_host.Time.Time >= nextSample)
            {
                nextSample += 1.0;
                Seconds++;
                if (LifeNear())
                    SecondsWithLifeNear++;
            }
        }
        foreach (var key in new[] { Key.W, Key.E, Key.Q })
            input.SetKey(key, false);
    }

    /// <summary>The share of sampled seconds with an animal in sight within <see cref="NearSight"/>.</summary>
    public double NearShare => Seconds == 0 ? 0 : (double)SecondsWithLifeNear / Seconds;

    private static Vector2 NextGoal(Random random) => new(random.Next(-170, 170), random.Next(-170, 170));

    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    private void Watch()
    {
        _shownNow.Clear();
        var spawned = _teem.m_SpawnedObjects;
        for (int i = 0; i < spawned.Count; i++)
        {
            var obj = spawned[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
                continue;
            _shownNow.Add(obj);
            if (!_shown.Contains(obj) && Seen(obj.Transform.Position, float.PositiveInfinity))
            {
                PopIns++;
                if (PopInNotes.Count < 10)
                    PopInNotes.Add($"{obj.Name} at {Vector3.Distance(obj.Transform.Position, _host.Rendering.MainCamera!.Transform.Position):0} m, t={_host.Time.Time:0}");
            }
        }
        _shown.Clear();
        _shown.UnionWith(_shownNow);
    }

    private bool LifeNear()
    {
        var player = _teem.m_PlayerObject!.Position;
        foreach (var obj in _shown)
        {
            if (Vector3.Distance(obj.Transform.Position, player) <= NearSight && Seen(obj.Transform.Position, NearSight + 15f))
                return true;
        }
        return false;
    }

    /// <summary>Whether the main camera shows something at <paramref name="at"/>: in the picture, short of the fog's end and of <paramref name="reach"/>, not behind the ground.</summary>
    private bool Seen(Vector3 at, float reach)
    {
        var camera = _host.Rendering.MainCamera!;
        var eye = camera.Transform.Position;
        var body = at + new Vector3(0f, 0.5f, 0f);
        var to = body - eye;
        float distance = to.Length();
        if (distance >= _host.Rendering.Settings.FogEnd || distance > reach || distance < 1e-3f)
            return false;
        var v = camera.WorldToViewportPoint(body);
        if (v.Z <= camera.NearClip || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f)
            return false;
        return !_host.Physics.Raycast(eye, to / distance, out _, distance - 0.5f, 1 << 0);
    }
}
