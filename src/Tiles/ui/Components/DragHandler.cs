/*
 * Forwards each drag callback's event data to the matching event, so other code can follow drags
 * without implementing the interfaces.
 */
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Relays the drags it receives as events.</summary>
public sealed class DragHandler : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? BeganDrag;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? EndDrag;

    /// <summary>
    /// With no subscribers the event is null and the drag is dropped silently.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => BeganDrag?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Drag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => EndDrag?.Invoke(eventData);
}
