/*
 * Keys for picking an unlocker: Fast for more than three pending levels.
 */
namespace Tiles;

public enum MapLevelUnlockType
{
    OneAtATime = 0,
    Fast = 1,
}
