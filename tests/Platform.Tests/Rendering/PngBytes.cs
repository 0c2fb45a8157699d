using System.Buffers.Binary;
using System.IO.Compression;
using Platform.Assets;

namespace Platform.Tests;

/// <summary>PNG files made byte by byte, for decoder tests: any header a file may claim, any chunks after it.</summary>
internal static class PngBytes
{
    /// <summary>
    /// The signature, a header of <paramref name="width"/> × <paramref name="height"/> with 8-bit samples of
    /// <paramref name="colourType"/>, <paramref name="chunks"/> as given, and the end chunk.
    /// </summary>
    public static byte[] Make(int width, int height, byte colourType, bool interlaced, params (string Type, byte[] Body)[] chunks) =>
        Make(width, height, colourType, 8, interlaced, chunks);

    /// <summary>As <see cref="Make(int, int, byte, bool, ValueTuple{string, byte[]}[])"/> with samples of <paramref name="bitDepth"/> bits.</summary>
    public static byte[] Make(int width, int height, byte colourType, byte bitDepth, bool interlaced, params (string Type, byte[] Body)[] chunks)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colourType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(output, "IHDR", header);
        foreach (var (type, body) in chunks) Chunk(output, type, body);
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    public static byte[] Deflate(byte[] data)
    {
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return compressed.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(typed));
        s.Write(crc);
    }
}
