/*
 * Finds which items may lie near a box or along a ray by looking only at the grid cells involved,
 * leaving exact shape tests to the caller. PhysicsWorld inserts a collider's bounds when it
 * registers, updates them when it syncs and removes them when it unregisters, under a reusable
 * integer id that also indexes the per-item arrays. The cell range stored for an item is what
 * later takes it out of those same cells, so the two must agree. Both queries draw on one stamp
 * counter to report an item once.
 */
using System.Numerics;

namespace Huntlands.Engine.Physics;

/// <summary>Receives the items a box query finds, each once.</summary>
internal interface IGridVisitor
{
    /// <summary>
    /// Must not start another query on the same grid: that would restamp items, and the outer query
    /// would then report some of them again.
    /// </summary>
    void Visit(int id);
}

/// <summary>Receives the items a ray walk finds, each once; <see cref="Limit"/> lets the walk stop once nothing nearer can come.</summary>
internal interface IRayVisitor : IGridVisitor
{
    /// <summary>
    /// A ray parameter in the same units as maxT, read before the walk and again after each cell,
    /// so a visitor that lowers it on a hit shortens the walk.
    /// </summary>
    float Limit { get; }
}

/// <summary>
/// Broad phase: a sparse uniform grid of cubic cells keyed by a hash of their coordinates. Each item sits in every
/// cell its bounds touch; items spanning too many cells go to a short list every query checks instead.
/// Visitors are generic structs, so queries neither allocate nor call through interfaces.
/// </summary>
internal sealed class SpatialGrid
{
    private const int LargeItemCells = 512;
    /// <summary>
    /// Keeps a coordinate within 21 signed bits, which is what Key packs per axis.
    /// </summary>
    private const int CoordinateLimit = (1 << 20) - 1;

    private readonly float _cellSize;
    private readonly float _inverse;
    /// <summary>
    /// Maps a packed coordinate to an index into _cellItems and _cellCounts; a cell that becomes
    /// empty loses its entry.
    /// </summary>
    private readonly Dictionary<long, int> _cellOf = [];
    private readonly Stack<int> _freeCells = new();
    private readonly List<int> _large = [];
    private int[][] _cellItems = [];
    private int[] _cellCounts = [];
    private int _cellsUsed;
    private Range[] _ranges = [];
    /// <summary>
    /// The stamp of the last query that reported each item, indexed by id and kept the same length
    /// as _ranges.
    /// </summary>
    private int[] _stamps = [];
    private int _stamp;
    private int _itemCount;
    /// <summary>
    /// Bounds of the cells used by items that are not large. It only grows until the last item
    /// leaves, so it may cover empty cells but misses no filled one.
    /// </summary>
    private Range _occupied = Range.Empty;

    public SpatialGrid(float cellSize)
    {
        _cellSize = cellSize;
        _inverse = 1f / cellSize;
    }

    public float CellSize => _cellSize;

    private struct Range
    {
        public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public bool Present;
        public bool Large;

        /// <summary>
        /// Inverted extremes, so the first Grow yields exactly the added range and loops over an
        /// empty range do not run.
        /// </summary>
        public static Range Empty => new() { MinX = int.MaxValue, MinY = int.MaxValue, MinZ = int.MaxValue, MaxX = int.MinValue, MaxY = int.MinValue, MaxZ = int.MinValue };

        /// <summary>
        /// Multiplies as long: clamped coordinates span at most 2^21 - 1 cells per axis, so the
        /// product stays below 2^63.
        /// </summary>
        public readonly long CellCount => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

        public readonly bool SameCells(in Range o) =>
            MinX == o.MinX && MinY == o.MinY && MinZ == o.MinZ && MaxX == o.MaxX && MaxY == o.MaxY && MaxZ == o.MaxZ;
    }

