/*
 * Checks the code that turns a dealt board into the first tutorial's board: it adds three tiles
 * for the hand (kinds A, B, C) and picks three board tiles to tap (B, C, C), trading icons where a
 * kind has too few free tiles. Boards come either from a built-in level dealt on a fixed seed or
 * from a small hand-made one where free tiles are scarce. Preparing changes the board in place, so
 * the tests record icons and counts beforehand and build a new board for each run. A wrapper board
 * whose random draws fail on demand forces the refusal that must undo everything.
 */
using System.Collections;
using Platform;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The first-time tutorial's board: refusals, what a prepared board holds, determinism, and the put-back of a refused one.</summary>
public class TutorialBoardTests
{
    /// <summary>A dealt built-in level (the chapter set's level <paramref name="levelNumber"/>) on the harness's seed.</summary>
    private static IBoard Dealt(int levelNumber, int dealSeed)
    {
        using var host = new Platform.Testing.TestHost();
        var harness = new PlayHarness(dealSeed);
        var record = BuiltInChapterLevels.Open().Record(levelNumber)!;
        var level = new LevelJsonConverter(new LevelConverter(LevelFactory.CreateDefault(LevelTestKit.Geometry), new CellsConverterLegacy(),
            new CellsConverter(), new GoalsSchemaFactoryFromData(), new TeleportingTilesSchemaFactoryFromData(), harness.Configs)).Deserialize(record)!;
        harness.Start(level, levelNumber);
        return harness.Game!.Board;
    }

    /// <summary>
    /// Fifteen tiles, few of them free: a 4 × 4 block on layer 0 (less one) under two tiles of layer 1, so only the
    /// right column, (3, 0) and the two upper tiles are free. Icons 10..50, three each, the free ones mostly 10 and 50.
    /// </summary>
    private static Board Scarce()
    {
        // Seven tiles are free: three of icon 10, three of 50 and one of 20. Icons 30 and 40 lie
        // wholly under the two upper tiles, which cover four cells each, so a tutorial that picks
        // them has to trade icons.
        var board = new Board(LevelTestKit.Geometry);
        var tiles = new (int X, int Y, int Z, int Icon)[]
        {
            (0, 0, 1, 10), (0, 2, 1, 10),
            (2, 0, 0, 10), (2, 1, 0, 50), (2, 2, 0, 50), (2, 3, 0, 50), (3, 0, 0, 20),
            (0, 0, 0, 20), (1, 0, 0, 20), (0, 1, 0, 30), (1, 1, 0, 30), (0, 2, 0, 30), (1, 2, 0, 40), (0, 3, 0, 40), (1, 3, 0, 40),
        };
        foreach (var (x, y, z, icon) in tiles) board.AddTile(new Tile(new Vector3Int(x, y, z), icon, TileType.ClassicTile, default));
        // The upper tiles are added before those beneath them, so what covers each tile is worked
        // out once all are in place.
        board.RecalculateAllTilesAbove();
        // Set by hand and must agree with the tiles above: five kinds of three make the fifteen.
        board.InitialTileIcons = [new(10, 3), new(20, 3), new(30, 3), new(40, 3), new(50, 3)];
        return board;
    }

    /// <summary>
    /// A kind without a tile has no entry here, so callers that may meet one look it up with a
    /// default.
    /// </summary>
    private static Dictionary<int, int> IconCounts(IBoard board) => board.GroupBy(t => t.TileIcon).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// Lists the hand tiles and then the tiles to tap, in order, so two equal texts mean the same
    /// places, icons and sequence.
    /// </summary>
    private static string Describe(TutorialBoardInfo info) => string.Join(" ",
        info.TilesToBePlacedInHand.Concat(info.TilesToBeHighlighted).Select(t => $"{t.Position}:{t.TileIcon}"));

