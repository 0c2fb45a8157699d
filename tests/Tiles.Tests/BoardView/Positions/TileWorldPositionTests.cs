/*
 * Pins the arithmetic that turns a tile's cell and layer into a world position. The expected
 * values are either worked out by hand from the round numbers in Plain, or taken from a second
 * provider that is given the expected offset directly through InitSizesAndPositions. BoardOf
 * builds the boards, and a provider must be given one through RecalculatePositionsForBoard before
 * its positions are read. The tilted provider is checked against the flat one, and the joined
 * provider against the board and hand providers it wraps.
 */
using System.Numerics;
using Platform;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.BoardView;

public class TileWorldPositionTests
{
    /// <summary>
    /// The centre point is away from the origin on all three axes, so leaving it out of a
    /// calculation changes the result. Width, height and depth differ too, which exposes swapped
    /// axes.
    /// </summary>
    private static readonly TileViewSettings Plain = new()
    {
        TileDimensions = new Vector3(100, 120, 10),
        TileSpacing = Vector3.Zero,
        BoardCenterPoint = new Vector3(50, 70, 5),
        TileScaleCoefficientNormal = 1f,
        TileScaleCoefficientBig = 1.5f,
    };

    /// <summary>
    /// The size goes on the board as well as on each tile; with no positions the board is empty but
    /// still has its size.
    /// </summary>
    private static Board BoardOf(TileSize size, params Vector3Int[] positions)
    {
        var board = new Board(new TilePositionProvider()) { TileSize = size };
        foreach (var p in positions) board.AddTile(new Tile(p, 0, TileType.ClassicTile, size));
        return board;
    }

    [Fact]
    public void A_full_even_grid_is_centred_on_the_centre_point_and_odd_layers_sit_half_a_tile_off()
    {
        var provider = new FixedSizeTileWorldPositionProvider(Plain);
        var cells = new List<Vector3Int>();
        for (var x = 0; x < 8; x++)
        for (var y = 0; y < 10; y++) cells.Add(new Vector3Int(x, y, 0));
        provider.RecalculatePositionsForBoard(BoardOf(TileSize.Normal, cells.ToArray()));

        // The grid is 800 × 1200; cell (0, 0) is centred half a tile in from its lower left corner.
        Assert.Equal(new Vector3(50 - 400 + 50, 70 - 600 + 60, 5), provider.GetWorldPosition(new Vector3Int(0, 0, 0)));
        Assert.Equal(new Vector3(50 + 400 - 50, 70 + 600 - 60, 5), provider.GetWorldPosition(new Vector3Int(7, 9, 0)));
        // Odd layers: half a tile right and up (without spacing), one layer step nearer the camera.
        Assert.Equal(new Vector3(-300 + 50, -470 + 60, 5 - 10), provider.GetWorldPosition(new Vector3Int(0, 0, 1)));
        // The way back: a cell's world position must give the same cell again when its layer is
        // named.
        Assert.Equal(new Vector3Int(3, 4, 0), provider.GetLayerPosition(provider.GetWorldPosition(new Vector3Int(3, 4, 0)), 0));
    }

    /// <summary>
    /// The offset is the grid middle (3.5, 4.5) minus the cell, so cell (7, 9) gives (−3.5, −4.5).
    /// On layer 1 the half-tile shift is already part of the position, so the offset shrinks by
    /// half a cell.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 3f, 4f)] // only cell (0, 0) of layer 1: offset (3.5 − 0.5, 4.5 − 0.5)
    [InlineData(0, 0, 0, 3.5f, 4.5f)]
    [InlineData(7, 9, 0, -3.5f, -4.5f)]
    public void A_board_is_moved_in_whole_or_half_cells_to_the_grid_middle(int x, int y, int layer, float offsetX, float offsetY)
    {
        var provider = new FixedSizeTileWorldPositionProvider(Plain);
        var reference = new FixedSizeTileWorldPositionProvider(Plain);
        reference.InitSizesAndPositions(new Vector3(offsetX, offsetY, 0), TileSize.Normal);
        provider.RecalculatePositionsForBoard(BoardOf(TileSize.Normal, new Vector3Int(x, y, layer)));
        // The reference gets the expected offset by hand, so equality here proves the offset that
        // the provider derived from the board.
        Assert.Equal(reference.GetWorldPosition(new Vector3Int(x, y, layer)), provider.GetWorldPosition(new Vector3Int(x, y, layer)));
        // Whatever the cell, the single tile lands on the centre point.
        Assert.Equal(50f, provider.GetWorldPosition(new Vector3Int(x, y, layer)).X, 3);
        Assert.Equal(70f, provider.GetWorldPosition(new Vector3Int(x, y, layer)).Y, 3);
    }

