/*
 * Builds UI graphics under a headless host, reads their generated meshes back and compares
 * positions, colours and texture coordinates with values worked out by hand. Node supplies the
 * rectangle, and its pivot decides where the local origin lies, which the expected coordinates
 * depend on. GradientImage adds an Image with a gradient modifier on top of that. The tests change
 * a property and then call GetMesh again, since the new values show in a newly read mesh.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Tiles.TileGame.Scripts.Utils.Ui;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The starburst's rays, the gradient's bands and the mirror, read back from the meshes they build.</summary>
public class MeshEffectsTests
{
    /// <summary>
    /// Both anchors sit at the parent's centre, so the size is the rectangle's own and doesn't
    /// stretch with the canvas. Pivot (0, 0) makes a 100 by 40 node run from (0, 0) to (100, 40);
    /// pivot (0.5, 0.5) puts the origin in its middle.
    /// </summary>
    private static RectTransform Node(Vector2 pivot, Vector2 size)
    {
        var canvas = Ui.Canvas("Main");
        var rt = Ui.Node("Effect", canvas.Transform);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pivot, Vector2.Zero, size);
        return rt;
    }

    /// <summary>
    /// Atan2 gives angles from -180 to 180; negative ones are moved up a full turn, so (0, -1)
    /// gives 270 rather than -90.
    /// </summary>
    private static float Degrees(Vector3 p)
    {
        var a = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        return a < 0 ? a + 360f : a;
    }

    [Fact]
    public void Four_rays_are_centred_on_the_quarters_turned_by_half_a_turn_and_alternate_in_width()
    {
        using var host = new TestHost();
        var burst = Node(new Vector2(0.5f, 0.5f), new Vector2(200, 200)).GameObject.AddComponent<StarburstGraphic>();
        burst.Segments = 4;
        // The expected spans are these fractions of a full turn: 0.2 * 360 = 72 for the rays at
        // index 0 and 2, 0.1 * 360 = 36 for those at 1 and 3.
        burst.Spacing = 0.2f;
        burst.OddSpacing = 0.1f;
        burst.Color = new Color(1f, 0.5f, 0f);
        var mesh = burst.GetMesh();
        // Three vertices for each of the four rays: two outer corners and the tip at the origin.
        Assert.Equal(12, mesh.CurrentVertCount);
        float[] centres = [90, 180, 270, 360];
        float[] spans = [72, 36, 72, 36];
        for (var i = 0; i < 4; i++)
        {
            var a = mesh.Vertices[3 * i].Position;
            var b = mesh.Vertices[3 * i + 1].Position;
            Assert.Equal(Vector3.Zero, mesh.Vertices[3 * i + 2].Position);
            Assert.Equal(100f, a.Length(), 0.01f); // the radius is the pivot's distance from the left edge
            var start = Degrees(a);
            // The added turn handles a ray whose corners lie on both sides of 0 degrees: for the
            // second ray they stand at 342 and 18, and (18 - 342 + 360) % 360 is 36.
            var span = (Degrees(b) - start + 360f) % 360f;
            Assert.Equal(spans[i], span, 0.01f);
            var centre = (start + span / 2f + 180f) % 360f; // the negative radius turns the ray round
            // The last centre, 360, is reduced to 0 to match the range of the measured angle.
            Assert.Equal(centres[i] % 360f, centre, 0.01f);
            // The 0.5 green channel is 127.5 of 255 and is expected rounded up to 128.
            Assert.Equal(new Color32(255, 128, 0, 255), mesh.Vertices[3 * i].Color);
        }
        // Each triangle is A, C, B; the corners carry the three texture coordinates.
        Assert.Equal([0, 2, 1], mesh.Indices[..3].ToArray());
        Assert.Equal(new Vector4(0, 1, 0, 0), mesh.Vertices[0].Uv0);
        Assert.Equal(new Vector4(1, 1, 0, 0), mesh.Vertices[1].Uv0);
        Assert.Equal(new Vector4(1, 0, 0, 0), mesh.Vertices[2].Uv0);

        // No segments must give an empty mesh rather than an error or leftover rays.
        burst.Segments = 0;
        Assert.Equal(0, burst.GetMesh().CurrentVertCount);
    }

    /// <summary>
    /// The pivot at the lower left puts the edges at x 0 and 100 and y 0 and 40, so the tests can
    /// tell an edge by its coordinate.
    /// </summary>
    private static (Image Image, MultiplyGradientColor Gradient) GradientImage(params GradientColorKey[] keys)
    {
        var image = Node(new Vector2(0, 0), new Vector2(100, 40)).GameObject.AddComponent<Image>();
        var gradient = image.GameObject.AddComponent<MultiplyGradientColor>();
        gradient.SetGradientColor(new Gradient(keys));
        return (image, gradient);
    }

    [Fact]
    public void Two_keys_colour_the_start_edge_and_the_end_edge_of_each_quad()
    {
        using var host = new TestHost();
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var (image, gradient) = GradientImage(new(red, 0), new(blue, 1));
        var v = image.GetMesh().Vertices;
        // The quad is two triangles that share no vertices, hence six and not four.
        Assert.Equal(6, v.Length);
        Color32 r = red, b = blue;
        // Across: the left edge (x 0) in the first key's colour, the right edge (x 100) in the second's.
        for (var i = 0; i < 6; i++) Assert.Equal(v[i].Position.X == 0 ? r : b, v[i].Color);

        // With the flag's initial value the colours ran along x; set to false, they run along y.
        gradient.IsVertical = false;
        v = image.GetMesh().Vertices;
        for (var i = 0; i < 6; i++) Assert.Equal(v[i].Position.Y == 0 ? r : b, v[i].Color);

        // Multiplying white (255) vertices by a full channel gives 254.
        gradient.MultiplyVertexColor = true;
        // IsVertical is still false, so white belongs to y 0 and red to y 40.
        gradient.SetGradientColor(new Gradient(new GradientColorKey(Color.White, 0), new GradientColorKey(red, 1)));
        v = image.GetMesh().Vertices;
        Assert.Equal(new Color32(254, 254, 254, 254), v[0].Color);
        Assert.Equal(new Color32(254, 0, 0, 254), v.ToArray().First(x => x.Position.Y == 40).Color);
    }

    [Fact]
    public void A_middle_key_adds_a_band_whose_edge_sits_at_its_time_and_a_single_key_draws_nothing()
    {
        using var host = new TestHost();
        var (image, gradient) = GradientImage(new(Color.White, 0), new(new Color(0, 1, 0), 0.5f), new(Color.Black, 1));
        var v = image.GetMesh().Vertices;
        // The middle key cuts the quad into two bands of six vertices each.
        Assert.Equal(12, v.Length);
        Assert.Equal(12, image.GetMesh().CurrentIndexCount);
        // start1, start2, m2, m2, m1, start1: the middle edge halfway across, in the middle key's colour.
        Assert.Equal(50f, v[2].Position.X, 0.001f);
        Assert.Equal(40f, v[2].Position.Y, 0.001f);
        Assert.Equal(50f, v[4].Position.X, 0.001f);
        Assert.Equal(0f, v[4].Position.Y, 0.001f);
        Assert.Equal(new Color32(0, 255, 0, 255), v[2].Color);
        // The texture coordinate is interpolated with the position, so the image isn't distorted
        // at the cut.
        Assert.Equal(0.5f, v[2].Uv0.X, 0.001f);

        // One key spans no band, so the image loses its whole mesh and isn't drawn in a plain
        // colour.
        gradient.SetGradientColor(new Gradient(new GradientColorKey(Color.White, 0.3f)));
        Assert.Equal(0, image.GetMesh().CurrentVertCount);
    }

    /// <summary>
    /// A flip maps x to 100 - x and y to 40 - y, so the corner at (0, 0) lands on the x and y given
    /// in each row.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, 100f, 0f)]
    [InlineData(false, true, 0f, 40f)]
    [InlineData(true, true, 100f, 40f)] // both: a half turn about the centre
    public void The_mirror_flips_about_the_rectangle_centre(bool horizontal, bool vertical, float x, float y)
    {
        using var host = new TestHost();
        var image = Node(new Vector2(0, 0), new Vector2(100, 40)).GameObject.AddComponent<Image>();
        var mirror = image.GameObject.AddComponent<ImageMeshModifier>();
        mirror.FlipHorizontal = horizontal;
        mirror.FlipVertical = vertical;
        var v = image.GetMesh().Vertices;
        Assert.Equal(6, v.Length);
        // The lower-left corner (uv 0, 0) moves to the mirrored corner; its texture coordinate stays.
        var corner = v[0];
        // Shows that the first vertex is still the one with uv (0, 0), so the position below
        // belongs to the same corner.
        Assert.Equal(new Vector4(0, 0, 0, 0), corner.Uv0);
        Assert.Equal(new Vector3(x, y, 0), corner.Position);
    }
}
