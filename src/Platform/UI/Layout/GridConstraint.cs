/*
 * Chooses whether a grid's column count, row count or neither is fixed.
 */
namespace Platform.UI;

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
