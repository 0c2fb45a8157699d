namespace Tiles;

/// <summary>Won when no match-four tile is left on the board; for good when no match-four view is left.</summary>
public sealed class VictoryConditionMatch4Matched : IVictoryCondition
{
    public bool IsGameWon(IGame game) => TileGroups.CountOnBoard(game.Board, TileType.Match4) == 0;

    public bool IsGameWonCompletely(IGame game, IReadOnlyDictionary<char, int> tileViewsCountPerTileType) =>
        tileViewsCountPerTileType.TryGetValue(TileType.Match4, out var count) && count == 0;
}