    /// <summary>
    /// The id must not be in the grid already, or its old cell entries would stay behind and it
    /// would be counted twice.
    /// </summary>
    public void Insert(int id, in Aabb box)
    {
        EnsureItem(id);
        var range = ToRange(box);
        range.Present = true;
        // 8 x 8 x 8 cells is exactly 512 and still goes into cells; 9 x 8 x 8 is 576 and goes to
        // the large list.
        range.Large = range.CellCount > LargeItemCells;
        _ranges[id] = range;
        if (range.Large)
            _large.Add(id);
        else
            AddToCells(id, range);
        if (!range.Large)
            Grow(ref _occupied, range);
        _itemCount++;
    }

    public void Update(int id, in Aabb box)
    {
        var old = _ranges[id];
        if (!old.Present)
            return;
        var range = ToRange(box);
        range.Present = true;
        range.Large = range.CellCount > LargeItemCells;
        // Movement within the same cells needs no work, because the grid stores cell ranges and
        // not the exact bounds.
        if (range.Large == old.Large && range.SameCells(old))
            return;
        if (old.Large)
            _large.Remove(id);
        else
            RemoveFromCells(id, old);
        if (range.Large)
            _large.Add(id);
        else
            AddToCells(id, range);
        _ranges[id] = range;
        if (!range.Large)
            Grow(ref _occupied, range);
    }

    public void Remove(int id)
    {
        if (id >= _ranges.Length || !_ranges[id].Present)
            return;
        var old = _ranges[id];
        if (old.Large)
            _large.Remove(id);
        else
            RemoveFromCells(id, old);
        _ranges[id] = default;
        if (--_itemCount == 0)
            _occupied = Range.Empty;
    }

