/*
 * Implements automatic layout for rows, columns, grids and self-sizing rectangles. LayoutGroup
 * gathers the children and stores the group's sizes; HorizontalOrVerticalLayoutGroup and
 * GridLayoutGroup build on it to measure and place, while ContentSizeFitter resizes its own object
 * from the sizes those elements report. LayoutRebuilder drives them in a fixed order: horizontal
 * calculation, horizontal placement, vertical calculation, vertical placement. That order matters,
 * because the first step fills the child list and later steps read the stored totals and the
 * settled width. Setters do no layout work themselves and only queue a rebuild.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Base of the layout groups: padding, child alignment and the list of children it places.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectChangeListener
{
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Refilled by the horizontal calculation and read by the later steps, so it can be out of date
    /// between rebuilds.
    /// </summary>
    protected readonly List<RectTransform> children = new();
    /// <summary>
    /// Each vector keeps width data in X and height data in Y, so the axes can be calculated at
    /// different times.
    /// </summary>
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset Padding
    {
        get => padding;
        // Null is replaced by zero padding, so the getter never returns null. Changing a side of
        // the existing object queues nothing; assign the padding to queue a rebuild.
        set { padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set { childAlignment = value; SetDirty(); }
    }

    /// <summary>
    /// The cast throws when the object has a plain transform, so layout work needs a RectTransform;
    /// SetDirty tests the type instead.
    /// </summary>
    protected RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    /// <summary>
    /// A LayoutElement on the same object has priority 1 by default and so overrides each size on
    /// which it has an opinion.
    /// </summary>
    public int LayoutPriority => 0;

    /// <summary>
    /// An override has to call this first, or it measures the children of the previous rebuild.
    /// Hierarchy order becomes layout order; inactive children and those with an active
    /// LayoutElement that ignores layout are skipped.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is RectTransform c && c.GameObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(c)) children.Add(c);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>
    /// Stores the results that the size properties return to the parent's layout and to this
    /// group's own placement step.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>Where along an axis a block of the given size starts, by the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Padding is added here, so callers pass the bare size of the block.
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[axis];
        var surplus = available - required;
        var alignment = GetAlignmentOnAxis(axis);
        // With size 300, padding 10 on each side and a block of 200, the surplus is 80, so the
        // start is 10, 50 or 90 for alignment 0, 0.5 or 1. When the block is too large the surplus
        // is negative and centred or end-aligned content starts before the padding.
        return (axis == 0 ? padding.Left : padding.Top) + surplus * alignment;
    }

    /// <summary>
    /// Gives 0, 0.5 or 1. TextAnchor runs left to right, then top to bottom, so the remainder by 3
    /// is the column and the quotient the row: LowerCenter is 7, giving 0.5 and 1. Reordering that
    /// enum would break this.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Places a child along an axis: position from the top-left corner (downwards on the vertical axis) and size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Without a given size the child keeps its current one, read before the anchors change.
        var s = size ?? child.Rect.Size[axis];
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        // Pins the child to the left or top edge of its parent. With equal anchors the size delta
        // is the full size, whatever the parent's size. The other axis keeps its values.
        anchorMin[axis] = axis == 0 ? 0 : 1;
        anchorMax[axis] = anchorMin[axis];
        sizeDelta[axis] = s;
        // Turns an edge distance into a pivot position. For position 10 and size 40, a pivot of
        // 0.5 gives 30 horizontally and -30 vertically; a vertical pivot of 1 gives -10.
        anchored[axis] = axis == 0 ? pos + s * child.Pivot.X : -pos - s * (1 - child.Pivot.Y);
        child.Set(anchorMin, anchorMax, child.Pivot, anchored, sizeDelta);
    }

    protected void SetDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>A group lays its children out from its own size: moving it (a list scrolling) changes nothing inside.</summary>
    public void OnRectTransformDimensionsChange()
    {
        var size = RectTransform.Rect.Size;
        // Compares with the size seen at the last notification, so a pure move stops here without
        // queueing a rebuild.
        if (size == laidOutSize) return;
        laidOutSize = size;
        SetDirty();
    }

    /// <summary>
    /// NaN is unequal to everything, itself included, so the first size notification is never taken
    /// for a repeat.
    /// </summary>
    private Vector2 laidOutSize = new(float.NaN, float.NaN);

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();
}

/// <summary>Lays children out in a row or a column with spacing, optionally controlling and expanding their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    /// <summary>
    /// Controlled axes have child sizes written by the group; on the others children are only
    /// moved. Expanding raises each child's flexible share to at least 1.
    /// </summary>
    private bool controlWidth = true, controlHeight = true, expandWidth = true, expandHeight = true, reverse;

    public float Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public bool ChildControlWidth { get => controlWidth; set { controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => controlHeight; set { controlHeight = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => expandWidth; set { expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => expandHeight; set { expandHeight = value; SetDirty(); } }
    public bool ReverseArrangement { get => reverse; set { reverse = value; SetDirty(); } }

    /// <summary>
    /// Produces the group's own minimum, preferred and flexible totals for one axis. Along the
    /// group the child sizes and gaps add up; across it the largest child decides.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? controlWidth : controlHeight;
        var expand = axis == 0 ? expandWidth : expandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // The exclusive or is true for the height of a row and the width of a column, the two
        // cases where children lie side by side rather than one after another.
        var alongOtherAxis = isVertical ^ (axis == 1);
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Padding goes into each comparison because the running total started with it.
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // Takes off the gap added after the last child: two children of 40 with spacing 10 and
            // padding 10 give 10 + 100 - 10 = 100. An empty group added no gap and keeps just its
            // padding.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places children on one axis from the group's present size. Along the group it reads the
    /// totals stored by CalcAlongAxis, so that must have run for this axis in the same rebuild.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Rect.Size[axis];
        var control = axis == 0 ? controlWidth : controlHeight;
        var expand = axis == 0 ? expandWidth : expandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        // Index direction changes but positions still grow from the left or top edge, so reversing
        // puts the last child first.
        var start = reverse ? children.Count - 1 : 0;
        var end = reverse ? -1 : children.Count;
        var step = reverse ? -1 : 1;
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = start; i != end; i += step)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // The child gets the inner space within its limits. Inner 100 with minimum 20 and
                // preferred 60 gives 60; a flexible share above zero lets it take all 100.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var offset = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, offset, required);
                else
                {
                    var childSize = child.Rect.Size[axis];
                    // An expanded but uncontrolled child has a slot as large as the inner space: a
                    // child of 40 in a slot of 100 moves by 30 when centred.
                    SetChildAlongAxis(child, axis, offset + (required - childSize) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        var itemFlexibleMultiplier = 0f;
        // Measured against the preferred total, padding and gaps included. Zero or less means
        // there is nothing to hand out and children shrink towards their minimum instead.
        var surplus = size - (axis == 0 ? PreferredWidth : PreferredHeight);
        var totalFlexible = axis == 0 ? FlexibleWidth : FlexibleHeight;
        var totalMin = axis == 0 ? MinWidth : MinHeight;
        var totalPreferred = axis == 0 ? PreferredWidth : PreferredHeight;
        if (surplus > 0)
        {
            // When no child can grow, the extra space goes around the block according to the
            // alignment. The padding is removed from the total because GetStartOffset adds it
            // again.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (totalFlexible > 0) itemFlexibleMultiplier = surplus / totalFlexible;
        }
        // A common fraction between minimum and preferred for all children. Totals of 100 and 300
        // in a size of 250 give 0.75, so a child with 20 and 60 gets 50. Below the minimum total
        // it is 0, above the preferred total 1; equal totals skip the division by zero.
        var minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (var i = start; i != end; i += step)
        {
            var child = children[i];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp;
            childSize += flexible * itemFlexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var actual = child.Rect.Size[axis];
                // The child's own size is kept and the difference from its slot is divided by the
                // alignment.
                SetChildAlongAxis(child, axis, pos + (childSize - actual) * alignment);
                // Advances by whichever is larger, so a child that exceeds its slot pushes the
                // following ones along.
                childSize = Math.Max(childSize, actual);
            }
            pos += childSize + spacing;
        }
    }

    /// <summary>
    /// Used by measuring and placing alike, with the same flags, so that the sizes handed out match
    /// the stored totals.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // An uncontrolled child counts with its current size as both minimum and preferred, so
            // it neither shrinks nor grows.
            min = child.Rect.Size[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Runs for uncontrolled children as well: it enlarges the slot, not the child. A larger
        // share set on the child is kept.
        if (expand) flexible = Math.Max(flexible, 1);
    }
}

/// <summary>
/// A row: widths add up and heights take the largest child. It passes false for isVertical in each
/// call, since measuring and placing must agree on the direction.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Gathers the children first; CalcAlongAxis would otherwise use the old list.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>
/// A column: heights add up and widths take the largest child, chosen by passing true for
/// isVertical in each call.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// The numeric order is used by SetCells: odd values are the right corners, values from 2 up are
/// the lower ones.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

/// <summary>
/// Horizontal fills a row before starting the next; Vertical fills a column first.
/// </summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Flexible takes the cell counts from the group's size; the other two take one count from
/// ConstraintCount and derive the other from the number of children.
/// </summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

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
    /// Kept at 1 or more because the row and column calculations divide by it.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        // Subtracting 0.001 before rounding up stops a tiny float error from adding a column: 8
        // children in 4 rows give 2, while 9 give 3.
        if (constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)Math.Ceiling(children.Count / (float)constraintCount - 0.001f);
        else
        {
            // A flexible grid can shrink to one column but prefers a near square: 9 children give
            // 3 columns, 10 give 4.
            minColumns = 1;
            preferredColumns = (int)Math.Ceiling(Math.Sqrt(children.Count));
        }
        // The last column's gap is removed: 4 columns of 100 with spacing 5 need 415 plus padding.
        // Flexible is -1, so the grid asks for no share of extra space.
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
            // Reads the width already set by the horizontal placement of this rebuild; calculating
            // height earlier would count rows for an outdated width.
            var width = RectTransform.Rect.Width;
            // The added spacing makes up for the last cell having no gap after it: width 430,
            // cells of 100 and spacing 10 give 440 / 110 = 4. The 0.001 keeps an exact fit from
            // rounding down to 3.
            var cellCountX = Math.Max(1, (int)Math.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)Math.Ceiling(children.Count / (float)cellCountX);
        }
        var minSpace = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        // Minimum and preferred are equal, since the number of rows is already settled.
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
            // Rounds up in integers: 10 children in 4 columns give 13 / 4 = 3 rows.
            cellsY = children.Count > cellsX ? (children.Count + cellsX - 1) / cellsX : 1;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellsY = constraintCount;
            cellsX = children.Count > cellsY ? (children.Count + cellsY - 1) / cellsY : 1;
        }
        else
        {
            // With a step of zero or less the count is treated as unlimited rather than divided;
            // the clamps below limit it by the number of children.
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)Math.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)Math.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        // UpperRight is 1, giving 1 and 0; LowerLeft is 2, giving 0 and 1. A 1 means that
        // direction is mirrored.
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int cellsPrimary, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            // The number of cells filled along the start axis before moving to the next row or
            // column.
            cellsPrimary = Math.Max(1, cellsX);
            // Limits the block to columns that hold a child, so 3 children in a grid with room for
            // 6 are aligned as a block 3 wide.
            actualX = Math.Clamp(cellsPrimary, 1, Math.Max(1, children.Count));
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(children.Count / (float)cellsPrimary));
        }
        else
        {
            cellsPrimary = Math.Max(1, cellsY);
            actualY = Math.Clamp(cellsPrimary, 1, Math.Max(1, children.Count));
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(children.Count / (float)cellsPrimary));
        }
        // The size of the occupied block without padding, which GetStartOffset adds.
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < children.Count; i++)
        {
            int px, py;
            if (startAxis == GridAxis.Horizontal)
            {
                // With 4 cells per row, child 6 goes to column 2 of row 1, counting from zero.
                px = i % cellsPrimary;
                py = i / cellsPrimary;
            }
            else
            {
                px = i / cellsPrimary;
                py = i % cellsPrimary;
            }
            // Counts from the far side within the occupied block: of 4 columns, column 0 becomes 3
            // and column 3 becomes 0.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            // Only the requested axis is written, so the horizontal step leaves heights and
            // vertical positions for the vertical step.
            if (axis == 0) SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            else SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}

/// <summary>
/// Unconstrained is the default value, so a new fitter changes nothing until a mode is set.
/// </summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to its layout sizes (for example a panel around its text or its group).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController, IRectChangeListener
{
    private FitMode horizontal, vertical;

    public FitMode HorizontalFit { get => horizontal; set { horizontal = value; Dirty(); } }

    public FitMode VerticalFit { get => vertical; set { vertical = value; Dirty(); } }

    /// <summary>
    /// LayoutRebuilder runs self controllers before the groups on the same object, so a group there
    /// places its children in the fitted size.
    /// </summary>
    public void SetLayoutHorizontal() => Fit(0, horizontal);

    public void SetLayoutVertical() => Fit(1, vertical);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps its size, and an object without a RectTransform is left
        // alone.
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>
    /// Left empty because Fit reads the layout elements rather than the current size of the
    /// rectangle.
    /// </summary>
    public void OnRectTransformDimensionsChange() { }

    protected internal override void OnEnable() => Dirty();

    private void Dirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
