/*
 * Measures and places children for both rows and columns; isVertical gives the direction and axis
 * is 0 for width, 1 for height. CalcAlongAxis stores the group's totals, and SetChildrenAlongAxis
 * later reads them back to share out the real size, so it must run after the calculation for the
 * same axis. Both get each child's sizes from GetChildSizes with the same flags, which keeps the
 * totals and the placement in agreement.
 */
namespace Platform.UI;

/// <summary>Lays children out in a row or a column with spacing, optionally controlling and expanding their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    /// <summary>
    /// Control lets the group set child sizes on that axis; expand gives each child a flexible
    /// share of at least 1.
    /// </summary>
    private bool controlWidth = true, controlHeight = true, expandWidth = true, expandHeight = true, reverse;

    public float Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public bool ChildControlWidth { get => controlWidth; set { controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => controlHeight; set { controlHeight = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => expandWidth; set { expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => expandHeight; set { expandHeight = value; SetDirty(); } }
    public bool ReverseArrangement { get => reverse; set { reverse = value; SetDirty(); } }

    /// <summary>
    /// Sums child sizes along the direction of the group and takes the largest across it. It needs
    /// the child list that the horizontal calculation fills.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? controlWidth : controlHeight;
        var expand = axis == 0 ? expandWidth : expandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the group: height for a row, width for a column.
        var alongOtherAxis = isVertical ^ (axis == 1);
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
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
            // The loop added one gap per child, one too many: three children of 50 with spacing 10
            // and padding 10 give 10 + 180 - 10 = 180.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Rect.Size[axis];
        var control = axis == 0 ? controlWidth : controlHeight;
        var expand = axis == 0 ? expandWidth : expandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        // Reversing walks the list backwards while positions still grow from the left or top, so
        // the last child comes first.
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
                // A flexible child fills the inner space, another stops at its preferred size:
                // inner 100 and preferred 60 give 60, or 100 when flexible.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var offset = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, offset, required);
                else
                {
                    var childSize = child.Rect.Size[axis];
                    // The child keeps its own size and is aligned inside the space it was given.
                    SetChildAlongAxis(child, axis, offset + (required - childSize) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        var itemFlexibleMultiplier = 0f;
        // The stored preferred size already includes padding and gaps, so the surplus is purely
        // extra space.
        var surplus = size - (axis == 0 ? PreferredWidth : PreferredHeight);
        var totalFlexible = axis == 0 ? FlexibleWidth : FlexibleHeight;
        var totalMin = axis == 0 ? MinWidth : MinHeight;
        var totalPreferred = axis == 0 ? PreferredWidth : PreferredHeight;
        if (surplus > 0)
        {
            // With no flexible child the whole block is aligned instead. GetStartOffset adds the
            // padding itself, so it is taken off here to avoid counting it twice.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (totalFlexible > 0) itemFlexibleMultiplier = surplus / totalFlexible;
        }
        // Says how far children grow from minimum to preferred. Totals of 100 and 200 in a size of
        // 150 give 0.5, so a child with 20 and 60 gets 40. Equal totals use 0 and avoid dividing
        // by zero.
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
                SetChildAlongAxis(child, axis, pos + (childSize - actual) * alignment);
                // The next child starts after the larger of slot and child, so an uncontrolled
                // child wider than its slot is not overlapped.
                childSize = Math.Max(childSize, actual);
            }
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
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
        // Applies to uncontrolled children too: their size stays, but their slot can grow.
        if (expand) flexible = Math.Max(flexible, 1);
    }
}
