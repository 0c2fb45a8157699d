namespace Tiles;

/// <summary>Won when the board is empty; won for good when no tile view is left.</summary>
public sealed class VictoryConditionAllTilesMatched : IVictoryCondition
{
    public bool IsGameWon(IGame game) => game.Board.TilesCount == 0;

    public bool IsGameWonCompletely(IGame game, IReadOnlyDictionary<char, int> tileViewsCountPerTileType) =>
        game.Board.IsEmpty && Sum(tileViewsCountPerTileType) == 0;

    private static int Sum(IReadOnlyDictionary<char, int> counts)
    {
        var sum = 0;
        if (counts is Dictionary<char, int> dictionary)
        {
            foreach (var count in dictionary.Values) sum += count;
        }
        else
        {
            foreach (var pair in counts) sum += pair.Value;
        }

        return sum;
    }
}
