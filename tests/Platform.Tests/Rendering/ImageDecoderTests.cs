/*
 * Checks how ImageDecoder treats image bytes, sound, oversized and damaged, and how AssetBundle
 * limits the size of an entry. The helpers make the input: ClaimingPng states a size its data does
 * not match, InterlacedPng and Jpeg encode RGBA pixels, and Pattern paints a picture that survives
 * lossy compression. The limit tests build their input first and then compare the thread's
 * allocation counter before and after the call, to show that a refusal comes before the costly
 * work. Bad data is expected back as null with an error text, not as an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Platform.Assets;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

/// <summary>Images from outside: the size is read from the header and checked before anything is decoded; PNG of every kind and JPEG read.</summary>
public sealed class ImageDecoderTests
{
    /// <summary>A PNG whose header claims <paramref name="width"/> × <paramref name="height"/> with a token of image data (a hostile file is no bigger).</summary>
    internal static byte[] ClaimingPng(int width, int height, bool interlaced = false) =>
        PngBytes.Make(width, height, 6, interlaced, ("IDAT", PngBytes.Deflate(new byte[1024])));

    /// <summary>An Adam7-interlaced 8-bit RGBA PNG of <paramref name="pixels"/>.</summary>
    internal static byte[] InterlacedPng(int width, int height, byte[] pixels)
    {
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        using var raw = new MemoryStream();
        // Passes are written in the order a decoder reads them, and together they cover each pixel
        // once. For 37 × 23 the first pass takes x = 0, 8, 16, 24, 32 and y = 0, 8, 16: three rows
        // of one filter byte and 20 pixel bytes.
        foreach (var (x0, y0, dx, dy) in passes)
        {
            for (var y = y0; y < height; y += dy)
            {
                // A pass without columns has no rows in the stream, not even their filter bytes;
                // at width 1 this skips the pass that starts at x = 4.
                if (x0 >= width) break;
                raw.WriteByte(0);
                for (var x = x0; x < width; x += dx) raw.Write(pixels, (y * width + x) * 4, 4);
            }
        }
        return PngBytes.Make(width, height, 6, true, ("IDAT", PngBytes.Deflate(raw.ToArray())));
    }

    /// <summary>A JPEG of <paramref name="pixels"/> (RGBA) at the best quality.</summary>
    internal static byte[] Jpeg(int width, int height, byte[] pixels)
    {
        using var output = new MemoryStream();
        // JPEG stores no alpha, so only the first three channels can be compared after decoding.
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, 100);
        return output.ToArray();
    }

    /// <summary>
    /// Paints four flat, opaque quadrants. At 37 × 23 integer division puts the borders at x = 18
    /// and y = 11, so red is 230 up to x = 17 and 20 after it, and green is 200 up to y = 10 and 40
    /// after it.
    /// </summary>
    internal static byte[] Pattern(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                // Large flat blocks, so a lossy JPEG still gives them back closely.
                pixels[i] = (byte)(x < width / 2 ? 230 : 20);
                pixels[i + 1] = (byte)(y < height / 2 ? 200 : 40);
                pixels[i + 2] = 90;
                pixels[i + 3] = 255;
            }
        return pixels;
    }

    [Theory]
    [InlineData(8192, 8192)]
    [InlineData(4096, 4096)]
    [InlineData(4097, 16)]
    [InlineData(16, 60000)]
    [InlineData(2049, 2049)]
    public void An_image_over_the_limits_is_refused_from_its_header_without_allocating_its_pixels(int width, int height)
    {
        foreach (var interlaced in new[] { false, true })
        {
            var file = ClaimingPng(width, height, interlaced);
            // Counts this thread only, so tests running in parallel do not disturb it, and it is
            // read after the file is built, so the helper's own buffers are left out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var image = ImageDecoder.Decode(file, out var error);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Null(image);
            Assert.Contains("over the limit", error);
            // The smallest case, 4097 × 16, would already need 262,208 bytes of RGBA pixels, about
            // four times this bound, so allocating them before the refusal fails every case.
            Assert.True(allocated < 64 * 1024, $"{width}x{height} refused after allocating {allocated} bytes");
        }
    }

    [Fact]
    public void The_header_gives_the_size_of_png_and_of_baseline_and_progressive_jpeg()
    {
        // ReadHeader reports 8192 × 8192 although Decode refuses that size: the limit is not
        // applied while the header is read.
        Assert.Equal(new ImageHeader(ImageFormat.Png, 8192, 8192, false), ImageDecoder.ReadHeader(ClaimingPng(8192, 8192)));
        Assert.Equal(new ImageHeader(ImageFormat.Png, 30, 20, true), ImageDecoder.ReadHeader(ClaimingPng(30, 20, interlaced: true)));
        var jpeg = Jpeg(48, 32, Pattern(48, 32));
        Assert.Equal((ImageFormat.Jpeg, 48, 32), (ImageDecoder.ReadHeader(jpeg).Format, ImageDecoder.ReadHeader(jpeg).Width, ImageDecoder.ReadHeader(jpeg).Height));
        Assert.Equal(ImageFormat.Unknown, ImageDecoder.ReadHeader("GIF89a...."u8.ToArray()).Format);
        // These bytes begin like a JPEG but end before any frame size, which must give Unknown and
        // not an exception.
        Assert.Equal(ImageFormat.Unknown, ImageDecoder.ReadHeader([0xFF, 0xD8, 0xFF]).Format);
    }

    [Fact]
    public void Interlaced_png_and_jpeg_decode_to_the_same_picture_as_a_plain_png()
    {
        // Neither side is a multiple of 8, so the interlace passes end in partial blocks.
        var pixels = Pattern(37, 23);
        var plain = ImageDecoder.Decode(Png.Encode(37, 23, pixels), out var plainError);
        var interlaced = ImageDecoder.Decode(InterlacedPng(37, 23, pixels), out var interlacedError);
        var jpeg = ImageDecoder.Decode(Jpeg(37, 23, pixels), out var jpegError);

        Assert.True(plain is not null, plainError);
        Assert.True(interlaced is not null, interlacedError);
        Assert.True(jpeg is not null, jpegError);
        Assert.Equal(pixels, plain!.Value.Pixels);
        Assert.Equal(pixels, interlaced!.Value.Pixels);
        Assert.Equal((37, 23), (jpeg!.Value.Width, jpeg.Value.Height));
        // Lossy, but every channel of the flat blocks within a few steps (away from the block edges).
        foreach (var (x, y) in new[] { (4, 4), (30, 4), (4, 18), (30, 18) })
            for (var c = 0; c < 3; c++)
                Assert.InRange(jpeg.Value.Pixels[(y * 37 + x) * 4 + c] - pixels[(y * 37 + x) * 4 + c], -12, 12);
    }

    [Theory]
    [InlineData("not an image at all")]
    [InlineData("GIF89a")]
    public void Data_that_is_no_png_or_jpeg_is_refused(string text)
    {
        Assert.Null(ImageDecoder.Decode(System.Text.Encoding.ASCII.GetBytes(text), out var error));
        Assert.Contains("not a PNG or JPEG", error);
    }

    [Fact]
    public void Damaged_jpeg_and_interlaced_png_data_is_refused_without_throwing()
    {
        var jpeg = Jpeg(64, 64, Pattern(64, 64));
        // The fixed seed makes each run damage the same bytes, so a failure can be repeated.
        var random = new Random(7);
        for (var round = 0; round < 40; round++)
        {
            // Each round starts from the intact file, so damage does not add up over the rounds.
            var damaged = (byte[])jpeg.Clone();
            // Keep the header readable, damage what follows it.
            for (var i = 0; i < 20; i++) damaged[random.Next(200, damaged.Length)] = (byte)random.Next(256);
            var cut = damaged.AsSpan(0, random.Next(200, damaged.Length)).ToArray();
            // The results are ignored, since a JPEG with altered data may still decode to some
            // picture; the test asks only that nothing is thrown.
            ImageDecoder.Decode(damaged, out _);
            ImageDecoder.Decode(cut, out _);
        }
        var png = InterlacedPng(40, 40, Pattern(40, 40));
        // The end chunk takes 12 bytes, so cutting 30 also removes the image chunk's 4-byte
        // checksum and the last 14 bytes of its compressed data.
        Assert.Null(ImageDecoder.Decode(png.AsSpan(0, png.Length - 30).ToArray(), out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_bundle_entry_is_checked_against_the_limit_before_it_is_inflated()
    {
        var big = new byte[8 * 1024 * 1024];
        var bundle = new AssetBundleBuilder().Add("popup.json", big).AddText("small.json", "{}").Build();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AssetBundle.ReadEntry(bundle, "popup.json", 64 * 1024, out var error));
        // Inflating the entry would take 8 MiB, far above this 1 MiB bound, while the bound leaves
        // room for reading the bundle's directory.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "the entry was inflated before its size was checked");
        Assert.Contains("over the limit", error);

        // An entry is also found by its name without the extension.
        Assert.Equal("{}"u8.ToArray(), AssetBundle.ReadEntry(bundle, "small", 64 * 1024, out _));
        Assert.Null(AssetBundle.ReadEntry(bundle, "missing.json", 64 * 1024, out error));
        Assert.Contains("no entry", error);
    }
}
