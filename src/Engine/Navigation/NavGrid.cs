using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Terrain;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Engine.Navigation;

/// <summary>
/// A coarse walkability grid over one terrain of one host for one slope limit: a cell is blocked when any surface
/// triangle inside it is steeper than the limit, when any corner lies under the water, when it reaches into the
/// map's border, or when one of the host's <see cref="NavObstacle"/>s stands in it (with room for a body round it).
/// Cells are labelled by connected region so an unreachable goal is known before any search. Built on first use and
/// rebuilt when the terrain's shape or the host's obstacles change.
/// </summary>
/// <remarks>
/// Each host keeps its own grids, so the obstacles of one host's scenery never block the agents of another, and
/// two hosts on two threads never share a search's scratch.
/// </remarks>
internal sealed class NavGrid
{
    /// <summary>Cells per side at most, so planning stays cheap on large height maps.</summary>
    public const int MaxCellsPerSide = 256;

    // An obstacle blocks a cell when it reaches a ball this high over the cell's middle, as wide as the cell's half
    // diagonal: a body anywhere in an open cell stands clear of it.
    private const float BodyLift = 0.9f;

    private readonly HeightTerrain _terrain;
    private readonly TerrainData _data;
    private readonly NavObstacles _obstacles;
    private readonly bool[] _ground;
    private readonly bool[] _walkable;
    private readonly bool[] _nearObstacle;

    // Which obstacles reach near each cell: a chain per cell through the two lists, -1 ending it.
    private readonly int[] _nearHead;
    private readonly List<int> _nearNext = [];
    private readonly List<NavObstacle> _nearItem = [];
    private readonly int[] _region;
    private readonly float _maxSlope;
    private int _heightsVersion = -1;
    private int _obstaclesVersion = -1;
    private Vector3 _basePosition;

    // Moves on each marking of the obstacles, so a memo of an earlier marking is never trusted.
    private int _marking;

    // A* scratch, reused by every search on this grid.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _searchStamp;
    private int[] _heap;
    private float[] _heapKey;
    private int _heapCount;

    private NavGrid(HeightTerrain terrain, TerrainData data, float maxSlope, NavObstacles obstacles)
    {
        _terrain = terrain;
        _data = data;
        _obstacles = obstacles;
        _maxSlope = maxSlope;
        int quads = data.HeightmapResolution - 1;
        Width = Math.Min(quads, MaxCellsPerSide);
        Length = Math.Min(quads, MaxCellsPerSide);
        int cells = Width * Length;
        _ground = new bool[cells];
        _walkable = new bool[cells];
        _nearObstacle = new bool[cells];
        _nearHead = new int[cells];
        _region = new int[cells];
        _g = new float[cells];
        _parent = new int[cells];
        _seen = new int[cells];
        _closed = new int[cells];
        // The open list of a long search holds a good part of the grid; starting large spares a herd's searches the regrowth.
        _heap = new int[Math.Max(256, cells / 4)];
        _heapKey = new float[_heap.Length];
    }

    public int Width { get; }

    public int Length { get; }

    public float CellX => _data.Size.X / Width;

    public float CellZ => _data.Size.Z / Length;

    /// <summary>The host's grid for this terrain and slope limit, current with the terrain's shape and the host's obstacles.</summary>
    public static NavGrid For(GameHost host, HeightTerrain terrain, TerrainData data, float maxSlope)
    {
        var grids = NavGrids.Of(host).Items;
        NavGrid? grid = null;
        for (int i = grids.Count - 1; i >= 0; i--)
        {
            var g = grids[i];
            // A grid of a terrain that has gone (a scene unloaded) goes with it.
            if (g._terrain.IsDestroyed || g._terrain.Data != g._data)
                grids.RemoveAt(i);
            else if (g._terrain == terrain && g._maxSlope == maxSlope)
                grid = g;
        }
        if (grid is null)
        {
            grid = new NavGrid(terrain, data, maxSlope, NavObstacles.Of(host));
            grids.Add(grid);
        }
        if (grid._heightsVersion != data.HeightsVersion || grid._basePosition != terrain.Position)
            grid.Build();
        else if (grid._obstaclesVersion != grid._obstacles.Version)
            grid.MarkObstacles();
        return grid;
    }

