/*
 * Gives the update popup's two states fixed numeric values, 0 and 1.
 */
namespace Tiles;

public enum UpdatePopupUIStates
{
    SoftUpdate = 0,
    ForcedUpdate = 1,
}
