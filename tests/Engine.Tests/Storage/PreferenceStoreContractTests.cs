/*
 * Holds the rules that the memory store and the file store share. The abstract class contains the
 * tests, and each derived class supplies a store through the Store property, so xUnit runs the
 * whole set once per implementation. A new instance is built for each test, which lets the tests
 * assume an empty store at the start.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;

namespace Huntlands.Engine.Tests.Storage;

/// <summary>Behaviour every preference store must share, run against each implementation.</summary>
public abstract class PreferenceStoreContractTests
{
    protected abstract IPreferenceStore Store { get; }

    /// <summary>
    /// The keys cover empty, non-ASCII, an emoji made of a surrogate pair, an embedded NUL, which
    /// must not end the key, and a length of 5000.
    /// </summary>
    public static TheoryData<string> Keys => new() { "", "coins", "höhe", "🦌 鹿", "with\0nul", new string('k', 5000) };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Values_read_back_under_any_valid_key(string key)
    {
        Store.SetInt(key, int.MinValue);
        Assert.Equal(int.MinValue, Store.GetInt(key));
        Store.SetFloat(key, -0.0f);
        // Negative zero equals 0f, so the sign needs its own check.
        Assert.True(float.IsNegative(Store.GetFloat(key)) && Store.GetFloat(key) == 0f);
        Assert.Equal([key], Store.Keys);
    }

    [Fact]
    public void Absent_and_other_kind_entries_read_zero_and_a_write_replaces_the_kind()
    {
        Assert.Equal(0, Store.GetInt("missing"));
        Assert.Equal(0f, Store.GetFloat("missing"));
        Assert.False(Store.TryGet("missing", out _));

        Store.SetInt("volume", 7);
        Assert.Equal(0f, Store.GetFloat("volume"));
        Store.SetFloat("volume", 0.75f);
        Assert.Equal(0, Store.GetInt("volume"));
        Assert.Equal(0.75f, Store.GetFloat("volume"));
        Assert.True(Store.TryGet("volume", out var value));
        Assert.Equal(PreferenceValue.FromFloat(0.75f), value);

        Store.SetInt("volume", 3);
        Assert.Equal(3, Store.GetInt("volume"));
        Assert.Equal(0f, Store.GetFloat("volume"));
        Assert.Single(Store.Keys);
    }

    [Fact]
    public void Keys_with_unpaired_surrogates_are_refused()
    {
        // Built here rather than passed as theory data: the runner's serialisation would replace them with U+FFFD.
        string[] keys = ["\ud83e", "a\udd8cb", "\udd8c\ud83e", "ok\ud83e"];
        // The four keys hold a lone high surrogate, a low one in the middle, a pair in the wrong
        // order and a high one at the end. Reads are refused like writes, and no refused write may
        // leave a key behind.
        foreach (string key in keys)
        {
            Assert.Throws<ArgumentException>(() => Store.SetInt(key, 1));
            Assert.Throws<ArgumentException>(() => Store.GetInt(key));
        }
        Assert.Empty(Store.Keys);
    }

    [Fact]
    public void Null_key_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => Store.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => Store.GetFloat(null!));
    }
}

public sealed class MemoryPreferenceStoreTests : PreferenceStoreContractTests
{
    protected override IPreferenceStore Store { get; } = new MemoryPreferenceStore();
}

public sealed class FilePreferenceStoreContractTests : PreferenceStoreContractTests, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly FilePreferenceStore _store;

    public FilePreferenceStoreContractTests() => _store = FilePreferenceStore.Open(_folder.Path, new Log());

    protected override IPreferenceStore Store => _store;

    public void Dispose()
    {
        // The store goes first because it holds the folder's lock until it is disposed.
        _store.Dispose();
        _folder.Dispose();
    }
}
