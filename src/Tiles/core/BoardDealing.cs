using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>Deals a layout onto a board with a seeded generator; the same generator goes on through the game's shuffles.</summary>
public interface IBoardGenerator
{
    void SetSeed(int seed);

    void SetBoardTiles(IBoard board, LevelLayout layout);
}

/// <summary>The seed of a new game's deal.</summary>
public interface ISeedProvider
{
    int GetSeed();
}

/// <summary>Whether the current play is a tutorial; the game model answers it.</summary>
public interface IGameTutorialState
{
    bool IsTutorialActive { get; }
}

/// <summary>
/// Assigns icons to the positions of a layout by drawing from a buffer of icon counts: one draw per position that
/// takes a normal icon ('t', 'j'), in layout order; 'g' positions take icon -1 and no draw.
/// </summary>
public sealed class BoardGeneratorRandom : IBoardGenerator
{
    public const int DefaultTileIcon = -1;
    private const string ErrorPrefix = "There is an error generating level instance. ";

    private readonly List<TileIcon> tileIconsBuffer = new();
    private int seed;
    private GameRandom random = new(0);

    /// <summary>The seed of the current generator.</summary>
    public int Seed => seed;

    public void SetSeed(int seed)
    {
        this.seed = seed;
        random = new GameRandom(seed);
    }

    public void SetBoardTiles(IBoard board, LevelLayout layout)
    {
        tileIconsBuffer.Clear();
        foreach (var icon in layout.TileIcons)
        {
            if (icon.Id != DefaultTileIcon) tileIconsBuffer.Add(new TileIcon(icon.Id, icon.Count));
        }

        foreach (var (position, tileType) in layout.TilePositions)
        {
            var id = DefaultTileIcon;
            if (TileType.IsNormalTile(tileType))
            {
                if (tileIconsBuffer.Count == 0)
                {
                    // More icon positions than icon tiles: nothing is left to draw from.
                    Log.Error(ErrorPrefix + string.Format(
                        CultureInfo.InvariantCulture,
                        "No tile icons are left for the tile at {0}: the layout has more icon positions than icon tiles.",
                        position));
                    return;
                }

                var k = random.Next(tileIconsBuffer.Count);
                var entry = tileIconsBuffer[k];
                if (entry.Count <= 0)
                {
                    Log.Error(ErrorPrefix + string.Format(
                        CultureInfo.InvariantCulture, "Tile icon {0} has count of {1}. Count must be positive!", entry.Id, entry.Count));
                    tileIconsBuffer.Clear();
                    return;
                }

                entry.Count--;
                if (entry.Count == 0) tileIconsBuffer.RemoveAt(k);
                id = entry.Id;
            }

            board.AddTile(new Tile(position, id, tileType, board.TileSize));
        }

        board.Seed = seed;
        board.MarkAsRegenerated();

        if (tileIconsBuffer.Count > 0)
        {
            Log.Error(ErrorPrefix + string.Format(
                CultureInfo.InvariantCulture, "There are still {0} tile icons left and no positions to fill.", tileIconsBuffer.Count));
            tileIconsBuffer.Clear();
        }
    }
}

/// <summary>The seed of a new game: the tutorial's while a tutorial is active, else 0 to 999 from its own generator.</summary>
public sealed class SeedProviderRandom : ISeedProvider
{
    private readonly IGameTutorialState tutorialState;
    private readonly ITileGameConfig config;
    private readonly GameRandom random;

    public SeedProviderRandom(IGameTutorialState tutorialState, ITileGameConfig config)
    {
        this.tutorialState = tutorialState;
        this.config = config;
        random = new GameRandom(Clock.UtcNow.Millisecond);
    }

    public int GetSeed() => tutorialState.IsTutorialActive ? config.Tutorial2Config.Seed : random.Next(1000);
}

/// <summary>Derives a board's dimensions and tile size from its layout.</summary>
public sealed class TileSizeCalculator
{
    public const int BigTilesMaxWidth = 7;
    public const int BigTilesMaxHeight = 9;

    private readonly ITileGameConfig config;

    public TileSizeCalculator(ITileGameConfig config) => this.config = config;

