/*
 * Turns a property name into a delegate that writes the value to one object. BoundClip asks for a
 * setter once per track and then calls it on each sample, so name matching and component lookups
 * are paid only while binding. BindFloat tries the built-in names first, then registered setters,
 * then components that bind names themselves; null means nothing matched.
 */
using System.Collections.Concurrent;
using Platform.Scene;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// The properties clips can animate. Built in: "active" (on at 0.5 and above), "localPosition.x/y/z",
/// "localScale.x/y/z", "localEulerAngles.x/y/z", "anchoredPosition.x/y", "sizeDelta.x/y" (UI rectangles), "alpha"
/// (the object's canvas group, else its graphic's colour alpha, else its sprite renderer's) and the colour "color"
/// (its graphic). Other names are
/// looked up among the setters registered here by component type, then on components that implement
/// <see cref="IAnimatedPropertyTarget"/>.
/// </summary>
public static class AnimationBindings
{
    /// <summary>
    /// Keyed by property name, case-sensitively. Each list keeps registration order, which decides
    /// the winner when an object has several registered component types.
    /// </summary>
    private static readonly ConcurrentDictionary<string, List<(Type Type, Action<Component, float> Set)>> Registered = new(StringComparer.Ordinal);

    /// <summary>Lets clips animate <paramref name="property"/> on components of type <typeparamref name="T"/>.</summary>
    public static void Register<T>(string property, Action<T, float> setter) where T : Component
    {
        var list = Registered.GetOrAdd(property, _ => new List<(Type, Action<Component, float>)>());
        // The dictionary guards only its own entries, so the list needs its own lock against a
        // BindFloat that is enumerating it. Clips already bound keep their setters and see a new
        // registration only when they are rebound.
        lock (list) list.Add((typeof(T), (c, v) => setter((T)c, v)));
    }

    internal static Action<float>? BindFloat(GameObject go, string property)
    {
        var t = go.Transform;
        switch (property)
        {
            case "active": return v => go.SetActive(v >= 0.5f);
            // The vector is read again on each call and one axis replaced, so separate x, y and z
            // tracks combine and an axis without a track keeps its value.
            case "localPosition.x": return v => t.LocalPosition = t.LocalPosition with { X = v };
            case "localPosition.y": return v => t.LocalPosition = t.LocalPosition with { Y = v };
            case "localPosition.z": return v => t.LocalPosition = t.LocalPosition with { Z = v };
            case "localScale.x": return v => t.LocalScale = t.LocalScale with { X = v };
            case "localScale.y": return v => t.LocalScale = t.LocalScale with { Y = v };
            case "localScale.z": return v => t.LocalScale = t.LocalScale with { Z = v };
            case "localEulerAngles.x": return v => t.LocalEulerAngles = t.LocalEulerAngles with { X = v };
            case "localEulerAngles.y": return v => t.LocalEulerAngles = t.LocalEulerAngles with { Y = v };
            case "localEulerAngles.z": return v => t.LocalEulerAngles = t.LocalEulerAngles with { Z = v };
        }
        // On an object without a rectangle these names are not refused; they fall through to the
        // registered setters and the components.
        if (t is RectTransform rt)
        {
            switch (property)
            {
                case "anchoredPosition.x": return v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v };
                case "anchoredPosition.y": return v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v };
                case "sizeDelta.x": return v => rt.SizeDelta = rt.SizeDelta with { X = v };
                case "sizeDelta.y": return v => rt.SizeDelta = rt.SizeDelta with { Y = v };
            }
        }
        // Alpha is settled in this block: without a group, graphic or sprite it returns null, and
        // neither registered setters nor component targets are asked. The component is captured
        // now, so a canvas group added later is not picked up by this setter.
        if (property == "alpha")
        {
            if (go.GetComponent<CanvasGroup>() is { } group) return v => group.Alpha = v;
            if (go.GetComponent<Graphic>() is { } graphic) return v => graphic.Color = graphic.Color with { A = v };
            if (go.GetComponent<Rendering.SpriteRenderer>() is { } sprite) return v => sprite.Color = sprite.Color with { A = v };
            return null;
        }
        if (Registered.TryGetValue(property, out var list))
        {
            lock (list)
            {
                foreach (var (type, set) in list)
                {
                    // The lock covers the search only; the returned setter runs later, outside it.
                    if (go.GetComponent(type) is { } c) return v => set(c, v);
                }
            }
        }
        // Last resort: components are asked in their order on the object, and the first to return
        // a setter takes the track.
        foreach (var c in go.Components)
        {
            if (c is IAnimatedPropertyTarget target && target.BindAnimatedFloat(property) is { } setter) return setter;
        }
        return null;
    }

    /// <summary>
    /// Only "color" on an object with a graphic binds; registered setters take floats and are not
    /// consulted.
    /// </summary>
    internal static Action<Color>? BindColor(GameObject go, string property)
    {
        if (property == "color" && go.GetComponent<Graphic>() is { } graphic) return c => graphic.Color = c;
        return null;
    }
}
