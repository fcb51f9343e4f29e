using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Packages.CreatureAI;
using Huntlands.Spawner;

namespace Huntlands.Game.Tests.Content;

/// <summary>
/// Walks a ground as a player would, with the keys (and on the first-person ground the mouse), from one random
/// spot to the next, and watches through the main camera: every spawned thing that comes into existence or is
/// shown where the camera sees it (inside the picture, nearer than the fog's end, nothing of the ground in the
/// way) is a pop-in; each second in which some spawned animal (people are not counted) is seen within
/// <see cref="NearSight"/> is counted (a predator on the walker's heels does not count). The walker cannot be hurt: bites land and are counted, but take no
/// health, so no mission ends and no end-of-play advert holds the game while the walk goes on.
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

    /// <summary>Game (scaled) seconds that passed during the walk: short of its length only if the game was paused or held.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Metres walked over the ground, measured every few seconds.</summary>
    public float Walked { get; private set; }

    /// <summary>Times the walker was held up and set off somewhere else.</summary>
    public int Detours { get; private set; }

    /// <summary>Bites the walker took and shrugged off.</summary>
    public int BitesTaken { get; private set; }

    /// <summary>Walks for <paramref name="seconds"/> of game time; <paramref name="firstPerson"/> steers with the mouse, else with the camera keys.</summary>
    public void Walk(double seconds, int seed, bool firstPerson)
    {
        var random = new Random(seed);
        var input = _host.Input;
        var player = _teem.m_PlayerObject!;
        var hook = player.SceneObject.GetComponent<PlayerDamageHook>();
        if (hook is not null)
            hook.DamagePlayer = _ => BitesTaken++;
        CountPeople();
        var goal = NextGoal(random);
        // The walk is timed on the unscaled clock, so a game held by anything at all cannot stall it.
        var time = _host.Time;
        double start = time.Time, end = time.UnscaledTime + seconds, nextSample = time.UnscaledTime + 1.0;
        float mouseX = 0f;
        var lastSpot = Flat(player.Position);
        input.SetKey(Key.W, true);
        while (time.UnscaledTime < end - 1e-6)
        {
            var to = goal - Flat(player.Position);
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
            if (time.UnscaledTime >= nextSample - 1e-6)
            {
                nextSample += 1.0;
                Seconds++;
                if (LifeNear())
                    SecondsWithLifeNear++;
                // Held up by a trunk, a rock or a bank too steep to climb: a player would turn and go somewhere else.
                if (Seconds % StuckSeconds == 0)
                {
                    var spot = Flat(player.Position);
                    float moved = Vector2.Distance(spot, lastSpot);
                    Walked += moved;
                    if (moved < 2f)
                    {
                        goal = NextGoal(random);
                        Detours++;
                    }
                    lastSpot = spot;
                }
            }
        }
        foreach (var key in new[] { Key.W, Key.E, Key.Q })
            input.SetKey(key, false);
        GameSeconds = time.Time - start;
    }

    private readonly HashSet<string> _people = [];

    /// <summary>The spawn IDs of the spawner's people, who are life but not wildlife.</summary>
    private void CountPeople()
    {
        foreach (var objects in _teem.BiomeList)
        {
            foreach (var record in objects.NPCObjects)
            {
                if (record is not null)
                    _people.Add(record.SpawnID);
            }
        }
    }

    /// <summary>The share of sampled seconds with an animal in sight within <see cref="NearSight"/>.</summary>
    public double NearShare => Seconds == 0 ? 0 : (double)SecondsWithLifeNear / Seconds;

    private const int StuckSeconds = 3;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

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

    /// <summary>
    /// A predator on the walker's heels, or a dead one: a player who can be hurt would have fought it or run, so it
    /// does not count as life seen about the ground.
    /// </summary>
    private static bool AfterTheWalker(SceneObject obj) =>
        obj.GetComponent<CreatureAI>() is { State: CreatureState.Chasing or CreatureState.Attacking or CreatureState.Dead };

    /// <summary>For each kind, the sampled seconds in which one of it was seen within <see cref="NearSight"/>.</summary>
    public Dictionary<string, int> SecondsByKind { get; } = [];

    private readonly HashSet<string> _kindsNow = [];

    private bool LifeNear()
    {
        var player = _teem.m_PlayerObject!.Position;
        var spawned = _teem.m_SpawnedObjects;
        var ids = _teem.SpawnIDList;
        _kindsNow.Clear();
        for (int i = 0; i < spawned.Count; i++)
        {
            var obj = spawned[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || _people.Contains(ids[i]) || AfterTheWalker(obj))
                continue;
            if (Vector3.Distance(obj.Transform.Position, player) <= NearSight && Seen(obj.Transform.Position, NearSight + 15f) && _kindsNow.Add(ids[i]))
                SecondsByKind[ids[i]] = SecondsByKind.GetValueOrDefault(ids[i]) + 1;
        }
        return _kindsNow.Count > 0;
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
