/*
 * Tells how a game began; an unset value reads as New.
 */
namespace Harborlin.Analytics;

public enum GameStartType
{
    New = 0,
    Replay = 1,
    Continue = 2,
}
