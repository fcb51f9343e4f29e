using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Mission;

/// <summary>What both attack trigger variants do to a collider that stays in their volume for one physics step.</summary>
internal sealed class AttackHits(string acceptedTag)
{
    /// <summary>The push a killing blow gives the corpse, away from the player's animal.</summary>
    public const float RagdollForce = 400f;

    // Colliders already reported as carrying the tag without a creature, so each is named once, not every step.
    private HashSet<Collider>? _warned;

    public void Stay(Component trigger, Collider other, int min, int max)
    {
        var host = trigger.Host;
        var otherObject = other.SceneObject;
        host.Log.Info("iss Colieddee??" + otherObject.Tag + "  name  " + otherObject.Name);
        if (otherObject.Tag != acceptedTag)
            return;
        host.Log.Info("iss Animals?");
        host.Log.Info("iss Attackk??");
        var creature = otherObject.GetComponent<CreatureAI>();
        if (creature is null)
        {
            if ((_warned ??= []).Add(other))
                host.Log.Warning($"'{otherObject.Name}' is tagged \"{acceptedTag}\" but has no creature AI; the attack passes it by.");
            return;
        }
        Strike(trigger, creature, min, max);
    }

    /// <summary>One hit of <paramref name="min"/> to <paramref name="max"/> on <paramref name="creature"/> by the animal <paramref name="by"/> belongs to, with its number shown.</summary>
    public static void Strike(Component by, CreatureAI creature, int min, int max)
    {
        var host = by.Host;
        int damage = Draw(host.Random, min, max);
        // A corpse or a blow of nothing takes no damage, so it gets no number either.
        if (creature.IsDead || damage <= 0)
            return;
        CombatText.Get(host).Show(damage, creature.HitPointPosition, false, false, false);
        // The attacker is the character the template made, not the spawn point it hangs under: that one stays put
        // while the animal runs, and a hit deer must flee from the animal.
        creature.Damage(damage, AttackerKind.Player, by.Transform.InstanceRoot, RagdollForce, false);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Draw(GameRandom random, int min, int max)
    {
        // The range's top is exclusive; at int.MaxValue one past it would wrap, so the range is shifted down one instead.
        if (max == int.MaxValue && min > int.MinValue)
            return random.Range(min - 1, max) + 1;
        return random.Range(min, max + 1);
    }
}
