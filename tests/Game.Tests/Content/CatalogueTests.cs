/*
 * Checks the tables of missions and characters against rules a player would notice: rising rewards
 * and difficulty, texts that name the targets, records in step with their plans, and rising
 * prices. Danger turns a kind into one number so that missions can be compared, and KindWords
 * holds the word each text must contain. The tests read Catalogue directly or build records from
 * the assets of a fresh GameHost, without running a frame.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Content;

public sealed class CatalogueTests
{
    // The words a player reads for each kind; "wol" covers wolf and wolves.
    private static readonly Dictionary<Animaltype, string> KindWords = new()
    {
        [Animaltype.lion] = "lion",
        [Animaltype.DOg] = "dog",
        [Animaltype.Crocodile] = "crocodile",
        [Animaltype.bull] = "bull",
        [Animaltype.wolf] = "wol",
        [Animaltype.cheetah] = "cheetah",
        [Animaltype.ibex] = "ibex",
        [Animaltype.bear] = "bear",
        [Animaltype.Deer] = "deer",
    };

    /// <summary>How much trouble a target is: its health, doubled for animals that fight back and half again for one that charges.</summary>
    private static float Danger(Animaltype kind)
    {
        // The cast goes by number, so both enums must give a kind the same value. Health and
        // temperament are then read off the unattached component: 100 health counts as 200 for a
        // Predator, 150 for a Defender and 100 for the rest.
        var ai = new CreatureAI { Kind = (CreatureKind)(int)kind };
        float weight = ai.Temperament switch
        {
            CreatureTemperament.Predator => 2f,
            CreatureTemperament.Defender => 1.5f,
            _ => 1f,
        };
        return ai.MaxHealth * weight;
    }

    [Fact]
    public void Missions_pay_more_and_ask_for_more_as_they_go()
    {
        var missions = Catalogue.Missions;
        Assert.True(missions.Length >= 10, $"{missions.Length} missions");
        float lastDanger = 0f;
        for (int i = 0; i < missions.Length; i++)
        {
            var plan = missions[i];
            Assert.InRange(plan.Targets.Length, 1, 5);
            Assert.All(plan.Targets, kind => Assert.True(Enum.IsDefined(kind), $"mission {i} asks for {(int)kind}"));
            // Reward must rise strictly, while danger may stay level from one mission to the next.
            // Starting lastDanger at 0 lets the first mission through without a case of its own.
            if (i > 0)
                Assert.True(plan.Reward > missions[i - 1].Reward, $"mission {i} pays {plan.Reward}, no more than mission {i - 1}");
            float danger = plan.Targets.Sum(Danger);
            Assert.True(danger >= lastDanger, $"mission {i} ({danger}) is easier than the one before ({lastDanger})");
            lastDanger = danger;
        }
        Assert.True(missions[0].Reward > 0);
        // Each kind in the enum has to be hunted in some mission, so a new Animaltype fails here
        // until a mission uses it. Both sides are sorted because the comparison goes by position.
        Assert.Equal(Enum.GetValues<Animaltype>().Order(), missions.SelectMany(m => m.Targets).Distinct().Order());
    }

    [Fact]
    public void Every_mission_text_names_what_it_asks_for_and_fits_the_objective_banner()
    {
        foreach (var plan in Catalogue.Missions)
        {
            Assert.InRange(plan.Description.Length, 10, 60);
            Assert.Matches("[.!]$", plan.Description);
            // Repeats are dropped, so three deer need the word once. A kind missing from KindWords
            // throws here and does not pass unnoticed.
            foreach (var kind in plan.Targets.Distinct())
                Assert.Contains(KindWords[kind], plan.Description, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void Mission_records_number_the_missions_and_point_each_target_at_its_kinds_template()
    {
        var assets = GameAssets.For(new GameHost());
        var creatures = Templates.Creatures(assets);
        var levels = Catalogue.Levels(creatures);

        Assert.Equal(Catalogue.Missions.Length, levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            // levelnum counts from one: the record at index 0 carries 1.
            Assert.Equal(i + 1, levels[i].levelnum);
            Assert.Equal(Catalogue.Missions[i].Reward, levels[i].Rewards);
            // Compared in order and with repeats, so a plan with two deer needs two deer entries
            // in the same places.
            Assert.Equal(Catalogue.Missions[i].Targets, levels[i].animals.Select(a => a.type));
            Assert.All(levels[i].animals, a =>
            {
                Assert.False(a.iskilled);
                // The null-conditional makes a target without a template fail as a wrong name
                // instead of throwing.
                Assert.Equal(Roster.KindName(a.type), a.animals?.Name);
            });
        }
    }

    [Fact]
    public void Characters_start_with_a_free_one_cost_more_in_turn_and_the_first_has_a_coat_for_every_character()
    {
        var assets = GameAssets.For(new GameHost());
        var records = Catalogue.Characters(assets, Templates.Characters(assets));

        Assert.True(records.Length >= 5, $"{records.Length} characters");
        Assert.Equal(0, records[0].price);
        for (int i = 1; i < records.Length; i++)
            Assert.True(records[i].price > records[i - 1].price, $"character {i} costs {records[i].price}");
        // One coat per character is the least, and spare ones are allowed.
        Assert.True(assets.Coats.Length >= records.Length, $"{assets.Coats.Length} coats for {records.Length} characters");
        Assert.Equal(assets.Coats.Length, assets.Coats.Select(c => c.Name).Distinct().Count());
        Assert.Same(assets.Coats[0], assets.TigerMaterial.MainTexture);
        Assert.All(records, r =>
        {
            Assert.NotNull(r.Player);
            Assert.NotNull(r.CharacterImage?.Texture);
            Assert.NotNull(r.SeletedImage?.Texture);
            // Compared by reference: the two pictures must be separate texture objects, whatever
            // their pixels.
            Assert.NotSame(r.CharacterImage!.Texture, r.SeletedImage!.Texture);
        });
    }
}
