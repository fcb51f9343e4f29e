/*
 * Drives the character screen of the real menu: browsing, buying, the confirm question, coats, and
 * the names and pictures of the current hunter. A test seeds the preference store through Menu,
 * opens the screen with OpenCharacters, clicks objects by name, and then compares the screen
 * component, the objects shown in the scene and the saved values in GlobalValue. The catalogue
 * behind GameManager.Instence holds the prices, coat textures and previewed character, so it is
 * read only after Menu has started the game. Unless a test seeds more, the player owns character 0
 * and has 1500 coins.
 */
using Huntlands.Game.Content;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;
using Huntlands.Game.Selection;
using Huntlands.Game.Tests.Frontend;
using static Huntlands.Game.Tests.Selection.SelectionGame;

namespace Huntlands.Game.Tests.Selection;

public sealed class CharacterSelectionTests
{
    /// <summary>
    /// Index of the last of six characters, where one step back from 0 lands.
    /// </summary>
    private const int Last = 5;

    // Presses from a first opening with character 0 current and character 2 also owned.
    [Theory]
    [InlineData("previus", Last, 0, false, false)]
    [InlineData("previus,next", 0, 0, true, true)]
    [InlineData("next,next", 2, 2, true, false)]
    [InlineData("next,next,next", 3, 2, false, false)]
    [InlineData("next,next,next,next,next,next", 0, 0, true, true)]
    public void Browsing_wraps_and_an_owned_character_becomes_current_the_moment_it_shows(
        string presses, int shown, int current, bool play, bool coats)
    {
        // Only 0 and 2 are owned. Three presses of next show 1, 2 and 3: passing 2 makes it
        // current and locked 3 leaves it so, hence shown 3 with current 2. Six presses come round
        // to 0, which becomes current again.
        using var game = Menu(store => store.SetInt("UnlockCharacter2", 1));
        var screen = game.OpenCharacters();

        foreach (string button in presses.Split(','))
            game.Click(button);

        Assert.Equal(shown, screen.CharacterNum);
        Assert.Equal(Roster.CharacterNames[shown], Preview(game));
        Assert.Equal(current, GlobalValue.CurrentPlayer);
        Assert.Equal(play, game.IsActive("PlayBtn"));
        Assert.Equal(!play, game.IsActive("BuyBtn") && game.IsActive("BuyBtnbyad"));
        // The price label is filled in for owned characters too, so this holds in every row.
        Assert.Equal(Catalogue.CharacterPrices[shown].ToString(), Text(game, "Pricetext"));
        // The coat panel belongs to character 0 alone; owned character 2 shows Play but no coats.
        Assert.Equal(coats, game.IsActive("texturepanel"));
    }

