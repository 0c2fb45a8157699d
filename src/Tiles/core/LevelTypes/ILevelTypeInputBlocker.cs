namespace Tiles;

/// <summary>Whether a move blocks further input ("game_mode_specific").</summary>
public interface ILevelTypeInputBlocker
{
    /// <summary>
    /// Asked after <paramref name="newTile"/> has left <paramref name="board"/> and before it enters
    /// <paramref name="hand"/>.
    /// </summary>
    bool ShouldBlockInputAfterMove(IHand hand, Tile newTile, IBoard board);
}
