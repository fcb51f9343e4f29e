namespace Huntlands.Game.Tests;

/// <summary>Tests that touch the game's process-wide statics (the ad service's flags, published instances) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
