/*
 * Heard by the drag target at the press, before any movement; clearing UseDragThreshold here lets
 * the drag start without the threshold.
 */
namespace Platform.UI;

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
