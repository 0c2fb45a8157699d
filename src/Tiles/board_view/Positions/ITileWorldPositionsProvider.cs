/*
 * Joins board and hand lookups so one dependency can serve both.
 */
namespace Tiles;

public interface ITileWorldPositionsProvider : ITileWorldPositionProviderBoard, ITileWorldPositionProviderHand
{
}
