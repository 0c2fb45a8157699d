/*
 * Closes the generic UIState over the GameScreenStates layouts, adding no members.
 */
namespace Tiles;

public sealed class GameScreenState : UIState<GameScreenStates>
{
}
