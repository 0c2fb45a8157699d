using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A scroll area: its <see cref="Content"/> moves inside the <see cref="Viewport"/> (the area's own rectangle unless
/// set) by drags, by the wheel and, after a fling, by inertia, always kept inside the content's range. The content is
/// laid out from the viewport's top: an anchored y of 0 shows its top, larger values show what lies further down.
/// Drags and wheel turns reach it from the controls inside it only when they pass them on (a control that takes drags
/// itself keeps them).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the area's own rectangle when none is set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the fling speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units moved by one notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>Speed of the content in reference units a second (positive y: the content moves up).</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    /// <summary>Raised with the content's anchored position whenever it moves.</summary>
    public event Action<Vector2>? ValueChanged;

    private RectTransform? View => Viewport ?? Transform as RectTransform;

    /// <summary>How far the content can move down the page: its height beyond the viewport's (never negative).</summary>
    public float VerticalRange => Content is { } c && View is { } v ? MathF.Max(0f, c.Rect.Height - v.Rect.Height) : 0f;

    public float HorizontalRange => Content is { } c && View is { } v ? MathF.Max(0f, c.Rect.Width - v.Rect.Width) : 0f;

    /// <summary>1 at the top, 0 at the bottom (1 when nothing can scroll).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = VerticalRange;
            return range <= 0f || Content is null ? 1f : 1f - Math.Clamp(Content.AnchoredPosition.Y / range, 0f, 1f);
        }
        set
        {
            if (Content is null) return;
            SetContentPosition(Content.AnchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * VerticalRange });
        }
    }

    /// <summary>Moves the content to <paramref name="position"/>, kept inside its range on the axes that scroll.</summary>
    public void SetContentPosition(Vector2 position)
    {
        if (Content is not { } content) return;
        var clamped = Clamp(position, content.AnchoredPosition);
        if (clamped == content.AnchoredPosition) return;
        content.AnchoredPosition = clamped;
        try { ValueChanged?.Invoke(clamped); }
        catch (Exception e) { Log.Exception(e, $"A scroll listener of '{Name}' failed"); }
    }

    /// <summary>Ends the coasting at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    private Vector2 Clamp(Vector2 position, Vector2 current) => new(
        Horizontal ? -Math.Clamp(-position.X, 0f, HorizontalRange) : current.X,
        Vertical ? Math.Clamp(position.Y, 0f, VerticalRange) : current.Y);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null || View is null) return;
        dragging = true;
        Velocity = Vector2.Zero;
        // From the press: the content follows the finger from where it touched, the drag threshold included.
        pointerStart = View.WorldToLocal2D(eventData.PressPosition);
        contentStart = Content.AnchoredPosition;
        previousPosition = contentStart;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null || View is null) return;
        var delta = View.WorldToLocal2D(eventData.Position) - pointerStart;
        SetContentPosition(contentStart + delta);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        Velocity = Vector2.Zero;
        // The wheel turned away from the player shows what lies above.
        var delta = eventData.ScrollDelta * ScrollSensitivity;
        SetContentPosition(Content.AnchoredPosition + new Vector2(delta.X, -delta.Y));
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is not { } content) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var position = content.AnchoredPosition;
        if (dragging)
        {
            // The speed of the last frames of the drag, for the fling.
            var frameVelocity = (position - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1f, dt * 10f));
        }
        else if (Velocity != Vector2.Zero)
        {
            if (!Inertia)
            {
                Velocity = Vector2.Zero;
            }
            else
            {
                Velocity *= MathF.Pow(DecelerationRate, dt);
                if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
                var next = position + Velocity * dt;
                var clamped = Clamp(next, position);
                // Coasting stops on the axis that met an end of the range.
                if (clamped.X != next.X) Velocity = Velocity with { X = 0f };
                if (clamped.Y != next.Y) Velocity = Velocity with { Y = 0f };
                SetContentPosition(clamped);
            }
        }
        previousPosition = content.AnchoredPosition;
    }
}
