/*
 * Names a grid's starting corner; GridLayoutGroup does arithmetic on these values.
 */
namespace Platform.UI;

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
