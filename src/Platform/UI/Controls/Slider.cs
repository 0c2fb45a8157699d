/*
 * Turns a pointer position along a track into a number and shows that number by moving the anchors
 * of a fill and a handle. A press or drag goes through UpdateFromPointer to NormalizedValue and
 * Value, and ends in Set, which clamps, rounds, redraws and raises OnValueChanged. Changes to the
 * limits or to WholeNumbers pass through Set as well, but without raising the event.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>A value between a minimum and a maximum, set by tapping or dragging along the control.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        // UpdateVisuals is called as well because Set returns early when the value stays the same,
        // though its place on the track can still move: 5 in 0 to 10 sits at 0.5, in 0 to 20 at
        // 0.25.
        set { minValue = value; Set(this.value, false); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, false); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, false); UpdateVisuals(); }
    }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // A range of zero width counts as 0, which avoids dividing by zero.
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0 : Math.Clamp((Value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value; its parent's rectangle is the track dragged along.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float input, bool notify)
    {
        // The limits may be given in reverse order; Math.Clamp would throw if its minimum were
        // above its maximum.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        var v = Math.Clamp(input, lo, hi);
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed fills grow from the far end: at 0.3 the anchors run from 0.7 to 1 instead
            // of 0 to 0.3.
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var pos = Reversed ? 1 - n : n;
            // Both anchors meet at one point on the axis, so the handle keeps its own size there
            // while the other axis stays stretched.
            if (axis == 0) { min.X = max.X = pos; }
            else { min.Y = max.Y = pos; }
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private void UpdateFromPointer(PointerEventData e)
    {
        // The handle's parent is the preferred track, then the fill's, then the control itself.
        var track = handleRect?.ParentRect ?? fillRect?.ParentRect ?? Transform as RectTransform;
        if (track is null) return;
        var local = track.WorldToLocal2D(e.Position);
        var r = track.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        // A track without length gives no position, so the value stays as it was.
        if (size <= 0) return;
        var t = Math.Clamp(((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size, 0, 1);
        // A press 50 along a track of 200 gives 0.25, or 0.75 when reversed; in a range of 0 to 10
        // that sets 2.5 or 7.5.
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable()) UpdateFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) UpdateFromPointer(eventData);
    }

    /// <summary>
    /// Without the threshold, small movements after the press already adjust the value.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
