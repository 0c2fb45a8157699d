/*
 * Chooses how TextLayout.Align shifts a line sideways within its area.
 */
namespace Platform.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
