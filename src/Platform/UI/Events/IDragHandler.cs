/*
 * Heard as the pointer moves during a drag; a press picks its drag target by this interface.
 */
namespace Platform.UI;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
