/*
 * Answers layout size queries from the components on one object, without looking at its children.
 * The width and height getters hand a property reader to Get, which picks a single value by
 * priority. No result is kept here, so a later query reads the elements again.
 */
using Platform.Scene;

namespace Platform.UI;

/// <summary>Reads the layout sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Reused per thread to avoid a new list per query. A reader passed to Get must not call Get
    /// itself, as that would clear the list during its enumeration.
    /// </summary>
    [ThreadStatic] private static List<Component>? scratch;

    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.MinWidth, 0);

    /// <summary>
    /// Preferred never drops below minimum: minimum 80 with preferred 50 gives 80.
    /// </summary>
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
            // A negative value means no opinion, so -1 at priority 5 leaves 40 at priority 1 in
            // force.
            if (v < 0) continue;
            // Priority outranks size: 20 at priority 2 beats 90 at priority 1.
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

    /// <summary>
    /// False when the component is absent, disabled or inactive.
    /// </summary>
    public static bool IgnoresLayout(RectTransform rt) => rt.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };
}
