/*
 * Checks the path from a level to a dealt board: a layout is built from the level's cells, a
 * seeded generator fills a board from it, and a shuffle deals the remaining tiles again. Tests
 * write layouts as type strings with Layout, deal them with Deal and read them back with Icons, so
 * index n of an expected array is character n of the string. The generator keeps state between
 * calls: SetSeed restarts its sequence, and a deal without it carries on, so the order of calls
 * decides the icons. Small fakes supply seeds, a fixed clock and a recorded difficulty adjustment.
 */
using Platform;
using Xunit;
using static Tiles.Tests.Core.LevelTestKit;

namespace Tiles.Tests.Core;

public class LayoutAndDealTests
{
    private static Vector3Int P(int x, int y, int z = 0) => new(x, y, z);

    /// <summary>
    /// Lays the characters out in rows of eight on layer 0, so the one at index 9 lands on (1, 1,
    /// 0). TilePositions keeps the order of the string, which the expected icon arrays rely on.
    /// </summary>
    private static LevelLayout Layout(string types, params (int Id, int Count)[] icons) => new(
        types.Select((t, i) => (P(i % 8, i / 8), t)).ToList(),
        icons.Select(i => new TileIcon(i.Id, i.Count)).ToList());

    /// <summary>
    /// Seeds the generator even when the caller passes one in, so this deal starts at the beginning
    /// of its sequence. A test that passes its own can go on from where the deal left off.
    /// </summary>
    private static Board Deal(LevelLayout layout, int seed, BoardGeneratorRandom? generator = null)
    {
        generator ??= new BoardGeneratorRandom();
        generator.SetSeed(seed);
        var board = new Board(Geometry);
        generator.SetBoardTiles(board, layout);
        return board;
    }

    /// <summary>
    /// An empty cell reads as -99, which keeps it apart from -1, the icon of a dealt 'g' tile.
    /// </summary>
    private static int[] Icons(IBoard board, LevelLayout layout) => layout.TilePositions.Select(p => board[p.Position]?.TileIcon ?? -99).ToArray();

    [Fact]
    public void TheLayoutListsNonEmptyCellsBottomLayerFirstAndCopiesTheIcons()
    {
        var level = NewLevel();
        level.AddNewLayerToTop(true);
        level.AddNewLayerToTop(true);
        level.LevelDetails.TileIconsCount.Value = 2;
        // The cells are filled in an order that differs from the expected one, upper layer first
        // and then x 3 before x 1, so the order of the result must come from the positions.
        level[P(0, 0, 1)]!.TileType = 'g';
        level[P(3, 4, 0)]!.TileType = 't';
        level[P(1, 4, 0)]!.TileType = 'j';

        var layout = new LevelLayoutFactory().Create(level);
        Assert.Equal([(P(1, 4, 0), 'j'), (P(3, 4, 0), 't'), (P(0, 0, 1), 'g')], layout.TilePositions);
        Assert.Equal([(0, 3), (1, 3)], layout.TileIcons.Select(i => (i.Id, i.Count)));

        // Changes to the layout must not reach the level; a shared icon object would make the
        // level report 42 instead of 3.
        layout.TileIcons[0].Count = 42;
        layout.TilePositions.Clear();
        Assert.Equal(3, level.TileIcons[0].Count);
        Assert.Equal(3, new LevelLayoutFactory().Create(level).TilePositions.Count);
    }

    [Fact]
    public void AnEmptyLevelGivesNoPositionsButItsIcons()
    {
        var level = NewLevel();
        level.AddNewLayerToTop(true);
        level.LevelDetails.TileIconsCount.Value = 3;
        var layout = new LevelLayoutFactory().Create(level);
        Assert.Empty(layout.TilePositions);
        Assert.Equal(3, layout.TileIcons.Count);
    }

