/*
 * Heard by the dragged object when its drag is released or cancelled.
 */
namespace Platform.UI;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
