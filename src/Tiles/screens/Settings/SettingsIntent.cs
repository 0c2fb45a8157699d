/*
 * Carries the layout the settings screen opens in; unset means Home.
 */
namespace Tiles;

public sealed class SettingsIntent
{
    public SettingsScreenStates State { get; set; }
}
