/*
 * Heard by the newly selected object; pressing outside the selected handler deselects it, and the
 * data may be null.
 */
namespace Platform.UI;

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(PointerEventData? eventData);
}
