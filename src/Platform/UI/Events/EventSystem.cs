using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Turns the pointer (the mouse as the single touch) into events on the objects under it. Hits are found through
/// the canvases first (by sorting order, then hierarchy; only graphics that are raycast targets, under an enabled
/// raycaster and not in a group that lets rays through), then through the world's colliders from cameras with a
/// <see cref="WorldRaycaster"/>, nearest first. Down, up and click go to the nearest handler up the hierarchy of the
/// topmost hit; the pointer-up always goes to the object that took the pointer-down; a click needs the release over
/// the same click handler. A drag starts once the pointer moved <see cref="PixelDragThreshold"/> pixels and cancels
/// the press of another object. Escape, read once per frame, is the back key.
/// </summary>
public sealed class EventSystem
{
    private const double FlingWindow = 0.1;
    private static readonly Comparison<RaycastResult> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly UiRuntime ui;
    private readonly PointerEventData pointer;
    private readonly List<UiHitCandidate> uiHits = new();
    private readonly List<RaycastResult> results = new();
    private readonly List<BoxCollider> colliders = new();
    private readonly (double Time, Vector2 Position)[] samples = new (double, Vector2)[16];
    private int sampleCount;
    private int testedAt = -1;
    private Vector2 testedPoint;
    private RaycastResult lastHit;
    private GameObject? selected;
    private bool selecting;

    internal EventSystem(UiRuntime ui)
    {
        this.ui = ui;
        pointer = new PointerEventData(this);
        // Losing focus drops the press without a pointer-up (components that care run their own release from
        // OnApplicationFocus, as a tile view does); a running drag still ends.
        ui.Engine.FocusChanged += focused =>
        {
            if (!focused) CancelPointer(sendPointerUp: false);
        };
    }

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem? Current => UiRuntime.Current?.EventSystem;

    /// <summary>Pixels the pointer must move while down before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>False stops all pointer events (the input stays readable).</summary>
    public bool Enabled { get; set; } = true;

    public PointerEventData Pointer => pointer;

    public GameObject? CurrentSelectedGameObject => selected is { Exists: true } ? selected : null;

    /// <summary>True when Escape (the Android back key) went down this frame.</summary>
    public bool BackPressedThisFrame => ui.Input.WasKeyPressed(Key.Escape);

    internal void Register(BoxCollider collider)
    {
        if (!colliders.Contains(collider)) colliders.Add(collider);
    }

    internal void Unregister(BoxCollider collider) => colliders.Remove(collider);

