using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Content.SceneData;
using Huntlands.Game.Data;

namespace Huntlands.Game.Content;

/// <summary>
/// One mission as the designers wrote it: its reward, the text the player reads, the animals to hunt and the ground
/// the hunt is on (where they appear and where the hunter starts). The ground is named here, never read from the text.
/// </summary>
public sealed record MissionPlan(int Reward, string Description, Animaltype[] Targets, MissionGround Ground)
{
    /// <summary>The number printed on the mission's button.</summary>
    public int Number { get; init; }

    /// <summary>The mission's time in seconds, as the designers set it (nothing counts it down).</summary>
    public float TotalTime { get; init; }

    /// <summary>Marked unlocked in the catalogue (what is unlocked lives in the saved progress).</summary>
    public bool Unlocked { get; init; }
}

/// <summary>The catalogue's content, read from catalogue.json: the missions in playing order and the characters with their prices.</summary>
public static class Catalogue
{
    /// <summary>Grazers first, then lone predators, then packs and mixed hunts, ending with the five fiercest.</summary>
    public static MissionPlan[] Missions => SceneContent.Shipped.Catalogue.Missions;

    /// <summary>The ranges of the stored indices; a coat is picked with one button per character, so there are no more coats than that.</summary>
    public static ProgressLimits Limits =>
        new(Missions.Length, Roster.CharacterNames.Length, Math.Min(Textures.CoatStyles.Length, Roster.CharacterNames.Length));

    /// <summary>Coins each character costs; the first is owned from the start.</summary>
    public static int[] CharacterPrices => SceneContent.Shipped.Catalogue.CharacterPrices;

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
                levelnum = plan.Number,
                Totaltime = plan.TotalTime,
                Rewards = plan.Reward,
                Description = plan.Description,
                isunlock = plan.Unlocked,
                animals = targets,
            };
        }
        return levels;
    }

    /// <summary>
    /// The number of templates sets the number of records, and the same index picks name, portraits
    /// and price. More templates than there are prices would throw, so a new character needs an
    /// entry in each table.
    /// </summary>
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
        // This is the same material instance that character 0's model assets are made with, so a
        // texture change made through the catalogue reaches that model.
        catalogue.tigermaterial = assets.TigerMaterial;
        // Both portrait arrays take their length and order from Coats, so one coat index fits the
        // texture, the plain image and the highlighted image.
        var coats = new Sprite[assets.Coats.Length];
        var chosen = new Sprite[assets.Coats.Length];
        for (int i = 0; i < coats.Length; i++)
        {
            coats[i] = assets.CoatPortrait(i, selected: false);
            chosen[i] = assets.CoatPortrait(i, selected: true);
        }
        catalogue.CoatImages = coats;
        catalogue.CoatSelectedImages = chosen;
        // Runs last, once the coat textures and the material have been assigned.
        catalogue.ApplyStoredCoat();
    }
}
