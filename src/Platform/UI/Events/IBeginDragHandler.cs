/*
 * Heard once by the drag target when a press becomes a drag, before its first OnDrag.
 */
namespace Platform.UI;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
