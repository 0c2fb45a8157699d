/*
 * Outcome of LinkParser's path match; links that fail to parse also give Unknown.
 */
namespace Tiles;

public enum LinkAction
{
    Unknown = 0,
    OpenUrl = 1,
}
