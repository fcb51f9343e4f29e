using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

/// <summary>Creatures as a target template makes them, and their deaths, for tests of what a kill closes.</summary>
internal static class TargetCreatures
{
    /// <summary>A creature of <paramref name="kind"/> at <paramref name="position"/> with its kill reporter bound to the creature AI's death.</summary>
    public static CreatureAI Spawn(GameHost host, Animaltype kind, Vector3 position = default)
    {
        var obj = host.CreateObject(kind.ToString());
        obj.Transform.Position = position;
        var ai = obj.AddComponent<CreatureAI>();
        ai.Kind = (CreatureKind)(int)kind;
        var reporter = obj.AddComponent<AiAnimalControler>();
        reporter.animaltype = kind;
        ai.DeathEvent.AddListener(reporter.AnimalDead);
        return ai;
    }

    public static void Kill(CreatureAI creature)
    {
        creature.Damage(10_000, AttackerKind.Environment, null, 0f, false);
        Assert.True(creature.IsDead);
    }
}
