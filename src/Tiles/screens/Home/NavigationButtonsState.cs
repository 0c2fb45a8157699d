/*
 * Picks the navigation bar's layout through the inherited `UIState` members.
 */
namespace Tiles;

public sealed class NavigationButtonsState : UIState<NavigationButtonsStates>
{
}
