using System.Buffers.Binary;
using System.Globalization;

namespace Platform.Rendering;

/// <summary>
/// Decodes images that come from outside the game (downloaded files, creative bundles): PNG of every colour type,
/// interlaced or not, and JPEG, baseline or progressive. The size is read from the file's header first and an image
/// over <see cref="MaxSide"/> or <see cref="MaxPixels"/> is refused before a single pixel is allocated, so a small
/// file that claims a huge image costs nothing. Plain PNG goes through the engine's own checked decoder
/// (<see cref="Png"/>); interlaced PNG and JPEG through StbImageSharp, which is only reached once the header has
/// named a supported format and a size within the limits. Decoding is pure and safe on any thread: callers that
/// hold a frame run it as the engine's background work.
/// </summary>
public static class ImageDecoder
{
    /// <summary>
    /// The longest side taken from outside data: 4096 pixels, enough for any art on a phone screen (1080 × 2400 at
    /// most), a quarter of what would freeze a frame for seconds and take close to a gigabyte at 8192.
    /// </summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The most pixels taken from outside data: 2048 × 2048 (16 MiB once decoded to RGBA). A full-screen pop-up needs
    /// about 2.6 million; 4096 × 4096 (64 MiB, almost a second to decode) is refused.
    /// </summary>
    public const long MaxPixels = 2048L * 2048;

    /// <summary>
    /// The largest image file taken from outside data (32 MiB): twice what the largest image within
    /// <see cref="MaxPixels"/> takes even stored without compression, so a larger file is refused before it is read.
    /// </summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The header of PNG or JPEG data; <see cref="ImageFormat.Unknown"/> with zero sizes when it is neither or is cut short.</summary>
    public static ImageHeader ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 33 && data[..8].SequenceEqual(PngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            var width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            var height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return new ImageHeader(ImageFormat.Png, width, height, data[28] != 0);
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8) return ReadJpegHeader(data);
        return default;
    }

    /// <summary>Walks the JPEG markers up to the first start-of-frame, which holds the size.</summary>
    private static ImageHeader ReadJpegHeader(ReadOnlySpan<byte> data)
    {
        var at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF) return default;
            var marker = data[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            if (marker is 0xD9 or 0xDA) return default;
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            if (length < 2) return default;
            // Start of frame: every SOFn but the define-Huffman (C4), JPG extension (C8) and arithmetic-table (CC) markers.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (at + 9 > data.Length) return default;
                var height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]);
                return new ImageHeader(ImageFormat.Jpeg, width, height, marker is 0xC2 or 0xC6 or 0xCA or 0xCE);
            }
            at += 2 + length;
        }
        return default;
    }

    /// <summary>
    /// Null when the data may be decoded within the limits; otherwise why not (not a PNG or JPEG, a size the header
    /// does not give, or one over <paramref name="maxSide"/> or <paramref name="maxPixels"/>).
    /// </summary>
    public static string? Refusal(ImageHeader header, int maxSide = MaxSide, long maxPixels = MaxPixels)
    {
        if (header.Format == ImageFormat.Unknown) return "not a PNG or JPEG image";
        if (header.Width <= 0 || header.Height <= 0) return "the image has no size";
        if (header.Width > maxSide || header.Height > maxSide || header.Pixels > maxPixels)
            return string.Create(CultureInfo.InvariantCulture,
                $"the image is {header.Width}x{header.Height}, over the limit of {maxSide} pixels a side and {maxPixels} pixels");
        return null;
    }

    /// <summary>
    /// Decodes PNG or JPEG data to RGBA (rows top to bottom) within the limits; null with <paramref name="error"/> set
    /// when the data is refused or damaged. Nothing is logged here (any thread may call it): the caller logs.
    /// </summary>
    public static RgbaImage? Decode(byte[] data, out string error, int maxSide = MaxSide, long maxPixels = MaxPixels)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.LongLength > MaxFileBytes)
        {
            error = "the image file is larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
            return null;
        }
        var header = ReadHeader(data);
        if (Refusal(header, maxSide, maxPixels) is { } refusal)
        {
            error = refusal;
            return null;
        }
        try
        {
            var image = header.Format == ImageFormat.Png && !header.Interlaced ? Png.DecodeOrThrow(data) : DecodeWithStb(data, header);
            error = string.Empty;
            return image;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException or NotSupportedException)
        {
            error = (header.Format == ImageFormat.Png ? "PNG: " : "JPEG: ") + e.Message;
            return null;
        }
    }

    private static RgbaImage DecodeWithStb(byte[] data, ImageHeader header)
    {
        var result = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha)
            ?? throw new InvalidDataException("the image cannot be decoded");
        // The decoder's own reading of the size must agree with the header that was checked.
        if (result.Width != header.Width || result.Height != header.Height || result.Data is null || result.Data.Length != result.Width * result.Height * 4)
            throw new InvalidDataException("the decoded image does not match its header");
        return new RgbaImage(result.Width, result.Height, result.Data);
    }
}
