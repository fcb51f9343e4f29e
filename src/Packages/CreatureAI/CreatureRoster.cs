using Huntlands.Engine.Core;

namespace Huntlands.Packages.CreatureAI;

/// <summary>
/// The host's creatures and player hooks that are in play, for game code that works on all of them at once (keeping
/// bodies apart, finding what a strike reaches). The lists are live; index them rather than enumerate, and do not
/// hold them across a scene change.
/// </summary>
public static class CreatureRoster
{
    /// <summary>Every enabled creature, dead or alive.</summary>
    public static IReadOnlyList<CreatureAI> Creatures(GameHost host) => CreatureWorld.Of(host).Creatures;

    /// <summary>Every enabled player hook.</summary>
    public static IReadOnlyList<PlayerDamageHook> Players(GameHost host) => CreatureWorld.Of(host).Players;
}
