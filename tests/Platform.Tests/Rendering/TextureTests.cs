/*
 * Checks who may write a texture's pixels and where they live over its lifetime. A texture is open
 * until Done seals it, while decoded and painted-later ones are sealed from the start; a sealed
 * one refuses writes. GpuCopies takes the window's place: Upload copies the pixels and then
 * reports the upload, after which a sealed texture gives up its own array and can be read only
 * through Texture.PixelsOf and a readback. An open texture keeps its array, so it can be changed,
 * applied and uploaded again.
 */
using System.Numerics;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

public class TextureTests
{
    private static readonly Vector2[] Triangle = [new(1, 1), new(7, 1), new(4, 7)];

    // Every way of writing into a texture, on a plain painter (scale 1) and on a scaled one, whose large areas take
    // other paths (row gradients, polygons by rows).
    public static TheoryData<string> Writes => new()
    {
        "SetPixel", "Fill", "Apply", "FillRect", "Paint", "Polygon", "LinearGradient", "Scaled LinearGradient", "Scaled Polygon",
    };

    /// <summary>
    /// Performs the one write that the name picks. The plain cases go to the given texture,
    /// directly or through a new painter on it; the two "Scaled" cases leave it alone and draw on
    /// the scaled painter instead.
    /// </summary>
    private static void Write(string write, Texture texture, TexturePainter scaled)
    {
        var painter = new TexturePainter(texture);
        switch (write)
        {
            case "SetPixel": texture.SetPixel(1, 1, Color32.White); break;
            case "Fill": texture.Fill(Color32.White); break;
            case "Apply": texture.Apply(); break;
            case "FillRect": painter.FillRect(new Rect(0, 0, 4, 4), Color.Red); break;
            case "Paint": painter.Paint(new Rect(0, 0, 4, 4), (_, _) => Color.Red); break;
            case "Polygon": painter.Polygon(Triangle, Color.Red); break;
            case "LinearGradient": painter.LinearGradient(new Rect(0, 0, 8, 8), Color.Black, Color.White, 30f); break;
            case "Scaled LinearGradient": scaled.LinearGradient(new Rect(0, 0, 4, 4), Color.Black, Color.White); break;
            case "Scaled Polygon": scaled.Polygon(Triangle, Color.Red); break;
            // A name added to Writes without a case here fails the theory at its first, open write
            // instead of passing unnoticed.
            default: throw new ArgumentOutOfRangeException(nameof(write), write, null);
        }
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_sealed_texture_refuses_every_write_and_an_open_one_takes_it(string write)
    {
        var open = new Texture(8, 8, "open");
        // The open half passes when the write does not throw; a new scaled painter is made for it
        // because the one below gets sealed.
        Write(write, open, TexturePainter.CreateScaled(4, 4, 2f));
        Assert.False(open.IsSealed);

        var sealedPainter = TexturePainter.CreateScaled(4, 4, 2f, "scaled");
        // Done seals this painter's texture, but the painter is kept so that the "Scaled" cases
        // can try to draw after it.
        sealedPainter.Done();
        var sealedTexture = TexturePainter.Create(8, 8, "sealed", Color.Blue).Done();
        // Cloned because Pixels can hand out the live array, and comparing an array with itself
        // would hide a change.
        var before = (byte[])sealedTexture.Pixels.Clone();
        var version = sealedTexture.Version;
        var error = Assert.Throws<InvalidOperationException>(() => Write(write, sealedTexture, sealedPainter));
        // The error must name the texture that was written to, which for the "Scaled" cases is the
        // painter's own.
        Assert.Contains(write.StartsWith("Scaled", StringComparison.Ordinal) ? "'scaled'" : "'sealed'", error.Message);
        Assert.Equal(before, sealedTexture.Pixels);
        Assert.Equal(version, sealedTexture.Version);
    }

    private sealed class GpuCopies : IRenderOutput, ITextureReadback
    {
        public readonly Dictionary<Texture, byte[]> Uploaded = new();

        public int ReadBacks { get; private set; }

        public void Submit(DrawList drawList)
        {
        }

        public void Upload(Texture texture)
        {
            // The copy has to come before Uploaded(), which makes a sealed texture drop its
            // pixels; reading them afterwards throws. For a texture painted later, this read is
            // also what triggers the painting.
            Uploaded[texture] = (byte[])texture.Pixels.Clone();
            texture.Uploaded();
        }

        public byte[]? ReadPixels(Texture texture)
        {
            ReadBacks++;
            // A texture that was not uploaded has no copy here and yields null.
            return Uploaded.TryGetValue(texture, out var pixels) ? pixels : null;
        }
    }

    [Fact]
    public void The_window_keeps_only_the_gpu_copy_of_a_sealed_texture_and_both_of_an_open_one()
    {
        var gpu = new GpuCopies();
        var painted = TexturePainter.Create(4, 4, "painted", Color.Red).Done();
        var decoded = Texture.FromPng(painted.ToPng(), "decoded")!;
        var open = TexturePainter.Create(4, 4, "open", Color.Green).Texture;
        open.Apply();
        var expected = (byte[])painted.Pixels.Clone();
        Assert.True(decoded.IsSealed);

        // Before the upload a sealed texture still reads (pictures built from another's pixels).
        Assert.Equal(expected, decoded.Pixels);
        foreach (var t in new[] { painted, decoded, open }) gpu.Upload(t);

        foreach (var t in new[] { painted, decoded })
        {
            Assert.False(t.HasPixels);
            Assert.Equal(t.Version, t.UploadedVersion);
            Assert.Contains($"'{t.Name}'", Assert.Throws<InvalidOperationException>(() => t.Pixels).Message);
            Assert.Equal(expected, Texture.PixelsOf(t, gpu));
            // With neither its own pixels nor an output to read back from, the answer is null,
            // whereas the Pixels property throws.
            Assert.Null(Texture.PixelsOf(t, null));
        }

        var reads = gpu.ReadBacks;
        Assert.True(open.HasPixels);
        // The very same array comes back, and the unchanged count below shows that the GPU copy
        // was not asked for.
        Assert.Same(open.Pixels, Texture.PixelsOf(open, gpu));
        Assert.Equal(reads, gpu.ReadBacks);
        // An open texture is painted again and uploaded again.
        open.SetPixel(0, 0, Color32.White);
        open.Apply();
        // Apply moves Version past UploadedVersion, and this difference is what marks the GPU copy
        // as out of date.
        Assert.NotEqual(open.Version, open.UploadedVersion);
        gpu.Upload(open);
        Assert.Equal(Color32.White, open.GetPixel(0, 0));
    }
    [Fact]
    public void A_texture_painted_later_paints_once_when_first_uploaded_or_read_the_pixels_painting_at_once_gives()
    {
        static void Art(TexturePainter p)
        {
            p.Circle(new Vector2(5f, 3f), 2.5f, Color.Red);
            p.FillRect(new Rect(0, 0, 3, 2), Color.Green);
        }

        var now = TexturePainter.Create(10, 6, "now", Color.Blue);
        Art(now);
        var expected = (byte[])now.Done().Pixels.Clone();
        var gpu = new GpuCopies();
        var paintings = 0;
        // Each call makes a separate texture with its own pending painting, while the counter is
        // shared: two textures painted once each give 2.
        Texture Later(string name) => TexturePainter.PaintedLater(10, 6, name, Color.Blue, p =>
        {
            paintings++;
            Art(p);
        });

        var uploaded = Later("uploaded");
        // HasPixels is true because the pixels can be had on demand; HoldsPixels is false because
        // nothing has been painted yet.
        Assert.Equal((10, 6, true, true, false), (uploaded.Width, uploaded.Height, uploaded.IsSealed, uploaded.HasPixels, uploaded.HoldsPixels));
        Assert.Equal(0, paintings);
        Assert.Throws<InvalidOperationException>(() => uploaded.SetPixel(0, 0, Color32.White));
        gpu.Upload(uploaded);
        Assert.Equal(1, paintings);
        Assert.Equal(expected, gpu.Uploaded[uploaded]);
        Assert.False(uploaded.HasPixels);
        Assert.Equal(expected, Texture.PixelsOf(uploaded, gpu));

        // Read before its upload: painted then, once, and the upload takes those pixels.
        var read = Later("read");
        // Pixel (1, 1) lies in the 3 × 2 green rect that Art draws last, so green shows that the
        // painting ran to its end.
        Assert.Equal(new Color32(0, 255, 0, 255), read.GetPixel(1, 1));
        Assert.Equal(2, paintings);
        gpu.Upload(read);
        Assert.Equal(2, paintings);
        Assert.Equal(expected, gpu.Uploaded[read]);
    }
}
