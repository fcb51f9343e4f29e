using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Packages.CreatureAI;

/// <summary>Whom the ambient animals of a host watch for when no player of the creature AI is about (a first-person walker, say).</summary>
public static class AmbientLife
{
    public static void SetHunter(GameHost host, Transform? hunter)
    {
        ArgumentNullException.ThrowIfNull(host);
        CreatureWorld.Of(host).AmbientHunter = hunter;
    }
}

/// <summary>What an ambient animal does when the hunter comes close.</summary>
public enum AmbientReaction
{
    /// <summary>Runs flat out straight away from the hunter (hares).</summary>
    Bolt,

    /// <summary>Flies up and away (birds, ducks).</summary>
    TakeOff,

    /// <summary>Trots off at a steady pace, keeping its distance (foxes).</summary>
    Slink,

    /// <summary>Takes no notice and goes on with its rounds (people).</summary>
    Patrol,
}

/// <summary>Where an ambient animal lives: on dry ground, on the water's surface, or in the air above the ground.</summary>
public enum AmbientMedium
{
    Land,
    Water,
    Air,
}

/// <summary>
/// The numbers of one kind of ambient animal, shared by every animal of the kind: how it wanders round where it
/// appeared, how near and how fast the hunter must come before it reacts, and how it reacts.
/// </summary>
public sealed class AmbientProfile
{
    public AmbientReaction Reaction;
    public AmbientMedium Medium;
    public float WalkSpeed = 1f;
    public float RunSpeed = 6f;
    public float WanderRadius = 8f;
    public float RestMin = 2f;
    public float RestMax = 6f;

    /// <summary>The hunter alarms the animal inside this distance when it moves faster than <see cref="AlarmSpeed"/>.</summary>
    public float AlarmDistance = 12f;

    /// <summary>Metres a second the hunter must be moving to alarm the animal at <see cref="AlarmDistance"/>.</summary>
    public float AlarmSpeed = 2.5f;

    /// <summary>Inside this distance the hunter alarms the animal however slowly it moves.</summary>
    public float StartleDistance = 4f;

    public float FleeSeconds = 4f;

    /// <summary>How high a flier circles above the ground, and how high it climbs when it takes off.</summary>
    public float FlyHeight = 12f;

    /// <summary>Steepest ground, in degrees, a land animal walks onto.</summary>
    public float MaxSlope = 38f;

    public static AmbientProfile Hare() => new()
    {
        Reaction = AmbientReaction.Bolt, WalkSpeed = 0.9f, RunSpeed = 9f, WanderRadius = 6f, RestMin = 1.5f, RestMax = 5f,
        AlarmDistance = 14f, StartleDistance = 6f, FleeSeconds = 3.5f,
    };

    public static AmbientProfile Fox() => new()
    {
        Reaction = AmbientReaction.Slink, WalkSpeed = 1.3f, RunSpeed = 4f, WanderRadius = 14f, RestMin = 2f, RestMax = 6f,
        AlarmDistance = 22f, AlarmSpeed = 0f, StartleDistance = 22f, FleeSeconds = 6f,
    };

    public static AmbientProfile Duck() => new()
    {
        Reaction = AmbientReaction.TakeOff, Medium = AmbientMedium.Water, WalkSpeed = 0.6f, RunSpeed = 7f, WanderRadius = 6f,
        AlarmDistance = 16f, StartleDistance = 7f, FleeSeconds = 5f, FlyHeight = 7f,
    };

    public static AmbientProfile Bird() => new()
    {
        Reaction = AmbientReaction.TakeOff, Medium = AmbientMedium.Air, WalkSpeed = 5f, RunSpeed = 11f, WanderRadius = 7f,
        AlarmDistance = 20f, StartleDistance = 10f, FleeSeconds = 4f, FlyHeight = 12f,
    };

    public static AmbientProfile Person() => new()
    {
        Reaction = AmbientReaction.Patrol, WalkSpeed = 1.2f, WanderRadius = 25f, RestMin = 3f, RestMax = 9f, MaxSlope = 30f,
    };
}

/// <summary>
/// An ambient animal: rests, wanders round where it appeared (on land, on the water or circling in the air) and
/// reacts to the hunter as its kind's <see cref="Profile"/> says. The hunter is the nearest player of the creature
/// AI, or <see cref="Hunter"/> where set. Its animator's "Move" and "Idle" flags follow what it does.
/// </summary>
public sealed class AmbientAnimal : Component
{
    public const string MoveFlag = "Move";
    public const string IdleFlag = "Idle";

    private const float SenseSeconds = 0.2f;

