using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Terrain;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Engine.Navigation;

/// <summary>How far a planned path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The search budget ran out; the path ends at the nearest point found so far.</summary>
    Partial,

    /// <summary>No path: the destination is off the terrain, too steep, cut off from the agent, or there is no terrain.</summary>
    Invalid,
}

/// <summary>
/// Walks its object over the terrain to a destination: plans around ground steeper than <see cref="MaxSlope"/>,
/// accelerates along the path, turns at <see cref="AngularSpeed"/> and keeps the object on the ground.
/// </summary>
/// <remarks>
/// Paths are planned on a coarse grid of the terrain under the agent (or the active terrain), straightened where
/// the ground allows, and followed every frame with scaled time. The agent moves its transform directly; it slows
/// down to stop <see cref="StoppingDistance"/> short of the destination.
/// </remarks>
public sealed class NavAgent : Component
{
    // How close a corner must be before the agent aims at the next one.
    private const float CornerReach = 0.1f;

    // The sine of the largest heading error, squared, that still counts as facing the way the agent goes.
    private const float AlignedSineSquared = 3e-8f;

    // Room for a long walk from the start, so a herd's agents do not grow their lists a path at a time for minutes.
    private readonly List<Vector3> _corners = new(32);
    private readonly List<float> _remainingAfter = new(32);
    private readonly List<int> _cells = new(128);
    private Vector3 _destination;
    private HeightTerrain? _terrain;
    private NavGrid? _grid;

    // Where the walk last found itself clear of obstacles, and how far on it stays clear.
    private StandMemo _standMemo;

    // Where the agent came to rest and on what ground; null while it moves.
    private HeightTerrain? _restTerrain;
    private TerrainData? _restData;
    private int _restHeights;
    private Vector3 _restBase;
    private Vector3 _restPosition;
    private int _restOrders;

    // Moves whenever the path or anything that sets the pace along it changes.
    private int _orders;
    private int _corner;
    private bool _warnedNoTerrain;
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _maxSlope = 45f;
    private float _radius = 0.4f;
    private bool _isStopped;

