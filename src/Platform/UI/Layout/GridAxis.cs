/*
 * Chooses whether GridLayoutGroup fills row by row or column by column.
 */
namespace Platform.UI;

public enum GridAxis
{
    Horizontal,
    Vertical,
}
