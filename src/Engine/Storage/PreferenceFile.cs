using System.Buffers.Binary;
using System.Text;

namespace Huntlands.Engine.Storage;

/// <summary>Binary layout of a preferences file: header, entries, then a CRC-32 of everything before it.</summary>
/// <remarks>
/// Layout, little-endian: "HLPF", u16 version, u32 entry count, then per entry u32 key byte count,
/// the key's UTF-8 bytes, a kind byte (1 int, 2 float) and 4 value bytes (float as its bit pattern),
/// and finally the u32 CRC-32 of all preceding bytes.
/// </remarks>
internal static class PreferenceFile
{
    public const ushort CurrentVersion = 1;

    public static ReadOnlySpan<byte> Magic => "HLPF"u8;

    private const int HeaderSize = 4 + 2 + 4;
    private const int ChecksumSize = 4;
    private const byte IntKind = 1;
    private const byte FloatKind = 2;

    // Strict so that a flipped bit inside a key is reported rather than silently turned into U+FFFD.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(IReadOnlyCollection<KeyValuePair<string, PreferenceValue>> entries)
    {
        int size = HeaderSize + ChecksumSize;
        foreach (var (key, _) in entries)
            size += 4 + StrictUtf8.GetByteCount(key) + 1 + 4;

        var bytes = new byte[size];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], CurrentVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(span[6..], (uint)entries.Count);

        int at = HeaderSize;
        foreach (var (key, value) in entries)
        {
            int keyLength = StrictUtf8.GetBytes(key, span[(at + 4)..]);
            BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)keyLength);
            at += 4 + keyLength;
            span[at++] = value.Kind == PreferenceKind.Int ? IntKind : FloatKind;
            int raw = value.Kind == PreferenceKind.Int ? value.IntValue : BitConverter.SingleToInt32Bits(value.FloatValue);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], raw);
            at += 4;
        }

        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.Compute(span[..at]));
        return bytes;
    }

    /// <summary>
    /// True when <paramref name="data"/> is a sound file of a later format: the magic, a higher version and a matching
    /// checksum of everything before it. Every format keeps that frame, so a flipped bit in the version reads as
    /// damage, not as a file from the future.
    /// </summary>
    public static bool IsNewerVersion(ReadOnlySpan<byte> data, out ushort version)
    {
        version = 0;
        if (data.Length < HeaderSize + ChecksumSize || !data[..4].SequenceEqual(Magic))
            return false;
        version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        return version > CurrentVersion
            && BinaryPrimitives.ReadUInt32LittleEndian(data[^ChecksumSize..]) == Crc32.Compute(data[..^ChecksumSize]);
    }

    /// <summary>Parses a whole file; on failure <paramref name="problem"/> says what was wrong, for the log.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Dictionary<string, PreferenceValue> entries, out string problem)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (data.Length < HeaderSize + ChecksumSize)
            return Fail(data.Length == 0 ? "empty" : "too short", out problem);
        if (!data[..4].SequenceEqual(Magic))
            return Fail("not a preferences file", out problem);

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != CurrentVersion)
            return Fail($"unsupported format version {version}", out problem);

        var body = data[..^ChecksumSize];
        if (BinaryPrimitives.ReadUInt32LittleEndian(data[^ChecksumSize..]) != Crc32.Compute(body))
            return Fail("checksum mismatch", out problem);

        uint count = BinaryPrimitives.ReadUInt32LittleEndian(data[6..]);
        int at = HeaderSize;
        for (uint i = 0; i < count; i++)
        {
            if (body.Length - at < 4)
                return Fail("entries run past the end", out problem);
            uint keyLength = BinaryPrimitives.ReadUInt32LittleEndian(body[at..]);
            at += 4;
            if ((ulong)body.Length - (ulong)at < keyLength + 5ul)
                return Fail("entries run past the end", out problem);

            string key;
            try
            {
                key = StrictUtf8.GetString(body.Slice(at, (int)keyLength));
            }
            catch (DecoderFallbackException)
            {
                return Fail("a key is not valid UTF-8", out problem);
            }
            at += (int)keyLength;

            byte kind = body[at++];
            int raw = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
            at += 4;
            var value = kind switch
            {
                IntKind => PreferenceValue.FromInt(raw),
                FloatKind => PreferenceValue.FromFloat(BitConverter.Int32BitsToSingle(raw)),
                _ => (PreferenceValue?)null,
            };
            if (value is null)
                return Fail($"unknown entry kind {kind}", out problem);
            if (!entries.TryAdd(key, value.Value))
                return Fail("a key appears twice", out problem);
        }

        if (at != body.Length)
            return Fail("unexpected bytes after the entries", out problem);
        problem = "";
        return true;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
