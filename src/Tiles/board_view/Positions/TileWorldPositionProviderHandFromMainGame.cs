using System.Numerics;
using Platform;

namespace Tiles;

/// <summary>Hand positions from the current hand view of the game scene root.</summary>
public sealed class TileWorldPositionProviderHandFromMainGame : ITileWorldPositionProviderHand
{
    private readonly MainGame mainGame;

    public TileWorldPositionProviderHandFromMainGame(MainGame mainGame) => this.mainGame = mainGame;

    public Vector3 GetWorldHandPosition(int slotIndex)
    {
        if (mainGame.HandView is not { } hand)
        {
            Log.Error("There is no hand view to place a tile in.");
            return Vector3.Zero;
        }

        return hand.GetSlotPosition(slotIndex);
    }
}
