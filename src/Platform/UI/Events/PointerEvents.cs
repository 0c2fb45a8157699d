using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>What the pointer hit: a UI graphic or a world collider.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic? Graphic, BoxCollider? Collider, float Distance,
    Vector2 ScreenPosition, Vector3 WorldPosition, int Depth)
{
    public bool IsValid => GameObject is not null;

    public bool IsUi => Graphic is not null;
}

/// <summary>The state of the pointer handed to every pointer handler.</summary>
public class PointerEventData
{
    public PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>Screen position in pixels, y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last pointer event.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Fling velocity in pixels per second over the last tenth of a second of a drag.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>The wheel's movement of a scroll event (positive y: away from the player, the page goes up).</summary>
    public Vector2 ScrollDelta { get; set; }

    public int ClickCount { get; set; }

    public double ClickTime { get; set; }

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the one that received the last enter).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the pointer-down (it receives the pointer-up).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object actually hit at the pointer-down.</summary>
    public GameObject? RawPointerPress { get; set; }

    public GameObject? PointerClick { get; set; }

    /// <summary>The object that receives drag events.</summary>
    public GameObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects under the pointer that received an enter, innermost first.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>A handler may mark the event used (information for later handlers).</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"pointer at {Position} press {PointerPress?.Name} drag {PointerDrag?.Name}");
}

public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(PointerEventData? eventData);
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(PointerEventData? eventData);
}

/// <summary>The selected object hears this every frame (text fields read typed keys here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(PointerEventData? eventData);
}

/// <summary>Sends events to the components of an object, or of the nearest object above it that handles them.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static List<Component>? scratch;

    /// <summary>Calls <paramref name="call"/> on every live component of <paramref name="target"/> that is a <typeparamref name="T"/>; true when one was found.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.Exists) return false;
        var list = scratch ??= new List<Component>();
        var start = list.Count;
        target.GetComponents(list);
        var any = false;
        try
        {
            for (var i = start; i < list.Count; i++)
            {
                if (list[i] is not T handler || !list[i].IsActiveAndEnabled) continue;
                any = true;
                try { call(handler, data); }
                catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of '{target.Name}' failed"); }
            }
        }
        finally
        {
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
        return handler;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> with a live <typeparamref name="T"/> component.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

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
    public static readonly Action<ISelectHandler, PointerEventData?> Select = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, PointerEventData?> Deselect = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, PointerEventData?> UpdateSelected = (h, d) => h.OnUpdateSelected(d);
}
