/*
 * Pins down the saved format behind GlobalValue's static properties: key names, entry kinds,
 * defaults and the limits of coin arithmetic. The constructor binds a fresh in-memory store and
 * Dispose unbinds it, because the binding is static and would otherwise leak into other tests. The
 * key tests go through Property, which pairs a stored key with the property that reads and writes
 * it, and compare the result with the store's own entries.
 */
using Huntlands.Engine.Storage;
using Huntlands.Game.Data;

namespace Huntlands.Game.Tests.Data;

public sealed class GlobalValueTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();

    public GlobalValueTests() => GlobalValue.Bind(_store);

    public void Dispose() => GlobalValue.Unbind();

    [Theory]
    [InlineData(1500, 400, 1900)]
    [InlineData(int.MaxValue - 100, 400, int.MaxValue)]
    [InlineData(int.MaxValue, 1000, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    public void Adding_coins_stops_at_the_ends_of_the_range_instead_of_wrapping(int balance, int amount, int expected)
    {
        GlobalValue.TotalCoins = balance;
        // With a balance of int.MaxValue - 100, adding 400 would wrap to a large negative number;
        // the sum has to stop at int.MaxValue. Likewise int.MinValue + 5 less 10 stops at
        // int.MinValue.
        GlobalValue.AddCoins(amount);
        Assert.Equal(expected, GlobalValue.TotalCoins);
    }

    [Fact]
    public void A_fresh_store_reads_zero_everywhere()
    {
        Assert.Equal(
            (0, 0, 0, 0, 0, 0, 0, 0, 0f, 0f),
            (GlobalValue.FirstRun, GlobalValue.UpdateFirstRun, GlobalValue.TotalunlockLevel, GlobalValue.PlayerCurrentLevel,
             GlobalValue.Currenttexture, GlobalValue.CurrentPlayer, GlobalValue.TotalCoins, GlobalValue.Privacypoilcy,
             GlobalValue.BgVolume, GlobalValue.SoundVolume));
        // Reading must not create entries, or a missing key could no longer be told from a stored
        // zero.
        Assert.Empty(_store.Keys);
    }

    // The saved format: each property lands under its own key with its own entry type, and reads back what it wrote.
    [Theory]
    [InlineData("FirstRun", PreferenceKind.Int)]
    [InlineData("FirstRunnwq", PreferenceKind.Int)]
    [InlineData("Unlocklevel_total", PreferenceKind.Int)]
    [InlineData("PlayerCurrentLevel", PreferenceKind.Int)]
    [InlineData("Currenttexture", PreferenceKind.Int)]
    [InlineData("CurrentPlayer", PreferenceKind.Int)]
    [InlineData("TotalCoins", PreferenceKind.Int)]
    [InlineData("Privacy_", PreferenceKind.Int)]
    [InlineData("BgVolume", PreferenceKind.Float)]
    [InlineData("BtnVolume", PreferenceKind.Float)]
    public void Each_property_is_one_entry_under_its_key(string key, PreferenceKind kind)
    {
        var (read, write) = Property(key);

        // The fraction tells the two kinds apart: an int property gets -7, as the cast cuts
        // towards zero, while a float property keeps -7.5, which a float holds exactly.
        write(-7.5f);

        // Just one key may appear, so a property that also wrote somewhere else would fail here.
        Assert.Equal([key], _store.Keys);
        Assert.True(_store.TryGet(key, out var entry));
        Assert.Equal(kind, entry.Kind);
        float expected = kind == PreferenceKind.Int ? -7 : -7.5f;
        Assert.Equal(expected, read());
        // Written elsewhere (another screen, the last run): the property sees it at once.
        if (kind == PreferenceKind.Int)
            _store.SetInt(key, 42);
        else
            _store.SetFloat(key, 0.75f);
        Assert.Equal(kind == PreferenceKind.Int ? 42f : 0.75f, read());
    }

    [Fact]
    public void The_per_item_families_are_their_prefix_and_the_plain_index()
    {
        // The index is appended without padding or a separator of its own; the underscore belongs
        // to the second prefix. A change here would orphan entries already saved.
        Assert.Equal("UnlockCharacter12", GlobalValue.UnlockCharacter + 12);
        Assert.Equal("Unlocklevel_12", GlobalValue.UNlocklevel + 12);
    }

    [Fact]
    public void Reading_before_a_store_is_bound_fails_loudly_instead_of_reading_zero()
    {
        // Dispose unbinds once more afterwards, so Unbind has to tolerate being called twice.
        GlobalValue.Unbind();

        var error = Assert.Throws<InvalidOperationException>(() => GlobalValue.TotalCoins);
        Assert.Contains("GlobalValue.Bind", error.Message);
    }

    /// <summary>
    /// Float serves as the common type so that one test covers both kinds; the small integers used
    /// pass through it unchanged. Keys and property names differ in places, such as FirstRunnwq for
    /// UpdateFirstRun and BtnVolume for SoundVolume, and the key is what saved files depend on.
    /// </summary>
    private static (Func<float> Read, Action<float> Write) Property(string key) => key switch
    {
        "FirstRun" => (() => GlobalValue.FirstRun, v => GlobalValue.FirstRun = (int)v),
        "FirstRunnwq" => (() => GlobalValue.UpdateFirstRun, v => GlobalValue.UpdateFirstRun = (int)v),
        "Unlocklevel_total" => (() => GlobalValue.TotalunlockLevel, v => GlobalValue.TotalunlockLevel = (int)v),
        "PlayerCurrentLevel" => (() => GlobalValue.PlayerCurrentLevel, v => GlobalValue.PlayerCurrentLevel = (int)v),
        "Currenttexture" => (() => GlobalValue.Currenttexture, v => GlobalValue.Currenttexture = (int)v),
        "CurrentPlayer" => (() => GlobalValue.CurrentPlayer, v => GlobalValue.CurrentPlayer = (int)v),
        "TotalCoins" => (() => GlobalValue.TotalCoins, v => GlobalValue.TotalCoins = (int)v),
        "Privacy_" => (() => GlobalValue.Privacypoilcy, v => GlobalValue.Privacypoilcy = (int)v),
        "BgVolume" => (() => GlobalValue.BgVolume, v => GlobalValue.BgVolume = v),
        "BtnVolume" => (() => GlobalValue.SoundVolume, v => GlobalValue.SoundVolume = v),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, null),
    };
}
