/*
 * Heard at or above the object under the pointer when a drag is released, before OnEndDrag.
 */
namespace Platform.UI;

public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
