using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;

namespace Huntlands.Game.Content;

/// <summary>
/// One mission as the designers wrote it: its reward, the text the player reads, the animals to hunt and the ground
/// the hunt is on (where they appear and where the hunter starts). The ground is named here, never read from the text.
/// </summary>
public sealed record MissionPlan(int Reward, string Description, Animaltype[] Targets, MissionGround Ground);

/// <summary>The catalogue's content: the missions in playing order and the characters with their prices.</summary>
public static class Catalogue
{
    /// <summary>Grazers first, then lone predators, then packs and mixed hunts, ending with the five fiercest.</summary>
    public static readonly MissionPlan[] Missions =
    [
        new(100, "Hunt down two deer near the lake.", [Animaltype.Deer, Animaltype.Deer], MissionGround.Lake),
        new(150, "Three ibex graze on the ridge. Bring them down.", [Animaltype.ibex, Animaltype.ibex, Animaltype.ibex], MissionGround.Ridge),
        new(200, "A stray dog is chasing a deer. Catch them both.", [Animaltype.DOg, Animaltype.Deer], MissionGround.Meadow),
        new(300, "Two stray dogs are raiding the meadow. Stop them.", [Animaltype.DOg, Animaltype.DOg], MissionGround.Meadow),
        new(400, "A bull guards a deer. Hunt both, and mind its horns!", [Animaltype.bull, Animaltype.Deer], MissionGround.Pasture),
        new(500, "Two wolves stalk the herds. Hunt them down.", [Animaltype.wolf, Animaltype.wolf], MissionGround.Meadow),
        new(650, "Something lurks by the lake. Hunt the crocodile.", [Animaltype.Crocodile], MissionGround.Lake),
        new(800, "A hungry bear has woken. Defeat it.", [Animaltype.bear], MissionGround.Land),
        new(1000, "A pack: two wolves and a stray dog. Take all three.", [Animaltype.wolf, Animaltype.wolf, Animaltype.DOg], MissionGround.Land),
        new(1200, "A cheetah and a lion share the hills. Defeat both.", [Animaltype.cheetah, Animaltype.lion], MissionGround.Ridge),
        new(1500, "A bear leads two wolves. Defeat all three.", [Animaltype.bear, Animaltype.wolf, Animaltype.wolf], MissionGround.Land),
        new(1800, "Clear the shore: two crocodiles, a bull, a cheetah.", [Animaltype.Crocodile, Animaltype.Crocodile, Animaltype.bull, Animaltype.cheetah], MissionGround.Lake),
        new(2200, "Final hunt: lion, bear, crocodile, cheetah and wolf.", [Animaltype.lion, Animaltype.bear, Animaltype.Crocodile, Animaltype.cheetah, Animaltype.wolf], MissionGround.Land),
    ];

    /// <summary>Coins each character costs; the first is owned from the start.</summary>
    /// <summary>The ranges of the stored indices; a coat is picked with one button per character, so there are no more coats than that.</summary>
    public static ProgressLimits Limits =>
        new(Missions.Length, Roster.CharacterNames.Length, Math.Min(Textures.CoatStyles.Length, Roster.CharacterNames.Length));

    public static readonly int[] CharacterPrices = [0, 1500, 3000, 4500, 6000, 8000];

    /// <summary>Mission records as the catalogue holds them, each target pointing at its kind's template.</summary>
    public static GameManager.Levels[] Levels(Template[] creatures)
    {
        var levels = new GameManager.Levels[Missions.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var plan = Missions[i];
            var targets = new GameManager.Animals[plan.Targets.Length];
            for (int t = 0; t < targets.Length; t++)
                targets[t] = new GameManager.Animals { type = plan.Targets[t], animals = creatures[(int)plan.Targets[t]] };
            levels[i] = new GameManager.Levels
            {
                levelnum = i + 1,
                Totaltime = 240f + 30f * i,
                Rewards = plan.Reward,
                Description = plan.Description,
                isunlock = i == 0,
                animals = targets,
            };
        }
        return levels;
    }

    public static GameManager.Characters[] Characters(GameAssets assets, Template[] characters)
    {
        var records = new GameManager.Characters[characters.Length];
        for (int i = 0; i < records.Length; i++)
        {
            records[i] = new GameManager.Characters
            {
                IdNum = i,
                Name = Roster.CharacterNames[i],
                Player = characters[i],
                CharacterImage = assets.Portrait(i, selected: false),
                SeletedImage = assets.Portrait(i, selected: true),
                price = CharacterPrices[i],
            };
        }
        return records;
    }

    /// <summary>Fills a catalogue component the way the scene editor would.</summary>
    public static void Fill(GameManager catalogue, GameAssets assets, Template[] creatures, Template[] characters)
    {
        catalogue.levels = Levels(creatures);
        catalogue.character = Characters(assets, characters);
        catalogue.tigertexture = assets.Coats;
        catalogue.tigermaterial = assets.TigerMaterial;
        var coats = new Sprite[assets.Coats.Length];
        var chosen = new Sprite[assets.Coats.Length];
        for (int i = 0; i < coats.Length; i++)
        {
            coats[i] = assets.CoatPortrait(i, selected: false);
            chosen[i] = assets.CoatPortrait(i, selected: true);
        }
        catalogue.CoatImages = coats;
        catalogue.CoatSelectedImages = chosen;
        catalogue.ApplyStoredCoat();
    }
}
