/*
 * Finds the clip events passed during a step of play and calls their receivers. FireSpan splits
 * the step into one local time span per loop, Fire picks the events in each span, and Raise runs
 * the callback or calls the named method on the root's components through reflection. Spans
 * exclude their start and include their end, so consecutive steps do not fire an event twice.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>Calls the key-frame events of a clip that fall in a span of play time.</summary>
internal static class ClipEvents
{
    /// <summary>
    /// Failed lookups are stored as null too, so a component type without the method is searched
    /// only once per name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Fires events with times in (<paramref name="from"/>, <paramref name="to"/>] of local clip time, or at 0 when <paramref name="includeStart"/>.</summary>
    internal static void Fire(AnimationClip clip, GameObject root, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        // Indexing, unlike an enumerator, does not throw if a callback adds an event to this clip
        // during the loop.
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
        // Time running backwards fires nothing.
        if (clip.Events.Count == 0 || to < from) return;
        var len = clip.Length;
        if (!looping || len <= 0f)
        {
            // Clamping both ends to the length makes the span empty once the clip has finished, so
            // a play held at its end does not repeat its last event.
            Fire(clip, root, System.Math.Min(from, len), System.Math.Min(to, len), firstStep);
            return;
        }
        // Walk loop by loop; a very long step is bounded to a few loops.
        var cycleFrom = MathF.Floor(from / len);
        var cycleTo = MathF.Floor(to / len);
        // A step from cycle 0 to cycle 20 walks only 12 to 20, nine passes; events in the earlier
        // cycles are skipped.
        if (cycleTo - cycleFrom > 8) cycleFrom = cycleTo - 8;
        for (var cycle = cycleFrom; cycle <= cycleTo; cycle++)
        {
            var start = cycle * len;
            // With length 1, a step from 0.8 to 2.3 becomes (0.8, 1], then [0, 1], then [0, 0.3].
            var a = System.Math.Max(from, start) - start;
            var b = System.Math.Min(to, start + len) - start;
            // An event at 0 fires when a loop is entered. A step ending exactly on the boundary
            // already enters the next cycle with an empty span at 0, so the following step,
            // starting there, must not include it again.
            var include = (firstStep && cycle == cycleFrom) || (cycle > cycleFrom);
            Fire(clip, root, a, b, include && a == 0f);
        }
    }

    private static void Raise(AnimationEvent e, GameObject root)
    {
        try
        {
            // A callback takes precedence: the function name is then ignored.
            if (e.Callback is not null)
            {
                e.Callback(e);
                return;
            }
            if (string.IsNullOrEmpty(e.FunctionName)) return;
            var any = false;
            // Iterates over a copy because a receiver may add or remove components. An exception
            // ends this event for the remaining components, but later events still fire.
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
            // Reflection wraps what the receiver threw; the inner exception is the useful one to
            // log.
            Log.Exception(ex.InnerException ?? ex, $"Animation event '{e.FunctionName}' on '{root.Name}' failed");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Animation event '{e.FunctionName}' on '{root.Name}' failed");
        }
    }

    /// <summary>
    /// Find admits only four parameter types, so the last branch is the event itself.
    /// </summary>
    private static object? Argument(Type type, AnimationEvent e) =>
        type == typeof(string) ? e.StringParameter
        : type == typeof(float) ? e.FloatParameter
        : type == typeof(int) ? e.IntParameter
        : e;

    /// <summary>
    /// The first eligible method in reflection order wins, whatever its parameter, so give a
    /// receiver one eligible overload per name. Private methods count only when declared on the
    /// component's own type, as reflection does not return inherited ones.
    /// </summary>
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
