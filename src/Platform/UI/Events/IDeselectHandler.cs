/*
 * Heard by the object losing the selection, before the new one's OnSelect; the data may be null.
 */
namespace Platform.UI;

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(PointerEventData? eventData);
}
