/*
 * Closes the generic UIState over AdVisualsUIStates for AdVisuals and adds nothing.
 */
namespace Tiles;

public sealed class AdVisualsUIState : UIState<AdVisualsUIStates>
{
}