    /// <summary>Top speed in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => Order(ref _speed, NonNegative(value));
    }

    /// <summary>How fast the agent gains or loses speed, in units per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => Order(ref _acceleration, NonNegative(value));
    }

    /// <summary>Fastest turn in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value);
    }

    /// <summary>The agent stops once the distance left along the path is at most this.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => Order(ref _stoppingDistance, NonNegative(value));
    }

    /// <summary>Steepest ground in degrees the agent walks on; steeper cells are planned around.</summary>
    public float MaxSlope
    {
        get => _maxSlope;
        set => _maxSlope = Math.Clamp(float.IsNaN(value) ? 45f : value, 0f, 90f);
    }

    /// <summary>Half the body's width: how far it keeps from obstacles when it steps by <see cref="CanStandAt"/>.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NonNegative(value);
    }

    /// <summary>
    /// Whether the agent could stand with its feet at <paramref name="position"/>: on ground its paths may cross
    /// (gentle, dry, inside the map's border) with its body clear of every obstacle. For moves made outside a path.
    /// </summary>
    public bool CanStandAt(Vector3 position)
    {
        var terrain = Host.Terrains.FindAt(position);
        if (terrain?.Data is not { } data)
            return false;
        return NavGrid.For(Host, terrain, data, _maxSlope).CanStand(position, _radius);
    }

    /// <summary>Most grid cells one plan may expand; a longer search ends with a partial path.</summary>
    public int MaxSearchNodes { get; set; } = 16384;

    /// <summary>When true the agent brakes and stands, keeping its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            if (_isStopped != value)
                _orders++;
            _isStopped = value;
        }
    }

    /// <summary>Current world velocity (horizontal).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True from a successful plan until the path is reset, replaced or the agent warps.</summary>
    public bool HasPath { get; private set; }

    /// <summary>How the last plan turned out; Complete before any.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Complete;

    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The corners of the current path in world space, the agent's start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>The last destination asked for; setting it plans a path as <see cref="SetDestination"/> does.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Plans a path to <paramref name="target"/>; false (and <see cref="NavPathStatus.Invalid"/>) when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        ClearPath();
        var terrain = FindTerrain();
        if (terrain?.Data is not { } data)
        {
            if (!_warnedNoTerrain)
            {
                _warnedNoTerrain = true;
                Host.Log.Warning($"NavAgent on '{SceneObject.Name}' has no terrain to walk on; its paths are invalid.");
            }
            PathStatus = NavPathStatus.Invalid;
            return false;
        }
        if (!terrain.Contains(target) || !float.IsFinite(target.X) || !float.IsFinite(target.Z))
        {
            PathStatus = NavPathStatus.Invalid;
            return false;
        }
        var basePosition = terrain.Position;
        var grid = NavGrid.For(Host, terrain, data, _maxSlope);
        var position = Transform.Position;
        int goal = grid.CellAt(target - basePosition);
        // Beside a rock or a trunk the goal's own cell may be closed; the open one next to it will do.
        if (!grid.IsWalkable(goal) && grid.CanStand(target, _radius))
            goal = grid.NearestWalkable(goal, 1);
        int start = grid.StartCell(position, 3, _radius);
        if (start < 0 || goal < 0 || !grid.IsWalkable(goal) || grid.RegionOf(start) != grid.RegionOf(goal))
        {
            PathStatus = NavPathStatus.Invalid;
            return false;
        }
        bool complete = grid.FindPath(start, goal, Math.Max(1, MaxSearchNodes), _cells);
        BuildCorners(terrain, grid, basePosition, position, complete ? target : (Vector3?)null);
        _terrain = terrain;
        _grid = grid;
        HasPath = true;
        PathStatus = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        UpdateRemaining(position);
        return true;
    }

    /// <summary>Drops the current path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        ClearPath();
        PathStatus = NavPathStatus.Complete;
    }

    /// <summary>Moves the agent at once to <paramref name="position"/> on the ground, dropping its path and speed; false when off every terrain.</summary>
    public bool Warp(Vector3 position)
    {
        ClearPath();
        Velocity = Vector3.Zero;
        PathStatus = NavPathStatus.Complete;
        var terrain = Host.Terrains.FindAt(position);
        if (terrain is not null)
            position.Y = terrain.SurfaceY(position);
        Transform.Position = position;
        return terrain is not null;
    }

    /// <summary>
    /// One frame's move along the path, for an owner that steps its agents itself (see <see cref="Component.FrameByOwner"/>);
    /// nothing while the agent has not started, is switched off or is gone.
    /// </summary>
    public void Step()
    {
        if (IsStarted && IsEnabledCalled && !IsDestroyed)
            OnFrame();
    }

    /// <summary>
    /// <see cref="Step()"/> over <paramref name="dt"/> seconds of game time instead of the frame's, for an owner that
    /// steps its agent every few frames.
    /// </summary>
    public void Step(float dt)
    {
        if (IsStarted && IsEnabledCalled && !IsDestroyed)
            StepBy(dt);
    }

    protected internal override void OnFrame() => StepBy(Host.Time.DeltaTime);

    private void StepBy(float dt)
    {
        if (!(dt > 0f))
            return;
        // The transform is looked up once: every look checks the thread, and a herd steps thousands of agents a frame.
        var transform = Transform;
        var start = transform.Position;
        var position = start;
        bool walking = HasPath && !_isStopped && _corners.Count > 0;
        // Standing where it came to rest, on unchanged ground, with the same path and orders: nothing can move it, so
        // a resting herd costs a look each.
        if (_restTerrain is { } rest && _restOrders == _orders && Velocity == Vector3.Zero && position == _restPosition && StillUnder(rest))
            return;
        var desired = Vector3.Zero;
        if (walking)
            desired = DesiredVelocity(position, dt);
        Velocity = MoveTowards(Velocity, desired, _acceleration * dt);
        var step = Velocity * dt;
        if (HasPath && _corner == _corners.Count - 1)
        {
            // Never run past the end of the path.
            var toEnd = Flat(_corners[^1] - position);
            if (step.LengthSquared() > toEnd.LengthSquared() && Vector3.Dot(step, toEnd) > 0f)
                step = toEnd;
        }
        if (HasPath && step.LengthSquared() > 0f && _grid is { } grid && !grid.CanStand(position + step, _radius, ref _standMemo) && grid.CanStand(position, _radius))
        {
            // Something stands in the way the plan did not see (the body would brush a trunk or a rock): the walk
            // ends here, and whoever sent the agent plans again.
            ResetPath();
            Velocity = Vector3.Zero;
            step = Vector3.Zero;
        }
        position += step;
        var terrain = _terrain is { IsActiveAndEnabled: true } ? _terrain : FindTerrain();
        if (terrain is not null && terrain.Data is not null)
            position.Y = terrain.SurfaceY(position);
        // Turned first, while the pose is fresh, so the move after it marks the object's parts stale only once; and
        // an agent standing still on the ground leaves its transform alone (its body needs no new place in physics).
        // Turning leaves the position where it was.
        Turn(transform, dt);
        if (position != start)
            transform.Position = position;
        if (HasPath)
            UpdateRemaining(position);
        if (Velocity == Vector3.Zero && desired == Vector3.Zero && terrain?.Data is { } ground)
        {
            _restOrders = _orders;
            _restTerrain = terrain;
            _restData = ground;
            _restHeights = ground.HeightsVersion;
            _restBase = terrain.Position;
            // Read back, as the next step will read it (under a parent it may differ from what was set in the last bit).
            _restPosition = transform.Position;
        }
        else
            _restTerrain = null;
    }

    /// <summary>Whether the step would put the agent on <paramref name="rest"/> again, with its heights and place as they were.</summary>
    private bool StillUnder(HeightTerrain rest)
    {
        var terrain = _terrain is { IsActiveAndEnabled: true } ? _terrain : FindTerrain();
        return terrain == rest && rest.Data is { } data && data == _restData && data.HeightsVersion == _restHeights && rest.Position == _restBase;
    }

    private Vector3 DesiredVelocity(Vector3 position, float dt)
    {
        int last = _corners.Count - 1;
        float reach = MathF.Max(CornerReach, Velocity.Length() * dt);
        while (_corner < last && Flat(_corners[_corner] - position).Length() <= reach)
            _corner++;
        var toCorner = Flat(_corners[_corner] - position);
        float distance = toCorner.Length();
        float remaining = distance + _remainingAfter[_corner];
        if (remaining <= _stoppingDistance || (_corner == last && distance < 1e-4f))
            return Vector3.Zero;
        float speed = _speed;
        // Brake so the agent comes to rest at the stopping distance instead of overshooting it.
        float brake = MathF.Sqrt(2f * _acceleration * MathF.Max(0f, remaining - _stoppingDistance));
        if (brake < speed)
            speed = brake;
        return distance > 1e-6f ? toCorner / distance * speed : Vector3.Zero;
    }

    private void Turn(Transform transform, float dt)
    {
        var v = Velocity;
        float speedSquared = v.X * v.X + v.Z * v.Z;
        if (speedSquared < 1e-6f)
            return;
        // Upright and already facing the way it goes (within a hundredth of a degree), as along every straight
        // stretch of a walk: the rotation stays as it is.
        var rotation = transform.Rotation;
        if (MathF.Abs(rotation.X) + MathF.Abs(rotation.Z) < 1e-6f)
        {
            var f = Vector3.Transform(Vector3.UnitZ, rotation);
            float cross = f.X * v.Z - f.Z * v.X;
            if (f.X * v.X + f.Z * v.Z > 0f && cross * cross <= AlignedSineSquared * (f.X * f.X + f.Z * f.Z) * speedSquared)
                return;
        }
        transform.TurnTowardsYaw(v, _angularSpeed, dt);
    }

    private void BuildCorners(HeightTerrain terrain, NavGrid grid, Vector3 basePosition, Vector3 start, Vector3? exactEnd)
    {
        _corners.Clear();
        var startLocal = Flat(start - basePosition);
        var endLocal = exactEnd is { } end ? Flat(end - basePosition) : grid.CellCenter(_cells[^1]);
        // Straighten the cell chain: from each corner, go as far along it as the ground stays walkable in a straight line.
        _corners.Add(startLocal);
        var anchor = startLocal;
        // From a closed cell (beside a trunk, say) the way out runs first to the open cell the plan starts from.
        int i = grid.IsWalkable(grid.CellAt(startLocal)) ? 1 : 0;
        while (i < _cells.Count)
        {
            int far = i;
            while (far + 1 < _cells.Count && grid.LineOfSight(anchor, PointOf(grid, far + 1, endLocal)))
                far++;
            anchor = PointOf(grid, far, endLocal);
            _corners.Add(anchor);
            i = far + 1;
        }
        if (_cells.Count == 1 || _corners[^1] != endLocal)
            _corners.Add(endLocal);
        for (int k = 0; k < _corners.Count; k++)
        {
            var world = _corners[k] + basePosition;
            world.Y = terrain.SurfaceY(world);
            _corners[k] = world;
        }
        _remainingAfter.Clear();
        for (int k = 0; k < _corners.Count; k++)
            _remainingAfter.Add(0f);
        for (int k = _corners.Count - 2; k >= 0; k--)
            _remainingAfter[k] = _remainingAfter[k + 1] + Flat(_corners[k + 1] - _corners[k]).Length();
        _corner = _corners.Count > 1 ? 1 : 0;
        _orders++;
    }

    private Vector3 PointOf(NavGrid grid, int index, Vector3 endLocal) =>
        index == _cells.Count - 1 ? endLocal : grid.CellCenter(_cells[index]);

    private void UpdateRemaining(Vector3 position)
    {
        if (_corners.Count == 0)
        {
            RemainingDistance = 0f;
            return;
        }
        RemainingDistance = Flat(_corners[_corner] - position).Length() + _remainingAfter[_corner];
    }

    private void ClearPath()
    {
        _orders++;
        HasPath = false;
        _corners.Clear();
        _remainingAfter.Clear();
        _cells.Clear();
        _corner = 0;
        RemainingDistance = 0f;
    }

    private HeightTerrain? FindTerrain()
    {
        var terrains = Host.Terrains;
        return terrains.FindAt(Transform.Position) ?? terrains.Active;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        float length = delta.Length();
        return length <= maxDelta || length < 1e-9f ? target : current + delta / length * maxDelta;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Order(ref float field, float value)
    {
        if (field != value)
            _orders++;
        field = value;
    }

    private static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}