    [Fact]
    public void TheAdjustingFactoryHandsTheFreshLayoutToTheDifficultyAdjustment()
    {
        var adjustment = new RecordingAdjustment();
        var factory = new LevelLayoutFactoryWithDiffAdjustment(new LevelLayoutFactory(), adjustment);
        var level = Read(new BuiltInLevelConfigs().ClassicLevelConfig);
        var parameters = new NewGameParams(12);
        var layout = factory.Create(level, parameters);
        Assert.Same(layout, adjustment.Layout);
        Assert.Same(parameters, adjustment.Params);
        // RecordingAdjustment trims the list to one entry. The level still has eight, so the
        // adjustment worked on the layout's own list.
        Assert.Single(layout.TileIcons);
        Assert.Equal(8, level.TileIcons.Count);
    }

    [Fact]
    public void SeedZeroDealsThePublishedExample()
    {
        var layout = Layout("ttttttttt", (1, 3), (2, 3), (3, 3));
        var board = Deal(layout, 0);
        Assert.Equal([3, 3, 3, 2, 1, 2, 2, 1, 1], Icons(board, layout));
        // Dealing hands out nine icons, yet the layout's counts stay at three each, so one layout
        // can be dealt repeatedly.
        Assert.Equal([3, 3, 3], layout.TileIcons.Select(i => i.Count));
        Assert.Same(layout.TilePositions, layout.TilePositions);
        Assert.Equal(9, board.TilesCount);
        Assert.All(board, t => Assert.Equal('t', t.TileType));
    }

    /// <summary>
    /// int.MinValue has no positive int counterpart, so it covers seeding that would overflow on
    /// negation. The icon counts add up to the 20 tiles, 6 + 6 + 3 + 3 + 2, which lets the deal run
    /// to its end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(517)]
    [InlineData(int.MinValue)]
    public void OneSeedAlwaysDealsTheSameBoard(int seed)
    {
        var layout = Layout("ttjttjttttttjttttttt", (0, 6), (1, 6), (2, 3), (3, 3), (4, 2));
        Assert.Equal(Icons(Deal(layout, seed), layout), Icons(Deal(layout, seed), layout));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(999)]
    public void ASingleIconGoesEverywhere(int seed)
    {
        var layout = Layout("ttt", (5, 3));
        Assert.Equal([5, 5, 5], Icons(Deal(layout, seed), layout));
    }

    [Fact]
    public void MatchFourPositionsTakeNoIconAndNoDraw()
    {
        var plain = Layout("ttttttttt", (1, 3), (2, 3), (3, 3));
        // Without its five 'g' characters this is the plain layout of nine 't' tiles. A 'g'
        // position that consumed a draw, or a -1 entry that took part in one, would shift the
        // sequence away from the plain deal.
        var withG = Layout("gttgtttgttgttg", (1, 3), (2, 3), (3, 3), (-1, 5));
        var dealt = Icons(Deal(withG, 0), withG);
        Assert.Equal([-1, -1, -1, -1, -1], dealt.Where((_, i) => withG.TilePositions[i].TileType == 'g'));
        Assert.Equal(Icons(Deal(plain, 0), plain), dealt.Where((_, i) => withG.TilePositions[i].TileType != 'g'));
    }

