/*
 * Binds the generic UIState to ReviveButtonStates, which ReviveButtonView drives through SetState.
 */
namespace Tiles;

public sealed class ReviveButtonState : UIState<ReviveButtonStates>
{
}
