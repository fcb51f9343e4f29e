using Huntlands.Engine.Core;

namespace Huntlands.Packages.CreatureAI;

/// <summary>What the wildlife spawner offers the creature AI: taking a dead creature off its population count.</summary>
public interface ICreatureSpawner
{
    void RemoveObjectFromPopulation(SceneObject creature);
}

/// <summary>Where a spawner makes itself known to the creatures of its host.</summary>
public static class CreatureSpawnerHook
{
    /// <summary>Makes <paramref name="spawner"/> the one dead creatures report to, replacing any earlier one.</summary>
    public static void Register(GameHost host, ICreatureSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(spawner);
        CreatureWorld.Of(host).Spawner = spawner;
    }

    /// <summary>Forgets <paramref name="spawner"/>, but only if it is still the registered one (a newer spawner stays).</summary>
    public static void Unregister(GameHost host, ICreatureSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(host);
        var world = CreatureWorld.Of(host);
        if (ReferenceEquals(world.Spawner, spawner))
            world.Spawner = null;
    }

    /// <summary>True when <paramref name="obj"/> carries a creature AI, which looks after its own creature (a spawner leaves it be).</summary>
    public static bool IsCreature(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<CreatureAI>() is not null;
    }

    public static ICreatureSpawner? For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return CreatureWorld.Of(host).Spawner;
    }
}
