/*
 * Fixes the generic UIState to ResultScreenStates keys; all behaviour is inherited.
 */
namespace Tiles;

public sealed class ResultScreenState : UIState<ResultScreenStates>
{
}
