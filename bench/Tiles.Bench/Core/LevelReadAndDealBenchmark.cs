/*
 * Times parsing a level record, dealing a board from a parsed level, and both in sequence. Setup
 * builds a level in code, serializes it and parses it back, so the deal benchmark starts from the
 * same kind of object a parse returns. Converters, generator and geometry are made once and
 * reused, which keeps their construction out of the figures.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace Tiles.Bench.Core;

/// <summary>Reading a 150-tile level record and dealing a board from it, as every game start does.</summary>
[MemoryDiagnoser]
public class LevelReadAndDealBenchmark
{
    private readonly TilePositionProvider geometry = new();
    private LevelJsonConverter json = null!;
    private LevelLayoutFactory layoutFactory = null!;
    private BoardGeneratorRandom generator = null!;
    private TileSizeCalculator sizeCalculator = null!;
    private string record = null!;
    private Level level = null!;

    [GlobalSetup]
    public void Setup()
    {
        var converter = new LevelConverter(
            LevelFactory.CreateDefault(geometry), new CellsConverterLegacy(), new CellsConverter(),
            new NoGoals(), new TeleportingTilesSchemaFactoryFromData(), []);
        json = new LevelJsonConverter(converter);
        layoutFactory = new LevelLayoutFactory();
        generator = new BoardGeneratorRandom();
        sizeCalculator = new TileSizeCalculator(new Config());

        // Six layers of 25 tiles (a 5 × 5 block on each), 10 icons of 15 tiles.
        var source = LevelFactory.CreateDefault(geometry).Create();
        // Set before the icon loop below, which gives each icon in the list 15 tiles: 10 × 15 =
        // 150, the number of cells filled.
        source.LevelDetails.TileIconsCount.Value = 10;
        for (var z = 0; z < 6; z++)
        {
            // The layer has to exist before its cells are indexed. Rows 2 to 6 and columns 1 to 5
            // then give 25 tiles on it.
            source.AddNewLayerToTop(true);
            for (var y = 2; y < 7; y++)
                for (var x = 1; x < 6; x++) source[new Vector3Int(x, y, z)]!.TileType = TileType.ClassicTile;
        }

        foreach (var icon in source.TileIcons) icon.Count = 15;
        record = json.SerializeToJson(source, "bench", false);
        level = json.Deserialize(record)!;
        // Checks the parsed level, not the source, so tiles lost on the way through JSON stop the
        // run.
        if (!level.IsValid || level.CountNonEmptyCells() != 150) throw new InvalidOperationException("bad benchmark level");
    }

    [Benchmark]
    public Level ParseRecord() => json.Deserialize(record)!;

    /// <summary>
    /// The same parsed level serves every invocation; only the layout and the board are new.
    /// </summary>
    [Benchmark]
    public IBoard DealBoard() => Deal(level);

    [Benchmark]
    public IBoard ParseAndDeal() => Deal(json.Deserialize(record)!);

    /// <summary>
    /// Turns a level into a filled board: layout first, then tile size, then the tiles. Resetting
    /// the seed on each call restarts the generator's random sequence, so repeated deals do
    /// comparable work.
    /// </summary>
    private IBoard Deal(Level source)
    {
        var layout = layoutFactory.Create(source);
        var board = new Board(geometry) { InitialTileIcons = layout.TileIcons };
        generator.SetSeed(417);
        sizeCalculator.SetBoardTileSize(board, layout);
        generator.SetBoardTiles(board, layout);
        return board;
    }

    /// <summary>
    /// Returns null for any configuration, so the converter gets no goals schema.
    /// </summary>
    private sealed class NoGoals : IGoalsSchemaFactory
    {
        public GoalsSchema? Create(GoalsSchemaConfig? config) => null;
    }

    /// <summary>
    /// Fixed settings for the size calculator, so the result doesn't depend on outside
    /// configuration.
    /// </summary>
    private sealed class Config : ITileGameConfig
    {
        public bool ShouldIncreaseTileSizeSmallGrids => true;

        public Tutorial2Config Tutorial2Config { get; } = new();

        public bool EnablePlayEveryLevel => false;

        public int MinLevelNeeded => 30;
    }
}
