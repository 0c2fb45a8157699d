/*
 * Gathers the children to lay out, stores the group's own sizes per axis and gives derived groups
 * the arithmetic for alignment and placement. Derived classes report sizes through
 * SetLayoutInputForAxis and position children with GetStartOffset and SetChildAlongAxis. The
 * horizontal calculation must run first, because it alone refills the child list that the later
 * steps use. Property changes, a new size, enabling and disabling all lead to SetDirty, which
 * queues a rebuild.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Base of the layout groups: padding, child alignment and the list of children it places.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectChangeListener
{
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    protected readonly List<RectTransform> children = new();
    /// <summary>
    /// X holds the horizontal value and Y the vertical one.
    /// </summary>
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset Padding
    {
        get => padding;
        // Null becomes zero padding. Editing the sides of the current object queues nothing;
        // assigning it does.
        set { padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set { childAlignment = value; SetDirty(); }
    }

    protected RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    /// <summary>
    /// Lower than the default of LayoutElement, so a hand-set size there wins.
    /// </summary>
    public int LayoutPriority => 0;

    /// <summary>
    /// Overrides must call this before they use the list. Inactive children and those that ask to
    /// be ignored are left out, and the rest keep hierarchy order.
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
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[axis];
        var surplus = available - required;
        var alignment = GetAlignmentOnAxis(axis);
        // A size of 300 with padding 10 on both sides and a block of 200 leaves 80; centred, the
        // block starts at 10 + 40 = 50. A negative surplus moves a centred or end-aligned block
        // back past the padding.
        return (axis == 0 ? padding.Left : padding.Top) + surplus * alignment;
    }

    /// <summary>
    /// Relies on TextAnchor listing three columns for each of three rows: MiddleRight is 5, giving
    /// 1 horizontally and 0.5 vertically.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Places a child along an axis: position from the top-left corner (downwards on the vertical axis) and size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var s = size ?? child.Rect.Size[axis];
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        // Both anchors go to the parent's left or top edge, so the size delta is the size itself
        // and the position is a distance from that edge.
        anchorMin[axis] = axis == 0 ? 0 : 1;
        anchorMax[axis] = anchorMin[axis];
        sizeDelta[axis] = s;
        // The anchored position refers to the pivot, and up is positive: position 10, size 40 and
        // a central pivot give 30 horizontally and -30 vertically.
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
        if (size == laidOutSize) return;
        laidOutSize = size;
        SetDirty();
    }

    /// <summary>
    /// NaN never equals anything, so the first notification always queues a rebuild.
    /// </summary>
    private Vector2 laidOutSize = new(float.NaN, float.NaN);

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();
}
