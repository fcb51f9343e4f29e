using System.Globalization;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Xunit.Abstractions;

namespace Huntlands.Game.Tests.Mission;

/// <summary>
/// Every mission played by a scripted hunter on five seeds, with the character a player would own by then: it must
/// win at least four; and where the mission has a fighter, a hunter that runs the same way but never attacks must
/// be killed on some seed, so the threat is real.
/// </summary>
public sealed class DifficultyTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = [1, 2, 3, 4, 5];

    public static TheoryData<int> Missions => [.. Enumerable.Range(0, Catalogue.Missions.Length)];

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_fighting_hunter_wins_four_of_five_seeds_and_a_passive_one_dies_where_anything_fights_back(int mission)
    {
        int hunter = Tuning.HunterFor(mission);
        var fights = Seeds.Select(seed => ScriptedHunt.Play(mission, seed, hunter, fights: true)).ToArray();
        bool threat = Catalogue.Missions[mission].Targets.Any(t => t is not (Animaltype.Deer or Animaltype.ibex));
        var passive = threat ? Seeds.Select(seed => ScriptedHunt.Play(mission, seed, hunter, fights: false, limitSeconds: 120)).ToArray() : [];

        int wins = fights.Count(r => r.Won);
        int deaths = passive.Count(r => r.Killed);
        string times = string.Join(" ", fights.Select(r => r.Won ? r.Seconds.ToString("0", CultureInfo.InvariantCulture) + "s" : r.Killed ? "died" : "timeout"));
        output.WriteLine($"mission {mission + 1} | {Roster(hunter)} | won {wins}/5 | {times} | passive killed {(threat ? $"{deaths}/5" : "n/a")}");
        Assert.True(wins >= 4, $"mission {mission + 1} with the {Roster(hunter)}: won {wins} of 5 ({times})");
        if (threat)
            Assert.True(deaths >= 1, $"mission {mission + 1}: a hunter that never fights back survived every seed");
    }

    /// <summary>
    /// The two wolves fought as a player at the mouse fights them: standing and clicking once they are near, with
    /// the character a player owns by then and with the dearer one a player who saved the coins would bring.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    public void Standing_and_clicking_wins_the_two_wolves_on_four_of_five_seeds(int mission, int hunter)
    {
        var fights = Seeds.Select(seed => ScriptedHunt.Play(mission, seed, hunter, fights: true, clicks: true)).ToArray();
        int wins = fights.Count(r => r.Won);
        string times = string.Join(" ", fights.Select(r => r.Won ? r.Seconds.ToString("0", CultureInfo.InvariantCulture) + "s" : r.Killed ? "died" : "timeout"));
        output.WriteLine($"mission {mission + 1} clicking | {Roster(hunter)} | won {wins}/5 | {times}");
        Assert.True(wins >= 4, $"mission {mission + 1} clicking with the {Roster(hunter)}: won {wins} of 5 ({times})");
    }

    [Fact]
    public void The_character_a_player_owns_by_each_mission_follows_the_coins_earned()
    {
        // 1500 to start buys the panther; 3000 is first reached before mission 9, 4500 before mission 13.
        int[] expected = [1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 3];
        Assert.Equal(expected, Enumerable.Range(0, Catalogue.Missions.Length).Select(Tuning.HunterFor));
    }

    private static string Roster(int hunter) => Huntlands.Game.Content.Models.Roster.CharacterNames[hunter];
}
