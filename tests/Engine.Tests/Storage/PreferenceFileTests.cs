/*
 * Tests the byte format of the preference file without touching the disk. Entries are encoded and
 * decoded again, then the encoded bytes are cut, flipped or extended to show that decoding reports
 * failure instead of returning altered entries.
 */
using System.Text;
using Huntlands.Engine.Storage;

namespace Huntlands.Engine.Tests.Storage;

public sealed class PreferenceFileTests
{
    private static readonly KeyValuePair<string, PreferenceValue>[] Entries =
    [
        new("TotalCoins", PreferenceValue.FromInt(1500)),
        new("EffectVolume", PreferenceValue.FromFloat(0.5f)),
        new("ключ", PreferenceValue.FromInt(-1)),
        new("", PreferenceValue.FromFloat(float.NaN)),
    ];

    [Fact]
    public void Crc_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));

    [Fact]
    public void Encoded_entries_decode_to_the_same_entries()
    {
        Assert.True(PreferenceFile.TryDecode(PreferenceFile.Encode(Entries), out var decoded, out _));
        // Both sides are sorted by ordinal key, so the test doesn't depend on the order in which
        // decoding returns entries.
        Assert.Equal(Entries.OrderBy(e => e.Key, StringComparer.Ordinal), decoded.OrderBy(e => e.Key, StringComparer.Ordinal));

        Assert.True(PreferenceFile.TryDecode(PreferenceFile.Encode([]), out var empty, out _));
        Assert.Empty(empty);
    }

    [Fact]
    public void Every_truncation_and_every_single_bit_flip_is_rejected()
    {
        byte[] good = PreferenceFile.Encode(Entries);
        for (int length = 0; length < good.Length; length++)
            Assert.False(PreferenceFile.TryDecode(good.AsSpan(0, length), out _, out _), $"truncated to {length}");

        // The loop covers the whole file, header and checksum included, and each rejection must
        // also give a reason.
        for (int at = 0; at < good.Length; at++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] bad = (byte[])good.Clone();
                bad[at] ^= (byte)(1 << bit);
                Assert.False(PreferenceFile.TryDecode(bad, out _, out string problem), $"bit {bit} of byte {at}");
                Assert.NotEmpty(problem);
            }
        }

        Assert.False(PreferenceFile.TryDecode([.. good, 0], out _, out _), "trailing byte");
    }
}
