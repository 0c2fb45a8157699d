/*
 * Binds the generic UIState to the badge's states, adding no members.
 */
namespace Tiles;

public sealed class PowerupStatusBadgeState : UIState<PowerupStatusBadgeStates>
{
}
