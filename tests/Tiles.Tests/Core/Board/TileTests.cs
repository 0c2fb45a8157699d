/*
 * Pins down the rules of a single tile without a board: when its events fire, which covers hide
 * it, what blocks it and what Reset keeps. NewTile gives a tile on even layer 0 unless told
 * otherwise, and the layer's parity decides which cells above count as its quarters. Tests drive
 * the tile through its setters and cover methods, then compare event counts with the resulting
 * flags. Being visible and being selectable are separate: one quarter cover ends the second but
 * not the first.
 */
using Platform;
using Xunit;

namespace Tiles.Tests.Core;

public class TileTests
{
    private static Tile NewTile(int x = 2, int y = 3, int z = 0) => new(new Vector3Int(x, y, z), 4, TileType.ClassicTile, TileSize.Normal);

    [Fact]
    public void SettingTheCurrentStateRaisesNothingAndKeepsMoveImmediate()
    {
        var tile = NewTile();
        var raised = 0;
        tile.StateChanged += _ => raised++;
        tile.MoveImmediate = true;
        // A new tile is already OnBoard, so this assignment is no change. MoveImmediate stays set
        // and waits for the next real one.
        tile.State = TileStates.OnBoard;
        Assert.Equal(0, raised);
        Assert.True(tile.MoveImmediate);
    }

    [Fact]
    public void StateSubscribersSeeMoveImmediateWhichIsClearedAfterwards()
    {
        var tile = NewTile();
        var seen = new List<(TileStates, bool)>();
        tile.StateChanged += t => seen.Add((t.State, t.MoveImmediate));
        // The second subscriber shows when the flag is cleared: after the handlers have run, not
        // after the first of them.
        tile.StateChanged += t => seen.Add((t.State, t.MoveImmediate));
        tile.MoveImmediate = true;
        tile.State = TileStates.InHand;
        Assert.Equal([(TileStates.InHand, true), (TileStates.InHand, true)], seen);
        Assert.False(tile.MoveImmediate);
    }

    [Fact]
    public void DarkeningRaisesOnlyOnChange()
    {
        var tile = NewTile();
        var raised = 0;
        tile.IsDarkenedChanged += _ => raised++;
        tile.IsDarkened = false;
        tile.IsDarkened = true;
        tile.IsDarkened = true;
        tile.IsDarkened = false;
        // Only false to true and true to false count; the first assignment and the repeated true
        // change nothing.
        Assert.Equal(2, raised);
    }

    // Covers of an even-layer tile at (2, 3): its quarters on odd layers are (1, 3), (2, 2), (1, 2), (2, 3).
    public static TheoryData<string, int[][], bool> VisibilityCases => new()
    {
        { "three quarters", [[1, 3, 1], [2, 2, 1], [1, 2, 1]], true },
        { "four quarters", [[1, 3, 1], [2, 2, 1], [1, 2, 1], [2, 3, 1]], false },
        { "same cell two layers up", [[2, 3, 2]], false },
        { "quarters split over layers 1 and 3", [[1, 3, 1], [2, 2, 1], [1, 2, 3], [2, 3, 3]], false },
        { "same quarter on two layers", [[1, 3, 1], [2, 2, 1], [1, 2, 1], [1, 2, 3]], true },
        { "none", [], true },
    };

    /// <summary>
    /// A tile is hidden by a cover in its own cell on a layer of the same parity, or once all four
    /// distinct quarters are covered, on whichever layers. In the "same quarter on two layers" case
    /// there are four covers, but (1, 2) counts once, so three quarters are covered and the tile
    /// stays visible.
    /// </summary>
    [Theory]
    [MemberData(nameof(VisibilityCases))]
    public void VisibilityFollowsTheQuarterRule(string name, int[][] covers, bool visible)
    {
        var tile = NewTile();
        foreach (var c in covers) tile.AddTileAbove(new Vector3Int(c[0], c[1], c[2]));
        Assert.True(visible == tile.IsVisible, name);
    }

    [Fact]
    public void AnOddLayerTileIsHiddenBySameParityOrByFourQuarters()
    {
        var odd = NewTile(2, 3, 1);
        // For an odd-layer tile the quarters lie on the other side: (2, 3), (3, 3), (2, 4) and (3,
        // 4) on even layers. The last one is added on layer 4 to show that quarters add up across
        // layers.
        foreach (var (x, y) in new[] { (2, 3), (3, 3), (2, 4) }) odd.AddTileAbove(new Vector3Int(x, y, 2));
        Assert.True(odd.IsVisible);
        odd.AddTileAbove(new Vector3Int(3, 4, 4));
        Assert.False(odd.IsVisible);

        var covered = NewTile(2, 3, 1);
        covered.AddTileAbove(new Vector3Int(2, 3, 3));
        Assert.False(covered.IsVisible);
    }