    [Fact]
    public void An_empty_board_takes_the_grid_centre_offset_and_a_big_board_the_big_cells()
    {
        var provider = new FixedSizeTileWorldPositionProvider(Plain);
        var raised = 0;
        provider.SizesAndPositionsChanged += () => raised++;
        provider.RecalculatePositionsForBoard(BoardOf(TileSize.Normal));
        var expected = new FixedSizeTileWorldPositionProvider(Plain);
        expected.InitSizesAndPositions(new Vector3(3.5f, 4.5f, 0), TileSize.Normal);
        Assert.Equal(expected.GetWorldPosition(default), provider.GetWorldPosition(default));
        // One recalculation raises the event once, even for an empty board.
        Assert.Equal(1, raised);

        provider.RecalculatePositionsForBoard(BoardOf(TileSize.Big, new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0)));
        // The big coefficient 1.5 scales all three dimensions: 100 × 120 × 10 becomes 150 × 180 ×
        // 15. Neighbouring cells are then 150 apart, as the spacing is zero.
        Assert.Equal(new Vector3(150, 180, 15), provider.TileTotalSizeWorld);
        Assert.Equal(150f, provider.GetWorldPosition(new Vector3Int(1, 0, 0)).X - provider.GetWorldPosition(new Vector3Int(0, 0, 0)).X, 3);
        Assert.Equal(1f, Plain.GetTileScaleCoefficientBySize(TileSize.Normal));
    }

    [Fact]
    public void The_tilted_board_turns_about_the_centre_line_keeping_layer_depth()
    {
        var tilted = new FixedSizeTileWorldPositionProviderRotatedTiles(Plain);
        var plain = new FixedSizeTileWorldPositionProvider(Plain);
        // One row above the centre row of a board of two rows: rows 4 and 5 straddle the centre.
        var board = BoardOf(TileSize.Normal, new Vector3Int(0, 4, 0), new Vector3Int(0, 5, 0));
        tilted.RecalculatePositionsForBoard(board);
        plain.RecalculatePositionsForBoard(board);
        var angle = 25f * MathF.PI / 180f;
        var w = plain.GetWorldPosition(new Vector3Int(0, 5, 0));
        // Height above the turning line: row 5 lies half a tile, 60, above the centre. Turned by
        // 25 degrees that gives about 54.4 in Y and 25.4 in Z, so the tile lands near Y 124.4 and
        // Z 30.4.
        var r = w.Y - Plain.BoardCenterPoint.Y;
        var t = tilted.GetWorldPosition(new Vector3Int(0, 5, 0));
        Assert.Equal(w.X, t.X, 3);
        Assert.Equal(Plain.BoardCenterPoint.Y + r * MathF.Cos(angle), t.Y, 3);
        // The turn's depth is added to the flat position's own Z, so the layer's distance is kept
        // and not turned with the row.
        Assert.Equal(w.Z + r * MathF.Sin(angle), t.Z, 3);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle), tilted.TileRotation);
        Assert.Equal(Quaternion.Identity, plain.TileRotation);
    }

    [Fact]
    public void The_joined_provider_hands_each_question_to_its_side()
    {
        var board = new FixedSizeTileWorldPositionProvider(Plain);
        var hand = new FixedHand();
        var joined = new TileWorldPositionsProvider(board, hand);
        var raised = 0;
        joined.SizesAndPositionsChanged += () => raised++;
        joined.RecalculatePositionsForBoard(BoardOf(TileSize.Normal, new Vector3Int(2, 2, 0)));
        // The recalculation goes through the joined provider to the board side, whose change event
        // comes back out once.
        Assert.Equal(1, raised);
        Assert.Equal(board.GetWorldPosition(new Vector3Int(2, 2, 0)), joined.GetWorldPosition(new Vector3Int(2, 2, 0)));
        Assert.Equal(new Vector3(3, 0, 0), joined.GetWorldHandPosition(3));
    }

    /// <summary>
    /// Returns the slot index as X, so the asserted (3, 0, 0) can have come from the hand side
    /// alone.
    /// </summary>
    private sealed class FixedHand : ITileWorldPositionProviderHand
    {
        public Vector3 GetWorldHandPosition(int slotIndex) => new(slotIndex, 0, 0);
    }
}
