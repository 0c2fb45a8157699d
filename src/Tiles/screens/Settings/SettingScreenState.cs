/*
 * Closes the generic UI state over SettingsScreenStates and adds no members.
 */
namespace Tiles;

public sealed class SettingScreenState : UIState<SettingsScreenStates>
{
}