    [Fact]
    public void BoardsWithFewerThanThreeKindsOrThreeFreeTilesAreRefused()
    {
        using var log = Log.Capture();
        var twoKinds = Scarce();
        // Only the list of kinds is cut; the tiles still show five icons. The refusal therefore
        // has to come from this list.
        twoKinds.InitialTileIcons = [new(10, 3), new(20, 3)];
        Assert.Null(new TutorialBoardConfigurator().PrepareBoardForTutorial(twoKinds, 1));
        Assert.Contains(TutorialBoardConfigurator.NotEnoughIconsMessage, log.Messages);

        var twoFree = new Board(LevelTestKit.Geometry);
        twoFree.AddTile(new Tile(new Vector3Int(0, 0, 0), 10, TileType.ClassicTile, default));
        twoFree.AddTile(new Tile(new Vector3Int(4, 0, 0), 20, TileType.ClassicTile, default));
        // Three kinds are listed, one with a count of 0, so the board passes the check on kinds
        // and is refused for its two free tiles.
        twoFree.InitialTileIcons = [new(10, 1), new(20, 1), new(30, 0)];
        Assert.Null(new TutorialBoardConfigurator().PrepareBoardForTutorial(twoFree, 1));
        Assert.Contains(TutorialBoardConfigurator.NotEnoughSelectableMessage, log.Messages);
        // A refused board must not keep tiles meant for the hand.
        Assert.Equal(2, twoFree.TilesCount);
    }

