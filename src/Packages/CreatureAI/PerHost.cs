using Huntlands.Engine.Core;

namespace Huntlands.Packages.CreatureAI;

/// <summary>Package state kept per host, so that several hosts (tests, tools) never see each other's creatures.</summary>
internal sealed class CreatureWorld
{
    public readonly List<PlayerDamageHook> Players = [];
    public ICreatureSpawner? Spawner;
    public CombatText? CombatText;

    public static CreatureWorld Of(GameHost host) => host.Services.GetOrAdd(static _ => new CreatureWorld());
}
