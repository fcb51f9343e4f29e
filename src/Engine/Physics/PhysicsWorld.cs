using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Physics;

/// <summary>
/// Simulates rigid bodies, resolves their contacts, reports trigger overlaps and answers ray casts and overlap
/// tests. One step runs per fixed physics step of the host, after every component's physics-step hook.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Objects on this layer are skipped by ray casts using <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private const float DefaultCellSize = 4f;

    private readonly SpatialGrid _grid;
    private readonly List<TerrainCollider> _terrains = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _syncQueue = [];
    private readonly Stack<int> _freeIds = new();
    private readonly List<int> _candidates = [];
    private Collider?[] _byId = new Collider?[64];
    private int _nextId;
    private int _registrations;

    internal PhysicsWorld(GameHost host, float cellSize = DefaultCellSize)
    {
        Host = host;
        _grid = new SpatialGrid(cellSize);
    }

    internal GameHost Host { get; }

    /// <summary>Acceleration applied to bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Friction between a sliding body and what it touches: the share of the pressing speed it may take off the sliding speed.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Colliders closer than this count as touching (for contact hooks and resting), so a body at rest keeps its contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Passes over a body's contacts per step; more settles piles of contacts better.</summary>
    public int SolverIterations { get; set; } = 3;

    /// <summary>Enabled colliders, terrain included.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Enabled rigid bodies.</summary>
    public int BodyCount => _bodies.Count;

    internal void Register(Collider c)
    {
        if (c.IsRegistered)
            return;
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _byId.Length)
            Array.Resize(ref _byId, _byId.Length * 2);
        _byId[id] = c;
        c.ProxyId = id;
        c.Registration = ++_registrations;
        c.World = this;
        c.SyncQueued = false;
        ColliderCount++;
        AttachToBody(c);
        c.HookTransform();
        c.UpdateWorldShape();
        if (c is TerrainCollider terrain)
        {
            _terrains.Add(terrain);
            return;
        }
        _grid.Insert(id, c.CachedBounds);
        if (c.IsTrigger)
            _triggers.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered)
            return;
        EndPairsOf(c);
        c.UnhookTransform();
        if (c is TerrainCollider terrain)
            _terrains.Remove(terrain);
        else
            _grid.Remove(c.ProxyId);
        if (c.IsTrigger)
            _triggers.Remove(c);
        c.Body?.Colliders.Remove(c);
        c.Body = null;
        _byId[c.ProxyId] = null;
        _freeIds.Push(c.ProxyId);
        c.ProxyId = -1;
        c.World = null;
        ColliderCount--;
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (!c.IsRegistered || c is TerrainCollider)
            return;
        if (c.IsTrigger)
            _triggers.Add(c);
        else
            _triggers.Remove(c);
    }

    internal void QueueSync(Collider c)
    {
        if (c.SyncQueued || !c.IsRegistered)
            return;
        c.SyncQueued = true;
        _syncQueue.Add(c);
    }

    /// <summary>Brings every collider whose transform or settings changed up to date, so queries see the scene as it is now.</summary>
    internal void FlushSync()
    {
        for (int i = 0; i < _syncQueue.Count; i++)
        {
            var c = _syncQueue[i];
            c.SyncQueued = false;
            if (c.IsRegistered)
                Sync(c);
        }
        _syncQueue.Clear();
    }

    private void Sync(Collider c)
    {
        c.UpdateWorldShape();
        if (c is not TerrainCollider)
            _grid.Update(c.ProxyId, c.CachedBounds);
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.IsRegistered)
            return;
        body.IsRegistered = true;
        body.Index = _bodies.Count;
        _bodies.Add(body);
        body.Contacts.Clear();
        // Colliders already enabled below this body now move with it, unless a nearer body claims them.
        var found = new List<Collider>();
        body.SceneObject.GetComponentsInChildren(found, includeInactive: false);
        foreach (var c in found)
        {
            if (c.IsRegistered && FindBody(c) == body)
                Attach(c, body);
        }
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (!body.IsRegistered)
            return;
        body.IsRegistered = false;
        int index = body.Index;
        int last = _bodies.Count - 1;
        _bodies[index] = _bodies[last];
        _bodies[index].Index = index;
        _bodies.RemoveAt(last);
        body.Index = -1;
        body.Contacts.Clear();
        var orphans = body.Colliders.ToArray();
        body.Colliders.Clear();
        foreach (var c in orphans)
        {
            c.Body = null;
            AttachToBody(c);
        }
    }

    private void AttachToBody(Collider c)
    {
        var body = FindBody(c);
        if (body is not null)
            Attach(c, body);
    }

    private static void Attach(Collider c, Rigidbody body)
    {
        if (c.Body == body)
            return;
        c.Body?.Colliders.Remove(c);
        c.Body = body;
        body.Colliders.Add(c);
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<Rigidbody>();
            if (body is not null && body.IsRegistered)
                return body;
        }
        return null;
    }

    private bool IsLive(Collider c, int registration) => c.IsRegistered && c.Registration == registration;

    private struct CandidateCollector(List<int> list) : IGridVisitor
    {
        private readonly List<int> _list = list;

        public readonly void Visit(int id) => _list.Add(id);
    }

    /// <summary>Fills <see cref="_candidates"/> with the ids the broad phase finds near <paramref name="box"/>.</summary>
    private void GatherCandidates(in Aabb box)
    {
        _candidates.Clear();
        var collector = new CandidateCollector(_candidates);
        _grid.QueryBox(box, ref collector);
    }
}
