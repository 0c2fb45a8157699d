/*
 * Names three vertical placements; Top is zero, so it is the default.
 */
namespace Platform.UI;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