    [Theory]
    [InlineData("next", 4)]
    [InlineData("previus", 2)]
    public void A_first_opening_shows_the_stored_character_and_browses_on_from_it(string button, int shown)
    {
        using var game = Menu(store =>
        {
            store.SetInt("UnlockCharacter3", 1);
            store.SetInt("CurrentPlayer", 3);
        });
        var screen = game.OpenCharacters();

        Assert.Equal(Roster.CharacterNames[3], Preview(game));
        Assert.Equal(3, screen.CharacterNum);
        Assert.Equal(Catalogue.CharacterPrices[3].ToString(), Text(game, "Pricetext"));
        Assert.True(game.IsActive("PlayBtn"));
        Assert.False(game.IsActive("texturepanel"));

        game.Click(button);

        Assert.Equal(shown, screen.CharacterNum);
        Assert.Equal(Roster.CharacterNames[shown], Preview(game));
        // Neither neighbour of 3 is owned, so browsing moves the stand while the stored choice
        // stays at 3.
        Assert.Equal(3, GlobalValue.CurrentPlayer);
        Assert.True(game.IsActive("BuyBtn"));
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Coins_equal_to_the_price_buy_the_character_and_fewer_show_the_message_for_3_seconds(int coins, bool bought)
    {
        using var game = Menu();
        var screen = game.OpenCharacters();
        // The price is changed in the live catalogue after the screen has opened, so the purchase
        // has to use the catalogue's value at that moment. With 500 coins the balance ends at 0;
        // with 499 nothing is taken.
        Huntlands.Game.Data.GameManager.Instence!.character[1].price = 500;
        GlobalValue.TotalCoins = coins;
        game.Click("next");

        game.Click("AskBuyCharcter");
        game.Click("Confirm");

        Assert.Equal(bought ? 1 : 0, Owned(1));
        Assert.Equal(bought ? 1 : 0, GlobalValue.CurrentPlayer);
        Assert.Equal(bought ? 0 : 499, GlobalValue.TotalCoins);
        // The coins were written straight to the saved value, after the top bar had drawn 1500. A
        // purchase redraws the label as 0, while a refusal leaves the old 1500 standing.
        Assert.Equal(bought ? "0" : "1500", game.TopBar.Coins!.Text);
        Assert.Equal(bought, game.IsActive("PlayBtn"));
        Assert.Equal(!bought, game.IsActive("Msgpanel"));
        if (bought)
            return;
        Assert.Equal(BUSSelection.NotEnoughCoins, screen.msgtext!.Text);
        // The two waits bracket the 3 second display time: the message is still up after 2.8 s and
        // gone after 3.1 s.
        game.Runner.RunSeconds(2.8);
        Assert.True(game.IsActive("Msgpanel"));
        game.Runner.RunSeconds(0.3);
        Assert.False(game.IsActive("Msgpanel"));
    }

    // BUY and UNLOCK ask first with the price and the balance: no spends nothing and plays no video, yes does the operation.
    [Theory]
    [InlineData("AskBuyCharcter", "Buy Panther for 1500 coins?", false)]
    [InlineData("AskBuyCharcter", "Buy Panther for 1500 coins?", true)]
    [InlineData("AskBuybywatchad", "Watch a video to unlock Panther (1500 coins)?", false)]
    [InlineData("AskBuybywatchad", "Watch a video to unlock Panther (1500 coins)?", true)]
    public void Buy_and_unlock_ask_with_price_and_balance_and_only_yes_acts(string ask, string question, bool yes)
    {
        using var game = Menu();
        var screen = game.OpenCharacters();
        GlobalValue.TotalCoins = 2000;
        game.Click("next");

        game.Click(ask);

        Assert.True(game.IsActive("Confirmpanel"));
        Assert.Equal(question, screen.Confirmtext!.Text);
        Assert.Equal("Your balance: 2000 coins", screen.Balancetext!.Text);
        // Asking alone must not unlock anything; the same flag is read again after the answer.
        Assert.Equal(0, Owned(1));

        game.Click(yes ? "Confirm" : "CancelConfirm");

        Assert.False(game.IsActive("Confirmpanel"));
        bool bought = yes && ask == "AskBuyCharcter";
        Assert.Equal(bought ? 1 : 0, Owned(1));
        // 2000 coins less Panther's 1500 leave 500. The video route costs no coins, so it keeps
        // 2000 like a refusal does.
        Assert.Equal(bought ? 500 : 2000, GlobalValue.TotalCoins);
        // Yes to the video only sets Character as the reward the ads are to give; the character is
        // still locked at this point, as the ownership check above shows.
        Assert.Equal(yes && ask == "AskBuybywatchad", game.Ads.reward == rewardtype.Character);
    }

    [Fact]
    public void Browsing_away_closes_the_question_so_yes_never_buys_another_hunter()
    {
        using var game = Menu();
        var screen = game.OpenCharacters();
        GlobalValue.TotalCoins = 5000;
        game.Click("next");
        game.Click("AskBuyCharcter");

        game.Click("next");

        Assert.False(game.IsActive("Confirmpanel"));
        // Called directly because the panel with its button is closed. The 5000 coins cover
        // Panther's 1500, so a lack of money cannot be what stops the purchase.
        screen.Confirm();
        Assert.Equal(0, Owned(1));
        Assert.Equal(0, Owned(2));
        Assert.Equal(5000, GlobalValue.TotalCoins);
    }

    [Fact]
    public void Each_card_shows_its_hunters_numbers_and_whether_it_has_coats()
    {
        using var game = Menu();
        var screen = game.OpenCharacters();
        // The screen opens on character 0 and the click at the end of each pass moves it on by
        // one, which keeps i and CharacterNum in step.
        for (int i = 0; i < Tuning.Hunters.Length; i++)
        {
            var stats = Tuning.Hunters[i];
            Assert.Equal(i, screen.CharacterNum);
            // Formatted with the invariant culture, so the speed needs a decimal point whatever
            // the machine's regional settings are.
            Assert.Equal(FormattableString.Invariant($"Health {stats.Health}   Damage {stats.DamageMin}-{stats.DamageMax}   Speed {stats.Speed:0.00}x"), screen.Statstext!.Text);
            Assert.Equal(i == 0 ? $"{Catalogue.Limits.Coats} coats: pick one on the left" : "No coats for this hunter", screen.Coatstext!.Text);
            game.Click("next");
        }
    }

    [Fact]
    public void A_purchase_of_an_owned_character_does_nothing()
    {
        // The flag is seeded as 2, not 1, so that a purchase writing 1 over it would be noticed.
        using var game = Menu(store => store.SetInt("UnlockCharacter1", 2));
        var screen = game.OpenCharacters();
        // Set directly instead of browsing, because showing an owned character would make it
        // current and spoil the check that CurrentPlayer stays 0.
        screen.CharacterNum = 1;

        screen.BuyCharcter();

        Assert.Equal((2, 0, 1500), (Owned(1), GlobalValue.CurrentPlayer, GlobalValue.TotalCoins));
        Assert.False(game.Object("Msgpanel").ActiveSelf);
    }

    [Fact]
    public void Leaving_during_a_message_stops_its_timer_so_the_message_is_still_up_on_return()
    {
        using var game = Menu();
        var screen = game.OpenCharacters();
        screen.CharacterNum = 4;
        // Calling the purchase directly skips the question. The test relies on character 4 costing
        // more than the 1500 seeded coins, which brings up the message.
        screen.BuyCharcter();

        game.TopBar.Back();
        // Four seconds away is longer than the 3 second display time, so a timer that kept running
        // would have hidden the message before the return.
        game.Runner.RunSeconds(4);
        Huntlands.Game.Frontend.Mainmenu.Instence!.BusSelection();
        game.Runner.RunSeconds(1);

        Assert.True(game.IsActive("Msgpanel"));
    }

    [Fact]
    public void A_coat_button_puts_its_coat_on_the_shared_material_stores_it_and_rebuilds_one_button_per_character()
    {
        using var game = Menu(store => store.SetInt("Currenttexture", 3));
        game.OpenCharacters();
        var catalogue = Huntlands.Game.Data.GameManager.Instence!;
        // Opening the screen with coat 3 stored must leave that very texture object on the
        // material, hence the comparison by reference.
        Assert.Same(catalogue.tigertexture[3], catalogue.tigermaterial!.MainTexture);

        game.Click(game.Live("CharacterBtnprefebs")[1]);
        game.Runner.RunFrame();

        Assert.Same(catalogue.tigertexture[1], catalogue.tigermaterial.MainTexture);
        Assert.Equal(1, GlobalValue.Currenttexture);
        // Choosing a coat rebuilds the buttons, so they are looked up again after a frame; the
        // earlier list holds the copies from before the click.
        var buttons = game.Live("CharacterBtnprefebs");
        Assert.Equal(catalogue.character.Length, buttons.Count);
        var highlighted = buttons.Select(b => b.GetComponent<characterbtnScript>()!.SelectedImage!.SceneObject.ActiveSelf).ToArray();
        Assert.Equal([false, true, false, false, false, false], highlighted);
        Assert.All(buttons, b => Assert.False(b.GetComponent<characterbtnScript>()!.LockImage!.ActiveSelf));
    }

    [Fact]
    public void A_new_run_wears_the_stored_coat_before_the_screen_opens_and_each_coat_button_shows_its_own_coat()
    {
        using var game = Menu(store => store.SetInt("Currenttexture", 3));
        var catalogue = GameManager.Instence!;

        // The main menu's preview already wears it: the shared material carries the stored coat from the start.
        Assert.Same(catalogue.tigertexture[3], catalogue.tigermaterial!.MainTexture);
        var preview = new List<Engine.Rendering.MeshRenderer>();
        catalogue.characterSpawn!.GetComponentsInChildren(preview);
        // The preview must use the shared material object itself. Only then does changing that
        // material's texture for a new coat also change the hunter on the stand.
        Assert.Contains(preview, r => ReferenceEquals(r.SharedMaterial, catalogue.tigermaterial));

        game.OpenCharacters();
        var buttons = game.Live("CharacterBtnprefebs");
        // Gathers both pictures of each character, so the loop can prove that a coat button does
        // not fall back to a character portrait.
        var portraits = catalogue.character.SelectMany(c => new[] { c.CharacterImage, c.SeletedImage }).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            var icon = buttons[i].GetComponent<Engine.UI.Image>()!.Sprite!;
            var highlight = buttons[i].GetComponent<characterbtnScript>()!.SelectedImage!.Sprite!;
            Assert.Same(catalogue.CoatImages[i], icon);
            Assert.Same(catalogue.CoatSelectedImages[i], highlight);
            Assert.DoesNotContain(icon, portraits);
            Assert.Contains(Textures.CoatStyles[i].Name, icon.Texture!.Name);
        }
        // Six coats, six different pictures.
        Assert.Equal(buttons.Count, buttons.Select(b => PixelsOf(b.GetComponent<Engine.UI.Image>()!.Sprite!)).Distinct().Count());
    }

