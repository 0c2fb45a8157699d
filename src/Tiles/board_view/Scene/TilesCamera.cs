/*
 * Tells the map camera from the game camera; Map is the default value.
 */
namespace Tiles;

public enum TilesCamera
{
    Map = 0,
    Game = 1,
}
