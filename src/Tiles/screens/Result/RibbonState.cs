/*
 * Binds the generic UIState to RibbonStates, so its states are Classic and Match4.
 */
namespace Tiles;

public sealed class RibbonState : UIState<RibbonStates>
{
}
