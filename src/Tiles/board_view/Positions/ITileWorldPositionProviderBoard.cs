using System.Numerics;
using Platform;

namespace Tiles;

/// <summary>Board positions to world points.</summary>
public interface ITileWorldPositionProviderBoard
{
    Vector3 TileSize { get; }

    /// <summary>The rotation every board tile view takes.</summary>
    Quaternion TileRotation { get; }

    Vector3 GetWorldPosition(Vector3Int position);

    Vector3Int GetLayerPosition(Vector3 worldPosition, int layer);

    /// <summary>Moves the grid so that the tiles of the dealt board sit in its middle.</summary>
    void RecalculatePositionsForBoard(IBoard board);

    /// <summary>
    /// As <see cref="RecalculatePositionsForBoard(IBoard)"/>, where <paramref name="leaving"/> (tiles on the board only
    /// until they go to the hand) count for the board's height but not its width: the board is centred across
    /// without them, and keeps the height they give it.
    /// </summary>
    void RecalculatePositionsForBoard(IBoard board, IReadOnlyCollection<Tile> leaving);

    void RecalculatePositionsForLevel(Level level);

    event Action? SizesAndPositionsChanged;
}
