using Huntlands.Engine.Core;

namespace Huntlands.Packages.CreatureAI;

/// <summary>Package state kept per host, so that several hosts (tests, tools) never see each other's creatures.</summary>
internal sealed class CreatureWorld
{
    public readonly List<PlayerDamageHook> Players = [];
    public readonly List<CreatureAI> Creatures = [];
    public ICreatureSpawner? Spawner;
    public CombatText? CombatText;
    public Transform? AmbientHunter;
    public ThinkSchedule? Schedule;

    public static CreatureWorld Of(GameHost host) => host.Services.GetOrAdd(static _ => new CreatureWorld());
}
