using System.Numerics;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The engine's scroll area as the journal uses it: the offset from the content's top-left rest (x to the left, y
/// upwards, both 0 … <see cref="Range"/>), which screens may set also while dragging is switched off (the journal's
/// opening scroll), and the end of every drag reported.
/// </summary>
public sealed class JournalScrollArea : ScrollRect
{
    public event Action? DragEnded;

    /// <summary>How far the content can move: its size beyond the viewport's, per axis.</summary>
    public Vector2 Range => new(HorizontalRange, VerticalRange);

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

    /// <summary>Moves the content by the given offset change, within its edges.</summary>
    public void Move(Vector2 change) => Offset += change;

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        DragEnded?.Invoke();
    }
}
