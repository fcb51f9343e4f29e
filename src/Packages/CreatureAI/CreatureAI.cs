using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Physics;
using Huntlands.Engine.UI;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Packages.CreatureAI;

/// <summary>
/// A creature's health, behaviour and death. Grazers wander and run when hit; defenders wander and charge whoever
/// hits them; predators hunt a player they see. The nav agent on the same object walks it over the terrain.
/// </summary>
/// <remarks>
/// Setting <see cref="Kind"/> loads that kind's numbers, so a template sets the kind first and then whatever it
/// wants to differ. A dead creature collapses (its pose folds the legs as the body leans over), lies for <see cref="CorpseSeconds"/> of game time (never
/// under <see cref="MinimumCorpseSeconds"/>, so whatever waits on its death can finish) and is then destroyed.
/// </remarks>
public sealed class CreatureAI : Component
{
    /// <summary>The shortest time a corpse stays, whatever <see cref="CorpseSeconds"/> says.</summary>
    public const float MinimumCorpseSeconds = 5f;

    private const float ChaseRepathSeconds = 0.3f;
    private const float FleeRepathSeconds = 0.6f;
    private const float FirstBiteDelay = 0.35f;
    private const float MovingSpeedSquared = 0.04f;

    // Where round its target a hunter stands, as a share of its reach: close enough to bite, not inside the target.
    private const float SlotDistance = 0.85f;

    // A bolt or a charge gets going far quicker than an amble.
    private const float WalkAcceleration = 8f;
    private const float RunAcceleration = 24f;

    private CreatureKind _kind;
    private CreatureState _state;
    private NavAgent? _agent;
    private Animator? _animator;
    private Vector3 _home;
    private float _stateTimer;
    private float _repathTimer;
    private float _biteTimer;
    private bool _provoked;
    private PlayerDamageHook? _targetHook;
    private Transform? _targetTransform;
    private Transform? _lastAttacker;
    private Transform? _lastAttackerHookOwner;
    private PlayerDamageHook? _lastAttackerHook;
    private Vector3 _fleeDirection;
    private Vector3 _approachSide = Vector3.UnitX;
    private Vector3 _lastPosition;
    private float _deadTime;
    private bool _removed;
    private Quaternion _fallFrom;
    private Quaternion _fallTo;
    private Vector3 _deathPosition;
    private Vector3 _slide;
    private bool _started;
    private float _alarmTimer;
    private Vector3 _alarmLast;
    private bool _alarmSeen;
    private bool _listed;
    private bool _flagsShown;
    private bool _movingShown;
    private CreatureWorld? _world;
    private ThinkSchedule? _schedule;
    private Collider? _body;
    private Huntlands.Engine.Timing.GameTime? _time;
    private int _wait;
    private float _owed;

    public CreatureAI() => Kind = CreatureKind.Deer;

