/*
 * Checks which icon and which tint a tile gets, and how the icon art is painted. The icon
 * providers run on sprites named by prefix and index, so the name of a result shows which set and
 * position it came from. The tint tests ask a TileColorProvider about two stacked tiles from
 * CoveredPair. The last test paints real icon sets and inspects their pixels and shared textures.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.BoardView;

// The tile art is a process-wide cache that the shared reset clears: these run apart from the tests that reset it.
[Collection("Global")]
public class TileIconAndColorTests
{
    /// <summary>
    /// One blank pixel serves all the fake icons, because only their names are compared.
    /// </summary>
    private static readonly Texture Pixel = new(1, 1, "icon");

    private static Sprite[] Icons(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => new Sprite(Pixel, name: prefix + i)).ToArray();

    /// <summary>
    /// The offset is added and wrapped at 20: 5 + 17 = 22 gives d2. An offset outside the set is
    /// ignored, not wrapped: 25 gives d3, where wrapping would give d8. An icon number outside the
    /// set gives null.
    /// </summary>
    [Theory]
    [InlineData(5, 17, "d2")]
    [InlineData(5, 3, "d8")]
    [InlineData(0, 3, "d3")]
    [InlineData(20, 3, "d3")]
    [InlineData(25, 3, "d3")]
    [InlineData(-2, 3, "d3")]
    [InlineData(5, 20, null)]
    [InlineData(5, -1, null)]
    public void Map_icons_are_the_default_set_turned_by_the_offset(int offset, int icon, string? expected)
    {
        var model = new GameModel(new FakeStopwatches()) { Data = new GameModelData { IconsOffset = offset } };
        var provider = new TileIconWithOffsetProvider(model, new TileIconsContainer(Icons("d", 20)));
        Assert.Equal(expected, provider.GetIcon(icon)?.Name);
        Assert.Equal(20, provider.IconsCount);
    }

    [Fact]
    public void Daily_challenge_icons_are_the_season_then_the_defaults_from_eleven_and_wrap()
    {
        var season = new TileIconsAsset(Icons("s", 6));
        var events = new GameEvents();
        var model = new Season("icons-winter");
        var loaded = new List<string>();
        var provider = new TileIconsAssetProviderAssetBundles(new TileIconsContainer(Icons("d", 20)), model, events, key =>
        {
            loaded.Add(key);
            return season;
        });
        // The season's icons are loaded by the constructor, before Initialize is called.
        Assert.Equal(["icons-winter"], loaded);
        // Six season icons, then defaults 11 to 19, make 15. So icon 6 is d11, and icon 15 wraps
        // to s0, while a negative number gives null.
        Assert.Equal(6 + 9, provider.IconsCount);
        Assert.Equal("s5", provider.GetIcon(5)?.Name);
        Assert.Equal("d11", provider.GetIcon(6)?.Name);
        Assert.Equal("s0", provider.GetIcon(15)?.Name);
        Assert.Null(provider.GetIcon(-1));

        // A bundle missing from the cache keeps the season loaded before; the list is built again on a new game.
        provider.Initialize();
        // Eleven defaults end at index 10, so none is left from eleven on, and there is no season
        // either. The list is empty, and asking it for icon 0 must give null.
        var fresh = new TileIconsAssetProviderAssetBundles(new TileIconsContainer(Icons("d", 11)), new Season(null), events, _ => null);
        Assert.Equal(0, fresh.IconsCount);
        Assert.Null(fresh.GetIcon(0));
        events.InvokeGameModelInitialized(new GameModel(new FakeStopwatches()));
        // The fresh provider's loader does not write to this list, so the second entry comes from
        // the first provider.
        Assert.Equal(2, loaded.Count);
        provider.Dispose();
    }

    /// <summary>
    /// Each channel moves from 1 towards the blocked colour by the blocked alpha, and alpha itself
    /// does the same. At alpha 0.5, red goes from 1 halfway to 0.2, which is 0.6, and alpha goes
    /// from 1 halfway to 0.5, which is 0.75.
    /// </summary>
    public static TheoryData<string, Color, float, float, float, float> Tints => new()
    {
        { "alpha 0 gives white", new Color(0.2f, 0.4f, 0.6f, 0f), 1f, 1f, 1f, 1f },
        { "alpha 1 gives the colour", new Color(0.2f, 0.4f, 0.6f, 1f), 0.2f, 0.4f, 0.6f, 1f },
        { "alpha 0.5 gives halfway and 0.75", new Color(0.2f, 0.4f, 0.6f, 0.5f), 0.6f, 0.7f, 0.8f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void A_covered_tile_blends_white_towards_the_blocked_colour_by_its_alpha(string _, Color blocked, float r, float g, float b, float a)
    {
        var colors = new TileColorProvider(new TileColorsContainer { BlockedColor = blocked });
        var (covered, _) = CoveredPair();
        var c = colors.GetColor(covered);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// The steps build on one another to show which rule wins. Darkening beats the teleporting
    /// colour and also the white of a tile in the hand, and the teleporting colour is returned as
    /// it is, without blending by its alpha.
    /// </summary>
    [Fact]
    public void The_tint_follows_darkening_teleporting_cover_and_the_hand()
    {
        var teleport = new Color(0.5f, 0.4f, 0.9f, 0.3f);
        var tutorial = new Color(0f, 0f, 0f, 1f);
        var colors = new TileColorProvider(new TileColorsContainer { BlockedColor = new Color(0.5f, 0.5f, 0.5f, 1f), TeleportingTileBlockedColor = teleport, TutorialBlockedColor = tutorial });
        var (covered, top) = CoveredPair();
        Assert.Equal(Color.White, colors.GetColor(top));
        covered.TileType = TileType.Teleporting;
        Assert.Equal(teleport, colors.GetColor(covered));
        covered.IsDarkened = true;
        Assert.Equal(tutorial, colors.GetColor(covered));
        top.State = TileStates.InHand;
        Assert.Equal(Color.White, colors.GetColor(top));
        top.IsDarkened = true;
        Assert.Equal(tutorial, colors.GetColor(top));
    }

    /// <summary>
    /// Places two tiles at the same x and y, at heights 0 and 2. The assert guards the setup, since
    /// the tint tests mean nothing if the lower tile is not covered.
    /// </summary>
    private static (Tile Covered, Tile Top) CoveredPair()
    {
        var board = new Board(new TilePositionProvider());
        var covered = new Tile(new Vector3Int(1, 1, 0), 0, TileType.ClassicTile, TileSize.Normal);
        var top = new Tile(new Vector3Int(1, 1, 2), 0, TileType.ClassicTile, TileSize.Normal);
        board.AddTile(covered);
        board.AddTile(top);
        Assert.True(covered.HasTilesAbove);
        return (covered, top);
    }

    [Fact]
    public void Icon_sets_are_painted_from_the_icon_fonts_or_as_shapes_when_a_font_is_missing()
    {
        var glyphs = TileArt.PaintIconSet("test-icons", [new TileIconGlyph("star", TileArt.MaterialDesignFont, 0xF4CE, Color.White)], 0);
        // The font path does not exist, so this set has to come out as painted shapes.
        var painted = TileArt.PaintIconSet("test-shapes", [new TileIconGlyph("missing", "/nonexistent/font.ttf", 0xF4CE, Color.White)], 0);
        foreach (var set in new[] { glyphs, painted })
        {
            var sprite = Assert.Single(set);
            var covered = 0;
            var t = sprite.Texture;
            var r = sprite.Rect;
            // Scans only the sprite's own rectangle, since its texture can hold other pictures as
            // well.
            for (var y = (int)r.Y; y < (int)r.YMax; y++)
            for (var x = (int)r.X; x < (int)r.XMax; x++) covered += t.GetPixel(x, y).A > 200 ? 1 : 0;
            // Between a tenth and nine tenths of the cell must be nearly opaque, which rules out
            // both an empty icon and a solid block.
            Assert.InRange(covered, TileArt.IconCell * TileArt.IconCell / 10, TileArt.IconCell * TileArt.IconCell * 9 / 10);
            Assert.Equal(TileArt.IconWorldSize, sprite.WorldSize.X, 3);
        }

        Assert.True(TileArt.DefaultSet.Count >= 24);
        // The board draws from one texture: bodies, icons and shine share the atlas.
        Assert.Same(TileArt.Body(TileType.ClassicTile).Texture, TileArt.DefaultIcons[0].Texture);
        Assert.Same(TileArt.Body(TileType.Teleporting).Texture, TileShine.Frames[0].Texture);
        // A repeated font and codepoint pair would give two icon numbers the same glyph.
        Assert.Equal(TileArt.DefaultSet.Count, TileArt.DefaultSet.Select(i => (i.Font, i.Codepoint)).Distinct().Count());
    }

    /// <summary>
    /// A daily challenge whose scrapbook carries nothing but the bundle key; a null key stands for
    /// a challenge without season icons.
    /// </summary>
    private sealed class Season(string? key) : IDailyChallengeModel
    {
        public IScrapbook? CurrentScrapbook { get; } = new Book(key);

        private sealed class Book(string? key) : IScrapbook
        {
            public IReadOnlyList<IScrapbookPicture> Pictures => [];
            public int CurrentPictureIndex => 0;
            public LevelConfig? GetLevelConfigForSegment(int segmentIndex) => null;
            public string? TileIconsAssetBundleKey => key;
        }
    }
}
