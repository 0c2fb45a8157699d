/*
 * Checks the board through its public calls: which tiles cover which, how layers and slots are
 * kept, the order of iteration, the logging of refused calls and the random pick. The tests share
 * no state; those on the board build one with NewBoard and mostly fill it through Add. Add order
 * matters, because covers are handed to the tiles below at the moment a tile is added. Random
 * picks are driven by ScriptedRandom, whose fixed draws let a result be traced and its calls
 * counted. The last two tests bypass the board and call TileLayerMap and TilePositionProvider
 * directly.
 */
using Platform;
using Xunit;

namespace Tiles.Tests.Core;

public class BoardTests
{
    private static Board NewBoard() => new(new TilePositionProvider());

    /// <summary>
    /// Returns the tile even if the board refuses it, so a test that reuses an occupied position
    /// would hold a tile that is not on the board.
    /// </summary>
    private static Tile Add(IBoard board, int x, int y, int z, int icon = 0)
    {
        var tile = new Tile(new Vector3Int(x, y, z), icon, TileType.ClassicTile, TileSize.Normal);
        board.AddTile(tile);
        return tile;
    }

    private static Vector3Int P(int x, int y, int z) => new(x, y, z);

    [Fact]
    public void AnOddTileCoversTheFourEvenTilesUnderIt()
    {
        var board = NewBoard();
        // x steps before y here because the board reaches the cells under (2, 3, 1) in that order,
        // and the events are compared in sequence.
        var below = new[] { Add(board, 2, 3, 0), Add(board, 3, 3, 0), Add(board, 2, 4, 0), Add(board, 3, 4, 0) };
        var untouched = Add(board, 1, 3, 0);
        var events = new List<Tile>();
        // Subscribing after the first adds keeps the list down to what the covering tile causes.
        foreach (var t in below.Append(untouched)) t.HasTilesAboveChanged += events.Add;

        Add(board, 2, 3, 1);

        Assert.Equal(below, events);
        foreach (var t in below) Assert.Equal([P(2, 3, 1)], t.AboveTilesPositions!);
        // An uncovered tile can have a null list rather than an empty one, so readers need a
        // fallback such as ?? [].
        Assert.Null(untouched.AboveTilesPositions);
    }

    [Fact]
    public void AnEvenTileCoversFourQuartersOfTheOddLayerAndTheSameCellTwoLayersDown()
    {
        var board = NewBoard();
        // Bottom up, as a deal adds them: an added tile does not pick up covers from tiles already above it.
        var bottom = Add(board, 2, 3, 0);
        var freeBottom = new[] { Add(board, 0, 3, 0), Add(board, 4, 3, 0), Add(board, 2, 5, 0) };
        // From an even layer, (x, y) reaches (x-1, y), (x, y-1), (x-1, y-1) and (x, y) one layer
        // down. Keep this order with bottom last: Take(4) is compared in sequence and covered[4]
        // must be bottom.
        var covered = new[] { Add(board, 1, 3, 1), Add(board, 2, 2, 1), Add(board, 1, 2, 1), Add(board, 2, 3, 1), bottom };
        // Neighbours that the layer-2 tile does not overlap.
        var free = new[] { Add(board, 3, 3, 1), Add(board, 2, 4, 1) }.Concat(freeBottom).ToArray();
        var layerTwo = Add(board, 2, 3, 2);
        foreach (var t in covered) Assert.Contains(P(2, 3, 2), t.AboveTilesPositions!);
        foreach (var t in free) Assert.DoesNotContain(P(2, 3, 2), t.AboveTilesPositions ?? []);

        // (2, 3, 0) is also covered by the odd tiles over it, so it keeps covers and raises nothing on removal.
        var events = new List<Tile>();
        foreach (var t in covered) t.HasTilesAboveChanged += events.Add;
        board.RemoveTile(layerTwo);
        // The layer-2 tile was the only cover of these four, so removing it takes them from
        // covered to free, and that change raises the event.
        Assert.Equal(covered.Take(4), events);
        foreach (var t in covered) Assert.DoesNotContain(P(2, 3, 2), t.AboveTilesPositions!);
        Assert.True(covered[4].HasTilesAbove);
        // Eleven tiles were added (four on layer 0, six on layer 1, one on layer 2) and one was
        // removed.
        Assert.Equal(10, board.TilesCount);
    }

