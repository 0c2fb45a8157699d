/*
 * Resizes the object's own rectangle to its minimum or preferred layout size, separately per axis.
 * LayoutRebuilder calls the two Set methods, and both go through Fit; changing a mode or enabling
 * the component queues that rebuild.
 */
using Platform.Scene;

namespace Platform.UI;

/// <summary>Sizes its own rectangle to its layout sizes (for example a panel around its text or its group).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController, IRectChangeListener
{
    private FitMode horizontal, vertical;

    public FitMode HorizontalFit { get => horizontal; set { horizontal = value; Dirty(); } }

    public FitMode VerticalFit { get => vertical; set { vertical = value; Dirty(); } }

    public void SetLayoutHorizontal() => Fit(0, horizontal);

    public void SetLayoutVertical() => Fit(1, vertical);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>
    /// The fitted size is read from the layout elements, not from the current rectangle, so a
    /// resize needs no answer here.
    /// </summary>
    public void OnRectTransformDimensionsChange() { }

    protected internal override void OnEnable() => Dirty();

    private void Dirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
