/*
 * Builds PNG files from known samples and compares what Png.DecodeOrThrow returns with pixels
 * worked out separately. The main test draws random samples, computes the expected RGBA, then
 * packs and filters the rows as an encoder would and wraps them with PngBytes. Pack and Predict
 * are its encoding side, kept apart from the decoder so that a mistake there is not mirrored here.
 * The other tests fix which fault is told first in a damaged file and how much memory one decode
 * may allocate.
 */
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// The decoder against images built here sample by sample: every colour type and bit depth, every row filter, the
/// faults of a damaged file in the order they are told, and what a decode allocates.
/// </summary>
public class PngTests
{
    /// <summary>
    /// The fifteen pairs of colour type and bit depth that the PNG standard allows.
    /// </summary>
    public static TheoryData<byte, byte> ColourTypesAndDepths() => new()
    {
        { 0, 1 }, { 0, 2 }, { 0, 4 }, { 0, 8 }, { 0, 16 },
        { 2, 8 }, { 2, 16 },
        { 3, 1 }, { 3, 2 }, { 3, 4 }, { 3, 8 },
        { 4, 8 }, { 4, 16 },
        { 6, 8 }, { 6, 16 },
    };

    [Theory]
    [MemberData(nameof(ColourTypesAndDepths))]
    public void Every_colour_type_and_depth_decodes_to_the_pixels_its_samples_mean_through_every_row_filter(byte colourType, byte depth)
    {
        // 13 × 11: rows whose bytes do not fill a whole number of pixels at low depths, each filter on two rows or more.
        const int width = 13, height = 11;
        // Samples per pixel: grey 1, RGB 3, palette index 1, grey with alpha 2, RGBA 4.
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var max = (1 << depth) - 1;
        // Each case gets its own fixed seed, such as 304 for a palette at depth 4, so its data
        // differs from the others and is the same in each run.
        var random = new Random(colourType * 100 + depth);
        // A palette holds at most 256 colours; without the cap the 16-bit cases would make one of
        // 65,536.
        var paletteSize = Math.Min(max + 1, 256);
        var palette = new byte[paletteSize * 3];
        random.NextBytes(palette);
        // Only the first half of the palette gets an alpha, so the rule that later entries are
        // opaque is tested too. At depth 1 that is one alpha, for index 0.
        var alphas = new byte[paletteSize / 2];
        random.NextBytes(alphas);
        var samples = new int[height, width, channels];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                for (var c = 0; c < channels; c++)
                    samples[y, x, c] = colourType == 3 ? random.Next(paletteSize) : random.Next(max + 1);
        // A colour key for grey and RGB images: the first pixel's sample values are transparent wherever they recur.
        var key = new int[channels];
        for (var c = 0; c < channels; c++) key[c] = samples[0, 0, c];
        // The last pixel repeats the key, so a keyed pixel turns up away from the first one
        // whatever the random samples are.
        samples[height - 1, width - 1, 0] = key[0];
        for (var c = 1; c < channels; c++) samples[height - 1, width - 1, c] = key[c];

        var expected = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                // Brings a sample to 8 bits: 16-bit samples keep their high byte, and low depths
                // are stretched to the full range. At depth 2 the value 2 becomes 2 * 255 / 3 =
                // 170.
                int Scaled(int c) => depth == 16 ? samples[y, x, c] >> 8 : depth == 8 ? samples[y, x, c] : samples[y, x, c] * 255 / max;
                // All channels must equal the key at full depth; two 16-bit samples that share
                // only their high byte look alike in the result but are not both transparent.
                var keyed = colourType is 0 or 2 && Enumerable.Range(0, channels).All(c => samples[y, x, c] == key[c]);
                switch (colourType)
                {
                    case 0:
                        expected[o] = expected[o + 1] = expected[o + 2] = (byte)Scaled(0);
                        expected[o + 3] = (byte)(keyed ? 0 : 255);
                        break;
                    case 2:
                        expected[o] = (byte)Scaled(0);
                        expected[o + 1] = (byte)Scaled(1);
                        expected[o + 2] = (byte)Scaled(2);
                        expected[o + 3] = (byte)(keyed ? 0 : 255);
                        break;
                    case 3:
                        var index = samples[y, x, 0];
                        expected[o] = palette[index * 3];
                        expected[o + 1] = palette[index * 3 + 1];
                        expected[o + 2] = palette[index * 3 + 2];
                        expected[o + 3] = index < alphas.Length ? alphas[index] : (byte)255;
                        break;
                    case 4:
                        expected[o] = expected[o + 1] = expected[o + 2] = (byte)Scaled(0);
                        expected[o + 3] = (byte)Scaled(1);
                        break;
                    default:
                        expected[o] = (byte)Scaled(0);
                        expected[o + 1] = (byte)Scaled(1);
                        expected[o + 2] = (byte)Scaled(2);
                        expected[o + 3] = (byte)Scaled(3);
                        break;
                }
            }

