using System.Globalization;
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Timing;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Presentation;
using static Huntlands.Game.Frontend.Singletons;

namespace Huntlands.Game.Selection;

/// <summary>
/// The character screen: browse the catalogue's characters one at a time on the menu's preview stand, buy a locked
/// one with coins or unlock it by a rewarded video, and choose the coat of character 0. An unlocked character becomes
/// the player's character the moment it is shown.
/// </summary>
public sealed class BUSSelection : Component, ICharacterRewardScreen
{
    /// <summary>The text shown when a purchase costs more than the balance.</summary>
    public const string NotEnoughCoins = "Not Enough Coins";

    /// <summary>How long a message stays up, in seconds of scaled game time.</summary>
    public const float MessageSeconds = 3f;

    public static BUSSelection? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static BUSSelection? t_published;

    /// <summary>The coat applied last.</summary>
    public int TextureNum;

    /// <summary>The browsed character: the one whose price shows and that Buy and the video unlock act on.</summary>
    public int CharacterNum;

    public SceneObject? PlayBtn;
    public SceneObject? BuyBtn;
    public SceneObject? BuyBtnbyad;
    public SceneObject? Msgpanel;
    public SceneObject? texturepanel;
    public Label? msgtext;
    public Label? Pricetext;

    /// <summary>The name of the character on the stand.</summary>
    public Label? CharacterName;

    /// <summary>The character's health, damage and speed.</summary>
    public Label? Statstext;

    /// <summary>Whether the character has coats to choose from.</summary>
    public Label? Coatstext;

    /// <summary>The question put before a purchase or a video unlock, with the price and the balance.</summary>
    public SceneObject? Confirmpanel;
    public Label? Confirmtext;
    public Label? Balancetext;
    public Transform? BtnLocation;
    public Template? CharacterBtnprefebs;

    /// <summary>How far each coat button sits from the one before it, from the template's own place.</summary>
    public Vector2 BtnStep = new(0f, 84f);

    private SceneObject? Spawnedbtn;

    // What Confirm carries out: the purchase or the video unlock the panel asked about.
    private Action? _pending;

    public List<SceneObject> SpawnCharacterbtn = [];

    protected override void OnCreated()
    {
        Instence = this;
        RewardScreens.For(Host).Publish<ICharacterRewardScreen>(this);
    }

    protected override void OnStart()
    {
        var catalogue = Catalogue;
        int current = catalogue.StoredCharacterIndex();
        // Browsing starts at the hunter on the stand, so the first next or previous moves on from it.
        CharacterNum = current;
        if (current == 0)
        {
            Btnactivefortexture();
            Activetexture(catalogue.StoredCoatIndex());
        }
        ActiveCharacter(current);
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
        RewardScreens.For(Host).Withdraw<ICharacterRewardScreen>(this);
    }

    int ICharacterRewardScreen.BrowsedCharacter => CharacterNum;

    /// <summary>Back to a fresh process: no character screen published.</summary>
    internal static void ResetStatics() => Instence = null;

    public void next()
    {
        CharacterNum++;
        if (CharacterNum >= Catalogue.character.Length)
            CharacterNum = 0;
        ActiveCharacter(CharacterNum);
    }

    public void previus()
    {
        CharacterNum--;
        if (CharacterNum < 0)
            CharacterNum = Catalogue.character.Length - 1;
        ActiveCharacter(CharacterNum);
    }

    /// <summary>Puts character <paramref name="index"/> on the stand; an owned one becomes the player's character.</summary>
    public void ActiveCharacter(int index)
    {
        var catalogue = Catalogue;
        catalogue.SpawnCharacter(index);
        if (CharacterName is not null)
            CharacterName.Text = catalogue.character[index].Name;
        if (Statstext is not null)
            Statstext.Text = StatsLine(index);
        if (Coatstext is not null)
            Coatstext.Text = CoatsLine(index, CoatCount(catalogue));
        CancelConfirm();
        if (index != 0)
            Need(texturepanel, nameof(BUSSelection), nameof(texturepanel)).SetActive(false);
        else
            Activetexture(catalogue.StoredCoatIndex());
        if (IsOwned(index))
        {
            Playbtnhandler(true);
            GlobalValue.CurrentPlayer = index;
        }
        else
        {
            Playbtnhandler(false);
        }
        Sound.Audioclick(SoundManager.Audio.Sound5);
    }

