/*
 * Heard by the object the pointer comes over and by its parents, up to the first one already
 * entered.
 */
namespace Platform.UI;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