    [Fact]
    public void LosingAQuarterCoverShowsTheTileAgainAndRemovingAnAbsentCoverChangesNothing()
    {
        var tile = NewTile();
        Vector3Int[] quarters = [new(1, 3, 1), new(2, 2, 1), new(1, 2, 1), new(2, 3, 1)];
        var events = 0;
        tile.HasTilesAboveChanged += _ => events++;
        foreach (var q in quarters) tile.AddTileAbove(q);
        Assert.False(tile.IsVisible);
        // The event reports the step from no cover to some cover, so four added covers raise it
        // once. It fires again only when the last cover goes, which makes two by the end.
        Assert.Equal(1, events);

        tile.RemoveTileAbove(new Vector3Int(9, 9, 1));
        Assert.False(tile.IsVisible);
        Assert.Equal(4, tile.TilesAboveCount);
        Assert.Equal(1, events);

        tile.RemoveTileAbove(quarters[2]);
        Assert.True(tile.IsVisible);
        // Removal keeps the remaining covers in the order they were added.
        Assert.Equal([quarters[0], quarters[1], quarters[3]], tile.AboveTilesPositions!);
        Assert.True(tile.HasTilesAbove);

        foreach (var q in new[] { quarters[0], quarters[1], quarters[3] }) tile.RemoveTileAbove(q);
        Assert.False(tile.HasTilesAbove);
        Assert.Equal(2, events);
        Assert.Equal(0, tile.TilesAboveCount);
        // Once covered, a tile keeps an empty list after the last removal, whereas a tile that had
        // no cover at all has null. Callers have to handle both.
        Assert.NotNull(tile.AboveTilesPositions);
    }

    [Fact]
    public void AddingACoverTwiceIsLoggedAndChangesNothing()
    {
        using var log = Log.Capture();
        var tile = NewTile();
        var events = 0;
        tile.HasTilesAboveChanged += _ => events++;
        tile.AddTileAbove(new Vector3Int(2, 3, 1));
        tile.AddTileAbove(new Vector3Int(2, 3, 1));
        Assert.Equal(1, tile.TilesAboveCount);
        Assert.Equal(1, events);
        var error = Assert.Single(log.Entries);
        // The duplicate is reported as an error rather than thrown, and neither the count nor the
        // event reacts to it.
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("Tile (2, 3, 0) already has tile above with position (2, 3, 1)", error.Message);
    }

    [Fact]
    public void ANeverCoveredTileHasNoCoverList()
    {
        var tile = NewTile();
        Assert.Equal(0, tile.TilesAboveCount);
        Assert.Null(tile.AboveTilesPositions);
        Assert.False(tile.HasTilesAbove);
        Assert.True(tile.IsVisible);
        Assert.True(tile.IsSelectable);
    }

    [Fact]
    public void ResetKeepsCoversStateAndDarkeningSubscribersButDropsTheRest()
    {
        var tile = NewTile();
        int darkened = 0, state = 0, above = 0;
        tile.IsDarkenedChanged += _ => darkened++;
        tile.StateChanged += _ => state++;
        tile.HasTilesAboveChanged += _ => above++;
        tile.AddTileAbove(new Vector3Int(2, 3, 2));
        tile.State = TileStates.InHand;
        tile.IsMovedByMagicMatch = true;
        tile.Block("a_tile_is_selected");
        Assert.True(tile.IsInteractionBlocked);

        tile.Reset();

        Assert.False(tile.IsMovedByMagicMatch);
        Assert.False(tile.IsInteractionBlocked);
        Assert.Equal(TileStates.InHand, tile.State);
        Assert.Equal([new Vector3Int(2, 3, 2)], tile.AboveTilesPositions!);
        Assert.False(tile.IsVisible);
        tile.IsDarkened = true;
        tile.State = TileStates.Matched;
        tile.RemoveTileAbove(new Vector3Int(2, 3, 2));
        // The state and cover handlers each counted their one event before Reset and missed the
        // later change. The darkening handler counted its one event after Reset, so that
        // subscription survived.
        Assert.Equal((1, 1, 1), (darkened, state, above));
    }

    [Fact]
    public void BlockReasonsAreASetAndSelectabilityNeedsBoardAndNoCover()
    {
        var tile = NewTile();
        tile.Block("a");
        tile.Block("a");
        tile.Block("b");
        // A reason added twice is gone after one Unblock, so reasons are not counted. The tile
        // stays blocked here because of "b" alone.
        tile.Unblock("a");
        Assert.True(tile.IsInteractionBlocked);
        tile.Unblock("missing");
        tile.Unblock("b");
        Assert.False(tile.IsInteractionBlocked);

        tile.State = TileStates.InHand;
        Assert.False(tile.IsSelectable);
        Assert.False(tile.IsOnBoard);
        tile.State = TileStates.OnBoard;
        // One quarter is enough to prevent selection, although three quarters are still open and
        // the tile remains visible.
        tile.AddTileAbove(new Vector3Int(1, 3, 1));
        Assert.False(tile.IsSelectable);
        Assert.True(tile.IsVisible);
    }

    [Fact]
    public void ToStringNamesIconPositionAndFlags()
    {
        var tile = NewTile();
        // A cover in the same cell two layers up hides the tile, which gives the False for
        // IsVisible in the text.
        tile.AddTileAbove(new Vector3Int(2, 3, 2));
        Assert.Equal("Tile icon 4 at (2, 3, 0) IsVisible: False IsSelectable: False State: OnBoard HasTilesAbove: True", tile.ToString());
    }
}
