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

    protected override void OnLateFrame()
    {
        var creatures = CreatureRoster.Creatures(Host);
        var players = CreatureRoster.Players(Host);
        int count = creatures.Count;
        if (_bodies.Length < count)
        {
            _bodies = new Collider?[Math.Max(count, _bodies.Length * 2)];
            _prints = new BodyFootprint[_bodies.Length];
        }
        for (int i = 0; i < count; i++)
        {
            _bodies[i] = Solid(creatures[i], out var body) ? body : null;
            if (_bodies[i] is { } solid)
                _prints[i] = BodyFootprint.Of(solid);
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
            for (int j = i + 1; j < count; j++)
            {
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

    private void Refresh(int index) => _prints[index] = BodyFootprint.Of(_bodies[index]!);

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
