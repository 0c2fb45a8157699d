using System.Numerics;
using Harborlin.UI.DebugElements;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Scrolls the debug list inside its clipped viewport (drag or wheel) and lets long lines wrap onto taller rows; a new
/// tab starts at the top.
/// </summary>
public sealed class DebugListScroller : ScrollRect
{
    public const float MinRowHeight = 96f;
    public const float WheelStep = 120f;

    #pragma warning disable IDE1006 // the list's content keeps the name its template binds
    public RectTransform? content { get => Content; set => Content = value; }
    #pragma warning restore IDE1006
    public DebugListViewWithTabs? tabs;

    private readonly List<LabelElementView> labels = new();
    private readonly List<InputFieldElementView> inputs = new();
    private string? shownTab;
    private int shownCount = -1;

    public DebugListScroller()
    {
        Inertia = false;
        ScrollSensitivity = WheelStep;
    }

    /// <summary>How far the list is scrolled up, in canvas units.</summary>
    public float Offset => Content?.AnchoredPosition.Y ?? 0f;

    /// <summary>How far it can scroll: the rows' height beyond the viewport.</summary>
    public float MaxOffset => VerticalRange;

    /// <summary>Scrolls by <paramref name="delta"/> canvas units (positive: further down the list), within the rows.</summary>
    public void ScrollBy(float delta)
    {
        if (Content is { } list) SetContentPosition(list.AnchoredPosition + new Vector2(0f, delta));
    }

    /// <summary>Measures the label rows again (after their texts changed).</summary>
    public void Refit() => shownCount = -1;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Content is not { } list) return;
        var tab = tabs?.CurrentTab;
        if (!ReferenceEquals(tab, shownTab) || list.ChildCount != shownCount)
        {
            if (!ReferenceEquals(tab, shownTab)) SetContentPosition(list.AnchoredPosition with { Y = 0f });
            shownTab = tab;
            shownCount = list.ChildCount;
            labels.Clear();
            list.GameObject.GetComponentsInChildren(labels);
            inputs.Clear();
            list.GameObject.GetComponentsInChildren(inputs);
        }
        foreach (var view in labels) Fit(view, view.label, view.layoutElement);
        foreach (var view in inputs) Fit(view, view.label, view.LayoutElement);

        var rows = MathF.Ceiling(LayoutUtility.GetPreferredHeight(list));
        if (MathF.Abs(list.SizeDelta.Y - rows) > 0.5f) list.SizeDelta = new Vector2(0f, rows);
        // Rows that shrank leave the list inside its new range.
        SetContentPosition(list.AnchoredPosition);
    }

    /// <summary>A row wraps its text or caption and grows to hold it (switch captions only shrink).</summary>
    private static void Fit(Component view, Platform.UI.Label? label, LayoutElement? layout)
    {
        if (label is null || !view.GameObject.ActiveInHierarchy) return;
        label.WordWrapping = true;
        var height = MathF.Max(MinRowHeight, MathF.Ceiling(label.PreferredHeight) + 28f);
        SetHeight(layout, height);
        SetHeight(view.Transform.Parent?.GameObject.GetComponent<LayoutElement>(), height);
    }

    private static void SetHeight(LayoutElement? element, float height)
    {
        if (element is not null && MathF.Abs(element.PreferredHeight - height) > 0.5f) element.PreferredHeight = height;
    }
}
