using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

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
