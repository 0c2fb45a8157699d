using System.Numerics;

namespace Tiles;

/// <summary>
/// Hand positions from the current hand view of the game scene root. A tile can reach the hand only while a game
/// screen is up, and every game screen gives the root its hand view: a position asked for without one is a wiring
/// fault, thrown, not a point to send the tile to.
/// </summary>
public sealed class TileWorldPositionProviderHandFromMainGame : ITileWorldPositionProviderHand
{
    private readonly MainGame mainGame;

    public TileWorldPositionProviderHandFromMainGame(MainGame mainGame) => this.mainGame = mainGame;

    public Vector3 GetWorldHandPosition(int slotIndex) =>
        mainGame.HandView is { } hand
            ? hand.GetSlotPosition(slotIndex)
            : throw new InvalidOperationException("The game scene root has no hand view: no game screen gave it one.");
}
