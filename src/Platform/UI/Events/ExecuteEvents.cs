/*
 * Delivers an event to scene objects by calling the matching interface method on their components.
 * Execute addresses one object, while ExecuteHierarchy first climbs the parents with
 * GetEventHandler and then runs Execute on the object found. The static delegates at the end say
 * which method to call, and their type parameter decides which components qualify. Nested sends on
 * a thread share one scratch list, each using its own stretch at the end.
 */
using Platform.Scene;

namespace Platform.UI;

/// <summary>Sends events to the components of an object, or of the nearest object above it that handles them.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// One list per thread, reused so that a send need not allocate; it starts null on each thread,
    /// hence the ??= in Execute.
    /// </summary>
    [ThreadStatic] private static List<Component>? scratch;

    /// <summary>Calls <paramref name="call"/> on every live component of <paramref name="target"/> that is a <typeparamref name="T"/>; true when one was found.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.Exists) return false;
        var list = scratch ??= new List<Component>();
        // A handler may send another event from inside its call. If the outer send holds entries 0
        // to 2, the nested one starts at 3 and removes from 3 on, leaving the outer loop's entries
        // and count intact. This relies on GetComponents appending to the list.
        var start = list.Count;
        target.GetComponents(list);
        var any = false;
        try
        {
            for (var i = start; i < list.Count; i++)
            {
                // The active state is read just before each call, so a component disabled by an
                // earlier handler of the same event is skipped.
                if (list[i] is not T handler || !list[i].IsActiveAndEnabled) continue;
                // Set before the call, so a handler that throws still counts as found.
                any = true;
                try { call(handler, data); }
                catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of '{target.Name}' failed"); }
            }
        }
        finally
        {
            // Runs even if the loop is left by an exception, since leftover entries would stay in
            // the shared list and keep their components referenced.
            list.RemoveRange(start, list.Count - start);
        }
        return any;
    }

    /// <summary>Sends the event to the nearest object at or above <paramref name="root"/> that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, data, call);
        // Returned whatever the handler did, so EventSystem can record it as the pressed object.
        return handler;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> with a live <typeparamref name="T"/> component.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // Starts at the root itself; a null root gives null.
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Applies the same test as Execute, interface plus active and enabled, so an object found by
    /// the climb has a component to call.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>
    /// The pointer and drag delegates need real event data: the d! only silences the compiler and
    /// checks nothing at run time.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData?> PointerEnter = (h, d) => h.OnPointerEnter(d!);
    public static readonly Action<IPointerExitHandler, PointerEventData?> PointerExit = (h, d) => h.OnPointerExit(d!);
    public static readonly Action<IPointerDownHandler, PointerEventData?> PointerDown = (h, d) => h.OnPointerDown(d!);
    public static readonly Action<IPointerUpHandler, PointerEventData?> PointerUp = (h, d) => h.OnPointerUp(d!);
    public static readonly Action<IPointerClickHandler, PointerEventData?> PointerClick = (h, d) => h.OnPointerClick(d!);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData?> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(d!);
    public static readonly Action<IBeginDragHandler, PointerEventData?> BeginDrag = (h, d) => h.OnBeginDrag(d!);
    public static readonly Action<IDragHandler, PointerEventData?> Drag = (h, d) => h.OnDrag(d!);
    public static readonly Action<IEndDragHandler, PointerEventData?> EndDrag = (h, d) => h.OnEndDrag(d!);
    public static readonly Action<IDropHandler, PointerEventData?> Drop = (h, d) => h.OnDrop(d!);
    public static readonly Action<IScrollHandler, PointerEventData?> Scroll = (h, d) => h.OnScroll(d!);
    /// <summary>
    /// The selection delegates pass the data on as it is, because SetSelectedGameObject may be
    /// called without any.
    /// </summary>
    public static readonly Action<ISelectHandler, PointerEventData?> Select = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, PointerEventData?> Deselect = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, PointerEventData?> UpdateSelected = (h, d) => h.OnUpdateSelected(d);
}
