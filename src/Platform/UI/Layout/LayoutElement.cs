/*
 * Holds layout sizes set by hand, which LayoutUtility reads beside those of the object's other
 * layout elements. Each size setter, and enabling or disabling the component, queues a rebuild
 * through Dirty.
 */
using Platform.Scene;

namespace Platform.UI;

/// <summary>Overrides the layout sizes of its object.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// Negative means no opinion, so LayoutUtility skips the value until it is set; zero is a real
    /// size.
    /// </summary>
    private float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    private bool ignoreLayout;

    /// <summary>The object's parent group leaves it alone.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set { ignoreLayout = value; Dirty(); }
    }

    public float MinWidth { get => minWidth; set { minWidth = value; Dirty(); } }

    public float MinHeight { get => minHeight; set { minHeight = value; Dirty(); } }

    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; Dirty(); } }

    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; Dirty(); } }

    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; Dirty(); } }

    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; Dirty(); } }

    /// <summary>
    /// The default of 1 outranks a LayoutGroup on the same object, whose priority is 0.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    /// <summary>
    /// Nothing to compute, since the sizes are stored directly.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected internal override void OnEnable() => Dirty();

    protected internal override void OnDisable() => Dirty();

    private void Dirty()
    {
        // On an object without a RectTransform this does nothing.
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
