using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Scene;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// A component that takes animated floats under names of its own: clips bind to it when no built-in or registered
/// property matches, so a view can expose a setting (a cover factor) that its clips drive and it reads each frame.
/// </summary>
public interface IAnimatedPropertyTarget
{
    /// <summary>A setter for the named property, or null when this component has no such property. Called once per binding.</summary>
    Action<float>? BindAnimatedFloat(string property);
}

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
    private static readonly ConcurrentDictionary<string, List<(Type Type, Action<Component, float> Set)>> Registered = new(StringComparer.Ordinal);

    /// <summary>Lets clips animate <paramref name="property"/> on components of type <typeparamref name="T"/>.</summary>
    public static void Register<T>(string property, Action<T, float> setter) where T : Component
    {
        var list = Registered.GetOrAdd(property, _ => new List<(Type, Action<Component, float>)>());
        lock (list) list.Add((typeof(T), (c, v) => setter((T)c, v)));
    }

    internal static Action<float>? BindFloat(GameObject go, string property)
    {
        var t = go.Transform;
        switch (property)
        {
            case "active": return v => go.SetActive(v >= 0.5f);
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
                    if (go.GetComponent(type) is { } c) return v => set(c, v);
                }
            }
        }
        foreach (var c in go.Components)
        {
            if (c is IAnimatedPropertyTarget target && target.BindAnimatedFloat(property) is { } setter) return setter;
        }
        return null;
    }

    internal static Action<Color>? BindColor(GameObject go, string property)
    {
        if (property == "color" && go.GetComponent<Graphic>() is { } graphic) return c => graphic.Color = c;
        return null;
    }
}

/// <summary>A clip's tracks bound to the objects under one root.</summary>
internal sealed class BoundClip
{
    private readonly (AnimationCurve Curve, Action<float> Set)[] floats;
    private readonly (ColorTrack Track, Action<Color> Set)[] colours;

    internal BoundClip(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        Version = clip.Version;
        var f = new List<(AnimationCurve, Action<float>)>();
        foreach (var track in clip.FloatTracks)
        {
            var go = Resolve(root, track.Path);
            var set = go is null ? null : AnimationBindings.BindFloat(go, track.Property);
            if (set is null) Warn(clip, root, track.Path, track.Property);
            else f.Add((track.Curve, set));
        }
        var c = new List<(ColorTrack, Action<Color>)>();
        foreach (var track in clip.ColorTracks)
        {
            var go = Resolve(root, track.Path);
            var set = go is null ? null : AnimationBindings.BindColor(go, track.Property);
            if (set is null) Warn(clip, root, track.Path, track.Property);
            else c.Add((track, set));
        }
        floats = f.ToArray();
        colours = c.ToArray();
    }

    internal AnimationClip Clip { get; }

    internal int Version { get; }

    internal void Sample(float localTime)
    {
        foreach (var (curve, set) in floats) set(curve.Evaluate(localTime));
        foreach (var (track, set) in colours) set(track.Evaluate(localTime));
    }

    private static GameObject? Resolve(GameObject root, string path) =>
        string.IsNullOrEmpty(path) ? root : root.Transform.Find(path)?.GameObject;

    private static void Warn(AnimationClip clip, GameObject root, string path, string property) =>
        Log.Warning($"Clip '{clip.Name}' on '{root.Name}': nothing to animate at '{path}' for '{property}'.");
}

/// <summary>The bindings of the clips played on one root object, made once per clip (again after the clip changed).</summary>
internal sealed class ClipBindingCache
{
    private static readonly ConditionalWeakTable<GameObject, ClipBindingCache> Caches = new();
    private readonly GameObject root;
    private readonly Dictionary<AnimationClip, BoundClip> bound = new(ReferenceEqualityComparer.Instance);

    private ClipBindingCache(GameObject root) => this.root = root;

    internal static ClipBindingCache For(GameObject root) => Caches.GetValue(root, r => new ClipBindingCache(r));

    internal BoundClip Get(AnimationClip clip)
    {
        if (!bound.TryGetValue(clip, out var b) || b.Version != clip.Version)
        {
            b = new BoundClip(clip, root);
            bound[clip] = b;
        }
        return b;
    }
}

/// <summary>Calls the key-frame events of a clip that fall in a span of play time.</summary>
internal static class ClipEvents
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Fires events with times in (<paramref name="from"/>, <paramref name="to"/>] of local clip time, or at 0 when <paramref name="includeStart"/>.</summary>
    internal static void Fire(AnimationClip clip, GameObject root, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var inSpan = (e.Time > from || (includeStart && e.Time >= from)) && e.Time <= to;
            if (inSpan) Raise(e, root);
        }
    }

    /// <summary>Fires the events a play from <paramref name="from"/> to <paramref name="to"/> seconds passes, across loops.</summary>
    internal static void FireSpan(AnimationClip clip, bool looping, GameObject root, float from, float to, bool firstStep)
    {
        if (clip.Events.Count == 0 || to < from) return;
        var len = clip.Length;
        if (!looping || len <= 0f)
        {
            Fire(clip, root, System.Math.Min(from, len), System.Math.Min(to, len), firstStep);
            return;
        }
        // Walk loop by loop; a very long step is bounded to a few loops.
        var cycleFrom = MathF.Floor(from / len);
        var cycleTo = MathF.Floor(to / len);
        if (cycleTo - cycleFrom > 8) cycleFrom = cycleTo - 8;
        for (var cycle = cycleFrom; cycle <= cycleTo; cycle++)
        {
            var start = cycle * len;
            var a = System.Math.Max(from, start) - start;
            var b = System.Math.Min(to, start + len) - start;
            var include = (firstStep && cycle == cycleFrom) || (cycle > cycleFrom);
            Fire(clip, root, a, b, include && a == 0f);
        }
    }

    private static void Raise(AnimationEvent e, GameObject root)
    {
        try
        {
            if (e.Callback is not null)
            {
                e.Callback(e);
                return;
            }
            if (string.IsNullOrEmpty(e.FunctionName)) return;
            var any = false;
            foreach (var c in root.Components.ToArray())
            {
                var m = Methods.GetOrAdd((c.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
                if (m is null) continue;
                any = true;
                var ps = m.GetParameters();
                object?[]? args = ps.Length == 0 ? null : [Argument(ps[0].ParameterType, e)];
                m.Invoke(c, args);
            }
            if (!any) Log.Warning($"Animation event '{e.FunctionName}' on '{root.Name}' has no receiver.");
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"Animation event '{e.FunctionName}' on '{root.Name}' failed");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Animation event '{e.FunctionName}' on '{root.Name}' failed");
        }
    }

    private static object? Argument(Type type, AnimationEvent e) =>
        type == typeof(string) ? e.StringParameter
        : type == typeof(float) ? e.FloatParameter
        : type == typeof(int) ? e.IntParameter
        : e;

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return m;
            if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float)
                || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(AnimationEvent))) return m;
        }
        return null;
    }
}
