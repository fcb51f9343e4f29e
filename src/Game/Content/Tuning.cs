using Huntlands.Game.Data;

namespace Huntlands.Game.Content;

/// <summary>A hunted kind's fighting numbers: its health, the damage of one bite (both ends included) and the seconds between bites.</summary>
public readonly record struct TargetStats(int Health, int BiteMin, int BiteMax, float BiteInterval);

/// <summary>A playable character's fighting numbers: its health, the damage of one hit (both ends included) and its speed as a share of the base speed.</summary>
public readonly record struct HunterStats(int Health, int DamageMin, int DamageMax, float Speed);

/// <summary>
/// How hard every fight is, in one place: each hunted kind's health, bite and bite rate, and each character's
/// health, hit and speed. A mission's targets take their numbers from here; the characters are dearer as they hit
/// harder, so coins earned buy an easier hunt of the later missions.
/// </summary>
public static class Tuning
{
    // By kind value: lion, dog, crocodile, bull, wolf, cheetah, ibex, bear, deer.
    private static readonly TargetStats[] Targets =
    [
        new(120, 8, 12, 1.2f),
        new(60, 3, 5, 1f),
        new(90, 6, 10, 1.9f),
        new(130, 7, 11, 1.4f),
        new(70, 4, 7, 1.1f),
        new(75, 4, 7, 1.1f),
        new(50, 2, 4, 1.2f),
        new(160, 10, 16, 1.5f),
        new(60, 2, 4, 1.2f),
    ];

    /// <summary>By character index, in the order of their prices.</summary>
    public static readonly HunterStats[] Hunters =
    [
        new(100, 5, 10, 1f),
        new(100, 6, 11, 1.05f),
        new(100, 8, 14, 1.1f),
        new(100, 9, 15, 1.1f),
        new(100, 10, 16, 1f),
        new(100, 12, 18, 1.15f),
    ];

    public static TargetStats Target(Animaltype kind) => Targets[(int)kind];

    public static HunterStats Hunter(int index) => Hunters[Math.Clamp(index, 0, Hunters.Length - 1)];

    /// <summary>
    /// The character a player has by mission <paramref name="mission"/> who buys the next one as soon as the coins
    /// allow, starting with the starting coins and earning each mission's reward once.
    /// </summary>
    public static int HunterFor(int mission)
    {
        int coins = Huntlands.Game.Frontend.UIManager.StartingCoins;
        int owned = 0;
        for (int m = 0; ; m++)
        {
            while (owned + 1 < Catalogue.CharacterPrices.Length && coins >= Catalogue.CharacterPrices[owned + 1])
                coins -= Catalogue.CharacterPrices[++owned];
            if (m >= mission || m >= Catalogue.Missions.Length)
                return owned;
            coins += Catalogue.Missions[m].Reward;
        }
    }
}