    // Metres a second a flier sinks back to its circling height after it has fled.
    private const float GlideDown = 1.2f;

    // A step's ray starts this far above the animal: up a bank, never onto a ledge far overhead.
    private const float RayLift = 4f;

    public AmbientProfile Profile = AmbientProfile.Hare();

    /// <summary>Whom to watch for; without one, the nearest player of the creature AI.</summary>
    public Transform? Hunter;

    /// <summary>
    /// Layers whose colliders are ground to walk on, found with a short ray down from about the animal's own height
    /// (so collider geometry counts as well as the height map); none: the height map's surface.
    /// </summary>
    public int GroundLayers;

    /// <summary>Layers whose colliders (rocks, trunks) the animal never steps into; none: nothing stops it but the ground.</summary>
    public int BlockingLayers;

    // The body's core, a ball this wide resting on the ground, must stay clear of whatever blocks it.
    private const float BodyRadius = 0.3f;

    private AmbientState _state;
    private Vector3 _home;
    private Vector3 _goal;
    private Vector3 _away;
    private float _timer;
    private float _sense;
    private float _circle;
    private Vector3 _hunterLast;
    private bool _hunterSeen;
    private float _height;
    private float _cruise;
    private Animator? _animator;
    private bool _moving;
    private bool _flagsSet;

    public AmbientState State => _state;

    public Vector3 Home => _home;

    protected override void OnStart() => _animator = SceneObject.GetComponentInChildren<Animator>();

    // Shown again, here or somewhere else out of the pool: home is where it now is, and it starts at rest.
    protected override void OnEnabled()
    {
        _home = Transform.Position;
        _height = Profile.Medium == AmbientMedium.Air ? MathF.Max(Transform.Position.Y - GroundY(_home), 2f) : 0f;
        // Taken on its first frame in the air, once it is where it was put and knows its kind.
        _cruise = float.NaN;
        _state = AmbientState.Resting;
        var random = Host.Random;
        _timer = random.Range(Profile.RestMin * 0.5f, Profile.RestMax);
        _sense = random.Range(0f, SenseSeconds);
        _circle = random.Range(0f, MathF.Tau);
        _hunterSeen = false;
    }

    protected override void OnFrame()
    {
        float dt = Host.Time.DeltaTime;
        if (!(dt > 0f))
            return;
        _sense -= dt;
        if (_sense <= 0f)
        {
            _sense += SenseSeconds;
            Sense();
        }
        _timer -= dt;
        bool moving = Profile.Medium == AmbientMedium.Air ? Fly(dt) : Walk(dt);
        SetFlags(moving);
    }

    /// <summary>Looks for the hunter; an alarmed animal runs (or flies) straight away from it.</summary>
    private void Sense()
    {
        var hunter = CurrentHunter();
        if (hunter is null)
        {
            _hunterSeen = false;
            return;
        }
        var at = hunter.Position;
        float speed = _hunterSeen ? Flat(at - _hunterLast).Length() / SenseSeconds : 0f;
        _hunterLast = at;
        _hunterSeen = true;
        var p = Profile;
        if (p.Reaction == AmbientReaction.Patrol || _state == AmbientState.Fleeing)
            return;
        var away = Flat(Transform.Position - at);
        float distance = away.Length();
        bool alarmed = distance <= p.StartleDistance || (distance <= p.AlarmDistance && speed >= p.AlarmSpeed);
        if (!alarmed)
            return;
        _away = distance > 1e-3f ? away / distance : Flat(Transform.Forward);
        if (_away.LengthSquared() < 1e-6f)
            _away = Vector3.UnitZ;
        _state = AmbientState.Fleeing;
        _timer = p.FleeSeconds;
    }

