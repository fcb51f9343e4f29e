using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Data;

/// <summary>
/// The game's catalogue of missions, characters and coats. The first one created lives for the rest of the run
/// (kill flags included); a catalogue in a scene loaded later removes itself.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static GameManager? t_published;

    public Levels[] levels = [];
    public Characters[] character = [];
    public Texture[] tigertexture = [];
    public Material? tigermaterial;

    /// <summary>The coat buttons' pictures, one per entry of <see cref="tigertexture"/>: character 0 wearing that coat.</summary>
    public Sprite[] CoatImages = [];

    /// <summary>The same pictures highlighted, for the coat that is on.</summary>
    public Sprite[] CoatSelectedImages = [];

    /// <summary>True from launching a mission until leaving one for the main menu.</summary>
    public bool isGameplay;

    /// <summary>The menu preview made by the last <see cref="SpawnCharacter"/>.</summary>
    public SceneObject? characterSpawn;

    /// <summary>One mission of the catalogue.</summary>
    public sealed class Levels
    {
        public int levelnum;
        public float Totaltime;
        public int Rewards;
        public string Description = "";
        public bool isunlock;
        public bool isselected;

        /// <summary>The target list in order; its length is the number of kills the mission needs.</summary>
        public Animals[] animals = [];
    }

    /// <summary>One target entry of a mission.</summary>
    public sealed class Animals
    {
        public Animaltype type;

        /// <summary>Set once a kill of this kind has closed the entry; cleared when the mission spawns its targets.</summary>
        public bool iskilled;

        /// <summary>The creature spawned for this entry.</summary>
        public Template? animals;
    }

    /// <summary>One playable character.</summary>
    public sealed class Characters
    {
        public int IdNum;

        /// <summary>The character's name as players read it.</summary>
        public string Name = "";
        public Template? Player;
        public Sprite? SeletedImage;
        public Sprite? CharacterImage;
        public int price;
    }

    protected override void OnCreated()
    {
        if (Instence is null)
        {
            Instence = this;
            SceneObject.SurviveSceneLoads();
            return;
        }
        if (Instence != this)
            Host.Destroy(this);
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    /// <summary>Back to a fresh process: no catalogue published. Tests start every host with this.</summary>
    internal static void ResetStatics() => Instence = null;

    /// <summary>Replaces the main menu's character preview by character <paramref name="index"/>.</summary>
    public void SpawnCharacter(int index)
    {
        Characterdestroy();
        if ((uint)index >= (uint)character.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There is no character {index}; the catalogue has {character.Length}.");
        var template = character[index].Player
            ?? throw new InvalidOperationException($"Character {index} has no Player template.");
        var menu = UIManager.Instence ?? throw new InvalidOperationException("There is no main menu to show the character preview in.");
        var spawnPoint = menu.SpawnPostion ?? throw new InvalidOperationException("UIManager.SpawnPostion is not set.");
        characterSpawn = Host.Instantiate(template, spawnPoint);
    }

    /// <summary>Removes the menu preview, if there is a live one.</summary>
    public void Characterdestroy()
    {
        if (characterSpawn is { IsDestroyed: false })
            Host.Destroy(characterSpawn);
        characterSpawn = null;
    }

    /// <summary>
    /// The stored mission index. One that no longer fits the catalogue (it was shortened by an update, or the store
    /// was edited) would index out of range, so it reads as the first mission, with a warning.
    /// </summary>
    public int StoredLevelIndex() =>
        InCatalogue(GlobalValue.PlayerCurrentLevel, levels.Length, GlobalValue.PlayerCurrentLevelKey);

    /// <summary>The stored character index, read as the first character when it does not fit the catalogue.</summary>
    public int StoredCharacterIndex() =>
        InCatalogue(GlobalValue.CurrentPlayer, character.Length, GlobalValue.CurrentPlayerKey);

    /// <summary>
    /// The stored coat index, read as the first coat when it points past the coats (or past the coat buttons,
    /// which are made one per character).
    /// </summary>
    public int StoredCoatIndex()
    {
        int stored = GlobalValue.Currenttexture;
        if (stored >= 0 && stored < tigertexture.Length && stored < character.Length)
            return stored;
        Host.Log.Warning($"Stored coat {stored} is outside the catalogue's coats; using 0.");
        return 0;
    }

    /// <summary>
    /// Puts the stored coat on character 0's shared material, so every model of it (the menu preview first of all)
    /// wears the player's coat from the start of a run rather than only once the character screen has opened.
    /// </summary>
    public void ApplyStoredCoat()
    {
        if (tigermaterial is null || tigertexture.Length == 0)
            return;
        tigermaterial.MainTexture = tigertexture[StoredCoatIndex()];
    }

    /// <summary>The mission being played or played next.</summary>
    public Levels CurrentLevel()
    {
        if (levels.Length == 0)
            throw new InvalidOperationException("The catalogue has no missions.");
        return levels[StoredLevelIndex()];
    }

    private int InCatalogue(int stored, int count, string key)
    {
        if (stored >= 0 && stored < count)
            return stored;
        Host.Log.Warning($"Stored \"{key}\" = {stored} is outside the catalogue ({count} entries); using 0.");
        return 0;
    }
}
