using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Mission;

/// <summary>
/// Keeps bodies from standing inside one another: after everything has moved each frame, a live creature that
/// overlaps the player's animal steps out of it (the player's animal holds its ground), and two creatures that
/// overlap step apart by half each. Nobody is pushed where it could not walk (into a rock, deep water or over the
/// map's edge). Works on the bodies' own colliders seen from above, so the spacing is the physics' shape.
/// </summary>
public sealed class BodySpacing : Component
{
    /// <summary>Clear ground kept between two bodies on top of their widths.</summary>
    public float Margin = 0.05f;

    /// <summary>Overlaps mended in the last frame.</summary>
    public int Separated { get; private set; }

    // Each creature's body and footprint, gathered once a frame (and refreshed whenever a push moves it), so the pair
    // loop does arithmetic only. Grown as the roster grows, never shrunk.
    private Collider?[] _bodies = [];
    private BodyFootprint[] _prints = [];

    // The bodies by where their middles stand, in square cells as wide as the two widest bodies' reach, so a body
    // is only ever tested against those in its own cell and the eight round it: a herd costs its size, not its
    // size squared. Each cell's bodies are a chain through _next, found from a hashed table of chain heads.
    private int[] _heads = [];
    private long[] _headCells = [];
    private int[] _next = [];
    private long[] _cellOf = [];
    private int[] _nearby = new int[64];
    private float _cellSize = 1f;
    private int _cellsUsed;
    private int _inserted;
    private const int Free = -1;
    private const int Emptied = -2;
    private const long Unplaced = long.MinValue;

    protected override void OnLateFrame()
    {
        var creatures = CreatureRoster.Creatures(Host);
        var players = CreatureRoster.Players(Host);
        int count = creatures.Count;
        Grow(count);
        float widest = 0f;
        for (int i = 0; i < count; i++)
        {
            _bodies[i] = Solid(creatures[i], out var body) ? body : null;
            if (_bodies[i] is { } solid)
            {
                _prints[i] = BodyFootprint.Of(solid);
                widest = MathF.Max(widest, _prints[i].Reach);
            }
        }
        _cellSize = MathF.Max(2f * widest, 0.1f);
        Array.Fill(_heads, Free);
        Array.Fill(_cellOf, Unplaced, 0, count);
        _cellsUsed = 0;
        _inserted = count;
        for (int i = count - 1; i >= 0; i--)
        {
            if (_bodies[i] is not null)
                Insert(i, CellOf(_prints[i]));
        }

        int separated = 0;
        for (int i = 0; i < count; i++)
        {
            if (_bodies[i] is null)
                continue;
            var creature = creatures[i];
            for (int p = 0; p < players.Count; p++)
            {
                var player = players[p];
                if (player.IsDead || player.GetComponent<Collider>() is not { Enabled: true } hunter || hunter.IsTrigger)
                    continue;
                float gap = BodyFootprint.Of(hunter).Gap(_prints[i], out var away);
                if (gap >= 0f)
                    continue;
                if (Shift(creature, away * (Margin - gap)))
                    Refresh(i);
                separated++;
            }
            // The later bodies near this one, in roster order, as the pairs have always been taken. Only this
            // body moves while its pairs are worked through; should it cross into another cell, those round
            // that cell are gathered again.
            long cell = _cellOf[i];
            int nearby = Gather(i, i, cell);
            for (int k = 0; k < nearby; k++)
            {
                int j = _nearby[k];
                if (FarApart(_prints[i], _prints[j]))
                    continue;
                float gap = _prints[i].Gap(_prints[j], out var away);
                if (gap >= 0f)
                    continue;
                // Half each; where one of them has no room to give (a rock, the shore, the map's edge), the other gives it all.
                var other = creatures[j];
                var push = away * (Margin - gap);
                bool mineMoved = Shift(creature, push * -0.5f);
                if (Shift(other, mineMoved ? push * 0.5f : push))
                    Refresh(j);
                else if (mineMoved)
                    Shift(creature, push * -0.5f);
                Refresh(i);
                separated++;
                if (_cellOf[i] != cell)
                {
                    cell = _cellOf[i];
                    nearby = Gather(i, j, cell);
                    k = -1;
                }
            }
        }
        Separated = separated;
    }

    private void Grow(int count)
    {
        if (_bodies.Length >= count && _heads.Length >= 2 * count)
            return;
        int size = Math.Max(count, _bodies.Length * 2);
        _bodies = new Collider?[size];
        _prints = new BodyFootprint[size];
        _next = new int[size];
        _cellOf = new long[size];
        int table = 16;
        while (table < 2 * size)
            table *= 2;
        _heads = new int[table];
        _headCells = new long[table];
    }