    /// <summary>The kind of creature; setting it loads the kind's temperament, health, speeds, senses and bite.</summary>
    public CreatureKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            var p = CreatureProfile.For(value);
            Temperament = p.Temperament;
            MaxHealth = p.Health;
            CurrentHealth = p.Health;
            WalkSpeed = p.WalkSpeed;
            RunSpeed = p.RunSpeed;
            SightRadius = p.SightRadius;
            AttackRange = p.AttackRange;
            BiteDamageMin = p.BiteMin;
            BiteDamageMax = p.BiteMax;
            BiteInterval = p.BiteInterval;
            WanderRadius = p.WanderRadius;
            GuardRadius = p.GuardRadius;
        }
    }

    public CreatureTemperament Temperament;

    public int MaxHealth;

    /// <summary>Health left; never below 0.</summary>
    public int CurrentHealth;

    /// <summary>Where damage numbers appear; without one, <see cref="HitPointHeight"/> above the object.</summary>
    public Transform? HitPoint;

    public float HitPointHeight = 1.2f;

    public float WalkSpeed;

    public float RunSpeed;

    /// <summary>How far from where it started a creature wanders.</summary>
    public float WanderRadius;

    /// <summary>How near a player may come to a defender before it charges unprovoked; 0 lets a player walk up to it.</summary>
    public float GuardRadius;

    /// <summary>How near a player must come before a predator notices it.</summary>
    public float SightRadius;

    /// <summary>How near the target must be for a bite.</summary>
    public float AttackRange;

    /// <summary>Seconds between bites.</summary>
    public float BiteInterval;

    public int BiteDamageMin;

    /// <summary>Largest damage of one bite, included.</summary>
    public int BiteDamageMax;

    /// <summary>How long a creature keeps running after a hit.</summary>
    public float FleeSeconds = 5f;

    /// <summary>Seconds a corpse lies before it is removed; values under <see cref="MinimumCorpseSeconds"/> count as that.</summary>
    public float CorpseSeconds = 6f;

    /// <summary>Seconds the creature takes to collapse when it dies.</summary>
    public float FallSeconds = 0.5f;

    /// <summary>
    /// A grazer bolts when a player comes this near moving faster than a walk, or a third as near at any pace;
    /// 0 (the default) leaves it calm until it is hit.
    /// </summary>
    public float AlarmRadius;

    /// <summary>Seconds before each bite that the creature shows it is about to strike.</summary>
    public float WindUpSeconds = 0.35f;

    /// <summary>The animator's 0-to-1 progress of the wind-up before a bite; 0 while no bite is coming.</summary>
    public const string WindUpParameter = "WindUp";

    /// <summary>The animator flag set once the creature is dead.</summary>
    public const string DeadParameter = "Dead";

    // How far over onto its side a corpse leans once its legs have folded under it.
    private const float CorpseLean = 0.45f;

    /// <summary>Whether a death takes the creature off the wildlife spawner's population count.</summary>
    public bool NotifySpawnerOnDeath = true;

    /// <summary>Raised once, when the creature dies.</summary>
    public UiEvent DeathEvent { get; } = new();

    /// <summary>Raised on every hit the creature takes while alive.</summary>
    public UiEvent DamageEvent { get; } = new();

    /// <summary>Raised each time the creature turns to chase someone (from wandering, or when its target slips out of reach).</summary>
    public UiEvent ChaseEvent { get; } = new();

    public bool IsDead => _state == CreatureState.Dead;

    /// <summary>How far through the wind-up before its next bite the creature is, 0 (none coming) to 1 (biting now).</summary>
    public float WindUp { get; private set; }

    public CreatureState State => _state;

    /// <summary>What the creature chases or runs from, if anything.</summary>
    public Transform? CurrentTarget => _state switch
    {
        CreatureState.Chasing or CreatureState.Attacking => _targetTransform,
        CreatureState.Fleeing => _lastAttacker,
        _ => null,
    };

    /// <summary>The world position damage numbers start from.</summary>
    public Vector3 HitPointPosition =>
        HitPoint is not null && !HitPoint.SceneObject.IsDestroyed
            ? HitPoint.Position
            : Transform.Position + new Vector3(0f, HitPointHeight, 0f);

    /// <summary>The nav agent that moves this creature.</summary>
    public NavAgent? Agent => _agent;

    /// <summary>The creature's body: the first collider on its object, looked up again only once that one is gone.</summary>
    public Collider? Body
    {
        get
        {
            if (_body is null || _body.IsDestroyed)
                _body = GetComponent<Collider>();
            return _body;
        }
    }

    /// <summary>
    /// Takes a hit. Amounts that are not positive, and hits on a dead creature, change nothing. A player's or a
    /// creature's hit provokes: grazers run from <paramref name="attacker"/>, the others go for it. On the killing
    /// blow <paramref name="ragdollForce"/> pushes the body away from the attacker as it falls.
    /// </summary>
    public void Damage(int amount, AttackerKind attackerKind, Transform? attacker, float ragdollForce, bool critical)
    {
        if (IsDead || amount <= 0 || IsDestroyed)
            return;
        CurrentHealth = (int)Math.Max((long)CurrentHealth - amount, 0L);
        LastHitCritical = critical;
        if (attacker is not null && attacker.SceneObject.IsDestroyed)
            attacker = null;
        DamageEvent.Invoke();
        if (CurrentHealth <= 0)
        {
            Die(attacker, ragdollForce);
            return;
        }
        if (attackerKind != AttackerKind.Environment && attacker is not null)
            Provoke(attacker);
    }

    /// <summary>Whether the last hit was a critical one.</summary>
    public bool LastHitCritical { get; private set; }

    protected override void OnCreated()
    {
        _agent = GetComponent<NavAgent>() ?? SceneObject.AddComponent<NavAgent>();
        // The agent moves the transform; a body here must not fight it.
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    protected override void OnStart()
    {
        _home = Transform.Position;
        _animator = SceneObject.GetComponentInChildren<Animator>();
        _flagsShown = false;
        if (CurrentHealth <= 0 && !IsDead)
        {
            Die(null, 0f);
            return;
        }
        EnterWander(idle: true);
        SnapToGround();
        _lastPosition = Transform.Position;
        _started = true;
        // A first turn of its own, so that a herd on one interval spreads over the frames.
        _wait = Schedule.TakeSlot() % ThinkSchedule.UnseenInterval;
    }

    protected override void OnEnabled()
    {
        _flagsShown = false;
        // While on, the creature walks its agent at the end of its own step: one visit per animal, not two.
        if (_agent is not null)
            _agent.FrameByOwner = true;
        if (!_listed)
        {
            _listed = true;
            CreatureWorld.Of(Host).Creatures.Add(this);
        }
        // Back from a pool, somewhere else: home is where it now stands, and what it was doing there is over.
        if (!_started || IsDead)
            return;
        _home = Transform.Position;
        if (_agent is { } agent)
            agent.Warp(_home);
        EnterWander(idle: true);
        _lastPosition = Transform.Position;
    }

    protected override void OnDisabled()
    {
        // Switched off alone, the creature no longer walks its agent: the frame loop does, as for any other agent.
        if (_agent is { IsDestroyed: false, IsActiveAndEnabled: true })
            _agent.FrameByOwner = false;
        if (!_listed)
            return;
        _listed = false;
        CreatureWorld.Of(Host).Creatures.Remove(this);
    }

    /// <summary>
    /// Whether a live predator of this host is hunting a player or stands within <paramref name="radius"/> metres of
    /// one. Walks the host's list of active creatures and allocates nothing, so a caller may ask a few times a second.
    /// </summary>
    public static bool PredatorClosingIn(GameHost host, float radius)
    {
        var world = CreatureWorld.Of(host);
        float radiusSquared = radius * radius;
        foreach (var creature in world.Creatures)
        {
            if (creature.Temperament != CreatureTemperament.Predator || creature.IsDead || creature.IsDestroyed)
                continue;
            if (creature._state is CreatureState.Chasing or CreatureState.Attacking && creature._targetHook is { IsDead: false })
                return true;
            var at = creature.Transform.Position;
            foreach (var player in world.Players)
            {
                if (!player.IsDead && Vector3.DistanceSquared(player.Transform.Position, at) <= radiusSquared)
                    return true;
            }
        }
        return false;
    }

    protected override void OnFrame()
    {
        // The clock is looked up once: every look at the host checks the thread, and a herd visits thousands a frame.
        float dt = (_time ??= Host.Time).DeltaTime;
        if (!(dt > 0f) && _state != CreatureState.Dead)
            return;
        // A wanderer far from the camera and every player thinks and walks every few frames, taking their time at once.
        _owed += dt;
        if (--_wait > 0 && _state == CreatureState.Wandering)
            return;
        float step = _owed;
        _owed = 0f;
        Think(step);
        _agent?.Step(step);
        _wait = _state == CreatureState.Wandering ? Schedule.IntervalAt(Transform.Position) : 1;
    }

    private ThinkSchedule Schedule
    {
        get
        {
            var world = World;
            return _schedule ??= world.Schedule ??= new ThinkSchedule(Host, world);
        }
    }

    private void Think(float dt)
    {
        if (_state == CreatureState.Dead)
        {
            UpdateCorpse(dt);
            return;
        }
        if (dt <= 0f)
            return;
        _stateTimer -= dt;
        _repathTimer -= dt;
        _biteTimer -= dt;
        switch (_state)
        {
            case CreatureState.Wandering:
                Wander(dt);
                break;
            case CreatureState.Chasing:
                Chase(dt);
                break;
            case CreatureState.Attacking:
                AttackTarget(dt);
                break;
            case CreatureState.Fleeing:
                Flee();
                break;
        }
        UpdateAnimator(dt);
    }

    private void Wander(float dt)
    {
        if (Temperament == CreatureTemperament.Grazer && AlarmRadius > 0f && Alarmed(dt, out var scare))
        {
            Provoke(scare);
            return;
        }
        if (Temperament == CreatureTemperament.Predator)
        {
            var seen = NearestVisiblePlayer(SightRadius);
            if (seen is not null)
            {
                StartChase(seen, provoked: false);
                return;
            }
        }
        else if (Temperament == CreatureTemperament.Defender && GuardRadius > 0f)
        {
            // Too close: it lowers its horns and charges as if it had been hit.
            var near = NearestVisiblePlayer(GuardRadius);
            if (near is not null)
            {
                StartChase(near, provoked: true);
                return;
            }
        }
        if (_agent is null)
            return;
        bool arrived = !_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance + 0.2f;
        if (_stateTimer > 0f || !arrived)
            return;
        // Alternate a walk to a random spot near home with a rest there.
        var random = Host.Random;
        var offset = random.InsideUnitCircle() * WanderRadius;
        var goal = ClampToTerrain(_home + new Vector3(offset.X, 0f, offset.Y));
        _agent.Speed = WalkSpeed;
        _agent.Acceleration = WalkAcceleration;
        _agent.StoppingDistance = 0.3f;
        if (!_agent.SetDestination(goal))
            _agent.ResetPath();
        _stateTimer = random.Range(2f, 5f) + Vector3.Distance(Flat(goal), Flat(Transform.Position)) / MathF.Max(WalkSpeed, 0.1f);
    }

    /// <summary>Looked at four times a second: the nearest player inside <see cref="AlarmRadius"/>, if it moves fast or stands close.</summary>
    private bool Alarmed(float dt, out Transform scare)
    {
        scare = Transform;
        _alarmTimer -= dt;
        if (_alarmTimer > 0f)
            return false;
        const float every = 0.25f;
        // The time since the last look, which may run a few frames past a quarter second for a creature far off.
        float since = every - _alarmTimer;
        _alarmTimer = every;
        var nearest = NearestVisiblePlayer(float.PositiveInfinity);
        if (nearest is null)
        {
            _alarmSeen = false;
            return false;
        }
        var at = nearest.Transform.Position;
        float best = Vector3.DistanceSquared(Transform.Position, at);
        float speed = _alarmSeen ? Flat(at - _alarmLast).Length() / since : 0f;
        _alarmLast = at;
        _alarmSeen = true;
        float distance = MathF.Sqrt(best);
        if (distance > AlarmRadius || (speed < 2.5f && distance > AlarmRadius / 3f))
            return false;
        scare = nearest.Transform;
        return true;
    }

    private void Chase(float dt)
    {
        if (!TargetAlive(out var targetPosition))
        {
            EnterWander(idle: true);
            return;
        }
        float distance = FlatDistance(targetPosition);
        if (distance > LoseRadius)
        {
            EnterWander(idle: true);
            return;
        }
        if (distance <= AttackRange)
        {
            _state = CreatureState.Attacking;
            _agent?.ResetPath();
            _biteTimer = MathF.Max(_biteTimer, FirstBiteDelay);
            return;
        }
        // Each hunter makes for its own side of the target, so a pack spreads round it instead of piling up.
        var goal = ClampToTerrain(targetPosition + _approachSide * (AttackRange * SlotDistance));
        bool arrived = _agent is null || !_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance + 0.05f;
        if (arrived && distance <= AttackRange * 2f + 1f)
        {
            // The last stretch, where the planned path has run out (the grid is coarse near edges and slopes).
            StepTowards(targetPosition, RunSpeed * dt);
            Face(targetPosition, dt);
            return;
        }
        if (_repathTimer <= 0f && _agent is not null)
        {
            _repathTimer = ChaseRepathSeconds;
            _agent.Speed = RunSpeed;
            _agent.Acceleration = RunAcceleration;
            _agent.StoppingDistance = 0.2f;
            _agent.SetDestination(goal);
        }
    }

    private void StepTowards(Vector3 target, float step)
    {
        var position = Transform.Position;
        var to = Flat(target - position);
        float length = to.Length();
        if (length < 1e-4f)
            return;
        position += to / length * MathF.Min(step, length);
        // Off the path it goes only where its path could: never into a rock, the water or past the map's edge.
        if (_agent is { } agent && !agent.CanStandAt(position))
            return;
        var terrain = FindTerrain(position);
        if (terrain is not null)
            position.Y = terrain.SurfaceY(position);
        Transform.Position = position;
    }

    private void AttackTarget(float dt)
    {
        if (!TargetAlive(out var targetPosition))
        {
            EnterWander(idle: true);
            return;
        }
        float distance = FlatDistance(targetPosition);
        if (distance > AttackRange * 1.25f)
        {
            SetWindUp(0f);
            EnterChase();
            _repathTimer = 0f;
            return;
        }
        // Edge round to this hunter's own side while biting, so a pack ends up spread round the target.
        var slot = ClampToTerrain(targetPosition + _approachSide * (AttackRange * SlotDistance));
        if (FlatDistance(slot) > 0.25f)
            StepTowards(slot, WalkSpeed * dt);
        Face(targetPosition, dt);
        if (_biteTimer > 0f)
        {
            float windUp = WindUpSeconds > 0f ? 1f - _biteTimer / WindUpSeconds : 0f;
            SetWindUp(Math.Clamp(windUp, 0f, 1f));
            return;
        }
        SetWindUp(0f);
        _biteTimer = MathF.Max(BiteInterval, 0.05f);
        int low = Math.Min(BiteDamageMin, BiteDamageMax);
        int high = Math.Max(BiteDamageMin, BiteDamageMax);
        int damage = Host.Random.Range(low, high == int.MaxValue ? high : high + 1);
        _targetHook!.TakeHit(damage);
        if (_targetHook.IsDead)
            EnterWander(idle: true);
    }

    private void Flee()
    {
        if (_stateTimer <= 0f)
        {
            EnterWander(idle: true);
            return;
        }
        if (_repathTimer > 0f || _agent is null)
            return;
        _repathTimer = FleeRepathSeconds;
        var position = Transform.Position;
        if (_lastAttacker is not null && !_lastAttacker.SceneObject.IsDestroyed)
        {
            var away = Flat(position - _lastAttacker.Position);
            if (away.LengthSquared() > 1e-4f)
                _fleeDirection = Vector3.Normalize(away);
        }
        _agent.Speed = RunSpeed;
        _agent.Acceleration = RunAcceleration;
        _agent.StoppingDistance = 0.5f;
        float reach = RunSpeed * 2f + 4f;
        // Straight away first; if the ground there is no good (water, a cliff, the edge), veer.
        ReadOnlySpan<float> turns = [0f, 40f, -40f, 80f, -80f, 120f, -120f];
        for (int i = 0; i < turns.Length; i++)
        {
            var dir = Vector3.Transform(_fleeDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turns[i] * (MathF.PI / 180f)));
            if (_agent.SetDestination(ClampToTerrain(position + dir * reach)))
                return;
        }
    }

    private void StartChase(PlayerDamageHook hook, bool provoked)
    {
        if (_targetHook != hook)
        {
            // Successive hunters of one target take sides a golden angle apart, which never bunch up.
            float side = hook.TakeApproachSlot() * 2.3999632f;
            _approachSide = new Vector3(MathF.Sin(side), 0f, MathF.Cos(side));
        }
        _targetHook = hook;
        _targetTransform = hook.Transform;
        _provoked |= provoked;
        EnterChase();
        _repathTimer = 0f;
        if (_agent is not null)
            _agent.IsStopped = false;
    }

    private void EnterChase()
    {
        if (_state == CreatureState.Chasing)
            return;
        _state = CreatureState.Chasing;
        ChaseEvent.Invoke();
    }

    private void Provoke(Transform attacker)
    {
        _lastAttacker = attacker;
        if (Temperament == CreatureTemperament.Grazer)
        {
            if (_state != CreatureState.Fleeing)
                _repathTimer = 0f;
            _state = CreatureState.Fleeing;
            _stateTimer = FleeSeconds;
            var away = Flat(Transform.Position - attacker.Position);
            _fleeDirection = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Flat(Transform.Forward);
            if (_fleeDirection.LengthSquared() < 1e-4f)
                _fleeDirection = Vector3.UnitZ;
            return;
        }
        var hook = HookOf(attacker);
        if (hook is null || hook.IsDead)
            return;
        _provoked = true;
        if (_state == CreatureState.Chasing || _state == CreatureState.Attacking)
        {
            if (_targetHook == hook)
                return;
        }
        StartChase(hook, provoked: true);
    }

    private void SetWindUp(float value)
    {
        if (WindUp == value)
            return;
        WindUp = value;
        _animator?.SetFloat(WindUpParameter, value);
    }

    private void EnterWander(bool idle)
    {
        SetWindUp(0f);
        _state = CreatureState.Wandering;
        _targetHook = null;
        _targetTransform = null;
        _provoked = false;
        _stateTimer = idle ? Host.Random.Range(1f, 3f) : 0f;
        _agent?.ResetPath();
    }

    private void Die(Transform? attacker, float ragdollForce)
    {
        _state = CreatureState.Dead;
        _deadTime = 0f;
        _targetHook = null;
        _targetTransform = null;
        if (_agent is not null)
        {
            _agent.ResetPath();
            _agent.Enabled = false;
        }
        SetWindUp(0f);
        _animator?.SetBool("Move", false);
        _animator?.SetBool("Idle", false);
        _flagsShown = false;
        _animator?.SetBool(DeadParameter, true);
        // The corpse stops taking hits and blocking the way.
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
            c.Enabled = false;

        var position = Transform.Position;
        var right = Flat(Transform.Right);
        if (right.LengthSquared() < 1e-6f)
            right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var away = attacker is not null ? Flat(position - attacker.Position) : Vector3.Zero;
        // The legs fold under it (its pose does that) as it leans over to the side facing away from the killer.
        float side = Vector3.Dot(right, away) >= 0f ? 1f : -1f;
        var fallDirection = right * side;
        var axis = Vector3.Cross(Vector3.UnitY, fallDirection);
        _fallFrom = Transform.Rotation;
        _fallTo = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), CorpseLean) * _fallFrom);
        _deathPosition = position;
        float slide = float.IsFinite(ragdollForce) ? Math.Clamp(ragdollForce / 1000f, 0f, 1.5f) : 0f;
        _slide = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * slide : Vector3.Zero;

        DeathEvent.Invoke();
        if (NotifySpawnerOnDeath && !IsDestroyed && CreatureWorld.Of(Host).Spawner is { } spawner)
            spawner.RemoveObjectFromPopulation(SceneObject);
    }

    private void UpdateCorpse(float dt)
    {
        if (_removed)
            return;
        _deadTime += MathF.Max(dt, 0f);
        float t = FallSeconds > 0f ? Math.Clamp(_deadTime / FallSeconds, 0f, 1f) : 1f;
        float eased = t * t * (3f - 2f * t);
        Transform.Rotation = Quaternion.Slerp(_fallFrom, _fallTo, eased);
        var position = _deathPosition + _slide * eased;
        var terrain = FindTerrain(position);
        if (terrain is not null)
            position.Y = terrain.SurfaceY(position);
        Transform.Position = position;
        if (_deadTime >= MathF.Max(CorpseSeconds, MinimumCorpseSeconds))
        {
            _removed = true;
            Host.Destroy(SceneObject);
        }
    }

    // Looked up once: a predator asks after the players every frame.
    private CreatureWorld World => _world ??= CreatureWorld.Of(Host);

    private PlayerDamageHook? NearestVisiblePlayer(float radius)
    {
        var players = World.Players;
        PlayerDamageHook? best = null;
        float bestDistance = radius * radius;
        var position = Transform.Position;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.IsDead || !p.IsActiveAndEnabled)
                continue;
            float d = Vector3.DistanceSquared(position, p.Transform.Position);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    private PlayerDamageHook? HookOf(Transform attacker)
    {
        if (attacker == _lastAttackerHookOwner && _lastAttackerHook is { IsDestroyed: false })
            return _lastAttackerHook;
        var players = World.Players;
        var root = attacker.Root;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].Transform.Root == root)
            {
                _lastAttackerHookOwner = attacker;
                _lastAttackerHook = players[i];
                return players[i];
            }
        }
        return null;
    }

    private bool TargetAlive(out Vector3 position)
    {
        position = default;
        var hook = _targetHook;
        if (hook is null || hook.IsDestroyed || hook.SceneObject.IsDestroyed || hook.IsDead || !hook.IsActiveAndEnabled)
            return false;
        position = hook.Transform.Position;
        return true;
    }

    /// <summary>How far the target may get before the creature gives up.</summary>
    private float LoseRadius => (_provoked ? MathF.Max(SightRadius, 20f) : SightRadius) * 1.5f;

    private void Face(Vector3 target, float dt)
    {
        var to = Flat(target - Transform.Position);
        if (to.LengthSquared() < 1e-6f)
            return;
        Transform.TurnTowardsYaw(to, 360f, dt);
    }

    private void UpdateAnimator(float dt)
    {
        // Judged by how far the body went, since the last stretch of a chase moves it without the agent.
        var position = Transform.Position;
        var moved = Flat(position - _lastPosition);
        _lastPosition = position;
        if (_animator is null)
            return;
        bool moving = moved.LengthSquared() > MovingSpeedSquared * dt * dt;
        // Told only when it changes: a herd's flags stay put for seconds at a time.
        if (_flagsShown && moving == _movingShown)
            return;
        _animator.SetBool("Move", moving);
        _animator.SetBool("Idle", !moving);
        _flagsShown = true;
        _movingShown = moving;
    }

    private void SnapToGround()
    {
        var position = Transform.Position;
        var terrain = FindTerrain(position);
        if (terrain is null)
            return;
        position.Y = terrain.SurfaceY(position);
        Transform.Position = position;
    }

    private HeightTerrain? FindTerrain(Vector3 position)
    {
        var terrains = Host.Terrains;
        var terrain = terrains.FindAt(position) ?? terrains.Active;
        return terrain?.Data is null ? null : terrain;
    }

    private Vector3 ClampToTerrain(Vector3 point)
    {
        var terrain = FindTerrain(Transform.Position);
        if (terrain?.Data is not { } data)
            return point;
        var low = terrain.Position;
        var size = data.Size;
        // Stay a little inside the map's edge (the terrain's border, or its edge), where the grid still has walkable cells.
        float marginX = data.Border + MathF.Min(0.5f, size.X * 0.05f);
        float marginZ = data.Border + MathF.Min(0.5f, size.Z * 0.05f);
        point.X = Math.Clamp(point.X, low.X + marginX, low.X + size.X - marginX);
        point.Z = Math.Clamp(point.Z, low.Z + marginZ, low.Z + size.Z - marginZ);
        point.Y = terrain.SurfaceY(point);
        return point;
    }

    private float FlatDistance(Vector3 point) => Flat(point - Transform.Position).Length();

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