    public bool IsWalkable(int cell) => _walkable[cell];

    /// <summary>
    /// Whether a body of <paramref name="radius"/> may stand with its feet at <paramref name="world"/>: on open
    /// ground of the terrain (gentle, dry, inside the border) and touching no obstacle.
    /// </summary>
    public bool CanStand(Vector3 world, float radius) => CanStand(world, radius, out _, out _);

    /// <summary>
    /// <see cref="CanStand(Vector3, float)"/>, and where it can: the cell it stands in and how far (across the
    /// ground) it may go from <paramref name="world"/> inside that cell and still touch none of the cell's obstacles.
    /// </summary>
    private bool CanStand(Vector3 world, float radius, out int cell, out float clearance)
    {
        cell = -1;
        clearance = 0f;
        var local = world - _basePosition;
        if (local.X < 0f || local.Z < 0f || local.X > _data.Size.X || local.Z > _data.Size.Z)
            return false;
        cell = CellAt(local);
        if (!_ground[cell])
            return false;
        clearance = float.PositiveInfinity;
        if (!_nearObstacle[cell])
            return true;
        var ball = world with { Y = _terrain.SurfaceY(world) + radius + 0.05f };
        for (int link = _nearHead[cell]; link >= 0; link = _nearNext[link])
        {
            var obstacle = _nearItem[link];
            if (obstacle.IsDestroyed)
                continue;
            if (obstacle.Overlaps(ball, radius, out float across))
                return false;
            // A hair short of the exact edge, so a memo never says clear where the exact test would not.
            clearance = MathF.Min(clearance, across - radius - 0.01f);
        }
        return true;
    }

    /// <summary>
    /// <see cref="CanStand(Vector3, float)"/> for a body that moves a little at a time: while it stays in the cell
    /// and nearer than the clearance <paramref name="memo"/> found to where that was worked out, the answer stands
    /// without a look at the obstacles. The grid's obstacles are scenery that stands still.
    /// </summary>
    public bool CanStand(Vector3 world, float radius, ref StandMemo memo)
    {
        var local = world - _basePosition;
        if (memo.Grid == this && memo.Marking == _marking && memo.Radius == radius
            && local.X >= 0f && local.Z >= 0f && local.X <= _data.Size.X && local.Z <= _data.Size.Z
            && CellAt(local) == memo.Cell)
        {
            float dx = world.X - memo.From.X, dz = world.Z - memo.From.Z;
            if (dx * dx + dz * dz < memo.ClearanceSquared)
                return true;
        }
        bool clear = CanStand(world, radius, out int cell, out float clearance);
        memo = clear && clearance > 0f
            ? new StandMemo(this, _marking, cell, radius, world, clearance * clearance)
            : default;
        return clear;
    }

    /// <summary>
    /// Two walkable cells can reach each other exactly when their labels are equal. Blocked cells
    /// share -1, so check walkability before comparing.
    /// </summary>
    public int RegionOf(int cell) => _region[cell];

    /// <summary>
    /// Positions outside the terrain land in the nearest edge cell: with CellX 2, an X of 5 gives
    /// column 2 and an X of -3 gives column 0.
    /// </summary>
    public int CellAt(Vector3 local)
    {
        int x = Math.Clamp((int)MathF.Floor(local.X / CellX), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor(local.Z / CellZ), 0, Length - 1);
        return z * Width + x;
    }

    /// <summary>Centre of a cell relative to the terrain's base, with y 0.</summary>
    public Vector3 CellCenter(int cell) => new((cell % Width + 0.5f) * CellX, 0f, (cell / Width + 0.5f) * CellZ);

