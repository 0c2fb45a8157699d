/*
 * Names the settings pop-up's layouts; Home is zero, hence the default.
 */
namespace Tiles;

public enum SettingsScreenStates
{
    Home = 0,
    Game = 1,
    DailyChallengeGame = 2,
}
