namespace Tiles;

/// <summary>When a play is won.</summary>
public interface IVictoryCondition
{
    /// <summary>The model says the play is won (the views may still be settling).</summary>
    bool IsGameWon(IGame game);

    /// <summary>Won for good, given the number of tile views still shown per tile type character.</summary>
    bool IsGameWonCompletely(IGame game, IReadOnlyDictionary<char, int> tileViewsCountPerTileType);
}