    [Fact]
    public void The_screen_names_the_character_on_the_stand_and_the_top_bar_names_the_current_hunter()
    {
        using var game = Menu(store =>
        {
            store.SetInt("UnlockCharacter2", 1);
            store.SetInt("Currenttexture", 4);
        });
        // One frame lets the top bar fill in its name and picture before they are read.
        game.Runner.RunFrame();
        Assert.Equal(Roster.CharacterNames[0], Text(game, "NameText"));
        // The tiger is pictured in its coat.
        Assert.Same(GameManager.Instence!.CoatImages[4], game.TopBar.profileImage1!.Sprite);
        var screen = game.OpenCharacters();
        Assert.Equal(Roster.CharacterNames[0], Text(game, "CharacterName"));

        game.Click("next");
        // A locked hunter is named on the stand, but the player's hunter is still the one before.
        Assert.Equal(Roster.CharacterNames[1], Text(game, "CharacterName"));
        Assert.Equal(Roster.CharacterNames[0], Text(game, "NameText"));

        game.Click("next");
        Assert.Equal(Roster.CharacterNames[2], Text(game, "CharacterName"));
        Assert.Equal(Roster.CharacterNames[2], Text(game, "NameText"));
        // Character 2 has no coats, so its own portrait appears here, where the tiger was pictured
        // by its coat image.
        Assert.Same(GameManager.Instence!.character[2].CharacterImage, game.TopBar.profileImage1!.Sprite);
        Assert.Equal(2, screen.CharacterNum);
    }

