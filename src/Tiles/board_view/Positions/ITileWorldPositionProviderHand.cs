using System.Numerics;

namespace Tiles;

/// <summary>Hand slot indices to world points.</summary>
public interface ITileWorldPositionProviderHand
{
    Vector3 GetWorldHandPosition(int slotIndex);
}