    [Fact]
    public void AddingSetsOnBoardAndKeepsTheAddedTilesOwnCovers()
    {
        var board = NewBoard();
        // A new tile already has the state OnBoard, so it is moved to InHand first; otherwise the
        // test could not tell that AddTile sets the state.
        var tile = new Tile(P(0, 0, 0), 1, TileType.ClassicTile, TileSize.Normal) { State = TileStates.InHand };
        // No tile stands at (0, 0, 2). The entry shows that AddTile neither clears nor recomputes
        // the list a tile brings along.
        tile.AddTileAbove(P(0, 0, 2));
        var states = new List<TileStates>();
        tile.StateChanged += t => states.Add(t.State);
        board.AddTile(tile);
        Assert.Equal([TileStates.OnBoard], states);
        Assert.Equal([P(0, 0, 2)], tile.AboveTilesPositions!);
        Assert.Same(tile, board[P(0, 0, 0)]);
    }

    [Fact]
    public void LayersAreCreatedOnDemandAndSurviveClearing()
    {
        var board = NewBoard();
        // Layer 3 on an empty board creates layers 0 to 3, hence a count of 4. The skipped layers
        // answer with an empty collection, while a layer outside 0 to 3 answers null.
        var tile = Add(board, 1, 1, 3);
        var stateEvents = 0;
        tile.StateChanged += _ => stateEvents++;
        Assert.Equal(4, board.LayerCount);
        for (var z = 0; z < 3; z++) Assert.Empty(board.GetTilesOfLayer(z)!);
        Assert.Null(board.GetTilesOfLayer(4));
        Assert.Null(board.GetTilesOfLayer(-1));
        Assert.Null(board[P(1, 1, 4)]);
        Assert.Null(board[P(1, 1, 7)]);
        Assert.Null(board[P(1, 1, -1)]);

        board.ClearTiles();
        Assert.Equal(4, board.LayerCount);
        Assert.True(board.IsEmpty);
        Assert.Empty(board);
        // ClearTiles must also drop the subscribers of its tiles: this change of state no longer
        // reaches the handler above.
        tile.State = TileStates.InHand;
        Assert.Equal(0, stateEvents);
    }

    [Fact]
    public void FaultsAreLoggedAndLeaveTheBoardUnchanged()
    {
        using var log = Log.Capture();
        var board = NewBoard();
        var first = Add(board, 2, 2, 0);
        var second = new Tile(P(2, 2, 0), 9, TileType.ClassicTile, TileSize.Normal) { State = TileStates.InHand };
        board.AddTile(second);
        board.RemoveTile(new Tile(P(5, 5, 0), 0, TileType.ClassicTile, TileSize.Normal));
        board.RemoveTile(new Tile(P(5, 5, 9), 0, TileType.ClassicTile, TileSize.Normal));
        board.AddTile(new Tile(P(1, 1, -2), 0, TileType.ClassicTile, TileSize.Normal));

        // Each refused call logs one entry, in call order. Removing from layer 9, which does not
        // exist, reads the same as removing from an empty cell, and it creates no layer, so
        // LayerCount stays 1.
        Assert.Equal(
        [
            "There already is a tile at position (2, 2, 0). It's not possible to add one more.",
            "It's not possible to remove tile at (5, 5, 0). There is no tile.",
            "It's not possible to remove tile at (5, 5, 9). There is no tile.",
            "It's not possible to get tiles of layer -2",
        ], log.Messages);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Equal(1, board.TilesCount);
        Assert.Equal(1, board.LayerCount);
        Assert.Same(first, board[P(2, 2, 0)]);
        // The occupied position has to be detected before the tile is touched, or the refused tile
        // would now claim to be OnBoard.
        Assert.Equal(TileStates.InHand, second.State);
    }

    [Fact]
    public void AFreedSlotIsReusedMostRecentFirstAndClearingRestartsAtTheFirst()
    {
        var board = NewBoard();
        var a = Add(board, 0, 0, 0);
        var b = Add(board, 1, 0, 0);
        var c = Add(board, 2, 0, 0);
        // Slots are a=0, b=1, c=2. Removing b frees slot 1, which d takes, so iteration gives a,
        // d, c rather than the order of adding.
        board.RemoveTile(b);
        var d = Add(board, 3, 0, 0);
        Assert.Equal([a, d, c], board.GetTilesOfLayer(0)!.Values);

        board.RemoveTile(a);
        board.RemoveTile(c);
        // Slot 0 was freed first and slot 2 last, so e takes 2, f takes 0, and g, with no free
        // slot left, goes to the end at 3. Keys and values both run in slot order.
        var e = Add(board, 4, 0, 0);
        var f = Add(board, 5, 0, 0);
        var g = Add(board, 6, 0, 0);
        Assert.Equal([f, d, e, g], board.GetTilesOfLayer(0)!.Values);
        Assert.Equal([P(5, 0, 0), P(3, 0, 0), P(4, 0, 0), P(6, 0, 0)], board.GetTilesOfLayer(0)!.Keys);

        // Clearing must forget the freed slots too, so that h and i get slots 0 and 1.
        board.ClearTiles();
        var h = Add(board, 7, 0, 0);
        var i = Add(board, 8, 0, 0);
        Assert.Equal([h, i], board.GetTilesOfLayer(0)!.Values);
    }

