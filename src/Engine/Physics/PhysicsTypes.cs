using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Physics;

/// <summary>Base of every collider: a shape on a scene object, solid or a trigger volume.</summary>
public abstract class Collider : Component
{
    /// <summary>Trigger volumes report overlaps and do not push bodies.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>A touch between a body and another collider during one physics step.</summary>
public readonly record struct Contact(Collider Self, Collider Other, Vector3 Point, Vector3 Normal, float Depth);

/// <summary>Simulates bodies, resolves contacts and reports trigger overlaps once per physics step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameHost host) => Host = host;

    internal GameHost Host { get; }

    internal void Step(float dt)
    {
        _ = dt;
    }
}
