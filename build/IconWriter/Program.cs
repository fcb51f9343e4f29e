/*
 * Draws each icon size once, encodes it as a PNG in memory and keeps the bytes in a dictionary
 * keyed by pixel size. The three files are then assembled from those shared bytes: Ico and Icns
 * only wrap finished PNGs in their headers. A size named for either container must therefore also
 * be in the drawing loop, or the lookup throws. Png builds the images by hand from checksummed
 * chunks and leaves the compression to ZLibStream.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content;

// Writes the game's icon into the folder given: huntlands.png (256 px, for Linux desktops), huntlands.ico (Windows)
// and huntlands.icns (macOS), all drawn by the game's own icon code.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconWriter FOLDER");
    return 1;
}
string folder = args[0];
Directory.CreateDirectory(folder);

var png = new Dictionary<int, byte[]>();
foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
    png[size] = Png.Encode(GameIcon.Draw(size));

File.WriteAllBytes(Path.Combine(folder, "huntlands.png"), png[256]);
File.WriteAllBytes(Path.Combine(folder, "huntlands.ico"), Ico([16, 32, 48, 256], png));
File.WriteAllBytes(Path.Combine(folder, "huntlands.icns"), Icns([("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)], png));
return 0;

// An icon directory whose images are PNG files, which Windows reads since Vista.
static byte[] Ico(int[] sizes, Dictionary<int, byte[]> png)
{
    using var stream = new MemoryStream();
    using var w = new BinaryWriter(stream);
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)sizes.Length);
    // Image data begins after the 6-byte header and one 16-byte entry per size, so four sizes put
    // the first PNG at byte 70.
    int offset = 6 + 16 * sizes.Length;
    foreach (int size in sizes)
    {
        // Width and height are one byte each; 256 does not fit and is stored as 0, which the
        // format reads as 256.
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(png[size].Length);
        w.Write(offset);
        offset += png[size].Length;
    }
    // Same order as the entries above, since their offsets were summed in that order.
    foreach (int size in sizes)
        w.Write(png[size]);
    return stream.ToArray();
}

// An Apple icon family: a big-endian header, then one PNG per size under its type code.
static byte[] Icns((string Type, int Size)[] entries, Dictionary<int, byte[]> png)
{
    using var stream = new MemoryStream();
    // Both the file's length and each entry's length include their own 8 bytes of type and length.
    int total = 8 + entries.Sum(e => 8 + png[e.Size].Length);
    Span<byte> word = stackalloc byte[4];
    stream.Write(Encoding.ASCII.GetBytes("icns"));
    BinaryPrimitives.WriteInt32BigEndian(word, total);
    stream.Write(word);
    foreach (var (type, size) in entries)
    {
        stream.Write(Encoding.ASCII.GetBytes(type));
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + png[size].Length);
        stream.Write(word);
        stream.Write(png[size]);
    }
    return stream.ToArray();
}

/// <summary>A plain 8-bit RGBA PNG: one IDAT of zlib-compressed rows, each with filter 0.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture image)
    {
        using var raw = new MemoryStream();
        // The inner scope ends before the bytes are taken, because disposing the stream writes the
        // last compressed data and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Byte 0 of the reused row stays 0, the filter type, so pixel x starts at 1 + 4x.
            var row = new byte[1 + image.Width * 4];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var p = image.Pixels[y * image.Width + x];
                    int i = 1 + x * 4;
                    (row[i], row[i + 1], row[i + 2], row[i + 3]) = (p.R, p.G, p.B, p.A);
                }
                z.Write(row);
            }
        }
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;
        // Colour type 6 is RGBA; the three bytes left at 0 mean deflate, standard filtering and no
        // interlacing.
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data but not the length.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in typeBytes.Concat(data))
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(word, ~crc);
        file.Write(word);
    }

    /// <summary>
    /// Entry n is byte n after eight shifts, lowest bit first: 128 reaches 1 after seven, and the
    /// eighth leaves 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