    /// <summary>
    /// Kind of board, level number and the configurator's seed. The scarce board ignores the level
    /// number, and the levels are all dealt on seed 5, so the last number varies only the
    /// tutorial's choices.
    /// </summary>
    public static TheoryData<string, int, int> Boards() => new()
    {
        { "level", 1, 1 }, { "level", 1, 7 }, { "level", 5, 3 }, { "level", 13, 2 }, { "level", 30, 11 },
        { "scarce", 0, 1 }, { "scarce", 0, 2 }, { "scarce", 0, 3 }, { "scarce", 0, 4 }, { "scarce", 0, 5 }, { "scarce", 0, 6 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void APreparedBoardHandsABAndCAndShowsBThenTwoCs(string kind, int levelNumber, int seed)
    {
        var board = kind == "level" ? Dealt(levelNumber, 5) : Scarce();
        var before = IconCounts(board);
        // Copies the counts before preparing, which changes them on the board's own list.
        var kinds = board.InitialTileIcons.ToDictionary(i => i.Id, i => i.Count);
        // A is the first kind in list order with the lowest count. On the scarce board all counts
        // are 3, so it is icon 10.
        var kindA = board.InitialTileIcons.First(i => i.Count == kinds.Values.Min()).Id;
        var tilesBefore = board.TilesCount;
        var topLayer = board.LayerCount - 1;
        // The hand tiles are expected in the first three empty cells of the top layer, column by
        // column; even layers have 8 x 10 cells, odd ones 7 x 9. With layer 1 on top and (0, 0)
        // and (0, 2) filled, these are (0, 1), (0, 3) and (0, 4). They must be read before
        // preparing fills them.
        var freeCells = Enumerable.Range(0, topLayer % 2 == 0 ? 8 : 7)
            .SelectMany(x => Enumerable.Range(0, topLayer % 2 == 0 ? 10 : 9).Select(y => new Vector3Int(x, y, topLayer)))
            .Where(p => board[p] is null).Take(3).ToArray();

        var info = new TutorialBoardConfigurator().PrepareBoardForTutorial(board, seed)!;
        Assert.NotNull(info);

        var hand = info.TilesToBePlacedInHand;
        var shown = info.TilesToBeHighlighted;
        Assert.Equal(3, hand.Count);
        Assert.Equal(3, shown.Count);
        Assert.Equal(kindA, hand[0].TileIcon);
        Assert.Equal(3, hand.Select(t => t.TileIcon).Distinct().Count());
        Assert.Equal(freeCells, hand.Select(t => t.Position).ToArray());
        // The order to tap is B, C, C: after the first tap the hand holds A, B, C, B, and the two
        // Cs then complete a match with the C already there.
        Assert.Equal(hand[1].TileIcon, shown[0].TileIcon);
        Assert.All(shown.Skip(1), t => Assert.Equal(hand[2].TileIcon, t.TileIcon));
        Assert.Equal(3, shown.Distinct().Count());

        // A grew by three; every other kind only traded tiles.
        Assert.Equal(tilesBefore + 3, board.TilesCount);
        // The B and C added for the hand are made up for by board tiles that turn into A. On the
        // scarce board icon 10 goes from 3 to 6, the others stay at 3, and 18 tiles lie on the
        // board.
        Assert.Equal(kinds[kindA] + 3, board.InitialTileIcons.Single(i => i.Id == kindA).Count);
        Assert.All(board.InitialTileIcons.Where(i => i.Id != kindA), i => Assert.Equal(kinds[i.Id], i.Count));
        var after = IconCounts(board);
        Assert.Equal(before.GetValueOrDefault(kindA) + 3, after[kindA]);
        Assert.All(before.Keys.Where(k => k != kindA), k => Assert.Equal(before[k], after.GetValueOrDefault(k)));

        // The hand tiles lie on the top layer and may cover a tile to tap, so they leave first, as
        // they do in play. After that all three shown tiles must be free at the same time.
        foreach (var t in hand) board.RemoveTile(t);
        Assert.All(shown, t => Assert.True(t.IsSelectable, $"{t} is covered"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(13, 4)]
    public void OneBoardAndSeedAlwaysGiveOneTutorial(int levelNumber, int seed)
    {
        var first = Describe(new TutorialBoardConfigurator().PrepareBoardForTutorial(Dealt(levelNumber, 9), seed)!);
        var configurator = new TutorialBoardConfigurator();
        // One configurator is used twice, each time on a newly dealt board, so anything it carried
        // over from the first run would show as a difference.
        Assert.Equal(first, Describe(configurator.PrepareBoardForTutorial(Dealt(levelNumber, 9), seed)!));
        Assert.Equal(first, Describe(configurator.PrepareBoardForTutorial(Dealt(levelNumber, 9), seed)!));
        // Guards against a seed that is ignored: at least one of the next six seeds must give
        // another tutorial.
        var others = Enumerable.Range(seed + 1, 6).Select(s => Describe(new TutorialBoardConfigurator().PrepareBoardForTutorial(Dealt(levelNumber, 9), s)!));
        Assert.Contains(others, o => o != first);
    }

    [Fact]
    public void AKindWithoutAFreeTileTradesWithAFreeTileOfAThirdKind()
    {
        // Seeds on the scarce board where B or C had too few free tiles: the chosen tile then shows a kind it did not have.
        var swapped = 0;
        for (var seed = 1; seed <= 20; seed++)
        {
            var board = Scarce();
            // Remembers each tile's icon before preparing; the tiles added for the hand are not in
            // it.
            var icons = board.ToDictionary(t => t, t => t.TileIcon);
            var info = new TutorialBoardConfigurator().PrepareBoardForTutorial(board, seed)!;
            // Counts tiles to tap whose icon changed. A single seed may need no trade, so the sum
            // over twenty seeds is what has to be above zero.
            swapped += info.TilesToBeHighlighted.Count(t => icons.TryGetValue(t, out var was) && was != t.TileIcon);
        }

        Assert.True(swapped > 0, string.Join(" | ", Enumerable.Range(1, 5).Select(s => Describe(new TutorialBoardConfigurator().PrepareBoardForTutorial(Scarce(), s)!))));
    }

    /// <summary>
    /// With 1 the very first draw finds nothing; with 3 two draws succeed first, so there are
    /// changes already made that must be taken back.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void WithoutASwapPartnerTheBoardIsRefusedAndPutBackAsDealt(int failingDraw)
    {
        using var log = Log.Capture();
        var inner = Scarce();
        var board = new NoPartnerBoard(inner, failingDraw);
        // Values are copied from the inner board, which the wrapper passes every change on to, so
        // comparing them later shows whether the put-back was complete, including the order of the
        // tiles.
        var icons = inner.Select(t => (t.Position, t.TileIcon)).ToList();
        var counts = inner.InitialTileIcons.Select(i => i.Count).ToList();
        // Seed 2 needs a swap beyond the two of the hand on this board (checked by the first assertion below).
        Assert.Null(new TutorialBoardConfigurator().PrepareBoardForTutorial(board, 2));
        // Shows that the refusal came after the failing draw was reached and not from an earlier
        // check.
        Assert.True(board.Draws >= failingDraw);
        Assert.Contains(TutorialBoardConfigurator.NoSwapPartnerMessage, log.Messages);
        Assert.Equal(icons, inner.Select(t => (t.Position, t.TileIcon)).ToList());
        Assert.Equal(counts, inner.InitialTileIcons.Select(i => i.Count).ToList());
        Assert.Equal(15, inner.TilesCount);
        // The five tiles right of the covered block were free as dealt; a hand tile left behind or
        // an outdated cover state could block them.
        Assert.All(inner.Where(t => t.Position.Z == 0 && t.Position.X >= 2), t => Assert.True(t.IsSelectable));
    }

    /// <summary>A board whose random draws find nothing from the given draw on, as a board without a partner would.</summary>
    private sealed class NoPartnerBoard(Board inner, int failFromDraw) : IBoard
    {
        public int Draws { get; private set; }

        public IReadOnlyList<TileLayerMap> Tiles => inner.Tiles;

        public bool IsEmpty => inner.IsEmpty;

        public int TilesCount => inner.TilesCount;

        /// <summary>
        /// Hands out the inner board's own list, so counts changed through the wrapper are seen by
        /// the test on the inner board.
        /// </summary>
        public List<TileIcon> InitialTileIcons { get => inner.InitialTileIcons; set => inner.InitialTileIcons = value; }

        public int InitialTileIconsCount => inner.InitialTileIconsCount;

        public int Seed { get => inner.Seed; set => inner.Seed = value; }

        public TileSize TileSize { get => inner.TileSize; set => inner.TileSize = value; }

        public Vector2Int Dimensions { get => inner.Dimensions; set => inner.Dimensions = value; }

        public int LayerCount => inner.LayerCount;

        public event Action? Regenerated { add => inner.Regenerated += value; remove => inner.Regenerated -= value; }

        public event Action? Teleporting { add => inner.Teleporting += value; remove => inner.Teleporting -= value; }

        public Tile? this[Vector3Int position] => inner[position];

        public void AddTile(Tile tile) => inner.AddTile(tile);

        public void RemoveTile(Tile tile) => inner.RemoveTile(tile);

        public void ClearTiles() => inner.ClearTiles();

        public void MarkAsRegenerated() => inner.MarkAsRegenerated();

        public void InvokeTeleportation() => inner.InvokeTeleportation();

        public void RecalculateAllTilesAbove() => inner.RecalculateAllTilesAbove();

        public TileLayerMap? GetTilesOfLayer(int layer) => inner.GetTilesOfLayer(layer);

        /// <summary>
        /// Counts the call before deciding: with failFromDraw 3, draws 1 and 2 reach the inner
        /// board, and the third and all later ones return null. Null is also what the configurator
        /// has to take as no partner found.
        /// </summary>
        public Tile? GetRandomTile(IRandom? random, Func<Tile, bool>? filter) => ++Draws >= failFromDraw ? null : inner.GetRandomTile(random, filter);

        public IEnumerable<Tile> IterateFromTopToBottom(Func<Tile, bool>? filter) => inner.IterateFromTopToBottom(filter);

        public IEnumerator<Tile> GetEnumerator() => inner.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
