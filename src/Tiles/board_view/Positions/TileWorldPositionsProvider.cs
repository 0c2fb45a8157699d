/*
 * Puts two position sources behind one object by forwarding calls to them. Nothing is cached here,
 * so a position asked for after a recalculation already follows the board provider's new grid.
 */
using System.Numerics;
using Platform;

namespace Tiles;

/// <summary>Hands the board operations to the board provider and the hand positions to the hand provider.</summary>
public sealed class TileWorldPositionsProvider : ITileWorldPositionsProvider
{
    private readonly ITileWorldPositionProviderBoard board;
    private readonly ITileWorldPositionProviderHand hand;

    public TileWorldPositionsProvider(ITileWorldPositionProviderBoard board, ITileWorldPositionProviderHand hand)
    {
        this.board = board;
        this.hand = hand;
    }

    /// <summary>
    /// The board provider holds the handlers, not this object, so a subscriber stays referenced by
    /// that provider until it unsubscribes.
    /// </summary>
    public event Action? SizesAndPositionsChanged
    {
        add => board.SizesAndPositionsChanged += value;
        remove => board.SizesAndPositionsChanged -= value;
    }

    public Vector3 TileSize => board.TileSize;

    public Quaternion TileRotation => board.TileRotation;

    public Vector3 GetWorldPosition(Vector3Int position) => board.GetWorldPosition(position);

    public Vector3Int GetLayerPosition(Vector3 worldPosition, int layer) => board.GetLayerPosition(worldPosition, layer);

    /// <summary>
    /// Named board1 because a parameter called board would hide the field that the call goes to.
    /// </summary>
    public void RecalculatePositionsForBoard(IBoard board1) => board.RecalculatePositionsForBoard(board1);

    public void RecalculatePositionsForBoard(IBoard board1, IReadOnlyCollection<Tile> leaving) => board.RecalculatePositionsForBoard(board1, leaving);

    public void RecalculatePositionsForLevel(Level level) => board.RecalculatePositionsForLevel(level);

    /// <summary>
    /// An exception from the hand provider, such as the main game's when no hand view is set,
    /// reaches the caller.
    /// </summary>
    public Vector3 GetWorldHandPosition(int slotIndex) => hand.GetWorldHandPosition(slotIndex);
}
