/*
 * Tells whether a button's ad mark is on; AdVisuals starts at Disabled.
 */
namespace Tiles;

public enum AdVisualsUIStates
{
    Disabled = 0,
    Enabled = 1,
}