    /// <summary>Every item whose cells touch <paramref name="box"/>, each once (a superset of the items the box overlaps).</summary>
    public void QueryBox<T>(in Aabb box, ref T visitor) where T : struct, IGridVisitor
    {
        if (_itemCount == 0)
            return;
        int stamp = NextStamp();
        for (int i = 0; i < _large.Count; i++)
        {
            int id = _large[i];
            _stamps[id] = stamp;
            visitor.Visit(id);
        }
        var range = ToRange(box);
        // Clamping to the occupied range keeps a huge query box from walking empty space; with
        // only large items the range is inverted and nothing is walked.
        int minX = Math.Max(range.MinX, _occupied.MinX), maxX = Math.Min(range.MaxX, _occupied.MaxX);
        int minY = Math.Max(range.MinY, _occupied.MinY), maxY = Math.Min(range.MaxY, _occupied.MaxY);
        int minZ = Math.Max(range.MinZ, _occupied.MinZ), maxZ = Math.Min(range.MaxZ, _occupied.MaxZ);
        for (int x = minX; x <= maxX; x++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                for (int z = minZ; z <= maxZ; z++)
                {
                    if (_cellOf.TryGetValue(Key(x, y, z), out int cell))
                        VisitCell(cell, stamp, ref visitor);
                }
            }
        }
    }

    /// <summary>Walks the cells along the ray in order (3D DDA) until the visitor's limit is behind the current cell.</summary>
    public void Raycast<T>(Vector3 origin, Vector3 dir, float maxT, ref T visitor) where T : struct, IRayVisitor
    {
        if (_itemCount == 0)
            return;
        int stamp = NextStamp();
        // Large items go first, so a hit on one can already lower the limit that bounds the cell
        // walk.
        for (int i = 0; i < _large.Count; i++)
        {
            int id = _large[i];
            _stamps[id] = stamp;
            visitor.Visit(id);
        }
        if (_occupied.MinX > _occupied.MaxX)
            return;
        var lo = new Vector3(_occupied.MinX, _occupied.MinY, _occupied.MinZ) * _cellSize;
        var hi = new Vector3(_occupied.MaxX + 1, _occupied.MaxY + 1, _occupied.MaxZ + 1) * _cellSize;
        float t0 = 0f, t1 = MathF.Min(maxT, visitor.Limit);
        if (!Clip(origin.X, dir.X, lo.X, hi.X, ref t0, ref t1)
            || !Clip(origin.Y, dir.Y, lo.Y, hi.Y, ref t0, ref t1)
            || !Clip(origin.Z, dir.Z, lo.Z, hi.Z, ref t0, ref t1))
            return;

        var p = origin + dir * t0;
        // The entry point often lies right on a face of the occupied box, where rounding or the
        // floor can give a cell just outside it, so it is clamped back in.
        int cx = Math.Clamp(CellCoord(p.X), _occupied.MinX, _occupied.MaxX);
        int cy = Math.Clamp(CellCoord(p.Y), _occupied.MinY, _occupied.MaxY);
        int cz = Math.Clamp(CellCoord(p.Z), _occupied.MinZ, _occupied.MaxZ);
        // Crossings are measured from the ray's origin, not from the entry point, so they compare
        // directly with t1 and the visitor's limit.
        Axis(origin.X, dir.X, cx, out int sx, out float nextX, out float deltaX);
        Axis(origin.Y, dir.Y, cy, out int sy, out float nextY, out float deltaY);
        Axis(origin.Z, dir.Z, cz, out int sz, out float nextZ, out float deltaZ);
        while (true)
        {
            if (_cellOf.TryGetValue(Key(cx, cy, cz), out int cell))
                VisitCell(cell, stamp, ref visitor);
            // The ray leaves this cell at exit. A hit before that lies in a cell already visited,
            // so later cells cannot hold a nearer one.
            float exit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (visitor.Limit <= exit || exit > t1)
                return;
            if (nextX <= nextY && nextX <= nextZ)
            {
                cx += sx;
                nextX += deltaX;
                if (cx < _occupied.MinX || cx > _occupied.MaxX)
                    return;
            }
            else if (nextY <= nextZ)
            {
                cy += sy;
                nextY += deltaY;
                if (cy < _occupied.MinY || cy > _occupied.MaxY)
                    return;
            }
            else
            {
                cz += sz;
                nextZ += deltaZ;
                if (cz < _occupied.MinZ || cz > _occupied.MaxZ)
                    return;
            }
        }
    }

    /// <summary>
    /// Gives the ray parameter of the next cell border and the spacing between borders. With cell
    /// size 4, origin 1, dir -0.5 and cell 0, next is (0 - 1) / -0.5 = 2 and delta is 8. An axis
    /// without movement gets infinity, so it is not chosen while another axis moves.
    /// </summary>
    private void Axis(float origin, float dir, int cell, out int step, out float next, out float delta)
    {
        if (dir > 0f)
        {
            step = 1;
            delta = _cellSize / dir;
            next = ((cell + 1) * _cellSize - origin) / dir;
        }
        else if (dir < 0f)
        {
            step = -1;
            delta = -_cellSize / dir;
            next = (cell * _cellSize - origin) / dir;
        }
        else
        {
            step = 0;
            delta = float.PositiveInfinity;
            next = float.PositiveInfinity;
        }
    }

    /// <summary>
    /// Narrows t0..t1 to the part of the ray between two planes, false if nothing is left. For o =
    /// 1, d = -0.5, lo = 0, hi = 4 the crossings are 2 and -6, swapped to -6 and 2, so t0 stays 0
    /// and t1 drops to 2.
    /// </summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A parallel ray is either between the planes all along or not at all; dividing here could
        // produce NaN.
        if (d == 0f)
            return o >= lo && o <= hi;
        float inv = 1f / d;
        float a = (lo - o) * inv, b = (hi - o) * inv;
        if (a > b)
            (a, b) = (b, a);
        if (a > t0)
            t0 = a;
        if (b < t1)
            t1 = b;
        return t0 <= t1;
    }

    private void VisitCell<T>(int cell, int stamp, ref T visitor) where T : struct, IGridVisitor
    {
        int[] items = _cellItems[cell];
        int count = _cellCounts[cell];
        for (int i = 0; i < count; i++)
        {
            int id = items[i];
            if (_stamps[id] == stamp)
                continue;
            _stamps[id] = stamp;
            visitor.Visit(id);
        }
    }

    private int NextStamp()
    {
        // Stamps start at 1 because 0 marks a slot no query has touched. Clearing before the
        // counter overflows keeps old stamps from matching new ones.
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        return _stamp;
    }

    private void AddToCells(int id, in Range r)
    {
        for (int x = r.MinX; x <= r.MaxX; x++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int z = r.MinZ; z <= r.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cellOf.TryGetValue(key, out int cell))
                    {
                        cell = NewCell();
                        _cellOf.Add(key, cell);
                    }
                    // Taken only after NewCell, which may replace _cellCounts and leave an earlier
                    // reference pointing at the old array.
                    ref int count = ref _cellCounts[cell];
                    if (count == _cellItems[cell].Length)
                        Array.Resize(ref _cellItems[cell], count * 2);
                    _cellItems[cell][count++] = id;
                }
            }
        }
    }

    /// <summary>
    /// Needs the range the item was added with; any other would leave stale ids in cells.
    /// </summary>
    private void RemoveFromCells(int id, in Range r)
    {
        for (int x = r.MinX; x <= r.MaxX; x++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int z = r.MinZ; z <= r.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cellOf.TryGetValue(key, out int cell))
                        continue;
                    int[] items = _cellItems[cell];
                    ref int count = ref _cellCounts[cell];
                    for (int i = 0; i < count; i++)
                    {
                        if (items[i] != id)
                            continue;
                        // The last entry fills the hole, so removing 7 from 7, 3, 9 leaves 9, 3;
                        // order within a cell carries no meaning.
                        items[i] = items[--count];
                        break;
                    }
                    if (count == 0)
                    {
                        _cellOf.Remove(key);
                        _freeCells.Push(cell);
                    }
                }
            }
        }
    }

    /// <summary>
    /// A recycled cell keeps its array and has a count of 0, since cells are freed only when empty.
    /// New arrays start at length 4, so doubling works.
    /// </summary>
    private int NewCell()
    {
        if (_freeCells.Count > 0)
            return _freeCells.Pop();
        if (_cellsUsed == _cellItems.Length)
        {
            int size = Math.Max(64, _cellItems.Length * 2);
            Array.Resize(ref _cellItems, size);
            Array.Resize(ref _cellCounts, size);
        }
        int cell = _cellsUsed++;
        _cellItems[cell] = new int[4];
        return cell;
    }

    private void EnsureItem(int id)
    {
        if (id < _ranges.Length)
            return;
        int size = Math.Max(64, Math.Max(id + 1, _ranges.Length * 2));
        Array.Resize(ref _ranges, size);
        Array.Resize(ref _stamps, size);
    }

    private Range ToRange(in Aabb box) => new()
    {
        MinX = CellCoord(box.Min.X),
        MinY = CellCoord(box.Min.Y),
        MinZ = CellCoord(box.Min.Z),
        MaxX = CellCoord(box.Max.X),
        MaxY = CellCoord(box.Max.Y),
        MaxZ = CellCoord(box.Max.Z),
    };

    private int CellCoord(float v)
    {
        // Floor, not a cast, so that -0.25 falls in cell -1 rather than sharing cell 0 with 0.25.
        float c = MathF.Floor(v * _inverse);
        // Written as a negation so that NaN also lands on the lower limit.
        if (!(c > -CoordinateLimit))
            return -CoordinateLimit;
        return c < CoordinateLimit ? (int)c : CoordinateLimit;
    }

    private static void Grow(ref Range occupied, in Range r)
    {
        occupied.MinX = Math.Min(occupied.MinX, r.MinX);
        occupied.MinY = Math.Min(occupied.MinY, r.MinY);
        occupied.MinZ = Math.Min(occupied.MinZ, r.MinZ);
        occupied.MaxX = Math.Max(occupied.MaxX, r.MaxX);
        occupied.MaxY = Math.Max(occupied.MaxY, r.MaxY);
        occupied.MaxZ = Math.Max(occupied.MaxZ, r.MaxZ);
    }

    /// <summary>
    /// Masking keeps the low 21 bits of each clamped coordinate, negatives included, so different
    /// cells get different keys. The uint cast stops sign extension from spilling into the other
    /// axes.
    /// </summary>
    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1F_FFFF) << 42) | ((long)(y & 0x1F_FFFF) << 21) | (uint)(z & 0x1F_FFFF);
}