    public void SetBoardTileSize(IBoard board, LevelLayout layout)
    {
        var (width, height) = CalculateLayoutDimensions(layout);
        board.Dimensions = new Vector2Int(width, height);
        board.TileSize = width <= BigTilesMaxWidth && height <= BigTilesMaxHeight && config.ShouldIncreaseTileSizeSmallGrids
            ? TileSize.Big
            : TileSize.Normal;
    }

    /// <summary>Width and height over all positions, all layers together and odd layers taken as stored; (0, 0) without positions.</summary>
    public (int Width, int Height) CalculateLayoutDimensions(LevelLayout layout)
    {
        var positions = layout.TilePositions;
        if (positions.Count == 0) return (0, 0);
        var first = positions[0].Position;
        int minX = first.X, maxX = first.X, minY = first.Y, maxY = first.Y;
        foreach (var (p, _) in positions)
        {
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
        }

        return (maxX - minX + 1, maxY - minY + 1);
    }
}

/// <summary>Makes the board of a new game: a fresh board, sized, seeded and dealt from the layout.</summary>
public sealed class BoardFactoryWithBoardGenerator
{
    private readonly Func<IBoard> newBoard;
    private readonly IBoardGenerator boardGenerator;
    private readonly ISeedProvider seedProvider;
    private readonly TileSizeCalculator tileSizeCalculator;

    /// <param name="newBoard">Gives a new empty board at every call (the container's board binding).</param>
    public BoardFactoryWithBoardGenerator(
        Func<IBoard> newBoard, IBoardGenerator boardGenerator, ISeedProvider seedProvider, TileSizeCalculator tileSizeCalculator)
    {
        this.newBoard = newBoard;
        this.boardGenerator = boardGenerator;
        this.seedProvider = seedProvider;
        this.tileSizeCalculator = tileSizeCalculator;
    }

    /// <summary>The level and the parameters are not used; the layout holds everything the deal needs.</summary>
    public IBoard Create(Level? level, NewGameParams? gameParams, LevelLayout layout)
    {
        var board = newBoard();
        board.InitialTileIcons = layout.TileIcons;
        boardGenerator.SetSeed(seedProvider.GetSeed());
        tileSizeCalculator.SetBoardTileSize(board, layout);
        boardGenerator.SetBoardTiles(board, layout);
        return board;
    }
}

/// <summary>The container's factory from (level, new-game parameters, layout) to a dealt board.</summary>
public sealed class BoardFactory
{
    private readonly BoardFactoryWithBoardGenerator factory;

    public BoardFactory(BoardFactoryWithBoardGenerator factory) => this.factory = factory;

    public IBoard Create(Level? level, NewGameParams? gameParams, LevelLayout layout) => factory.Create(level, gameParams, layout);
}

/// <summary>
/// Redistributes the icons of the tiles still on the board: the positions and the multiset of icons stay, new tile
/// objects replace the old ones, and the generator's sequence continues from the deal and earlier shuffles.
/// </summary>
public static class BoardShuffle
{
    public static void Shuffle(IBoard board, IBoardGenerator boardGenerator)
    {
        var layout = GetCurrentLayout(board);
        board.ClearTiles();
        boardGenerator.SetBoardTiles(board, layout);
    }

    /// <summary>
    /// The layout of the tiles on the board (bottom layer first): their positions and types, and their icon counts in
    /// order of first sight. Each tile is reset on the way (its magic-match mark, subscribers and block reasons).
    /// </summary>
    public static LevelLayout GetCurrentLayout(IBoard board)
    {
        var positions = new List<(Vector3Int Position, char TileType)>(board.TilesCount);
        var icons = new List<TileIcon>();
        var iconsById = new Dictionary<int, TileIcon>();
        foreach (var layer in board.Tiles)
        {
            foreach (var pair in layer)
            {
                var tile = pair.Value;
                if (tile.State != TileStates.OnBoard) continue;
                tile.Reset();
                positions.Add((tile.Position, tile.TileType));
                if (!iconsById.TryGetValue(tile.TileIcon, out var icon))
                {
                    icon = new TileIcon(tile.TileIcon, 0);
                    iconsById.Add(tile.TileIcon, icon);
                    icons.Add(icon);
                }

                icon.Count++;
            }
        }

        return new LevelLayout(positions, icons);
    }
}