        var rows = Pack(samples, width, height, channels, depth);
        var stride = rows[0].Length;
        // Filters look back by whole bytes, at least one: 1-bit grey gives 0, raised to 1, and
        // 16-bit RGB gives 6.
        var bpp = Math.Max(1, channels * depth / 8);
        var data = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            // With 11 rows, filter 0 falls on rows 0, 5 and 10, and each other filter on two.
            var filter = (byte)(y % 5);
            data[y * (stride + 1)] = filter;
            for (var i = 0; i < stride; i++)
            {
                // The left, upper and upper-left bytes come from the unfiltered rows, because
                // those are what a decoder has restored by then; neighbours outside the image
                // count as 0.
                int a = i >= bpp ? rows[y][i - bpp] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= bpp && y > 0 ? rows[y - 1][i - bpp] : 0;
                // The cast wraps modulo 256, which the decoder's addition undoes: 5 - 250 is
                // stored as 11, and 11 + 250 gives 5 again.
                data[y * (stride + 1) + 1 + i] = (byte)(rows[y][i] - Predict(filter, a, b, c));
            }
        }
        var chunks = new List<(string, byte[])>();
        if (colourType == 3)
        {
            chunks.Add(("PLTE", palette));
            chunks.Add(("tRNS", alphas));
        }
        else if (colourType is 0 or 2)
        {
            // The key takes two bytes a channel, high byte first, at any depth: the value 5 at
            // depth 4 is written as 0, 5.
            var trns = new byte[channels * 2];
            for (var c = 0; c < channels; c++)
            {
                trns[c * 2] = (byte)(key[c] >> 8);
                trns[c * 2 + 1] = (byte)key[c];
            }
            chunks.Add(("tRNS", trns));
        }
        // The image data split over two chunks, as encoders may write it.
        var deflated = PngBytes.Deflate(data);
        chunks.Add(("IDAT", deflated[..(deflated.Length / 2)]));
        chunks.Add(("IDAT", deflated[(deflated.Length / 2)..]));

        var image = Png.DecodeOrThrow(PngBytes.Make(width, height, colourType, depth, false, [.. chunks]));

        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        Assert.Equal(expected, image.Pixels);
    }

    /// <summary>
    /// Pairs a name, which the test below turns into row bytes, with the exact message expected for
    /// it.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        // Data short of the image is told before a bad row filter in the rows that did arrive.
        { "short-with-bad-filter", "image data is shorter than the image" },
        // The first bad row filter is told, though a palette index before it is out of range too.
        { "bad-filters-after-bad-index", "unknown row filter 9" },
        { "bad-index", "palette index out of range" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_with_the_fault_a_whole_image_pass_finds_first(string file, string fault)
    {
        // A 2 × 3 palette image of two colours, one index byte a pixel.
        byte[] palette = [255, 0, 0, 0, 0, 255];
        // Each row is a filter byte and two indexes, so a whole image has 9 bytes. The short case
        // has 6, and its second row has the bad filter 7. The next has index 5 in row one, then
        // filters 9 and 8, and 9 must be named. The last has only the bad index 4, where 0 and 1
        // are valid.
        byte[] rows = file switch
        {
            "short-with-bad-filter" => [0, 0, 1, 7, 1, 0],
            "bad-filters-after-bad-index" => [0, 5, 0, 9, 1, 1, 8, 0, 0],
            _ => [0, 0, 1, 0, 1, 0, 0, 4, 0],
        };
        var png = PngBytes.Make(2, 3, 3, false, ("PLTE", palette), ("IDAT", PngBytes.Deflate(rows)));

        // Assert.Throws accepts this exact exception type only, not one derived from it.
        var error = Assert.Throws<InvalidDataException>(() => Png.DecodeOrThrow(png));

        Assert.Equal(fault, error.Message);
    }

    [Theory]
    [InlineData("gradient")]
    [InlineData("noise")]
    public void A_decode_allocates_the_pixels_and_little_else_neither_a_copy_of_the_image_nor_of_its_compressed_data(string picture)
    {
        // 512 × 512 RGBA (1 MiB of pixels): a gradient compresses to a few kilobytes, noise hardly at all.
        const int side = 512;
        var painted = TexturePainter.Create(side, side, picture, Color.White)
            .LinearGradient(new Rect(0, 0, side, side), Color.Black, Color.White)
            .Done();
        // Overwrites the painted pixels in place, so the file encoded below and the later
        // comparison both use the noise.
        if (picture == "noise") new Random(5).NextBytes(painted.Pixels);
        var png = painted.ToPng();
        // A first decode keeps one-time allocations out of the measurement.
        Png.DecodeOrThrow(png);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var image = Png.DecodeOrThrow(png);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(painted.Pixels, image.Pixels);
        var pixels = (long)side * side * 4;
        // The allowance is 1,048,576 bytes of pixels plus 65,536. A second image buffer would
        // exceed it, and for noise so would a copy of the compressed data, which is about as large
        // as the pixels.
        Assert.True(allocated < pixels + 64 * 1024, $"decoding {png.Length} bytes to {pixels} bytes of pixels allocated {allocated} bytes");
    }

    /// <summary>Each row's samples packed big-endian at the depth, rows padded to whole bytes.</summary>
    private static byte[][] Pack(int[,,] samples, int width, int height, int channels, int depth)
    {
        // Adding 7 rounds up to whole bytes: 13 grey samples at depth 4 are 52 bits, and 59 / 8
        // gives 7 bytes.
        var stride = (width * channels * depth + 7) / 8;
        var rows = new byte[height][];
        for (var y = 0; y < height; y++)
        {
            var row = rows[y] = new byte[stride];
            var bit = 0;
            for (var x = 0; x < width; x++)
                for (var c = 0; c < channels; c++)
                {
                    // Samples below 8 bits fill a byte from its high end: at depth 2 the third
                    // sample starts at bit 4 and is shifted left by 8 - 2 - 4 = 2. Depths 1, 2 and
                    // 4 divide 8, so none crosses a byte, and the OR relies on the new row being
                    // zeroed.
                    var v = samples[y, x, c];
                    if (depth == 16)
                    {
                        row[bit / 8] = (byte)(v >> 8);
                        row[bit / 8 + 1] = (byte)v;
                    }
                    else if (depth == 8) row[bit / 8] = (byte)v;
                    else row[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
                    bit += depth;
                }
        }
        return rows;
    }

    /// <summary>
    /// The value a filter subtracts from a byte. The average is taken on ints, so 200 and 100 give
    /// 150 without wrapping. The last case is the Paeth predictor: of a, b and c it picks the one
    /// nearest to a + b - c, ties going to a, then b. With a = 10, b = 20, c = 12 the target is 18,
    /// the distances are 8, 2 and 6, and b is chosen.
    /// </summary>
    private static int Predict(int filter, int a, int b, int c) => filter switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        _ => Math.Abs(b - c) <= Math.Abs(a - c) && Math.Abs(b - c) <= Math.Abs(a + b - 2 * c) ? a
            : Math.Abs(a - c) <= Math.Abs(a + b - 2 * c) ? b : c,
    };
}
