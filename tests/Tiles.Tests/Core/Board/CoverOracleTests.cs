using Platform;
using Xunit;

namespace Tiles.Tests.Core;

/// <summary>
/// Checks the board's cover links against plain geometry: a tile is a unit square centred on (x, y) on even layers and
/// on (x + ½, y + ½) on odd layers; it covers every tile of a lower layer whose square it overlaps, and a tile is
/// visible while some quarter of its square lies under no cover.
/// </summary>
public class CoverOracleTests
{
    private const int Layers = 6;

    private static (double X, double Y) Centre(Vector3Int p) => (p.Z & 1) == 0 ? (p.X, p.Y) : (p.X + 0.5, p.Y + 0.5);

    private static bool Overlaps(Vector3Int a, Vector3Int b)
    {
        var (ax, ay) = Centre(a);
        var (bx, by) = Centre(b);
        return Math.Abs(ax - bx) < 1 && Math.Abs(ay - by) < 1;
    }

    private static HashSet<Vector3Int> ExpectedCovers(Tile tile, IEnumerable<Tile> onBoard) =>
        onBoard.Where(o => o.Position.Z > tile.Position.Z && Overlaps(o.Position, tile.Position)).Select(o => o.Position).ToHashSet();

    private static bool ExpectedVisible(Tile tile, IEnumerable<Vector3Int> covers)
    {
        var (cx, cy) = Centre(tile.Position);
        var quarters = new[] { (cx - 0.25, cy - 0.25), (cx + 0.25, cy - 0.25), (cx - 0.25, cy + 0.25), (cx + 0.25, cy + 0.25) };
        return quarters.Any(q => !covers.Any(c =>
        {
            var (ox, oy) = Centre(c);
            return Math.Abs(ox - q.Item1) < 0.5 && Math.Abs(oy - q.Item2) < 0.5;
        }));
    }

    private static void AssertMatchesGeometry(IBoard board, string step)
    {
        var onBoard = board.ToList();
        Assert.Equal(onBoard.Count, board.TilesCount);
        foreach (var tile in onBoard)
        {
            var expected = ExpectedCovers(tile, onBoard);
            var actual = tile.AboveTilesPositions ?? [];
            Assert.True(actual.Count == actual.Distinct().Count(), $"{step}: duplicate covers on {tile}");
            Assert.True(expected.SetEquals(actual), $"{step}: {tile} has [{string.Join(" ", actual)}], geometry gives [{string.Join(" ", expected)}]");
            Assert.Equal(expected.Count > 0, tile.HasTilesAbove);
            Assert.True(ExpectedVisible(tile, expected) == tile.IsVisible, $"{step}: visibility of {tile}");
        }
    }

    private static List<Tile> RandomTiles(int seed, int count)
    {
        var random = new SeededRandom(seed);
        var taken = new HashSet<Vector3Int>();
        var tiles = new List<Tile>();
        while (tiles.Count < count)
        {
            var z = random.Next(Layers);
            var p = (z & 1) == 0 ? new Vector3Int(random.Next(8), random.Next(10), z) : new Vector3Int(random.Next(7), random.Next(9), z);
            if (taken.Add(p)) tiles.Add(new Tile(p, tiles.Count % 10, TileType.ClassicTile, TileSize.Normal));
        }

        return tiles;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    [InlineData(99999)]
    public void CoversAfterDealMovesUndoAndRecalculationMatchGeometry(int seed)
    {
        using var log = Log.Capture();
        var random = new SeededRandom(seed + 1);
        var board = new Board(new TilePositionProvider());
        var tiles = RandomTiles(seed, 150);

        // A deal adds bottom up (any order within a layer): an added tile never picks up covers of tiles above it.
        var added = 0;
        foreach (var tile in tiles.OrderBy(t => t.Position.Z))
        {
            board.AddTile(tile);
            if (++added % 25 == 0) AssertMatchesGeometry(board, $"seed {seed} dealing, {added} added");
        }

        AssertMatchesGeometry(board, $"seed {seed} dealt");

        // Play: free tiles go to the hand and may come back by undo (last out, first back); covered tiles leave for
        // good, as magic-match tiles do.
        var undo = new Stack<Tile>();
        for (var step = 0; step < 400 && !board.IsEmpty; step++)
        {
            var roll = random.Next(10);
            if (roll < 3 && undo.Count > 0)
            {
                board.AddTile(undo.Pop());
            }
            else if (roll < 8)
            {
                var free = board.IterateFromTopToBottom(t => !t.HasTilesAbove).ToList();
                var tile = free[random.Next(free.Count)];
                board.RemoveTile(tile);
                undo.Push(tile);
            }
            else
            {
                var all = board.ToList();
                board.RemoveTile(all[random.Next(all.Count)]);
            }

            if (step % 20 == 0) AssertMatchesGeometry(board, $"seed {seed} step {step}");
        }

        AssertMatchesGeometry(board, $"seed {seed} after play");

        // Scramble: the same tiles in any order, with stray covers, on a fresh board; recalculation repairs every list.
        var scrambled = new Board(new TilePositionProvider());
        var order = tiles.ToList();
        while (order.Count > 0)
        {
            var tile = order[random.Next(order.Count)];
            order.Remove(tile);
            Board.ClearAllAbovePositions(tile);
            tile.AddTileAbove(new Vector3Int(-5, -5, tile.Position.Z + 2));
            scrambled.AddTile(tile);
        }

        scrambled.RecalculateAllTilesAbove();
        AssertMatchesGeometry(scrambled, $"seed {seed} after recalculation");

        var rest = scrambled.ToList();
        while (rest.Count > 0)
        {
            var tile = rest[random.Next(rest.Count)];
            rest.Remove(tile);
            scrambled.RemoveTile(tile);
            if (rest.Count % 10 == 0) AssertMatchesGeometry(scrambled, $"seed {seed} removing, {rest.Count} left");
        }

        Assert.True(scrambled.IsEmpty);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void RecalculationGivesTheSameCoverSetsAsAddingOneByOne()
    {
        var board = new Board(new TilePositionProvider());
        foreach (var tile in RandomTiles(5, 120).OrderBy(t => t.Position.Z)) board.AddTile(tile);
        var before = board.ToDictionary(t => t.Position, t => (t.AboveTilesPositions ?? []).ToHashSet());
        board.RecalculateAllTilesAbove();
        foreach (var tile in board) Assert.True(before[tile.Position].SetEquals(tile.AboveTilesPositions ?? []), tile.ToString());
    }
}
