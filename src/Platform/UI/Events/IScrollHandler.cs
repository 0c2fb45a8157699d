/*
 * Heard by the nearest handler at or above the hovered object; the wheel movement is in
 * ScrollDelta.
 */
namespace Platform.UI;

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
