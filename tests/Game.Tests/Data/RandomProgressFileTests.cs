/*
 * Writes a progress file from a seeded random generator, reopens it as a new run would, and clicks
 * from the main menu through settings, hunter and level selection into a mission. WriteRandomFile
 * draws a value for the names Keys lists, and the same seed gives the same file, so a failing case
 * can be repeated. The walk has optional steps, such as the privacy prompt and an advert, because
 * the stored values decide whether they appear.
 */
using System.Globalization;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Game.Mission;
using Huntlands.Game.Tests.Frontend;

namespace Huntlands.Game.Tests.Data;

/// <summary>
/// Progress files with a sound checksum but any values at all, of either kind, in every key the game knows: the
/// menus still lead into every screen and on into a mission, with nothing out of range on screen.
/// </summary>
public sealed class RandomProgressFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "huntlands-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created is no problem either: DirectoryNotFoundException is an
        // IOException.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static readonly int[] IntExtremes = [int.MinValue, -5, -1, 0, 1, 2, 5, 99, int.MaxValue];
    /// <summary>
    /// NaN slips through plain comparisons, and the infinities and 1e30 do not fit an int, so
    /// conversion and clamping are both put to the test.
    /// </summary>
    private static readonly float[] FloatExtremes = [float.NaN, float.NegativeInfinity, float.PositiveInfinity, -0.5f, 0f, 0.5f, 1f, 2.5f, 1e30f];

    /// <summary>
    /// The per-item keys are counted from the catalogue, so new characters or missions are covered
    /// without a change here.
    /// </summary>
    private static IEnumerable<string> Keys()
    {
        string[] named = ["FirstRun", "FirstRunnwq", "PlayerCurrentLevel", "Unlocklevel_total", "CurrentPlayer", "Currenttexture",
            "TotalCoins", "BgVolume", "BtnVolume", "Privacy_", GraphicsOptions.AntiAliasingKey, GraphicsOptions.RenderScaleKey];
        var limits = Catalogue.Limits;
        return named
            .Concat(Enumerable.Range(0, limits.Characters).Select(i => GlobalValue.UnlockCharacter + i.ToString(CultureInfo.InvariantCulture)))
            .Concat(Enumerable.Range(0, limits.Missions).Select(i => GlobalValue.UNlocklevel + i.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Writes every key absent, as an integer or as a float, an extreme or anything, and commits it as the game would.</summary>
    private void WriteRandomFile(Random random)
    {
        using var store = FilePreferenceStore.Open(_folder, new Log());
        foreach (string key in Keys())
        {
            // Most files are past the first run and the migration, or their defaults would overwrite the rest.
            if (key is "FirstRun" or "FirstRunnwq" && random.Next(4) > 0)
            {
                // Reached three times in four for each of the two keys, so about nine files in
                // sixteen have both set. Otherwise the key gets a random value like the rest.
                store.SetInt(key, 1);
                continue;
            }
            // Five equally likely outcomes, chosen without regard to the kind the game uses for
            // the key, so wrong kinds are common.
            switch (random.Next(5))
            {
                case 0:
                    break;
                case 1:
                    store.SetInt(key, IntExtremes[random.Next(IntExtremes.Length)]);
                    break;
                case 2:
                    // The upper bound is exclusive: -10 to 9.
                    store.SetInt(key, random.Next(-10, 10));
                    break;
                case 3:
                    store.SetFloat(key, FloatExtremes[random.Next(FloatExtremes.Length)]);
                    break;
                default:
                    // Spreads 0 to 1 over -10 to 10; a draw of 0.25 gives -5.
                    store.SetFloat(key, (float)(random.NextDouble() * 20 - 10));
                    break;
            }
        }
        // Committing through the real store gives the file a valid checksum, so only its values
        // are odd.
        store.Commit();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void Any_values_in_a_sound_file_still_lead_through_every_screen_into_a_mission(int seed)
    {
        WriteRandomFile(new Random(seed));
        using var store = FilePreferenceStore.Open(_folder, new Log());
        // The file must have been accepted as it is. Had the store recovered from something else,
        // the random values would never reach the menus.
        Assert.Null(store.Recovery);
        using var game = new MenuGame(store: store, realMission: true).Started();

        if (game.IsActive(nameof(ProfileScript.AcceptPrivacy)))
            game.Click(nameof(ProfileScript.AcceptPrivacy));
        AssertWholeNumberAtLeast0(game, "Coins");

        game.Click("Setting");
        var settings = Setting.Instence ?? throw new InvalidOperationException("No settings panel.");
        // NaN fails this too, as it sorts below 0.
        Assert.InRange(settings.MusicSlider!.Value, 0f, 1f);
        Assert.InRange(settings.ClikSoundSlider!.Value, 0f, 1f);
        game.Click("back");

        // The first Play's interstitial is not the point here.
        AdsManager.isfirst = true;
        game.Click("BusSelection");
        game.Runner.RunFrame();
        // This button being active shows that the stored current hunter ended up as one the player
        // owns.
        Assert.True(game.IsActive("MOdeSelection"), $"seed {seed}: the current hunter cannot be played");
        AssertWholeNumberAtLeast0(game, "Pricetext");
        // The neighbour may be locked and show a price, so the label is checked there as well.
        game.Click("next");
        AssertWholeNumberAtLeast0(game, "Pricetext");
        game.Click("previus");
        Assert.True(game.IsActive("MOdeSelection"), $"seed {seed}: browsing back does not come back to the current hunter");

        game.Click("MOdeSelection");
        if (game.IsActive("levelSelection(1)"))
            game.Click("levelSelection(1)");
        game.Runner.RunFrame();
        Assert.True(game.IsActive("LoadLevel"), $"seed {seed}: level selection offers no Play");
        game.Click("LoadLevel");
        // Either may come first, depending on whether an advert is shown; the later wait returns
        // at once if the mission is already there.
        game.Runner.RunUntil(() => game.IsActive("AdClose") || game.Host.Scenes.ActiveScene!.BuildIndex == MenuGame.MissionIndex, 10, "an advert or the mission");
        if (game.IsActive("AdClose"))
        {
            // The advert can be closed only after its countdown; the half second is a margin.
            game.Runner.RunSeconds(AdNetworkSettingsCountdown + 0.5);
            game.Click("AdClose");
        }
        game.Runner.RunUntil(() => game.Host.Scenes.ActiveScene!.BuildIndex == MenuGame.MissionIndex, 10, "the mission");
        game.Runner.RunSeconds(2);

        var play = GamePlay.Instence ?? throw new InvalidOperationException("No mission controller.");
        Assert.NotNull(play.Spawnplayer);
        Assert.False(play.isfinish);
        Assert.True(game.IsActive("Pause"), $"seed {seed}: the mission has no pause button");
        AssertWholeNumberAtLeast0(game, "CoinText");
    }

    private const double AdNetworkSettingsCountdown = Packages.Ads.AdNetworkSettings.DefaultInterstitialCountdownSeconds;

    private static void AssertWholeNumberAtLeast0(MenuGame game, string label)
    {
        // A label that is absent passes, since not every stored state shows each one.
        var text = game.Host.Find(label)?.GetComponent<Label>()?.Text;
        if (text is null)
            return;
        // NumberStyles.None admits digits only, so "-5", "1,000" and "NaN" fail, as does a number
        // above int.MaxValue.
        Assert.True(int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _), $"{label} shows \"{text}\"");
    }
}