    [Fact]
    public void IterationRunsFromTheTopLayerDownAndRestartsEachTime()
    {
        var board = NewBoard();
        Assert.Empty(board.IterateFromTopToBottom(null));

        var low1 = Add(board, 0, 0, 0, icon: 1);
        var low2 = Add(board, 1, 0, 0, icon: 2);
        var high = Add(board, 5, 5, 2, icon: 1);
        // Leaves layers 3 and 4 present but empty, so iteration has to pass over empty layers at
        // the top as well as layer 1 in between.
        board.RemoveTile(Add(board, 9, 9, 4));

        var sequence = board.IterateFromTopToBottom(null);
        Assert.Equal([high, low1, low2], sequence);
        // The same sequence object is enumerated again; a one-shot enumerator would come back
        // empty here.
        Assert.Equal([high, low1, low2], sequence);
        Assert.Equal([high, low1, low2], board);
        Assert.Equal([high, low1], board.IterateFromTopToBottom(t => t.TileIcon == 1));
    }

    [Fact]
    public void ClearAllAbovePositionsUncoversATile()
    {
        var board = NewBoard();
        var bottom = Add(board, 2, 3, 0);
        Add(board, 2, 3, 1);
        Add(board, 1, 2, 1);
        Add(board, 2, 3, 2);
        var events = 0;
        bottom.HasTilesAboveChanged += _ => events++;
        // (2, 3, 1) and (1, 2, 1) each overlap a quarter of the bottom tile, and (2, 3, 2) lies
        // straight over it.
        Assert.Equal(3, bottom.TilesAboveCount);
        Board.ClearAllAbovePositions(bottom);
        Assert.Equal(0, bottom.TilesAboveCount);
        Assert.True(bottom.IsVisible);
        // Three covers go but one event comes: it reports the change to uncovered, not each
        // position removed.
        Assert.Equal(1, events);
    }

    [Fact]
    public void RandomTileFollowsTheDrawsInMapOrder()
    {
        var board = NewBoard();
        var a = Add(board, 0, 0, 0);
        var b = Add(board, 1, 0, 0);
        var c = Add(board, 5, 5, 1);
        // A pick draws a layer, then an index within it: 0, 1 gives layer 0, index 1, which is b;
        // 1, 0 gives layer 1, index 0, which is c.
        var random = new ScriptedRandom(0, 1, 1, 0);
        Assert.Same(b, board.GetRandomTile(random, null));
        Assert.Same(c, board.GetRandomTile(random, null));

        // The filter rejects a, so two more draws are taken.
        random = new ScriptedRandom(0, 0, 0, 1);
        Assert.Same(b, board.GetRandomTile(random, t => t != a));
        Assert.Equal(4, random.Calls);
    }

    [Fact]
    public void RandomTileTreatsAnEmptyLayerAsARejection()
    {
        var board = NewBoard();
        var top = Add(board, 0, 0, 2);
        // Layers 0 and 1 hold no tiles, so landing on them must lead to another draw and not to
        // null. The 2 followed by 0 reaches the tile at the sixth call.
        var random = new ScriptedRandom(0, 0, 1, 0, 2, 0);
        Assert.Same(top, board.GetRandomTile(random, null));
        Assert.Equal(6, random.Calls);
    }

