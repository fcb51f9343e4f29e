using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Engine.Navigation;

/// <summary>
/// Makes the solid colliders on its object and below it something navigation agents plan around and never step
/// into: a tree's trunk, a rock. Obstacles belong to their host; agents of another host never see them.
/// </summary>
/// <remarks>The agents' grid is marked again whenever an obstacle of the host comes or goes.</remarks>
public sealed class NavObstacle : Component
{
    private readonly List<Collider> _colliders = new(2);

    protected internal override void OnEnabled()
    {
        Gather();
        NavObstacles.Of(Host).Add(this);
    }

    /// <summary>Reads again which colliders it marks (one added after it counts from the next marking).</summary>
    internal void Gather()
    {
        _colliders.Clear();
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: false);
    }

    protected internal override void OnDisabled() => NavObstacles.Of(Host).Remove(this);

    /// <summary>How many colliders it had when last gathered; <see cref="TryGetSolid"/> says which still count.</summary>
    internal int SolidCount => _colliders.Count;

    /// <summary>The collider at <paramref name="index"/>, and whether it is a live solid one.</summary>
    internal bool TryGetSolid(int index, out Collider collider)
    {
        collider = _colliders[index];
        return !collider.IsDestroyed && !collider.IsTrigger && collider.IsRegistered;
    }

    /// <summary>Whether a sphere touches any of its solid colliders.</summary>
    internal bool Overlaps(Vector3 center, float radius) => Overlaps(center, radius, out _);

    /// <summary>
    /// Whether a sphere touches any of its solid colliders; <paramref name="across"/> is how far, across the
    /// ground, the sphere's centre lies from the nearest of their boxes (0 when it is over one).
    /// </summary>
    internal bool Overlaps(Vector3 center, float radius, out float across)
    {
        float nearestSquared = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (!TryGetSolid(i, out var c))
                continue;
            var bounds = c.Bounds;
            if (bounds.Expanded(radius).Contains(center) && PhysicsWorld.OverlapsSphere(c, center, radius))
            {
                across = 0f;
                return true;
            }
            float dx = MathF.Max(0f, MathF.Max(bounds.Min.X - center.X, center.X - bounds.Max.X));
            float dz = MathF.Max(0f, MathF.Max(bounds.Min.Z - center.Z, center.Z - bounds.Max.Z));
            nearestSquared = MathF.Min(nearestSquared, dx * dx + dz * dz);
        }
        across = MathF.Sqrt(nearestSquared);
        return false;
    }
}

/// <summary>The obstacles of one host, with a count that moves whenever one comes or goes.</summary>
internal sealed class NavObstacles
{
    public readonly List<NavObstacle> Items = [];

    public int Version { get; private set; }

    public static NavObstacles Of(GameHost host) => host.Services.GetOrAdd(static _ => new NavObstacles());

    public void Add(NavObstacle obstacle)
    {
        Items.Add(obstacle);
        Version++;
    }

    public void Remove(NavObstacle obstacle)
    {
        if (Items.Remove(obstacle))
            Version++;
    }
}