    /// <summary>Selects an object (the old one hears a deselect, the new one a select).</summary>
    public void SetSelectedGameObject(GameObject? go, PointerEventData? data = null)
    {
        if (selecting || ReferenceEquals(go, selected)) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = go;
            ExecuteEvents.Execute(old, data, ExecuteEvents.Deselect);
            ExecuteEvents.Execute(go, data, ExecuteEvents.Select);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Everything the pointer would hit at a screen point, topmost first: UI objects, then world objects.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> hits)
    {
        hits.Clear();
        ui.Builder.CollectHits(screenPoint, uiHits);
        foreach (var h in uiHits)
        {
            var g = h.Graphic;
            hits.Add(new RaycastResult(g.GameObject, g, null, 0, screenPoint, new Vector3(screenPoint, 0), g.Depth));
        }
        var worldStart = hits.Count;
        var cameras = ui.CameraList;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled || camera.GetComponent<WorldRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            var ray = camera.ScreenPointToRay(screenPoint);
            foreach (var c in colliders)
            {
                if (!c.IsActiveAndEnabled) continue;
                var d = c.Raycast(ray);
                if (d is { } distance && distance >= 0)
                    hits.Add(new RaycastResult(c.GameObject, null, c, distance, screenPoint, ray.GetPoint(distance), 0));
            }
        }
        if (hits.Count - worldStart > 1)
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hits)[worldStart..].Sort(NearestFirst);
    }

    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screenPoint, list);
        return list;
    }

    /// <summary>The UI objects under a screen point, topmost first.</summary>
    public IReadOnlyList<GameObject> UiObjectsAt(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screenPoint, list);
        return list.Where(r => r.IsUi).Select(r => r.GameObject).ToList();
    }

    /// <summary>True when the pointer is over a UI object.</summary>
    public bool IsPointerOverUi() => ui.Input.HasPointer && UiObjectsAt(ui.Input.PointerPosition).Count > 0;

    private RaycastResult Topmost(Vector2 point)
    {
        RaycastAll(point, results);
        return results.Count > 0 ? results[0] : default;
    }

    // ---- per frame ------------------------------------------------------------------------------------------------

    internal void Process()
    {
        if (!Enabled) return;
        var input = ui.Input;
        var events = input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    Move(e.Position);
                    break;
                case InputEventKind.PointerDown:
                    Move(e.Position);
                    Press();
                    break;
                case InputEventKind.PointerUp:
                    Move(e.Position);
                    Release();
                    break;
                case InputEventKind.Scroll:
                    pointer.Reset();
                    pointer.ScrollDelta = new Vector2(0f, e.Scroll);
                    ExecuteEvents.ExecuteHierarchy(pointer.PointerEnter, pointer, ExecuteEvents.Scroll);
                    break;
            }
        }
        // Things may have moved under a still pointer: test it again when something that decides a hit changed, or
        // every frame while it is pressed (a press or drag follows what comes under it).
        if (input.HasPointer && !HasPointerEvents(input)
            && (ui.Engine.hitVersion != testedAt || pointer.PointerPress is not null || pointer.PointerDrag is not null || pointer.PointerEnter is { Exists: false }))
            Move(input.PointerPosition, hoverOnly: true);
        if (CurrentSelectedGameObject is { } sel) ExecuteEvents.Execute(sel, pointer, ExecuteEvents.UpdateSelected);
    }

    private static bool HasPointerEvents(InputState input)
    {
        var events = input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp) return true;
        }
        return false;
    }

    private double Now => ui.Engine.Time.UnscaledTimeAsDouble;

    private void Move(Vector2 position, bool hoverOnly = false)
    {
        pointer.Reset();
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        // A point tested since the last change gives the same hit: a tap's move, down and up at one point cost
        // one hit test.
        RaycastResult hit;
        if (testedAt == ui.Engine.hitVersion && testedPoint == position) hit = lastHit;
        else
        {
            testedAt = ui.Engine.hitVersion;
            testedPoint = position;
            hit = lastHit = Topmost(position);
        }
        pointer.PointerCurrentRaycast = hit;
        UpdateHover(hit.GameObject);
        if (pointer.PointerPress is null && pointer.PointerDrag is null) return;
        if (!hoverOnly) AddSample(position);
        if (pointer.PointerDrag is null) return;
        if (!pointer.Dragging && (!pointer.UseDragThreshold
            || (position - pointer.PressPosition).LengthSquared() >= PixelDragThreshold * PixelDragThreshold))
        {
            pointer.Dragging = true;
            pointer.Velocity = Velocity();
            ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.BeginDrag);
            // A drag takes the pointer from another object that was pressed.
            if (pointer.PointerPress is not null && !ReferenceEquals(pointer.PointerPress, pointer.PointerDrag))
            {
                ExecuteEvents.Execute(pointer.PointerPress, pointer, ExecuteEvents.PointerUp);
                pointer.EligibleForClick = false;
                pointer.PointerPress = null;
                pointer.RawPointerPress = null;
            }
        }
        if (pointer.Dragging && !hoverOnly && pointer.Delta != Vector2.Zero)
        {
            pointer.Velocity = Velocity();
            ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.Drag);
        }
    }

    private void Press()
    {
        pointer.Reset();
        pointer.EligibleForClick = true;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.PressPosition = pointer.Position;
        pointer.PointerPressRaycast = pointer.PointerCurrentRaycast;
        pointer.Velocity = Vector2.Zero;
        sampleCount = 0;
        samples[0] = default;
        AddSample(pointer.Position);
        var over = pointer.PointerCurrentRaycast.GameObject;

        // Tapping anything that is not the selected object deselects it.
        if (CurrentSelectedGameObject is not null && !ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(over), selected))
            SetSelectedGameObject(null, pointer);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.PointerDown);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pressed ??= click;
        var now = Now;
        if (pressed is not null && ReferenceEquals(pressed, pointer.PointerPress) && now - pointer.ClickTime < 0.3) pointer.ClickCount++;
        else pointer.ClickCount = 1;
        pointer.ClickTime = now;
        pointer.PointerPress = pressed;
        pointer.RawPointerPress = over;
        pointer.PointerClick = click;
        pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (pointer.PointerDrag is not null) ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.InitializePotentialDrag);
    }

    private void Release()
    {
        pointer.Reset();
        AddSample(pointer.Position);
        pointer.Velocity = Velocity();
        var over = pointer.PointerCurrentRaycast.GameObject;
        var press = pointer.PointerPress;
        if (press is not null) ExecuteEvents.Execute(press, pointer, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (press is not null && pointer.EligibleForClick && ReferenceEquals(pointer.PointerClick, clickHandler) && clickHandler is not null)
            ExecuteEvents.Execute(clickHandler, pointer, ExecuteEvents.PointerClick);
        if (pointer.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.Drop);
            ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.EndDrag);
        }
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerClick = null;
        pointer.Dragging = false;
        pointer.PointerDrag = null;
    }

    /// <summary>Ends a press or drag without a click; the pressed object hears a pointer-up when <paramref name="sendPointerUp"/>.</summary>
    public void CancelPointer(bool sendPointerUp = true)
    {
        if (pointer.PointerPress is null && pointer.PointerDrag is null) return;
        pointer.Reset();
        if (sendPointerUp && pointer.PointerPress is { } press) ExecuteEvents.Execute(press, pointer, ExecuteEvents.PointerUp);
        if (pointer.Dragging) ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.EndDrag);
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
    }

    private void UpdateHover(GameObject? target)
    {
        var old = pointer.PointerEnter;
        if (old is not null && !old.Exists) old = pointer.PointerEnter = null;
        if (target is null || old is null)
        {
            for (var i = 0; i < pointer.Hovered.Count; i++) ExecuteEvents.Execute(pointer.Hovered[i], pointer, ExecuteEvents.PointerExit);
            pointer.Hovered.Clear();
            pointer.PointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(pointer.PointerEnter, target)) return;
        var common = CommonRoot(pointer.PointerEnter, target);
        if (pointer.PointerEnter is not null)
        {
            for (var t = pointer.PointerEnter.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, pointer, ExecuteEvents.PointerExit);
                pointer.Hovered.Remove(t.GameObject);
            }
        }
        pointer.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, pointer, ExecuteEvents.PointerEnter);
            pointer.Hovered.Add(t.GameObject);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t)) return t;
        }
        return null;
    }

    private void AddSample(Vector2 position)
    {
        if (sampleCount > 0 && samples[sampleCount - 1].Position == position) return; // a still pointer adds no motion
        if (sampleCount == samples.Length)
        {
            Array.Copy(samples, 1, samples, 0, samples.Length - 1);
            sampleCount--;
        }
        samples[sampleCount++] = (Now, position);
    }

    /// <summary>Pixels per second over the samples of the last tenth of a second (zero after a pause).</summary>
    private Vector2 Velocity()
    {
        if (sampleCount < 2) return Vector2.Zero;
        var now = Now;
        var last = samples[sampleCount - 1];
        if (now - last.Time > FlingWindow) return Vector2.Zero;
        var first = last;
        for (var i = sampleCount - 2; i >= 0; i--)
        {
            if (last.Time - samples[i].Time > FlingWindow) break;
            first = samples[i];
        }
        var dt = last.Time - first.Time;
        return dt <= 1e-6 ? Vector2.Zero : (last.Position - first.Position) / (float)dt;
    }
}