    private Transform? CurrentHunter()
    {
        if (Hunter is { } h && !h.SceneObject.IsDestroyed)
            return h;
        var world = CreatureWorld.Of(Host);
        var players = world.Players;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var position = Transform.Position;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.IsDead || !player.IsActiveAndEnabled)
                continue;
            float d = Vector3.DistanceSquared(position, player.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = player.Transform;
            }
        }
        if (best is null && world.AmbientHunter is { } fallback && !fallback.SceneObject.IsDestroyed)
            return fallback;
        return best;
    }

    /// <summary>On the ground or the water: rest, amble to a spot near home, rest again; run when alarmed.</summary>
    private bool Walk(float dt)
    {
        var p = Profile;
        var position = Transform.Position;
        switch (_state)
        {
            case AmbientState.Resting:
                if (_timer > 0f)
                    return false;
                if (PickGoal(out _goal))
                {
                    _state = AmbientState.Walking;
                    _timer = Vector3.Distance(Flat(_goal), Flat(position)) / MathF.Max(p.WalkSpeed, 0.1f) + 3f;
                }
                else
                {
                    _timer = p.RestMin;
                }
                return false;
            case AmbientState.Walking:
                var to = Flat(_goal - position);
                float length = to.Length();
                if (length < 0.3f || _timer <= 0f)
                {
                    Rest();
                    return false;
                }
                return Step(to / length, p.WalkSpeed * dt);
            default:
                if (_timer <= 0f)
                {
                    // It settles where it ran (or flew) to, on its own ground.
                    float settle = SurfaceFor(position, out bool fits);
                    if (fits)
                        Transform.Position = position = position with { Y = settle };
                    _home = position;
                    Rest();
                    return false;
                }
                if (p.Reaction == AmbientReaction.TakeOff)
                    return Lift(dt);
                // Straight away, veering off ground it cannot take (water, a cliff, the edge).
                for (int i = 0; i < Veers.Length; i++)
                {
                    var dir = Vector3.Transform(_away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Veers[i]));
                    if (Step(dir, p.RunSpeed * dt))
                    {
                        if (i > 0)
                            _away = dir;
                        return true;
                    }
                }
                return false;
        }
    }

    private static readonly float[] Veers = [0f, 0.7f, -0.7f, 1.4f, -1.4f, 2.1f, -2.1f];

    /// <summary>A water bird's take-off: up and away from the hunter, then down again on the water if there is any below.</summary>
    private bool Lift(float dt)
    {
        var p = Profile;
        var position = Transform.Position;
        var flat = position + _away * (p.RunSpeed * dt);
        float surface = SurfaceFor(flat, out bool usable);
        float target = surface + p.FlyHeight;
        float y = MathF.Min(position.Y + 4f * dt, target);
        // The last second is the glide down; it comes down on the water if it is over the water, else flies on back home.
        if (_timer < 1f && usable)
            y = MathF.Max(surface, position.Y - (position.Y - surface) * MathF.Min(1f, dt * 3f));
        else if (_timer < 1f && !usable)
        {
            _timer = 1.5f;
            var home = Flat(_home - position);
            if (home.LengthSquared() > 1e-4f)
                _away = Vector3.Normalize(home);
        }
        if (KeepOnMap(ref flat))
            TurnHome(position);
        Transform.Position = new Vector3(flat.X, y, flat.Z);
        Face(_away);
        return true;
    }

    /// <summary>Holds a point a metre inside the map's edge (the terrain's border); true when it had strayed past.</summary>
    private bool KeepOnMap(ref Vector3 at)
    {
        var terrain = FindTerrain(at);
        if (terrain?.Data is not { } data || terrain.WithinBorder(at, 1f))
            return false;
        var low = terrain.Position;
        float inset = data.Border + 1f;
        at.X = Math.Clamp(at.X, low.X + inset, low.X + data.Size.X - inset);
        at.Z = Math.Clamp(at.Z, low.Z + inset, low.Z + data.Size.Z - inset);
        return true;
    }

    /// <summary>Turns a flight that met the map's edge back towards home.</summary>
    private void TurnHome(Vector3 position)
    {
        var home = Flat(_home - position);
        if (home.LengthSquared() > 1e-4f)
            _away = Vector3.Normalize(home);
        else
            _away = -_away;
    }

    /// <summary>In the air: circle over home; alarmed, climb and fly off, then circle where it got to.</summary>
    private bool Fly(float dt)
    {
        var p = Profile;
        var position = Transform.Position;
        if (float.IsNaN(_cruise))
            _cruise = MathF.Max(position.Y - GroundY(position), 2f);
        if (_state == AmbientState.Fleeing)
        {
            if (_timer <= 0f)
            {
                _home = position;
                _height = MathF.Max(position.Y - GroundY(position), 2f);
                _state = AmbientState.Resting;
                // Circling on from where it is: the new centre lies one radius to the side.
                _circle = 0f;
                _home -= new Vector3(MathF.Max(p.WanderRadius, 0.5f), 0f, 0f);
                return true;
            }
            var next = position + _away * (p.RunSpeed * dt);
            float ground = GroundY(next);
            next.Y = MathF.Min(position.Y + 5f * dt, ground + p.FlyHeight + 8f);
            next.Y = MathF.Max(next.Y, ground + 2f);
            if (KeepOnMap(ref next))
                TurnHome(position);
            Transform.Position = next;
            Face(_away);
            return true;
        }
        // After a flight it glides back down to the height it circled at before, a metre or so a second.
        float cruise = GroundY(_home) + _cruise;
        if (_home.Y > cruise)
            _home.Y = MathF.Max(cruise, _home.Y - GlideDown * dt);
        float radius = MathF.Max(p.WanderRadius, 0.5f);
        _circle += dt * p.WalkSpeed / radius;
        if (_circle > MathF.Tau)
            _circle -= MathF.Tau;
        var offset = new Vector3(MathF.Cos(_circle), 0f, MathF.Sin(_circle)) * radius;
        var at = _home + offset;
        KeepOnMap(ref at);
        float floor = GroundY(at);
        at.Y = MathF.Max(_home.Y, floor + 2f);
        Transform.Position = at;
        Face(new Vector3(-MathF.Sin(_circle), 0f, MathF.Cos(_circle)));
        return true;
    }

    private void Rest()
    {
        _state = AmbientState.Resting;
        _timer = Host.Random.Range(Profile.RestMin, Profile.RestMax);
    }

    /// <summary>A spot near home this animal can stand on; false after a few tries that all fell on water, cliffs or off the ground.</summary>
    private bool PickGoal(out Vector3 goal)
    {
        var random = Host.Random;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var offset = random.InsideUnitCircle() * Profile.WanderRadius;
            var at = new Vector3(_home.X + offset.X, 0f, _home.Z + offset.Y);
            at.Y = SurfaceFor(at, out bool usable);
            if (usable)
            {
                goal = at;
                return true;
            }
        }
        goal = _home;
        return false;
    }

    /// <summary>Moves up to <paramref name="step"/> along <paramref name="dir"/>, onto usable ground only; false where it cannot go.</summary>
    private bool Step(Vector3 dir, float step)
    {
        var position = Transform.Position;
        var next = position + dir * step;
        float y = SurfaceFor(next, out bool usable);
        if (!usable)
            return false;
        Transform.Position = new Vector3(next.X, y, next.Z);
        Face(dir);
        return true;
    }

    /// <summary>Where the animal stands at (x, z), and whether it may: dry, gentle ground for land animals, open water for swimmers.</summary>
    private float SurfaceFor(Vector3 at, out bool usable)
    {
        usable = false;
        var terrain = FindTerrain(at);
        if (terrain?.Data is not { } data)
            return at.Y;
        // The map ends a metre inside the terrain's border (or its edge).
        if (!terrain.WithinBorder(at, 1f))
            return at.Y;
        var low = terrain.Position;
        float ground = terrain.SurfaceY(at);
        bool hasWater = data.WaterHeight > 0f;
        float water = low.Y + data.WaterHeight;
        if (Profile.Medium == AmbientMedium.Water)
        {
            usable = hasWater && ground < water - 0.3f;
            return water;
        }
        float slope;
        if (GroundLayers != 0)
        {
            float from = Transform.Position.Y + RayLift;
            if (!Host.Physics.Raycast(new Vector3(at.X, from, at.Z), -Vector3.UnitY, out var hit, RayLift * 3f, GroundLayers))
                return at.Y;
            ground = hit.Point.Y;
            var n = hit.Normal;
            float length = n.Length();
            slope = length > 1e-6f ? MathF.Acos(Math.Clamp(n.Y / length, -1f, 1f)) * (180f / MathF.PI) : 90f;
        }
        else
        {
            slope = terrain.GetSteepness(at);
        }
        usable = (!hasWater || ground > water + 0.2f) && slope <= Profile.MaxSlope
            && (BlockingLayers == 0 || !Host.Physics.CheckSphere(new Vector3(at.X, ground + BodyRadius + 0.05f, at.Z), BodyRadius, BlockingLayers));
        return ground;
    }

    private float GroundY(Vector3 at)
    {
        var terrain = FindTerrain(at);
        return terrain?.Data is null ? 0f : terrain.SurfaceY(at);
    }

    private HeightTerrain? FindTerrain(Vector3 at)
    {
        var terrains = Host.Terrains;
        return terrains.FindAt(at) ?? terrains.Active;
    }

    private void Face(Vector3 dir)
    {
        if (dir.X * dir.X + dir.Z * dir.Z < 1e-6f)
            return;
        float yaw = MathF.Atan2(dir.X, dir.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private void SetFlags(bool moving)
    {
        if (_animator is null || (_flagsSet && moving == _moving))
            return;
        _moving = moving;
        _flagsSet = true;
        _animator.SetBool(MoveFlag, moving);
        _animator.SetBool(IdleFlag, !moving);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

public enum AmbientState
{
    Resting,
    Walking,
    Fleeing,
}
