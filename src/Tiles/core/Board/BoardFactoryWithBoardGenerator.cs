namespace Tiles;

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