    private long CellOf(in BodyFootprint print)
    {
        var middle = print.Middle;
        long x = (long)MathF.Floor(middle.X / _cellSize);
        long z = (long)MathF.Floor(middle.Z / _cellSize);
        return (x << 32) ^ (z & 0xffffffffL);
    }

    private static long Cell(long x, long z) => (x << 32) ^ (z & 0xffffffffL);

    // Open addressing on the cell: the slot holding this cell's chain, or the empty slot where it would go.
    private int Slot(long cell)
    {
        int mask = _heads.Length - 1;
        int slot = (int)((ulong)(cell * unchecked((long)0x9E3779B97F4A7C15UL)) >> 40) & mask;
        while (_heads[slot] != Free && _headCells[slot] != cell)
            slot = (slot + 1) & mask;
        return slot;
    }

    private void Insert(int index, long cell)
    {
        int slot = Slot(cell);
        if (_heads[slot] == Free)
        {
            if (++_cellsUsed * 2 > _heads.Length)
            {
                // More cells than the table was sized for (bodies pushed into new ones): a larger table, every body again.
                Rehash(_heads.Length * 2);
                slot = Slot(cell);
            }
            _headCells[slot] = cell;
        }
        _next[index] = _heads[slot] >= 0 ? _heads[slot] : -1;
        _heads[slot] = index;
        _cellOf[index] = cell;
    }

    private void Rehash(int table)
    {
        _heads = new int[table];
        _headCells = new long[table];
        Array.Fill(_heads, Free);
        _cellsUsed = 0;
        for (int i = 0; i < _inserted; i++)
        {
            if (_bodies[i] is null || _cellOf[i] == Unplaced)
                continue;
            int slot = Slot(_cellOf[i]);
            if (_heads[slot] == Free)
            {
                _cellsUsed++;
                _headCells[slot] = _cellOf[i];
            }
            _next[i] = _heads[slot] >= 0 ? _heads[slot] : -1;
            _heads[slot] = i;
        }
    }

    // A cell's chain never leaves the table once made (emptied, it keeps its slot with a head of Emptied), so the
    // probing for other cells still finds its way past it.
    private void Remove(int index)
    {
        int slot = Slot(_cellOf[index]);
        int previous = -1;
        for (int at = _heads[slot]; at >= 0; previous = at, at = _next[at])
        {
            if (at != index)
                continue;
            if (previous < 0)
                _heads[slot] = _next[at] >= 0 ? _next[at] : Emptied;
            else
                _next[previous] = _next[at];
            return;
        }
    }

    /// <summary>The bodies after <paramref name="after"/> in the nine cells round <paramref name="cell"/>, other than <paramref name="self"/>, in roster order; their count.</summary>
    private int Gather(int self, int after, long cell)
    {
        long cx = cell >> 32;
        long cz = (int)(cell & 0xffffffffL);
        int count = 0;
        for (long x = cx - 1; x <= cx + 1; x++)
        {
            for (long z = cz - 1; z <= cz + 1; z++)
            {
                int slot = Slot(Cell(x, z));
                for (int at = _heads[slot]; at >= 0; at = _next[at])
                {
                    if (at <= after || at == self)
                        continue;
                    if (count == _nearby.Length)
                        Array.Resize(ref _nearby, count * 2);
                    _nearby[count++] = at;
                }
            }
        }
        Array.Sort(_nearby, 0, count);
        return count;
    }

    private void Refresh(int index)
    {
        _prints[index] = BodyFootprint.Of(_bodies[index]!);
        long cell = CellOf(_prints[index]);
        if (cell == _cellOf[index])
            return;
        Remove(index);
        _cellOf[index] = Unplaced;
        Insert(index, cell);
    }

    /// <summary>True when two footprints cannot touch: their middles lie further apart than both bodies' reach.</summary>
    private static bool FarApart(in BodyFootprint a, in BodyFootprint b)
    {
        float reach = a.Reach + b.Reach;
        return Vector3.DistanceSquared(a.Middle, b.Middle) > reach * reach;
    }

    private static bool Solid(CreatureAI creature, out Collider body)
    {
        body = null!;
        if (creature.IsDead || creature.IsDestroyed || !creature.IsActiveAndEnabled)
            return false;
        if (creature.GetComponent<Collider>() is not { Enabled: true, IsTrigger: false } found)
            return false;
        body = found;
        return true;
    }

    /// <summary>Moves the creature by <paramref name="by"/> on the ground, unless that would put it where it cannot stand; true if it moved.</summary>
    private bool Shift(CreatureAI creature, Vector3 by)
    {
        var position = creature.Transform.Position + by;
        var terrain = Host.Terrains.FindAt(position);
        if (terrain?.Data is null || (creature.Agent is { } agent && !agent.CanStandAt(position)))
            return false;
        position.Y = terrain.SurfaceY(position);
        creature.Transform.Position = position;
        return true;
    }
}
