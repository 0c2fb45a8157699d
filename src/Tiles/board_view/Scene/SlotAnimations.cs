/*
 * Names the one-shot animations a slot can be asked to play.
 */
namespace Tiles;

public enum SlotAnimations
{
    On = 0,
}
