/*
 * Judges a goals game by its goals alone; a game with no goals, or an empty set, is not won here.
 */
namespace Tiles;

/// <summary>Won when every goal is achieved.</summary>
public sealed class VictoryConditionAllGoalsComplete : IVictoryCondition
{
    public bool IsGameWon(IGame game) => game.GameModeStates.Goals?.AreAllGoalsAchieved ?? false;

    /// <summary>
    /// Ignores the views still shown, so tiles left over do not hold back the win.
    /// </summary>
    public bool IsGameWonCompletely(IGame game, IReadOnlyDictionary<char, int> tileViewsCountPerTileType) => IsGameWon(game);
}
