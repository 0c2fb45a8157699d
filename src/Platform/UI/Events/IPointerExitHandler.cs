/*
 * Heard from the innermost object outwards when the pointer leaves; parents shared with the new
 * target hear nothing.
 */
namespace Platform.UI;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
