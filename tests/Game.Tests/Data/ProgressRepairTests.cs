/*
 * Feeds ProgressRepair single bad entries and checks the value it stores, the entry's kind and the
 * exact warning. Repaired builds a plausible store, puts the case's entry on top, runs the repair
 * with a capturing log and returns both for inspection. The outcome of a case can depend on that
 * base store, for example on which characters it has unlocked. The last test covers the opposite
 * duty: good values and unknown keys stay untouched.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Game.Content;
using Huntlands.Game.Data;

namespace Huntlands.Game.Tests.Data;

public class ProgressRepairTests
{
    private static readonly ProgressLimits Limits = Catalogue.Limits;

    /// <summary>A store after the first run, with character 1 bought, and the one entry of the case on top.</summary>
    private static (MemoryPreferenceStore Store, CapturingLogSink Log) Repaired(string key, object stored, Action<MemoryPreferenceStore>? more = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("FirstRun", 1);
        store.SetInt("UnlockCharacter0", 1);
        store.SetInt("UnlockCharacter1", 1);
        store.SetInt("Unlocklevel_total", 3);
        store.SetInt("TotalCoins", 1500);
        // Runs after the base entries, so it can override them, and before the case's own entry,
        // which therefore wins.
        more?.Invoke(store);
        // The boxed type decides the stored kind, so a case can put an int under a float key.
        // Anything that is not an int must be a boxed float, or the cast throws.
        if (stored is int i)
            store.SetInt(key, i);
        else
            store.SetFloat(key, (float)stored);
        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);
        ProgressRepair.Repair(store, Limits, log);
        return (store, sink);
    }

    [Theory]
    [InlineData("Unlocklevel_total", -5, 0)]
    [InlineData("Unlocklevel_total", 999, -1)]
    [InlineData("UnlockCharacter0", 0, 1)]
    [InlineData("UnlockCharacter2", 7, 1)]
    [InlineData("UnlockCharacter2", -1, 1)]
    [InlineData("TotalCoins", -5, 0)]
    [InlineData("TotalCoins", int.MinValue, 0)]
    [InlineData("CurrentPlayer", 2, 0)]
    [InlineData("CurrentPlayer", -1, 0)]
    [InlineData("CurrentPlayer", 99, 0)]
    [InlineData("PlayerCurrentLevel", 4, 0)]
    [InlineData("PlayerCurrentLevel", -3, 0)]
    [InlineData("Currenttexture", 6, 0)]
    [InlineData("Currenttexture", -1, 0)]
    [InlineData("FirstRunnwq", 2, 0)]
    [InlineData("Privacy_", int.MaxValue, 0)]
    [InlineData("GraphicsAntiAliasing", 5, 1)]
    [InlineData("GraphicsRenderScale", 80, 75)]
    public void An_integer_no_writer_produces_is_brought_into_range_once_with_one_warning(string key, int stored, int used)
    {
        // Attributes take only constants, so -1 stands for the last mission's index: a stored 999
        // must come down to Limits.Missions - 1. No case expects a real -1.
        if (used == -1)
            used = Limits.Missions - 1;
        // The base store decides some cases: CurrentPlayer 2 falls back to 0 because only
        // characters 0 and 1 are unlocked in it.
        var (store, log) = Repaired(key, stored);

        Assert.Equal(PreferenceKind.Int, Kind(store, key));
        Assert.Equal(used, store.GetInt(key));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal($"Stored \"{key}\" = {stored} is not a value the game writes; using {used}.", warning.Text);
    }

    [Theory]
    [InlineData("TotalCoins", 1234.6f, PreferenceKind.Int, "1235", "1234.6 (a float)")]
    [InlineData("TotalCoins", float.NaN, PreferenceKind.Int, "0", "NaN (a float)")]
    [InlineData("BgVolume", 3f, PreferenceKind.Float, "1", "3 (a float)")]
    [InlineData("BtnVolume", -0.5f, PreferenceKind.Float, "0", "-0.5 (a float)")]
    [InlineData("BtnVolume", float.NaN, PreferenceKind.Float, "0.5", "NaN (a float)")]
    [InlineData("BgVolume", 1, PreferenceKind.Float, "1", "1")]
    public void A_value_of_the_wrong_kind_or_out_of_range_is_stored_as_the_kind_its_writers_use(string key, object stored, PreferenceKind kind, string used, string said)
    {
        var (store, log) = Repaired(key, stored);

        Assert.Equal(kind, Kind(store, key));
        // Compared as invariant text because one string parameter serves both kinds; under a
        // culture with a decimal comma 0.5 would read "0,5".
        Assert.Equal(used, kind == PreferenceKind.Int
            ? store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : store.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Floats are marked as such in the message, while the int 1 under BgVolume is quoted bare:
        // there the kind was wrong, not the amount.
        Assert.Equal($"Stored \"{key}\" = {said} is not a value the game writes; using {used}.", Assert.Single(log.Entries).Text);
    }

    [Fact]
    public void Values_the_writers_produce_are_left_alone_and_a_current_hunter_not_owned_falls_back_to_the_first_owned()
    {
        var (store, log) = Repaired("CurrentPlayer", 1, s =>
        {
            s.SetInt("PlayerCurrentLevel", 3);
            s.SetInt("Currenttexture", 2);
            s.SetFloat("BgVolume", 0.3f);
            s.SetInt("UnlockCharacter4", 0);
            s.SetInt("Unknown key", -99);
        });
        // The first pass must have logged nothing, and a second pass must not move the store's
        // change counter, since even rewriting an equal value could cause a needless save.
        long changes = store.Changes;
        ProgressRepair.Repair(store, Limits, new Log());
        Assert.Equal(changes, store.Changes);
        Assert.Empty(log.Entries);

        // Before the first-run defaults character 0 may be locked; with character 1 owned, a current character 3 becomes 1.
        var (other, _) = Repaired("CurrentPlayer", 3, s =>
        {
            s.SetInt("FirstRun", 0);
            s.SetInt("UnlockCharacter0", 0);
        });
        Assert.Equal(1, other.GetInt("CurrentPlayer"));
    }

    /// <summary>
    /// Throws on a missing key, so a repair that deleted the entry could not pass for one that
    /// corrected it.
    /// </summary>
    private static PreferenceKind Kind(IPreferenceStore store, string key) =>
        store.TryGet(key, out var value) ? value.Kind : throw new InvalidOperationException($"{key} is gone");
}
