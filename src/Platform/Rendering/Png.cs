/*
 * Converts between PNG files and plain RGBA bytes. Encode filters each row, compresses all rows
 * together and wraps them in checksummed chunks. DecodeOrThrow goes the other way: it walks and
 * checks the chunks first, then inflates and unfilters one row at a time and passes it to ToRgba,
 * which unpacks the samples. Both directions share Predict and Crc, so a change to either alters
 * what is written and what is accepted. Decode wraps DecodeOrThrow for callers that want a logged
 * null, while ImageDecoder calls the throwing form and reports the message itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Rendering;

/// <summary>
/// Reads and writes PNG files. Reading accepts every non-interlaced colour type and bit depth (16-bit channels are
/// cut to 8) and checks sizes and checksums; anything it cannot read is logged and gives null. Writing produces
/// 8-bit RGBA with a per-row filter choice.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Filled once when the type is initialized and only read afterwards, so concurrent calls can
    /// share it.
    /// </summary>
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA pixels.", nameof(rgba));
        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        // Compression, filter and interlace method, all zero: the only values DecodeOrThrow
        // accepts.
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR", header);

        var stride = width * 4;
        // Each row is stored behind one byte naming its filter: a 2x2 image has a stride of 8 and
        // takes 18 bytes here.
        var raw = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            // Prediction uses the unfiltered row above, which the decoder will have restored by
            // then. The first row has none and counts it as zeros.
            var prev = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            var bestType = 0;
            var bestScore = long.MaxValue;
            // Tries the five filters and keeps the one whose output lies closest to zero, a cheap
            // estimate of what will compress best. The strict comparison gives a tie to the lower
            // filter number.
            for (var type = 0; type < 5; type++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? row[i - 4] : 0, b = prev.IsEmpty ? 0 : prev[i], c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
                    // The difference wraps modulo 256 and the decoder's addition wraps back: 3 - 5
                    // is stored as 254, and 254 + 5 gives 3 again.
                    var v = (byte)(row[i] - Predict(type, a, b, c));
                    candidate[i] = v;
                    // Counts the byte as a signed distance from zero, so 254 scores 2 rather than
                    // 254.
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }
            raw[y * (stride + 1)] = (byte)bestType;
            best.CopyTo(raw, y * (stride + 1) + 1);
        }

        using (var compressed = new MemoryStream())
        {
            // Closing the ZLibStream writes out the end of the compressed data, so it must happen
            // before ToArray takes the bytes.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>Decodes PNG bytes to RGBA; null with a logged error when the data is not a readable PNG.</summary>
    public static RgbaImage? Decode(ReadOnlySpan<byte> data)
    {
        // Only InvalidDataException, which covers the format faults thrown below and corrupt
        // compressed data, becomes null; other exceptions reach the caller.
        try
        {
            return DecodeOrThrow(data);
        }
        catch (InvalidDataException e)
        {
            Log.InvalidData("PNG: " + e.Message);
            return null;
        }
    }

    /// <summary>Decodes PNG bytes to RGBA; throws <see cref="InvalidDataException"/> with the reason when it cannot.</summary>
    internal static unsafe RgbaImage DecodeOrThrow(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        var pos = 8;
        // A colour type of -1 means no IHDR has been read, which is checked once the chunks are
        // through.
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        // The image data is inflated where it lies when it is one chunk; several chunks are joined first.
        var idatStart = -1;
        var idatLength = 0;
        using var joined = new MemoryStream();
        var ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each
            // around an empty body.
            if (pos + 12 > data.Length) throw new InvalidDataException("truncated chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // The 12L makes the sum a long, so a length near the int maximum cannot wrap round and
            // pass the test.
            if (length < 0 || pos + 12L + length > data.Length) throw new InvalidDataException("chunk length out of range");
            var type = data.Slice(pos + 4, 4);
            var bodyStart = pos + 8;
            var body = data.Slice(bodyStart, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]);
            // The checksum covers the type and the body but not the length field, matching
            // WriteChunk.
            if (Crc(data.Slice(pos + 4, 4 + length)) != crc)
                throw new InvalidDataException($"bad checksum in chunk {System.Text.Encoding.ASCII.GetString(type)}");
            pos += 12 + length;
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("unknown compression or filter method");
                    if (body[12] != 0) throw new InvalidDataException("interlaced images are not supported");
                    if (width <= 0 || height <= 0 || width > Texture.MaxSize || height > Texture.MaxSize)
                        throw new InvalidDataException($"image size {width}x{height} is outside 1..{Texture.MaxSize}");
                    if (!ValidDepth(colorType, bitDepth)) throw new InvalidDataException($"colour type {colorType} with depth {bitDepth} is invalid");
                    break;
                case "PLTE":
                    // 768 bytes are 256 colours of three bytes, as many as an 8-bit index can
                    // reach.
                    if (length % 3 != 0 || length > 768) throw new InvalidDataException("bad palette");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // The first IDAT is only remembered by its place. A second one copies the
                    // first into joined and then itself; from then on each is simply appended, so
                    // the parts stay in file order.
                    if (idatStart < 0)
                    {
                        idatStart = bodyStart;
                        idatLength = length;
                        break;
                    }
                    if (joined.Length == 0) joined.Write(data.Slice(idatStart, idatLength));
                    joined.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // Bit 0x20 is what makes an ASCII letter lower case. A lower-case first
                    // letter, as in tEXt, marks a chunk that may be skipped; an upper-case one is
                    // needed to read the image.
                    if ((type[0] & 0x20) == 0) throw new InvalidDataException("unknown critical chunk");
                    break;
            }
        }
        if (colorType < 0) throw new InvalidDataException("missing header");
        if (colorType == 3 && palette is null) throw new InvalidDataException("missing palette");

        // A palette image has one sample per pixel, the index. The last arm can only be type 6,
        // since ValidDepth has refused the rest.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit need (10 + 7) / 8 = 2 bytes.
        var stride = (width * bitsPerPixel + 7) / 8;
        // The filters work on bytes, so this is the distance back to the matching byte of the
        // pixel on the left. Below 8 bits a pixel it is 1, the previous byte.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // The image data is inflated a row at a time into two row buffers (this row and the one above, which the
        // filters read), so decoding holds the compressed data, two rows and the pixels, never the whole filtered
        // image. The faults are told in the order of a whole-image pass: data short of the image first, then the
        // first unknown row filter, then the first palette index out of range.
        var rowBytes = stride + 1;
        var row = new byte[rowBytes];
        // The two buffers trade places after each row, so this one holds the finished row above
        // and the other is overwritten by the next read.
        var above = new byte[rowBytes];
        var pixels = new byte[width * height * 4];
        string? badFilter = null;
        string? badIndex = null;
        // The writes left the position at the end; without the rewind nothing would be inflated.
        joined.Position = 0;
        // The stream below reads through a raw pointer, so the data must stay pinned until both
        // streams are disposed at the end of this block.
        fixed (byte* start = data)
        {
            // With no IDAT the empty joined stream is taken, which keeps the start of -1 out of
            // the pointer arithmetic.
            using var idat = joined.Length > 0 || idatStart < 0 ? (Stream)joined : new UnmanagedMemoryStream(start + idatStart, idatLength);
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            for (var y = 0; y < height; y++)
            {
                var read = 0;
                // One Read may return fewer bytes than asked for, so it is repeated until the row
                // is full.
                while (read < rowBytes)
                {
                    var n = z.Read(row, read, rowBytes - read);
                    if (n == 0) throw new InvalidDataException("image data is shorter than the image");
                    read += n;
                }
                // The remaining rows are still inflated, because data that runs short must be
                // reported ahead of the bad filter.
                if (badFilter is not null) continue;
                var filter = row[0];
                if (filter > 4)
                {
                    badFilter = $"unknown row filter {filter}";
                    continue;
                }
                // Must run left to right: the left neighbour is read from bytes this loop has
                // already restored. The 1 + skips the filter byte.
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= bpp ? row[1 + i - bpp] : 0;
                    int b = y > 0 ? above[1 + i] : 0;
                    int c = i >= bpp && y > 0 ? above[1 + i - bpp] : 0;
                    row[1 + i] = (byte)(row[1 + i] + Predict(filter, a, b, c));
                }
                // After a bad index the rows are still unfiltered, so an unknown filter further
                // down is found and reported first.
                if (badIndex is null) badIndex = ToRgba(row, y, width, colorType, bitDepth, palette, transparency, pixels);
                (row, above) = (above, row);
            }
        }
        if (badFilter is not null) throw new InvalidDataException(badFilter);
        if (badIndex is not null) throw new InvalidDataException(badIndex);
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>Writes one unfiltered row (its filter byte first) as RGBA pixels of row <paramref name="y"/>; the fault when a palette index is out of range.</summary>
    private static string? ToRgba(byte[] raw, int y, int width, int colorType, int bitDepth, byte[]? palette, byte[]? transparency, byte[] pixels)
    {
        const int rowStart = 1;
        for (var x = 0; x < width; x++)
        {
            var o = (y * width + x) * 4;
            byte r, g, bl, al = 255;
            switch (colorType)
            {
                case 0:
                {
                    var v = Sample(raw, rowStart, x, 0, 1, bitDepth, out var rawValue);
                    r = g = bl = v;
                    // The transparent grey is compared with the unscaled sample. In 16 bits,
                    // 0x1234 and 0x12FF both come out as 0x12, yet only an exact match becomes
                    // transparent.
                    if (transparency is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(transparency) == rawValue) al = 0;
                    break;
                }
                case 2:
                {
                    r = Sample(raw, rowStart, x, 0, 3, bitDepth, out var rr);
                    g = Sample(raw, rowStart, x, 1, 3, bitDepth, out var rg);
                    bl = Sample(raw, rowStart, x, 2, 3, bitDepth, out var rb);
                    if (transparency is { Length: >= 6 }
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency) == rr
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2)) == rg
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4)) == rb) al = 0;
                    break;
                }
                case 3:
                {
                    // The scaled return value is dropped, because the palette needs the raw
                    // number.
                    Sample(raw, rowStart, x, 0, 1, bitDepth, out var index);
                    // With 16 colours (48 bytes), index 15 ends at byte 47 and passes, while index
                    // 16 would end at 50 and is refused.
                    if (index * 3 + 2 >= palette!.Length) return "palette index out of range";
                    r = palette[index * 3];
                    g = palette[index * 3 + 1];
                    bl = palette[index * 3 + 2];
                    // The alpha list may be shorter than the palette; colours beyond its end stay
                    // opaque.
                    if (transparency is not null && index < transparency.Length) al = transparency[index];
                    break;
                }
                case 4:
                    r = g = bl = Sample(raw, rowStart, x, 0, 2, bitDepth, out _);
                    al = Sample(raw, rowStart, x, 1, 2, bitDepth, out _);
                    break;
                default:
                    r = Sample(raw, rowStart, x, 0, 4, bitDepth, out _);
                    g = Sample(raw, rowStart, x, 1, 4, bitDepth, out _);
                    bl = Sample(raw, rowStart, x, 2, 4, bitDepth, out _);
                    al = Sample(raw, rowStart, x, 3, 4, bitDepth, out _);
                    break;
            }
            pixels[o] = r;
            pixels[o + 1] = g;
            pixels[o + 2] = bl;
            pixels[o + 3] = al;
        }
        return null;
    }

    /// <summary>
    /// Later steps lean on this check: the channel count and ToRgba treat any type they do not name
    /// as RGBA, and Sample takes any depth but 8 and 16 as packed bits.
    /// </summary>
    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>Reads channel <paramref name="channel"/> of pixel <paramref name="x"/>, scaled to 8 bits.</summary>
    private static byte Sample(byte[] raw, int rowStart, int x, int channel, int channels, int depth, out int rawValue)
    {
        switch (depth)
        {
            case 8:
                rawValue = raw[rowStart + x * channels + channel];
                return (byte)rawValue;
            case 16:
                var at = rowStart + (x * channels + channel) * 2;
                rawValue = (raw[at] << 8) | raw[at + 1];
                // Keeps the high byte only, so 0x12FF becomes 0x12 without rounding.
                return raw[at];
            default:
                // Small samples are packed from the high bits down. At depth 2, pixel 1 starts at
                // bit 2 and is shifted right by 4; a raw 2 then scales to 2 * 255 / 3 = 170, and
                // the largest raw value reaches 255.
                var bit = (x * channels + channel) * depth;
                var b = raw[rowStart + bit / 8];
                var shift = 8 - depth - bit % 8;
                rawValue = (b >> shift) & ((1 << depth) - 1);
                return (byte)(rawValue * 255 / ((1 << depth) - 1));
        }
    }

    /// <summary>
    /// Guesses a byte from its left (a), upper (b) and upper-left (c) neighbours. Anything above 3
    /// falls to Paeth, so callers must keep the type within 0 to 4. The average is taken in int, so
    /// 255 + 255 does not overflow.
    /// </summary>
    private static int Predict(int type, int a, int b, int c) => type switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        _ => Paeth(a, b, c),
    };

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the target is 18, the distances are 8, 2 and 6, and b is returned. Another tie order would
    /// decode files wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The type must be four ASCII characters to fill its place. The length written first counts
    /// the body alone.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, body.Length);
        s.Write(buf);
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc(typeAndBody));
        s.Write(buf);
    }

    /// <summary>
    /// The standard CRC-32, a byte at a time: it starts from all ones and inverts the result, and
    /// both are needed to agree with other PNG software.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Runs the eight single-bit steps for one byte value, low bit first. For 128, seven
            // shifts leave 1 and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
