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

    protected override void OnLateFrame()
    {
        var creatures = CreatureRoster.Creatures(Host);
        var players = CreatureRoster.Players(Host);
        int separated = 0;
        for (int i = 0; i < creatures.Count; i++)
        {
            var creature = creatures[i];
            if (!Solid(creature, out var body))
                continue;
            var mine = BodyFootprint.Of(body);
            for (int p = 0; p < players.Count; p++)
            {
                var player = players[p];
                if (player.IsDead || player.GetComponent<Collider>() is not { Enabled: true } hunter || hunter.IsTrigger)
                    continue;
                float gap = BodyFootprint.Of(hunter).Gap(mine, out var away);
                if (gap >= 0f)
                    continue;
                Shift(creature, away * (Margin - gap));
                mine = BodyFootprint.Of(body);
                separated++;
            }
            for (int j = i + 1; j < creatures.Count; j++)
            {
                var other = creatures[j];
                if (!Solid(other, out var otherBody))
                    continue;
                float gap = mine.Gap(BodyFootprint.Of(otherBody), out var away);
                if (gap >= 0f)
                    continue;
                // Half each; where one of them has no room to give (a rock, the shore, the map's edge), the other gives it all.
                var push = away * (Margin - gap);
                bool mineMoved = Shift(creature, push * -0.5f);
                if (!Shift(other, mineMoved ? push * 0.5f : push) && mineMoved)
                    Shift(creature, push * -0.5f);
                mine = BodyFootprint.Of(body);
                separated++;
            }
        }
        Separated = separated;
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
