/*
 * Checks the packed texture that holds the board's tile pictures, and the height calculation used
 * to plan such a texture. The first test reads the finished atlas: it compares the pictures'
 * rectangles pair by pair and counts painted pixels through Visible. The second builds small
 * atlases of its own from plain sizes, so its expected heights do not depend on the art.
 */
using Platform;
using Platform.Rendering;
using Xunit;

namespace Tiles.Tests.BoardView;

public class TileArtTests
{
    [Fact]
    public void The_board_atlas_holds_every_board_picture_apart_is_as_tall_as_they_need_and_is_sealed()
    {
        // The shine frames must stay last in this list: the blank check below drops the final
        // FrameCount entries to leave the icons and bodies.
        var pictures = TileArt.DefaultIcons
            .Concat([TileArt.Body(TileType.ClassicTile), TileArt.Body(TileType.Match4), TileArt.Body(TileType.Teleporting)])
            .Concat(TileShine.Frames)
            .ToList();
        var atlas = TileArt.Atlas.Texture;

        Assert.All(pictures, p => Assert.Same(atlas, p.Texture));
        // Painted once, then only drawn: the window keeps the GPU copy alone.
        Assert.True(atlas.IsSealed);
        Assert.Equal(TileArt.AtlasWidth, atlas.Width);
        Assert.Equal(pictures.Max(p => (int)p.Rect.YMax), atlas.Height);
        for (var i = 0; i < pictures.Count; i++)
        {
            var a = pictures[i].Rect;
            Assert.True(a.X >= 0 && a.Y >= 0 && a.XMax <= atlas.Width && a.YMax <= atlas.Height, $"{pictures[i].Name} lies outside the atlas");
            for (var j = i + 1; j < pictures.Count; j++)
            {
                var b = pictures[j].Rect;
                // A padded gap on one axis, on either side, is enough; two pictures may share rows
                // or columns as long as the other axis parts them.
                var apart = a.XMax + ArtAtlas.Padding <= b.X || b.XMax + ArtAtlas.Padding <= a.X || a.YMax + ArtAtlas.Padding <= b.Y || b.YMax + ArtAtlas.Padding <= a.Y;
                Assert.True(apart, $"{pictures[i].Name} and {pictures[j].Name} overlap or touch");
            }
        }

        // Each icon and body is painted; the shine's band enters the face from its third frame on.
        Assert.All(pictures.Take(pictures.Count - TileShine.FrameCount), p => Assert.True(Visible(atlas, p.Rect) > 0, $"{p.Name} is blank"));
        Assert.All(TileShine.Frames.Skip(2), p => Assert.True(Visible(atlas, p.Rect) > 0, "a shine frame is blank"));
        // Any other type shows the classic body.
        Assert.Same(TileArt.Body(TileType.ClassicTile), TileArt.Body('x'));
    }

    /// <summary>
    /// Counts pixels with any alpha; the lower edges are included and XMax and YMax are not, so a
    /// neighbour's pixels are not counted.
    /// </summary>
    private static int Visible(Texture t, Rect r)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
        for (var x = (int)r.X; x < (int)r.XMax; x++) n += t.GetPixel(x, y).A > 0 ? 1 : 0;
        return n;
    }

    /// <summary>
    /// Regions fill a row from left to right, and the tallest sets the row's height. In width 100,
    /// 49 + 49 leaves 2 for the padding and shares a row, while 49 + 50 leaves 1 and wraps. No
    /// padding follows the last row.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 40, 10, 40, 20, 40, 5 }, 20 + ArtAtlas.Padding + 5)]
    [InlineData(100, new[] { 49, 30, 49, 30 }, 30)]
    [InlineData(100, new[] { 49, 30, 50, 30 }, 30 + ArtAtlas.Padding + 30)]
    [InlineData(100, new[] { 100, 7 }, 7)]
    public void The_height_an_atlas_needs_is_where_its_last_row_ends(int width, int[] sizes, int height)
    {
        var regions = Enumerable.Range(0, sizes.Length / 2).Select(i => (sizes[2 * i], sizes[2 * i + 1])).ToList();
        Assert.Equal(height, ArtAtlas.HeightFor(width, regions));
        // Reserving the same regions in an atlas of that height fits exactly.
        var atlas = new ArtAtlas(width, height, "planned");
        foreach (var (w, h) in regions) atlas.Reserve(w, h);
        Assert.Throws<InvalidOperationException>(() => atlas.Reserve(width, height + 1));
    }
}
