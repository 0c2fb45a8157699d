/*
 * Arranges the children gathered by LayoutGroup in equal cells, ignoring the children's own layout
 * sizes. The calculation methods turn a column or row count into the group's sizes, and both Set
 * methods go through SetCells, which works out the whole grid but writes one axis. Horizontal
 * calculation must come first because it fills the child list, and the vertical calculation must
 * follow horizontal placement because a flexible grid derives its rows from the settled width.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>Places children in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridCorner startCorner;
    private GridAxis startAxis;
    private GridConstraint constraint;
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => startCorner; set { startCorner = value; SetDirty(); } }
    public GridAxis StartAxis { get => startAxis; set { startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetDirty(); } }
    /// <summary>
    /// The count is used as a divisor, so zero and negative values are stored as 1.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        // The small subtraction keeps a rounding error just above a whole number from adding a
        // column: 6 children in 3 rows give 2 columns, 7 give 3.
        if (constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)Math.Ceiling(children.Count / (float)constraintCount - 0.001f);
        else
        {
            minColumns = 1;
            // A flexible grid prefers a roughly square shape: 10 children give a root of about
            // 3.16, so 4 columns.
            preferredColumns = (int)Math.Ceiling(Math.Sqrt(children.Count));
        }
        // Each column brings one gap and the surplus gap is taken off again: 3 columns of 100 with
        // spacing 10 need 320 plus padding. The flexible size of -1 means no opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        if (constraint == GridConstraint.FixedColumnCount) minRows = (int)Math.Ceiling(children.Count / (float)constraintCount - 0.001f);
        else if (constraint == GridConstraint.FixedRowCount) minRows = constraintCount;
        else
        {
            var width = RectTransform.Rect.Width;
            // One spacing is added to the width because n cells have only n - 1 gaps: 320 wide,
            // cells of 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 absorbs rounding
            // when the cells fit exactly.
            var cellCountX = Math.Max(1, (int)Math.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)Math.Ceiling(children.Count / (float)cellCountX);
        }
        var minSpace = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var size = RectTransform.Rect.Size;
        int cellsX, cellsY;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 9 / 3 = 3 rows.
            cellsY = children.Count > cellsX ? (children.Count + cellsX - 1) / cellsX : 1;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellsY = constraintCount;
            cellsX = children.Count > cellsY ? (children.Count + cellsY - 1) / cellsY : 1;
        }
        else
        {
            // A cell step of zero or less cannot be divided by, so the count becomes unlimited and
            // the clamps below bring it down.
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)Math.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)Math.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        // Relies on the GridCorner order: the remainder by 2 is 1 for the right corners, the
        // quotient by 2 is 1 for the lower ones.
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int cellsPrimary, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            cellsPrimary = Math.Max(1, cellsX);
            // Counts only columns in use, so alignment works on the real block: 2 children with
            // room for 5 make a block 2 wide.
            actualX = Math.Clamp(cellsPrimary, 1, Math.Max(1, children.Count));
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(children.Count / (float)cellsPrimary));
        }
        else
        {
            cellsPrimary = Math.Max(1, cellsY);
            actualY = Math.Clamp(cellsPrimary, 1, Math.Max(1, children.Count));
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(children.Count / (float)cellsPrimary));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < children.Count; i++)
        {
            int px, py;
            if (startAxis == GridAxis.Horizontal)
            {
                // With 3 cells per row, child 4 lands in column 1 of row 1, counting from zero.
                px = i % cellsPrimary;
                py = i / cellsPrimary;
            }
            else
            {
                px = i / cellsPrimary;
                py = i % cellsPrimary;
            }
            // Mirrors the index for a right or lower start: with 3 columns, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            if (axis == 0) SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            else SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
