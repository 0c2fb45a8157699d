namespace Platform.UI;

/// <summary>The selected object hears this every frame (text fields read typed keys here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(PointerEventData? eventData);
}
