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

    // Bodies by where they stand: a table of cells (hashed, so any ground fits) each heading a chain through _next,
    // -1 ending it. A cell is wider than two of the widest bodies, so a body can only touch bodies in its own cell
    // and the eight round it, and each pair costs a look only when the two stand that close.
    private int[] _cellHead = [];
    private int[] _next = [];
    private int[] _cellOf = [];
    private int[] _near = new int[64];
    private BodyFootprint[] _hunters = new BodyFootprint[4];
    private float _cellSize = 1f;
    private int _cellMask;

    // Room round the widest pair, so a body pushed a little this frame is still looked for where it now stands.
    private const float CellSlack = 0.5f;

    protected override void OnLateFrame()
    {
        var creatures = CreatureRoster.Creatures(Host);
        var players = CreatureRoster.Players(Host);
        int count = creatures.Count;
        if (_bodies.Length < count)
        {
            _bodies = new Collider?[Math.Max(count, _bodies.Length * 2)];
            _prints = new BodyFootprint[_bodies.Length];
            _next = new int[_bodies.Length];
            _cellOf = new int[_bodies.Length];
        }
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
        Bucket(count, widest);
        // The hunters hold their ground, so where they stand is read once.
        int hunters = 0;
        for (int p = 0; p < players.Count; p++)
        {
            var player = players[p];
            if (player.IsDead || player.GetComponent<Collider>() is not { Enabled: true } hunter || hunter.IsTrigger)
                continue;
            if (hunters == _hunters.Length)
                Array.Resize(ref _hunters, Math.Max(4, hunters * 2));
            _hunters[hunters++] = BodyFootprint.Of(hunter);
        }

        int separated = 0;
        for (int i = 0; i < count; i++)
        {
            if (_bodies[i] is null)
                continue;
            var creature = creatures[i];
            for (int p = 0; p < hunters; p++)
            {
                float gap = _hunters[p].Gap(_prints[i], out var away);
                if (gap >= 0f)
                    continue;
                if (Shift(creature, away * (Margin - gap)))
                    Refresh(i);
                separated++;
            }
            // Only the bodies standing in the cells round this one can touch it.
            int nearCount = Near(i);
            for (int n = 0; n < nearCount; n++)
            {
                int j = _near[n];
                if (_bodies[j] is null || FarApart(_prints[i], _prints[j]))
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
            }
        }
        Separated = separated;
    }

    private void Refresh(int index)
    {
        _prints[index] = BodyFootprint.Of(_bodies[index]!);
        int cell = CellIndex(_prints[index].Middle);
        if (cell != _cellOf[index])
            Move(index, cell);
    }

    /// <summary>Files every solid body under the cell its middle stands in.</summary>
    private void Bucket(int count, float widest)
    {
        _cellSize = MathF.Max(2f * widest + CellSlack, 0.5f);
        int cells = 64;
        while (cells < count * 2)
            cells *= 2;
        if (_cellHead.Length < cells)
            _cellHead = new int[cells];
        _cellMask = cells - 1;
        Array.Fill(_cellHead, -1, 0, cells);
        for (int i = 0; i < count; i++)
        {
            _cellOf[i] = -1;
            if (_bodies[i] is null)
                continue;
            int cell = CellIndex(_prints[i].Middle);
            _cellOf[i] = cell;
            _next[i] = _cellHead[cell];
            _cellHead[cell] = i;
        }
    }

    /// <summary>Files a pushed body under the cell it now stands in.</summary>
    private void Move(int index, int cell)
    {
        int old = _cellOf[index];
        if (old >= 0)
        {
            if (_cellHead[old] == index)
                _cellHead[old] = _next[index];
            else
            {
                int k = _cellHead[old];
                while (k >= 0 && _next[k] != index)
                    k = _next[k];
                if (k >= 0)
                    _next[k] = _next[index];
            }
        }
        _cellOf[index] = cell;
        _next[index] = _cellHead[cell];
        _cellHead[cell] = index;
    }

    /// <summary>
    /// Gathers into <see cref="_near"/>, each once, the bodies after <paramref name="i"/> in the roster that stand in
    /// its cell or the eight round it, cell by cell; returns how many.
    /// </summary>
    private int Near(int i)
    {
        var middle = _prints[i].Middle;
        int cx = CellCoord(middle.X), cz = CellCoord(middle.Z);
        int found = 0;
        Span<int> slots = stackalloc int[9];
        int looked = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                // Two of the nine cells may share a slot of the table: its chain is walked once.
                int slot = Hash(cx + dx, cz + dz);
                if (slots[..looked].Contains(slot))
                    continue;
                slots[looked++] = slot;
                for (int k = _cellHead[slot]; k >= 0; k = _next[k])
                {
                    if (k <= i)
                        continue;
                    if (found == _near.Length)
                        Array.Resize(ref _near, _near.Length * 2);
                    _near[found++] = k;
                }
            }
        }
        return found;
    }

    private int CellIndex(Vector3 middle) => Hash(CellCoord(middle.X), CellCoord(middle.Z));

    private int CellCoord(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v / _cellSize), -1e6f, 1e6f) : 0;

    private int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _cellMask;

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
        if (creature.Body is not { Enabled: true, IsTrigger: false } found)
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