    [Fact]
    public void ExtraIconsAreLoggedAfterACompleteDeal()
    {
        using var log = Log.Capture();
        var layout = Layout("ttt", (1, 3), (2, 3));
        var board = new Board(Geometry) { Seed = 77 };
        var regenerated = 0;
        board.Regenerated += () => regenerated++;
        var generator = new BoardGeneratorRandom();
        generator.SetSeed(4);
        generator.SetBoardTiles(board, layout);

        // A complete deal stores the generator's seed on the board and raises Regenerated once,
        // even with icons left over. Six icons were offered for three tiles, so the 1 in the
        // message counts remaining entries and not the three unused copies.
        Assert.Equal((3, 4, 1), (board.TilesCount, board.Seed, regenerated));
        Assert.Equal(["There is an error generating level instance. There are still 1 tile icons left and no positions to fill."], log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void ADrawnIconWithoutTilesEndsTheDeal()
    {
        using var log = Log.Capture();
        // Seed 0 draws index 2 first (726 / 1000 of three entries), the icon with no tiles.
        var layout = Layout("ttt", (1, 3), (2, 3), (9, 0));
        var board = new Board(Geometry) { Seed = 77 };
        var regenerated = 0;
        board.Regenerated += () => regenerated++;
        var generator = new BoardGeneratorRandom();
        generator.SetSeed(0);
        generator.SetBoardTiles(board, layout);

        // The failing draw comes first, so nothing is placed. The seed stays at 77 and Regenerated
        // is not raised, which sets a broken-off deal apart from a complete one.
        Assert.Equal((0, 77, 0), (board.TilesCount, board.Seed, regenerated));
        Assert.Equal(["There is an error generating level instance. Tile icon 9 has count of 0. Count must be positive!"], log.Errors.Select(e => e.Message));

        // The buffer was emptied: the next deal starts clean.
        log.Clear();
        var next = new Board(Geometry);
        // The generator is used again without SetSeed. Icons kept from the failed deal would show
        // up here as values other than 4 or as a logged error.
        generator.SetBoardTiles(next, Layout("ttt", (4, 3)));
        Assert.Equal([4, 4, 4], next.Select(t => t.TileIcon));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void RunningOutOfIconsEndsTheDealWithAReason()
    {
        using var log = Log.Capture();
        var layout = Layout("tttttg", (1, 3));
        var board = new Board(Geometry) { Seed = 77 };
        var regenerated = 0;
        board.Regenerated += () => regenerated++;
        var generator = new BoardGeneratorRandom();
        generator.SetSeed(5);
        generator.SetBoardTiles(board, layout);

        // Tiles placed before the failure stay on the board: three icons fill x 0 to 2, and the
        // fourth 't' at (3, 0, 0) finds none. The seed and the event are still withheld.
        Assert.Equal((3, 77, 0), (board.TilesCount, board.Seed, regenerated));
        var entry = Assert.Single(log.Errors);
        Assert.StartsWith("There is an error generating level instance. No tile icons are left for the tile at (3, 0, 0)", entry.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The 30 copies under id -1 neither reach a 't' tile nor count as leftovers, so nothing is
    /// logged.
    /// </summary>
    [Fact]
    public void IconEntriesWithoutIdAreLeftOut()
    {
        using var log = Log.Capture();
        var layout = Layout("tttg", (-1, 30), (6, 3));
        Assert.Equal([6, 6, 6, -1], Icons(Deal(layout, 8), layout));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(7, 9, true, TileSize.Big)]
    [InlineData(7, 9, false, TileSize.Normal)]
    [InlineData(8, 9, true, TileSize.Normal)]
    [InlineData(7, 10, true, TileSize.Normal)]
    [InlineData(1, 1, true, TileSize.Big)]
    public void SmallLayoutsGetBigTilesWhileTheFlagIsOn(int width, int height, bool flag, TileSize expected)
    {
        // Corners on two layers, odd-layer coordinates taken as stored.
        var layout = new LevelLayout([(P(2, 5, 0), 't'), (P(2 + width - 1, 5, 1), 't'), (P(2, 5 + height - 1, 2), 'g')], []);
        // Dimensions include both end cells: for 7 by 9, x runs from 2 to 8 and y from 5 to 13.
        // The layout starts away from zero, so a size taken from the maximum alone would be wrong.
        var board = new Board(Geometry);
        new TileSizeCalculator(new FakeTileGameConfig { ShouldIncreaseTileSizeSmallGrids = flag }).SetBoardTileSize(board, layout);
        Assert.Equal((new Vector2Int(width, height), expected), (board.Dimensions, board.TileSize));
    }

    [Fact]
    public void ALayoutWithoutPositionsMeasuresZero()
    {
        var calculator = new TileSizeCalculator(new FakeTileGameConfig());
        Assert.Equal((0, 0), calculator.CalculateLayoutDimensions(new LevelLayout()));
    }

    [Fact]
    public void TheBoardFactoryDealsANewSizedBoardFromTheProvidersSeed()
    {
        var seeds = new Queue<int>([11, 12]);
        var made = 0;
        var factory = new BoardFactory(new BoardFactoryWithBoardGenerator(
            () => { made++; return new Board(Geometry); },
            new BoardGeneratorRandom(),
            new FixedSeeds(seeds),
            new TileSizeCalculator(new FakeTileGameConfig())));
        var layout = Layout("tttttt", (0, 3), (1, 3));

        // Each Create call takes one new board from the delegate and one seed from the queue, so
        // the call order decides which board gets 11 and which 12.
        var first = factory.Create(null, null, layout);
        var second = factory.Create(null, new NewGameParams(1), layout);

        Assert.NotSame(first, second);
        Assert.Equal(2, made);
        Assert.Same(layout.TileIcons, first.InitialTileIcons);
        Assert.Equal((11, 12), (first.Seed, second.Seed));
        Assert.Equal(TileSize.Big, first.TileSize);
        // Tiles carry their own TileSize, so sizing the board alone would not be enough.
        Assert.All(first, t => Assert.Equal(TileSize.Big, t.TileSize));
        Assert.Equal(new Vector2Int(6, 1), first.Dimensions);
    }

    [Fact]
    public void TheSeedIsTheTutorialsWhileATutorialIsActive()
    {
        // The pinned millisecond makes the provider's random sequence match GameRandom(123), so
        // the expected seeds can be drawn from the reference.
        using var _ = UseClockAtMillisecond(123);
        var tutorial = new FakeTutorialState();
        var provider = new SeedProviderRandom(tutorial, new FakeTileGameConfig { Tutorial2Config = new Tutorial2Config { Seed = 4242 } });
        var reference = new GameRandom(123);
        Assert.Equal(reference.Next(1000), provider.GetSeed());
        tutorial.IsTutorialActive = true;
        Assert.Equal(4242, provider.GetSeed());
        tutorial.IsTutorialActive = false;
        // This equals the reference's second draw, so the tutorial call in between consumed
        // nothing from the sequence.
        Assert.Equal(reference.Next(1000), provider.GetSeed());
    }

    // Checked against an independent script of the generator, the deal and the shuffle layout.
    private static readonly int[] GoldenDeal = [2, 0, 0, 0, 0, 1, 3, 2, -1, 3, 3, 4, 1, 2, 2, 4, 3, 4, 1, 1, 4, -1];
    /// <summary>
    /// Entries line up with the 22 characters of the layout in the test below, with -1 at the two
    /// 'g' positions, indexes 8 and 21. A change in the number of draws in one step shifts the
    /// later arrays too.
    /// </summary>
    private static readonly int[] GoldenFirstShuffle = [1, 3, 0, 2, 2, 4, 4, 1, -1, 0, 3, 3, 2, 0, 2, 3, 4, 4, 0, 1, 1, -1];
    private static readonly int[] GoldenSecondShuffle = [4, 4, 2, 0, 1, 0, 0, 0, -1, 2, 2, 2, 3, 4, 4, 1, 3, 3, 3, 1, 1, -1];

    [Fact]
    public void ShufflesContinueTheDealsGeneratorAndKeepPositionsTypesAndIcons()
    {
        var layout = Layout("ttttjtttgtttttjttttttg", (0, 4), (1, 4), (2, 4), (3, 4), (4, 4));
        var generator = new BoardGeneratorRandom();
        var board = Deal(layout, 321, generator);
        var regenerated = 0;
        // Subscribed after the deal, so the two events counted below come from the two shuffles.
        board.Regenerated += () => regenerated++;
        var dealt = Icons(board, layout);
        var dealtTiles = board.ToList();

        BoardShuffle.Shuffle(board, generator);
        var first = Icons(board, layout);
        BoardShuffle.Shuffle(board, generator);
        var second = Icons(board, layout);

        Assert.Equal(GoldenDeal, dealt);
        Assert.Equal(GoldenFirstShuffle, first);
        Assert.Equal(GoldenSecondShuffle, second);
        Assert.Equal(2, regenerated);
        Assert.Equal(321, board.Seed);
        Assert.Equal(dealt.Order(), second.Order());
        Assert.Equal(layout.TilePositions.Select(p => p.TileType), layout.TilePositions.Select(p => board[p.Position]!.TileType));
        // A shuffle puts new Tile objects on the board, so references and subscriptions taken
        // before it belong to tiles that are no longer there.
        Assert.DoesNotContain(board, t => dealtTiles.Contains(t));

        // A fresh generator with the same seed would deal the shuffle layout differently: the sequence goes on.
        var restarted = new BoardGeneratorRandom();
        var again = Deal(layout, 321, restarted);
        BoardShuffle.Shuffle(again, new BoardGeneratorWithFreshSeed(321));
        Assert.NotEqual(first, Icons(again, layout));
    }

    [Fact]
    public void AShuffleDealsOnlyTheTilesStillOnTheBoard()
    {
        var layout = Layout("tttttt", (0, 3), (1, 3));
        var generator = new BoardGeneratorRandom();
        var board = Deal(layout, 2, generator);
        var before = board.Select(t => t.TileIcon).ToList();
        var taken = board[P(0, 0)]!;
        board.RemoveTile(taken);
        taken.State = TileStates.InHand;
        // The handlers sit on the five tiles present before the shuffle; a count of zero shows
        // that they are replaced without a change of State.
        var stateEvents = 0;
        foreach (var tile in board) tile.StateChanged += _ => stateEvents++;

        BoardShuffle.Shuffle(board, generator);

        Assert.Equal(5, board.TilesCount);
        Assert.Null(board[P(0, 0)]);
        // List.Remove takes out one occurrence, so other tiles with the same icon still count in
        // the comparison.
        before.Remove(taken.TileIcon);
        Assert.Equal(before.Order(), board.Select(t => t.TileIcon).Order());
        Assert.Equal(0, stateEvents);
    }

    /// <summary>
    /// The caller has to dispose the result: Clock.Use is static, so the fixed time would otherwise
    /// stay in force for code that runs later.
    /// </summary>
    private static IDisposable UseClockAtMillisecond(int millisecond)
    {
        Clock.Use(ManualTimeProvider.At(new DateTime(2025, 3, 1, 10, 0, 0, millisecond, DateTimeKind.Utc)));
        return new ClockReset();
    }

    private sealed class ClockReset : IDisposable
    {
        public void Dispose() => Clock.Use(null);
    }

    private sealed class FixedSeeds(Queue<int> seeds) : ISeedProvider
    {
        /// <summary>
        /// Dequeue throws on an empty queue, so asking for more seeds than the test supplied fails
        /// the test.
        /// </summary>
        public int GetSeed() => seeds.Dequeue();
    }

    /// <summary>Deals every layout from a generator seeded afresh, as if the sequence restarted.</summary>
    private sealed class BoardGeneratorWithFreshSeed(int seed) : IBoardGenerator
    {
        /// <summary>
        /// The argument is ignored, because SetBoardTiles seeds a new inner generator from the
        /// constructor value for each deal.
        /// </summary>
        public void SetSeed(int s)
        {
        }

        public void SetBoardTiles(IBoard board, LevelLayout layout)
        {
            var inner = new BoardGeneratorRandom();
            inner.SetSeed(seed);
            inner.SetBoardTiles(board, layout);
        }
    }

    private sealed class RecordingAdjustment : IDifficultyAdjustment
    {
        public LevelLayout? Layout { get; private set; }

        public NewGameParams? Params { get; private set; }

        public int TileIconsCountDefault => 0;

        public int TileIconsCountAdjusted => 0;

        /// <summary>
        /// Trims from the end down to one entry, a change the test can look for in both the layout
        /// and the level.
        /// </summary>
        public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
        {
            Layout = levelLayout;
            Params = gameParams;
            while (levelLayout.TileIcons.Count > 1) levelLayout.TileIcons.RemoveAt(levelLayout.TileIcons.Count - 1);
        }
    }
}