    /// <summary>Puts coat <paramref name="index"/> on character 0's shared material and stores it.</summary>
    public void Activetexture(int index)
    {
        var catalogue = Catalogue;
        destroylist();
        Btnactivefortexture();
        Need(texturepanel, nameof(BUSSelection), nameof(texturepanel)).SetActive(true);
        TextureNum = index;
        var material = Need(catalogue.tigermaterial, nameof(GameManager), nameof(GameManager.tigermaterial));
        material.MainTexture = catalogue.tigertexture[index];
        Selectedimges(TextureNum);
        GlobalValue.Currenttexture = TextureNum;
        Sound.Audioclick(SoundManager.Audio.Sound5);
    }

    /// <summary>Makes one coat button per character record, each applying the coat of its own position.</summary>
    public void Btnactivefortexture()
    {
        var catalogue = Catalogue;
        var characters = catalogue.character;
        var parent = Need(BtnLocation, nameof(BUSSelection), nameof(BtnLocation));
        var template = Need(CharacterBtnprefebs, nameof(BUSSelection), nameof(CharacterBtnprefebs));
        for (int x = 0; x < characters.Length; x++)
        {
            Spawnedbtn = Host.Instantiate(template, parent);
            if (Spawnedbtn.GetComponent<UiRect>() is { } rect)
                rect.AnchoredPosition += BtnStep * x;
            // Each button shows the coat it puts on; the character's portrait is only a stand-in where the
            // catalogue has no picture of that coat.
            if (Spawnedbtn.GetComponent<Image>() is { } icon)
                icon.Sprite = x < catalogue.CoatImages.Length ? catalogue.CoatImages[x] : characters[x].CharacterImage;
            var marks = Spawnedbtn.GetComponent<characterbtnScript>()
                ?? throw new InvalidOperationException($"{template.Name} has no {nameof(characterbtnScript)}.");
            if (marks.SelectedImage is { } selected)
                selected.Sprite = x < catalogue.CoatSelectedImages.Length ? catalogue.CoatSelectedImages[x] : characters[x].SeletedImage;
            marks.LockImage?.SetActive(false);
            int coat = x;
            Need(Spawnedbtn.GetComponent<Button>(), template.Name, nameof(Button)).OnClick.AddListener(() => Activetexture(coat));
            SpawnCharacterbtn.Add(Spawnedbtn);
        }
    }

    /// <summary>Highlights coat button <paramref name="index"/> alone.</summary>
    public void Selectedimges(int index)
    {
        for (int i = 0; i < SpawnCharacterbtn.Count; i++)
            SetHighlight(SpawnCharacterbtn[i], false);
        SetHighlight(SpawnCharacterbtn[index], true);
    }

    public void destroylist()
    {
        for (int i = 0; i < SpawnCharacterbtn.Count; i++)
        {
            if (!SpawnCharacterbtn[i].IsDestroyed)
                Host.Destroy(SpawnCharacterbtn[i]);
        }
        SpawnCharacterbtn.Clear();
    }

    /// <summary>Play for an owned character, the two ways to buy it otherwise; the price is the browsed character's.</summary>
    public void Playbtnhandler(bool status)
    {
        var characters = Catalogue.character;
        Need(Pricetext, nameof(BUSSelection), nameof(Pricetext)).Text = characters[CharacterNum].price.ToString(CultureInfo.InvariantCulture);
        Need(PlayBtn, nameof(BUSSelection), nameof(PlayBtn)).SetActive(status);
        Need(BuyBtn, nameof(BUSSelection), nameof(BuyBtn)).SetActive(!status);
        Need(BuyBtnbyad, nameof(BUSSelection), nameof(BuyBtnbyad)).SetActive(!status);
    }

    /// <summary>Buys the browsed character with coins; a balance equal to the price is enough.</summary>
    public void BuyCharcter()
    {
        if (IsOwned(CharacterNum, anyMark: true))
            return;
        var characters = Catalogue.character;
        if (GlobalValue.TotalCoins < characters[CharacterNum].price)
        {
            Showmsg(NotEnoughCoins);
            return;
        }
        GlobalValue.Store.SetInt(UnlockKey(CharacterNum), 1);
        GlobalValue.CurrentPlayer = CharacterNum;
        GlobalValue.TotalCoins -= characters[CharacterNum].price;
        TopBar.AssignedCoins();
        Playbtnhandler(true);
    }

