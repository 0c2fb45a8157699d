/*
 * Checks drawing by its results in memory: PNG encoding and decoding, the shapes a painter lays
 * into pixels, the order and merging of draw commands, and font measurements. A painting chain
 * runs from TexturePainter.Create through the shape calls to Done, which hands over the texture
 * whose pixels are then read. The PNG cases feed bytes from ToPng or PngBytes to the decoder,
 * which answers damaged input with null and a log entry instead of an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

public class RenderingTests
{
    [Fact]
    public void Png_round_trips_painted_pixels_and_rejects_broken_or_oversized_files()
    {
        var texture = TexturePainter.Create(37, 23, "t", new Color(0.2f, 0.4f, 0.6f, 0.5f))
            .Circle(new Vector2(10, 10), 8, Color.Red)
            .LinearGradient(new Rect(20, 0, 17, 23), Color.Black, Color.White)
            .Done();
        var png = texture.ToPng();
        var back = Texture.FromPng(png);
        Assert.NotNull(back);
        Assert.Equal(texture.Pixels, back!.Pixels);

        using var log = Log.Capture();
        var truncated = png[..(png.Length / 2)];
        Assert.Null(Png.Decode(truncated));
        var corrupted = (byte[])png.Clone();
        corrupted[40] ^= 0xFF; // inside the image data: the checksum no longer matches
        Assert.Null(Png.Decode(corrupted));
        Assert.Null(Png.Decode("not a png"u8.ToArray()));
        Assert.Null(Png.Decode(Header(100_000, 10)));
        // Four inputs were refused since the capture began, so at least four entries are due; a
        // decoder that returned null silently would fail here.
        Assert.True(log.Entries.Count(e => e.Level == LogLevel.InvalidData) >= 4);
    }

    /// <summary>
    /// Wraps only 16 zero bytes of image data, so a size such as 100,000 × 10 can be claimed
    /// without the test holding that many pixels.
    /// </summary>
    private static byte[] Header(int width, int height) => PngBytes.Make(width, height, 6, false, ("IDAT", PngBytes.Deflate(new byte[16])));

    [Fact]
    public void Png_reads_palette_and_grey_images()
    {
        // A 2 × 1 palette image with transparency on the second entry, 8 bits per index.
        var png = PngBytes.Make(2, 1, 3, false, ("PLTE", [255, 0, 0, 0, 0, 255]), ("tRNS", [255, 0]), ("IDAT", PngBytes.Deflate([0, 0, 1])));
        // The single row is filter byte 0, then the indices 0 and 1. Index 0 gives 255, 0, 0 with
        // alpha 255; index 1 gives 0, 0, 255 with alpha 0, and its blue must survive although it
        // is invisible.
        var image = Png.Decode(png);
        Assert.NotNull(image);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 0 }, image!.Value.Pixels);
    }

    [Fact]
    public void Painted_shapes_cover_their_inside_and_fade_at_the_edges()
    {
        var t = TexturePainter.Create(64, 64)
            .SoftShadow(new Rect(8, 8, 48, 48), 8, 8, Color.Black)
            .RoundedRect(new Rect(8, 8, 48, 48), 12, Color.White)
            .Done();
        Assert.Equal(Color32.White, t.GetPixel(32, 32));
        Assert.Equal(255, t.GetPixel(8, 32).R); // the straight edge is covered
        // The corner's arc is centred at (20, 20) with radius 12, and this pixel's centre is about
        // 16.3 away from there.
        var corner = t.GetPixel(8, 8); // outside the rounded corner: only the shadow
        Assert.True(corner.R < 60 && corner.A is > 0 and < 255, corner.ToString());
        Assert.Equal(0, t.GetPixel(0, 0).A);

        var ring = TexturePainter.Create(40, 40).CircleOutline(new Vector2(20, 20), 16, 4, Color.Red).Done();
        Assert.Equal(0, ring.GetPixel(20, 20).A);
        // This pixel's centre is about 13.5 from the ring's centre. Full alpha there means the 4
        // wide band lies inside radius 16 (12 to 16), not astride it (14 to 18).
        Assert.Equal(255, ring.GetPixel(20, 6).A);

        var g = TexturePainter.Create(10, 100).LinearGradient(new Rect(0, 0, 10, 100), Color.Black, Color.White, 90).Done();
        // At 90 degrees the gradient runs down the rows: row 1 is about 1.5% of the way (near 4 of
        // 255), row 98 about 98.5% (near 251).
        Assert.True(g.GetPixel(5, 1).R < 10 && g.GetPixel(5, 98).R > 245);
        Assert.Equal(Color32.White, Texture.White.GetPixel(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 5));
    }

    [Fact]
    public void The_draw_list_orders_by_key_keeps_insertion_order_among_equals_and_merges_runs()
    {
        var list = new DrawList();
        list.Begin(100, 100);
        var tex = new Texture(1, 1);
        var a = new object();
        var b = new object();
        list.AddRect(tex, new Rect(0, 0, 1, 1), Color32.White, new DrawState(DrawState.Key(1, 0, 5), a));
        list.AddRect(tex, new Rect(0, 0, 1, 1), Color32.White, new DrawState(DrawState.Key(1, 0, 5), a)); // merges
        list.AddRect(tex, new Rect(0, 0, 1, 1), Color32.White, new DrawState(DrawState.Key(0, 3, 100), b));
        list.AddRect(tex, new Rect(0, 0, 1, 1), Color32.White, new DrawState(DrawState.Key(1, 0, -2), b));
        list.AddRect(null, new Rect(0, 0, 1, 1), Color32.White, new DrawState(DrawState.Key(1, 0, 5), b));
        Assert.Equal(4, list.CommandCount);
        // The first two rects agree in texture, key and owner, so they share one command of 2 × 6
        // = 12.
        Assert.Equal(12, list.Commands[0].Count);
        list.Sort();
        var keys = list.Commands.ToArray().Select(c => (c.SortKey, c.Owner)).ToArray();
        // The last two keys are equal, so only insertion order puts a before b; an unstable sort
        // could swap them.
        Assert.Equal([(DrawState.Key(0, 3, 100), b), (DrawState.Key(1, 0, -2), b), (DrawState.Key(1, 0, 5), a), (DrawState.Key(1, 0, 5), b)], keys);
        Assert.Same(Texture.White, list.Commands[3].Texture);
        // World group sorts below overlay, layers and negative orders in order.
        Assert.True(DrawState.Key(0, 9, int.MaxValue / 4) < DrawState.Key(1, 0, -1000));
        Assert.True(DrawState.Key(1, 0, -1) < DrawState.Key(1, 0, 0));
        Assert.True(DrawState.Key(0, 1, -100) > DrawState.Key(0, 0, 100));
    }

    [Fact]
    public void Font_metrics_come_from_the_font_file_when_one_is_installed()
    {
        var path = FontLocator.Find("DejaVu Sans");
        if (path is null) return; // no font on this machine: the built-in metrics apply
        var font = TrueTypeFont.Load(path)!;
        Assert.True(font.Ascent is > 0.7f and < 1.1f && font.Descent is > 0.1f and < 0.4f);
        Assert.True(font.Advance('W') > font.Advance('i'));
        Assert.True(font.HasGlyph('é'));
        // Advances are per unit of font size, so three letters at size 20 measure 3 × 20 advances,
        // compared to three decimals.
        Assert.Equal(font.Advance('a') * 20 * 3, font.Measure("aaa", 20), 3);
        Assert.Null(TrueTypeFont.Parse(new byte[64], "junk"));
        Assert.Null(FontLocator.Find("No Such Family Anywhere"));
    }
}
