namespace Huntlands.Game.Data;

// The game's data names keep their original lower-case spelling; the compiler's caution about such names does not apply.
#pragma warning disable CS8981

/// <summary>What a rewarded video pays out; the ad service holds the pending kind.</summary>
public enum rewardtype
{
    coins = 0,
    skip = 1,
    doublereward = 2,
    Character = 3,
}
