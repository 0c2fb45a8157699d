using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A clipped viewport whose content the player drags (or turns with the mouse wheel) along the allowed axes, kept
/// within the content's edges. The content is anchored at the viewport's top left; its offset grows downwards and to
/// the right. It reports the end of every drag.
/// </summary>
public sealed class JournalScrollArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const float WheelStep = 90f;

    private Vector2 lastLocal;

    public RectTransform? Viewport { get; set; }

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public event Action? DragEnded;

    /// <summary>How far the content can move: its size beyond the viewport's, per axis.</summary>
    public Vector2 Range =>
        Content is { } c && Viewport is { } v ? new Vector2(MathF.Max(0f, c.Rect.Width - v.Rect.Width), MathF.Max(0f, c.Rect.Height - v.Rect.Height)) : Vector2.Zero;

    /// <summary>The content's offset from its top-left rest: x to the left, y upwards (both 0 … <see cref="Range"/>).</summary>
    public Vector2 Offset
    {
        get => Content is { } c ? new Vector2(-c.AnchoredPosition.X, c.AnchoredPosition.Y) : Vector2.Zero;
        set
        {
            if (Content is null) return;
            var range = Range;
            Content.AnchoredPosition = new Vector2(-Math.Clamp(value.X, 0f, range.X), Math.Clamp(value.Y, 0f, range.Y));
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => lastLocal = ToLocal(eventData.Position);

    public void OnDrag(PointerEventData eventData)
    {
        var local = ToLocal(eventData.Position);
        var delta = local - lastLocal;
        lastLocal = local;
        Move(new Vector2(Horizontal ? -delta.X : 0f, Vertical ? delta.Y : 0f));
    }

    public void OnEndDrag(PointerEventData eventData) => DragEnded?.Invoke();

    public void OnScroll(PointerEventData eventData)
    {
        if (UiRuntime.Current?.Input.ScrollDelta is not { } wheel || wheel == 0f) return;
        if (Vertical) Move(new Vector2(0f, -wheel * WheelStep));
        else if (Horizontal) Move(new Vector2(-wheel * WheelStep, 0f));
    }

    /// <summary>Moves the content by the given offset change, within its edges.</summary>
    public void Move(Vector2 change) => Offset += change;

    private Vector2 ToLocal(Vector2 screen) => Viewport is { } v ? v.WorldToLocal2D(screen) : screen;
}
