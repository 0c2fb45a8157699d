/*
 * Heard by the object that took the press, wherever the release happens; losing focus drops the
 * press without it.
 */
namespace Platform.UI;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