    [Fact]
    public void RandomTileEndsWhenFewOrNoTilesPass()
    {
        var board = NewBoard();
        for (var x = 0; x < 5; x++) Add(board, x, 0, 0);
        var only = Add(board, 3, 3, 5);
        // Layers 1 to 4 are empty and the draw of layer 5 never comes: the bounded search still finds the one tile.
        var random = new ScriptedRandom(0);
        Assert.Same(only, board.GetRandomTile(random, t => t.Position.Z == 5));
        // With no passing tile the search has to end in null instead of drawing on. A null random
        // source is also accepted, on an empty board and on a filled one.
        Assert.Null(board.GetRandomTile(new SeededRandom(3), _ => false));
        Assert.Null(NewBoard().GetRandomTile(null, null));
        Assert.NotNull(board.GetRandomTile(null, null));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AfterTheBoundedDrawsTheLastDrawPicksAmongThePassingTilesInLayerOrder(int draw)
    {
        var board = NewBoard();
        for (var x = 0; x < 5; x++) Add(board, x, 0, 0);
        // Listed from the lower layer up, the reverse of board iteration, because the fallback
        // draw is an index into this order: draw 2 gives (3, 3, 5).
        var passing = new[] { Add(board, 1, 1, 3), Add(board, 1, 1, 5), Add(board, 3, 3, 5) };
        // Every bounded draw lands on layer 0, which the filter rejects; the fallback then draws among the three.
        var random = new ScriptedRandom([.. Enumerable.Repeat(0, 2 * Board.MaxRandomDraws), draw]);
        Assert.Same(passing[draw], board.GetRandomTile(random, t => t.Position.Z > 0));
        Assert.Equal(2 * Board.MaxRandomDraws + 1, random.Calls);
    }

    [Theory]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("clear")]
    public void ChangingALayerWhileEnumeratingItIsRefused(string change)
    {
        var map = new TileLayerMap();
        // Three entries leave more to enumerate after the change on the first pass, so the
        // exception may come from the change itself or from the next step.
        for (var x = 0; x < 3; x++) map.TryAdd(P(x, 0, 0), new Tile(P(x, 0, 0), 0, TileType.ClassicTile, TileSize.Normal));
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var pair in map)
            {
                if (change == "add") map.TryAdd(P(9, 9, 0), pair.Value);
                else if (change == "remove") map.Remove(pair.Key);
                else map.Clear();
            }
        });
    }

    [Fact]
    public void PositionsBelowAndAboveFollowTheQuarterTable()
    {
        var provider = new TilePositionProvider();
        var four = new Vector3Int[4];
        provider.FillPositionsBelow(P(2, 3, 2), four);
        Assert.Equal([P(1, 3, 1), P(2, 2, 1), P(1, 2, 1), P(2, 3, 1)], four);
        provider.FillPositionsAbove(P(2, 3, 1), four);
        Assert.Equal([P(2, 3, 2), P(3, 3, 2), P(2, 4, 2), P(3, 4, 2)], four);

        // The stray entry shows that the list is cleared before it is filled.
        var list = new List<Vector3Int> { P(9, 9, 9) };
        provider.FillAllPositionsBelow(P(2, 3, 4), list);
        // Odd layers 3 and 1 give four cells each, then even layers 2 and 0 give the same cell,
        // nearer layer first: ten in total.
        Assert.Equal(
        [
            P(1, 3, 3), P(2, 2, 3), P(1, 2, 3), P(2, 3, 3),
            P(1, 3, 1), P(2, 2, 1), P(1, 2, 1), P(2, 3, 1),
            P(2, 3, 2), P(2, 3, 0),
        ], list);
        provider.FillAllPositionsBelow(P(2, 3, 0), list);
        Assert.Empty(list);
        provider.FillAllPositionsBelow(P(2, 3, 1), list);
        Assert.Equal([P(2, 3, 0), P(3, 3, 0), P(2, 4, 0), P(3, 4, 0)], list);
    }
}

/// <summary>Answers Next with a fixed script (repeating its last value), clamped to the range asked.</summary>
internal sealed class ScriptedRandom(params int[] script) : IRandom
{
    /// <summary>
    /// Counts draws made through Next, including those past the end of the script and those of the
    /// integer Range; the floating-point members leave it alone.
    /// </summary>
    public int Calls { get; private set; }

    public int Next(int maxExclusive)
    {
        // The script needs at least one value, since an empty one would give index -1.
        var value = script[Math.Min(Calls++, script.Length - 1)];
        // A scripted 5 with bound 3 answers 2, and a bound of 0 answers 0 but still uses up a
        // script value.
        return maxExclusive <= 0 ? 0 : Math.Min(value, maxExclusive - 1);
    }

    public int Range(int minInclusive, int maxExclusive) => minInclusive + Next(maxExclusive - minInclusive);

    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public float Value => 0;

    public double NextDouble() => 0;
}
