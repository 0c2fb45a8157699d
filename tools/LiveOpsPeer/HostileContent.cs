using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Newtonsoft.Json.Linq;

namespace LiveOpsPeer;

/// <summary>
/// What a hostile live-operations server sends, made on the spot so nothing large is kept in the repository: bundles
/// whose art is a huge image in a small file, whose template entry inflates to tens of megabytes, or that are tens of
/// megabytes themselves, and campaigns answers with thousands of creatives or with entries that are not creatives.
/// </summary>
public static class HostileContent
{
    /// <summary>A template that names its art <paramref name="art"/>, with the standard card.</summary>
    public static string Template(string art = "art.png") => "{\"type\": \"generic\", \"art\": \"" + art + "\"}";

    /// <summary>
    /// A real, valid PNG of <paramref name="width"/> × <paramref name="height"/> blank RGBA pixels: a few hundred
    /// kilobytes that decode to width × height × 4 bytes. Made row by row, so making it needs no such memory.
    /// </summary>
    public static byte[] BlankPng(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);
        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var row = new byte[1 + width * 4];
                for (var y = 0; y < height; y++) z.Write(row);
            }
            Chunk(output, "IDAT", data.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>A bundle with the template <paramref name="popup"/> and its art <paramref name="art"/> (any bytes).</summary>
    public static byte[] BundleWithArt(string popup, byte[] art, string artName = "art.png") =>
        Zip((popup + ".json", Encoding.UTF8.GetBytes(Template(artName)), CompressionLevel.Optimal), (artName, art, CompressionLevel.NoCompression));

    /// <summary>A bundle whose template entry <paramref name="popup"/> inflates to <paramref name="bytes"/> bytes (valid JSON padded with spaces).</summary>
    public static byte[] BundleWithHugeTemplate(string popup, int bytes)
    {
        var text = new StringBuilder("{\"type\": \"generic\"", bytes);
        text.Append(' ', Math.Max(0, bytes - text.Length - 1)).Append('}');
        return Zip((popup + ".json", Encoding.UTF8.GetBytes(text.ToString()), CompressionLevel.Optimal));
    }

    /// <summary>A bundle of about <paramref name="bytes"/> bytes: the template (no art) and an incompressible filler entry.</summary>
    public static byte[] LargeBundle(string popup, int bytes)
    {
        var filler = new byte[bytes];
        new Random(55).NextBytes(filler);
        return Zip((popup + ".json", Encoding.UTF8.GetBytes("{\"type\": \"generic\"}"), CompressionLevel.Optimal), ("filler.bytes", filler, CompressionLevel.NoCompression));
    }

    /// <summary>A plain bundle with the template <paramref name="popup"/> and no art.</summary>
    public static byte[] PlainBundle(string popup) => Zip((popup + ".json", Encoding.UTF8.GetBytes("{\"type\": \"generic\"}"), CompressionLevel.Optimal));

    /// <summary><paramref name="count"/> generic creatives (ids from <paramref name="firstId"/>), each in bundle <paramref name="bundle"/>(i).</summary>
    public static JObject[] Creatives(int count, Func<int, string> bundle, string popup, int firstId = 1000) =>
        Enumerable.Range(0, count).Select(i => PeerCreatives.Generic(firstId + i, "hostile_" + i, "Offer " + i, "Body", 3600, bundle(i), popup)).ToArray();

    private static byte[] Zip(params (string Name, byte[] Bytes, CompressionLevel Level)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes, level) in entries)
            {
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        s.Write(crc);
    }
}