    /// <summary>
    /// Turns a picture into text made from its pixels' hash codes, so Distinct compares content;
    /// two sprite objects with equal pixels count as one picture.
    /// </summary>
    private static string PixelsOf(Engine.UI.Sprite sprite) =>
        string.Join(",", sprite.Texture!.Pixels.Select(p => p.GetHashCode()));

    [Fact]
    public void A_stored_coat_beyond_the_coats_reads_as_the_first_with_a_warning()
    {
        // There are six coats, so 40 is out of range. The stored value must read as 0 afterwards,
        // and the warning must still name the 40 that was found.
        using var game = Menu(store => store.SetInt("Currenttexture", 40));
        game.OpenCharacters();

        var catalogue = Huntlands.Game.Data.GameManager.Instence!;
        Assert.Same(catalogue.tigertexture[0], catalogue.tigermaterial!.MainTexture);
        Assert.Equal(0, GlobalValue.Currenttexture);
        Assert.Contains(game.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Text.Contains("coat 40"));
    }

    /// <summary>
    /// The name of the object on the stand, or null when nothing has been spawned there.
    /// </summary>
    private static string? Preview(MenuGame game) => Huntlands.Game.Data.GameManager.Instence!.characterSpawn?.Name;

    private static string Text(MenuGame game, string name) =>
        game.Object(name).GetComponent<Engine.UI.Label>()!.Text;
}