    /// <summary>The walkable cell nearest to <paramref name="cell"/> within <paramref name="reach"/> cells, or -1.</summary>
    public int NearestWalkable(int cell, int reach)
    {
        if (_walkable[cell])
            return cell;
        int cx = cell % Width, cz = cell / Width;
        int best = -1;
        float bestDistance = float.MaxValue;
        // Scans the whole square of 2 * reach + 1 cells per side, clipped to the grid. On equal
        // distances the first one scanned wins, lowest z and then lowest x.
        for (int dz = -reach; dz <= reach; dz++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                int x = cx + dx, z = cz + dz;
                if (x < 0 || z < 0 || x >= Width || z >= Length || !_walkable[z * Width + x])
                    continue;
                // Measured in local units because cells need not be square: with CellX 1 and CellZ
                // 3, two cells along x (4) beat one along z (9).
                float d = dx * dx * CellX * CellX + dz * dz * CellZ * CellZ;
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = z * Width + x;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Where a plan from <paramref name="world"/> starts: its own cell when open, else the nearest open cell within
    /// <paramref name="reach"/> cells that a body of <paramref name="radius"/> can walk to in a straight line without
    /// touching an obstacle (the nearest open one at all when none can be); -1 when there is none.
    /// </summary>
    public int StartCell(Vector3 world, int reach, float radius)
    {
        int cell = CellAt(world - _basePosition);
        if (_walkable[cell])
            return cell;
        int fallback = NearestWalkable(cell, reach);
        if (fallback < 0 || !_nearObstacle[cell])
            return fallback;
        _candidates.Clear();
        int cx = cell % Width, cz = cell / Width;
        for (int dz = -reach; dz <= reach; dz++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                int x = cx + dx, z = cz + dz;
                if (x < 0 || z < 0 || x >= Width || z >= Length || !_walkable[z * Width + x])
                    continue;
                var to = CellCenter(z * Width + x) + _basePosition - world;
                _candidates.Add((to.X * to.X + to.Z * to.Z, z * Width + x));
            }
        }
        _candidates.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, candidate) in _candidates)
        {
            if (ClearWalk(world, CellCenter(candidate) + _basePosition, radius))
                return candidate;
        }
        return fallback;
    }

    private readonly List<(float Distance, int Cell)> _candidates = new(64);

    /// <summary>Whether a body can go straight from one world point to another touching no obstacle, tried every quarter metre.</summary>
    private bool ClearWalk(Vector3 from, Vector3 to, float radius)
    {
        var step = to - from;
        step.Y = 0f;
        int steps = Math.Max(1, (int)MathF.Ceiling(step.Length() / 0.25f));
        for (int i = 1; i <= steps; i++)
        {
            var at = from + step * (i / (float)steps);
            int cell = CellAt(at - _basePosition);
            if (_nearObstacle[cell] && !CanStand(at, radius))
                return false;
        }
        return true;
    }

    /// <summary>True when every cell the segment between two local points crosses is walkable.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        float ax = from.X / CellX, az = from.Z / CellZ, bx = to.X / CellX, bz = to.Z / CellZ;
        int x = Math.Clamp((int)MathF.Floor(ax), 0, Width - 1), z = Math.Clamp((int)MathF.Floor(az), 0, Length - 1);
        int endX = Math.Clamp((int)MathF.Floor(bx), 0, Width - 1), endZ = Math.Clamp((int)MathF.Floor(bz), 0, Length - 1);
        // From here the segment is followed by its fraction, 0 to 1. nextX and nextZ are the
        // fractions where it crosses the next border on each axis, deltaX and deltaZ the fractions
        // between borders. From ax 0.25 to bx 2.25, deltaX is 0.5 and nextX is 0.75 * 0.5 = 0.375,
        // then 0.875.
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float deltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float deltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float nextX = dx != 0 ? ((dx > 0 ? x + 1 - ax : ax - x) * deltaX) : float.PositiveInfinity;
        float nextZ = dz != 0 ? ((dz > 0 ? z + 1 - az : az - z) * deltaZ) : float.PositiveInfinity;
        // A straight segment crosses at most Width + Length - 1 cells, so this bound ends the walk
        // if rounding carries it past the end cell; that counts as no sight.
        int guard = Width + Length + 4;
        while (guard-- > 0)
        {
            if (!_walkable[z * Width + x])
                return false;
            if (x == endX && z == endZ)
                return true;
            // A crossing exactly through a corner steps along z first, so that side cell has to be
            // walkable too.
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if (x < 0 || z < 0 || x >= Width || z >= Length)
                return false;
        }
        return false;
    }

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/> over 8 neighbours (no cutting past blocked corners),
    /// expanding at most <paramref name="maxNodes"/> cells. Appends the cells of the path, start first, to
    /// <paramref name="path"/>; when the budget runs out it appends the path to the expanded cell nearest the goal
    /// and returns false.
    /// </summary>
    public bool FindPath(int start, int goal, int maxNodes, List<int> path)
    {
        // Fresh arrays hold 0, so a stamp must never be 0. Before the counter could overflow, both
        // stamp arrays are cleared and counting restarts at 1.
        if (++_searchStamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _searchStamp = 1;
        }
        int stamp = _searchStamp;
        _heapCount = 0;
        _seen[start] = stamp;
        _g[start] = 0f;
        _parent[start] = -1;
        Push(start, Heuristic(start, goal));
        int nearest = start;
        float nearestH = Heuristic(start, goal);
        int expanded = 0;
        float diagonal = MathF.Sqrt(CellX * CellX + CellZ * CellZ);
        bool reached = false;
        while (_heapCount > 0)
        {
            int node = Pop();
            // A cell is pushed again when a cheaper route to it turns up, rather than having its
            // key changed, so older entries surface later and are dropped here.
            if (_closed[node] == stamp)
                continue;
            _closed[node] = stamp;
            // The goal is accepted when popped, not when first seen, so a cheaper route found in
            // between still replaces its parent.
            if (node == goal)
            {
                reached = true;
                break;
            }
            float h = Heuristic(node, goal);
            if (h < nearestH)
            {
                nearestH = h;
                nearest = node;
            }
            // Checked after the nearest cell is updated, so the last cell counted can still end
            // the partial path. With maxNodes 1 and a different goal, the path is just the start.
            if (++expanded >= maxNodes)
                break;
            int nx = node % Width, nz = node / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    int x = nx + dx, z = nz + dz;
                    if (x < 0 || z < 0 || x >= Width || z >= Length)
                        continue;
                    int next = z * Width + x;
                    if (!_walkable[next] || _closed[next] == stamp)
                        continue;
                    // Stepping from (4,4) to (5,5) needs both (5,4) and (4,5) open.
                    if (dx != 0 && dz != 0 && (!_walkable[nz * Width + x] || !_walkable[z * Width + nx]))
                        continue;
                    float cost = _g[node] + (dx == 0 ? CellZ : dz == 0 ? CellX : diagonal);
                    // The stamp is tested first because _g may still hold a cost from an earlier
                    // search.
                    if (_seen[next] == stamp && cost >= _g[next])
                        continue;
                    _seen[next] = stamp;
                    _g[next] = cost;
                    _parent[next] = node;
                    Push(next, cost + Heuristic(next, goal));
                }
            }
        }
        // An emptied heap ends up here as well: a goal that cannot be reached also yields the path
        // to the nearest expanded cell, and false.
        int end = reached ? goal : nearest;
        int first = path.Count;
        for (int n = end; n >= 0; n = _parent[n])
            path.Add(n);
        // Parents lead from the end back to the start, so only the part just added is reversed;
        // what the caller already had in the list keeps its order.
        path.Reverse(first, path.Count - first);
        return reached;
    }

    /// <summary>
    /// With cells of 1 by 1, three columns and one row apart gives 3 + 0.414, that is two straight
    /// moves and one diagonal.
    /// </summary>
    private float Heuristic(int a, int b)
    {
        float dx = MathF.Abs(a % Width - b % Width) * CellX;
        float dz = MathF.Abs(a / Width - b / Width) * CellZ;
        // Octile distance: straight moves plus diagonal ones, never more than the true cost.
        float lo = MathF.Min(dx, dz), hi = MathF.Max(dx, dz);
        return hi + lo * (MathF.Sqrt(2f) - 1f);
    }

    private void Build()
    {
        _heightsVersion = _data.HeightsVersion;
        _basePosition = _terrain.Position;
        int quads = _data.HeightmapResolution - 1;
        var scale = _data.HeightmapScale;
        float tan = MathF.Tan(Math.Clamp(_maxSlope, 0f, 89.9f) * (MathF.PI / 180f));
        float limit = tan * tan;
        // NaN (no water) compares false, so every quad is above it.
        float water = _data.WaterHeight;
        for (int cz = 0; cz < Length; cz++)
        {
            int qz0 = cz * quads / Length, qz1 = Math.Max(qz0 + 1, (cz + 1) * quads / Length);
            for (int cx = 0; cx < Width; cx++)
            {
                int qx0 = cx * quads / Width, qx1 = Math.Max(qx0 + 1, (cx + 1) * quads / Width);
                bool walkable = !InBorder(cx, cz);
                for (int qz = qz0; qz < qz1 && walkable; qz++)
                {
                    for (int qx = qx0; qx < qx1 && walkable; qx++)
                        walkable = MaxSlopeSquared(qx, qz, scale) <= limit && !UnderWater(qx, qz, water);
                }
                _ground[cz * Width + cx] = walkable;
            }
        }
        MarkObstacles();
    }

    /// <summary>Whether any part of the cell lies in the map's border strip.</summary>
    private bool InBorder(int cx, int cz)
    {
        float border = _data.Border;
        if (!(border > 0f))
            return false;
        var size = _data.Size;
        return cx * CellX < border || (cx + 1) * CellX > size.X - border
            || cz * CellZ < border || (cz + 1) * CellZ > size.Z - border;
    }

    /// <summary>Blocks the open cells the host's obstacles stand in, then labels the regions afresh.</summary>
    private void MarkObstacles()
    {
        _obstaclesVersion = _obstacles.Version;
        _marking++;
        Array.Copy(_ground, _walkable, _ground.Length);
        Array.Clear(_nearObstacle);
        Array.Fill(_nearHead, -1);
        _nearNext.Clear();
        _nearItem.Clear();
        float reach = 0.5f * MathF.Sqrt(CellX * CellX + CellZ * CellZ);
        var items = _obstacles.Items;
        for (int o = 0; o < items.Count; o++)
        {
            var obstacle = items[o];
            obstacle.Gather();
            for (int k = 0; k < obstacle.SolidCount; k++)
            {
                if (!obstacle.TryGetSolid(k, out var collider))
                    continue;
                var bounds = collider.Bounds;
                int x0 = Math.Max(0, (int)MathF.Floor((bounds.Min.X - _basePosition.X - reach) / CellX));
                int x1 = Math.Min(Width - 1, (int)MathF.Floor((bounds.Max.X - _basePosition.X + reach) / CellX));
                int z0 = Math.Max(0, (int)MathF.Floor((bounds.Min.Z - _basePosition.Z - reach) / CellZ));
                int z1 = Math.Min(Length - 1, (int)MathF.Floor((bounds.Max.Z - _basePosition.Z + reach) / CellZ));
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = z * Width + x;
                        if (_nearHead[cell] < 0 || _nearItem[_nearHead[cell]] != obstacle)
                        {
                            _nearItem.Add(obstacle);
                            _nearNext.Add(_nearHead[cell]);
                            _nearHead[cell] = _nearItem.Count - 1;
                        }
                        _nearObstacle[cell] = true;
                        if (!_walkable[cell])
                            continue;
                        var middle = CellCenter(cell) + _basePosition;
                        middle.Y = _terrain.SurfaceY(middle) + BodyLift;
                        if (obstacle.Overlaps(middle, reach))
                            _walkable[cell] = false;
                    }
                }
            }
        }
        LabelRegions();
    }

    /// <summary>Whether any corner of the quad lies below the water.</summary>
    private bool UnderWater(int qx, int qz, float water) =>
        _data.GetHeight(qx, qz) < water || _data.GetHeight(qx + 1, qz) < water
        || _data.GetHeight(qx, qz + 1) < water || _data.GetHeight(qx + 1, qz + 1) < water;

    /// <summary>Squared gradient of the steeper of the quad's two triangles (the tangent of its slope, squared).</summary>
    private float MaxSlopeSquared(int x, int z, Vector3 scale)
    {
        // The quad is split along the diagonal from A to D. Triangle ABD rises along x from A to B
        // and along z from B to D; triangle ACD along z from A to C and along x from C to D.
        float hA = _data.SampleAt(x, z), hB = _data.SampleAt(x + 1, z);
        float hC = _data.SampleAt(x, z + 1), hD = _data.SampleAt(x + 1, z + 1);
        float a1 = (hB - hA) / scale.X, b1 = (hD - hB) / scale.Z;
        float a2 = (hD - hC) / scale.X, b2 = (hC - hA) / scale.Z;
        return MathF.Max(a1 * a1 + b1 * b1, a2 * a2 + b2 * b2);
    }

    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        // Cells are labelled as they are queued, so each enters at most once and one slot per cell
        // is enough, even with head and tail restarting for each region.
        var queue = new int[_walkable.Length];
        int label = 0;
        for (int seed = 0; seed < _walkable.Length; seed++)
        {
            if (!_walkable[seed] || _region[seed] >= 0)
                continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            _region[seed] = label;
            while (head < tail)
            {
                int node = queue[head++];
                int nx = node % Width, nz = node / Width;
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int x = nx + dx, z = nz + dz;
                        if ((dx == 0 && dz == 0) || x < 0 || z < 0 || x >= Width || z >= Length)
                            continue;
                        int next = z * Width + x;
                        if (!_walkable[next] || _region[next] >= 0)
                            continue;
                        // Same rule as the search: a diagonal step needs both side cells open.
                        if (dx != 0 && dz != 0 && (!_walkable[nz * Width + x] || !_walkable[z * Width + nx]))
                            continue;
                        _region[next] = label;
                        queue[tail++] = next;
                    }
                }
            }
            label++;
        }
    }

    /// <summary>
    /// Sifts up a binary heap with the smallest key at index 0, shifting larger parents down and
    /// writing the new entry once. Repeated pushes of a cell can outgrow any starting size, hence
    /// the doubling.
    /// </summary>
    private void Push(int node, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
                break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = node;
        _heapKey[i] = key;
    }

    /// <summary>
    /// Needs at least one entry. The last entry is taken out and sifted down from the root to fill
    /// the gap.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last == 0)
            return top;
        int node = _heap[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last)
                break;
            // The smaller child has to move up; otherwise it would sit below a larger key and come
            // out too late.
            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child])
                child++;
            if (_heapKey[child] >= key)
                break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heap[i] = node;
        _heapKey[i] = key;
        return top;
    }
}

/// <summary>What one <see cref="NavGrid.CanStand(Vector3, float, ref StandMemo)"/> found: a body clear of every obstacle at <see cref="From"/>.</summary>
internal readonly record struct StandMemo(NavGrid? Grid, int Marking, int Cell, float Radius, Vector3 From, float ClearanceSquared);

/// <summary>The navigation grids of one host.</summary>
internal sealed class NavGrids
{
    public readonly List<NavGrid> Items = [];

    public static NavGrids Of(GameHost host) => host.Services.GetOrAdd(static _ => new NavGrids());
}
