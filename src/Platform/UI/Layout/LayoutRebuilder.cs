using Platform.Scene;

namespace Platform.UI;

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
