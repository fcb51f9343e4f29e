using System.Runtime.CompilerServices;
using Huntlands.Engine.Core;

namespace Huntlands.Packages.CreatureAI;

/// <summary>Package state kept per host, so that several hosts (tests, tools) never see each other's creatures.</summary>
internal sealed class CreatureWorld
{
    private static readonly ConditionalWeakTable<GameHost, CreatureWorld> Worlds = new();

    public readonly List<PlayerDamageHook> Players = [];
    public ICreatureSpawner? Spawner;
    public CombatText? CombatText;
    public Transform? AmbientHunter;

    public static CreatureWorld Of(GameHost host) => Worlds.GetValue(host, static _ => new CreatureWorld());
}
