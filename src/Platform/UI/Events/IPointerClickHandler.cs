/*
 * Heard after the pointer-up when press and release find the same click handler and no other
 * object's drag took the press.
 */
namespace Platform.UI;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
