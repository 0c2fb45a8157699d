/*
 * Heard by the nearest handler at or above the pressed object, which then also receives the
 * pointer-up.
 */
namespace Platform.UI;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
