namespace Tiles;

/// <summary>Deals a layout onto a board with a seeded generator; the same generator goes on through the game's shuffles.</summary>
public interface IBoardGenerator
{
    void SetSeed(int seed);

    void SetBoardTiles(IBoard board, LevelLayout layout);
}
