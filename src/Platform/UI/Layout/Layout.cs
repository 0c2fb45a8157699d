using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Sizes a layout asks of an element: minimum, preferred and flexible (share of extra space); negative means "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles during a layout pass: first all horizontal, then all vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>Overrides the layout sizes of its object.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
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

    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected internal override void OnEnable() => Dirty();

    protected internal override void OnDisable() => Dirty();

    private void Dirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}

/// <summary>Padding in whole canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    public override string ToString() => $"(l {Left}, r {Right}, t {Top}, b {Bottom})";
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Reads the layout sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    [ThreadStatic] private static List<Component>? scratch;

    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.MinWidth, 0);

    public static float GetPreferredWidth(RectTransform rt) => Math.Max(GetMinWidth(rt), Get(rt, e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rt) => Math.Max(GetMinHeight(rt), Get(rt, e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.FlexibleHeight, 0);

    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);

    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    /// <summary>The value of the highest-priority element with an opinion (the largest among equal priorities).</summary>
    public static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        var list = scratch ??= new List<Component>();
        list.Clear();
        rt.GameObject.GetComponents(list);
        var best = fallback;
        var bestPriority = int.MinValue;
        foreach (var c in list)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            var v = read(e);
            if (v < 0) continue;
            if (e.LayoutPriority > bestPriority)
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }

    public static bool IgnoresLayout(RectTransform rt) => rt.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };
}

/// <summary>
/// Rebuilds layouts: a mark queues the outermost layout root above a rectangle; the Layout phase rebuilds it by
/// asking every element for its sizes (children first) and then letting every controller set rectangles (parents
/// first), horizontally and then vertically.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] private static List<Component>? scratch;

    public static void MarkLayoutForRebuild(RectTransform rt)
    {
        if (!rt.Exists) return;
        var root = rt;
        // Walk up while the parent is controlled by a layout group, so the group that owns us rebuilds.
        for (var p = rt.Parent as RectTransform; p is not null; p = p.Parent as RectTransform)
        {
            if (!HasController(p, groupOnly: true)) break;
            root = p;
        }
        if (!HasController(root, groupOnly: false)) return;
        var ui = UiRuntime.ForObject(rt.GameObject);
        ui?.QueueLayout(root);
    }

    /// <summary>Rebuilds the layout under <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        Visit(root, calc: true, axis: 0);
        Visit(root, calc: false, axis: 0);
        Visit(root, calc: true, axis: 1);
        Visit(root, calc: false, axis: 1);
    }

    private static void Visit(RectTransform rt, bool calc, int axis)
    {
        if (!rt.GameObject.ActiveInHierarchy) return;
        if (calc)
        {
            for (var i = 0; i < rt.ChildCount; i++)
            {
                if (rt.GetChild(i) is RectTransform child) Visit(child, calc, axis);
            }
            foreach (var c in Components(rt))
            {
                if (c is ILayoutElement e && c.IsActiveAndEnabled)
                {
                    if (axis == 0) e.CalculateLayoutInputHorizontal();
                    else e.CalculateLayoutInputVertical();
                }
            }
        }
        else
        {
            // Self controllers first, then groups.
            foreach (var c in Components(rt))
            {
                if (c is ILayoutSelfController s && c.IsActiveAndEnabled) Set(s, axis);
            }
            foreach (var c in Components(rt))
            {
                if (c is ILayoutController l and not ILayoutSelfController && c.IsActiveAndEnabled) Set(l, axis);
            }
            for (var i = 0; i < rt.ChildCount; i++)
            {
                if (rt.GetChild(i) is RectTransform child) Visit(child, calc, axis);
            }
        }
    }

    private static void Set(ILayoutController c, int axis)
    {
        if (axis == 0) c.SetLayoutHorizontal();
        else c.SetLayoutVertical();
    }

    private static Component[] Components(RectTransform rt) => rt.GameObject.GetComponents<Component>();

    private static bool HasController(RectTransform rt, bool groupOnly)
    {
        var list = scratch ??= new List<Component>();
        list.Clear();
        rt.GameObject.GetComponents(list);
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (groupOnly ? c is ILayoutGroup : c is ILayoutController) return true;
        }
        return false;
    }
}