    /// <summary>BUY: asks first, showing the price and the balance; Confirm buys.</summary>
    public void AskBuyCharcter()
    {
        var character = Catalogue.character[CharacterNum];
        Ask(BuyCharcter, $"Buy {character.Name} for {Coins(character.price)} coins?");
    }

    /// <summary>UNLOCK FREE: asks first, showing the price the video saves and the balance; Confirm plays the video.</summary>
    public void AskBuybywatchad()
    {
        var character = Catalogue.character[CharacterNum];
        Ask(Buybywatchad, $"Watch a video to unlock {character.Name} ({Coins(character.price)} coins)?");
    }

    /// <summary>Yes on the question: carries out what it asked about.</summary>
    public void Confirm()
    {
        var pending = _pending;
        CancelConfirm();
        pending?.Invoke();
    }

    /// <summary>No on the question: closes it and nothing else.</summary>
    public void CancelConfirm()
    {
        _pending = null;
        Confirmpanel?.SetActive(false);
    }

    /// <summary>Health, damage and speed of character <paramref name="index"/>, as its card shows them.</summary>
    public static string StatsLine(int index)
    {
        var stats = Huntlands.Game.Content.Tuning.Hunter(index);
        return string.Create(CultureInfo.InvariantCulture,
            $"Health {stats.Health}   Damage {stats.DamageMin}-{stats.DamageMax}   Speed {stats.Speed:0.00}x");
    }

    /// <summary>Whether character <paramref name="index"/> has coats: only character 0 wears the coat column's.</summary>
    public static string CoatsLine(int index, int coats) =>
        index == 0 && coats > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{coats} coats: pick one on the left")
            : "No coats for this hunter";

    /// <summary>Asks for a rewarded video; the character browsed when it pays out is the one unlocked.</summary>
    public void Buybywatchad()
    {
        var ads = AdService;
        ads.reward = rewardtype.Character;
        ads.ShowRewardBasedVideo();
    }

    public void unlockcharacter() => Playbtnhandler(true);

    /// <summary>Shows <paramref name="text"/> on the message panel for three seconds.</summary>
    public void Showmsg(string text)
    {
        Need(msgtext, nameof(BUSSelection), nameof(msgtext)).Text = text;
        Need(Msgpanel, nameof(BUSSelection), nameof(Msgpanel)).SetActive(true);
        StartRoutine(HideMSg());
    }

    /// <summary>Play: on to the missions.</summary>
    public void MOdeSelection()
    {
        Ui.LevelSelection();
        Dispose();
    }

    /// <summary>Hides the screen; browsing, coat buttons and preview stay as they are for the next showing.</summary>
    public void Dispose() => SceneObject.SetActive(false);

    /// <summary>The store key of character <paramref name="index"/>'s ownership entry.</summary>
    public static string UnlockKey(int index) => GlobalValue.UnlockCharacter + index.ToString(CultureInfo.InvariantCulture);

    private void Ask(Action operation, string question)
    {
        _pending = operation;
        Need(Confirmtext, nameof(BUSSelection), nameof(Confirmtext)).Text = question;
        Need(Balancetext, nameof(BUSSelection), nameof(Balancetext)).Text = $"Your balance: {Coins(GlobalValue.TotalCoins)} coins";
        Need(Confirmpanel, nameof(BUSSelection), nameof(Confirmpanel)).SetActive(true);
        Sound.Audioclick(SoundManager.Audio.Sound5);
    }

    private static string Coins(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    // One coat button is made per character, so there are no more coats than characters.
    private static int CoatCount(GameManager catalogue) => Math.Min(catalogue.tigertexture.Length, catalogue.character.Length);

    private IEnumerator<Wait?> HideMSg()
    {
        yield return Wait.Seconds(MessageSeconds);
        Msgpanel?.SetActive(false);
    }

    // Showing counts a character as owned only when its entry is exactly 1; the purchase refuses any set entry.
    private static bool IsOwned(int index, bool anyMark = false)
    {
        int entry = GlobalValue.Store.GetInt(UnlockKey(index));
        return anyMark ? entry != 0 : entry == 1;
    }

    private static void SetHighlight(SceneObject button, bool on)
    {
        if (button.GetComponent<characterbtnScript>()?.SelectedImage is { } image)
            image.SceneObject.SetActive(on);
    }
}
