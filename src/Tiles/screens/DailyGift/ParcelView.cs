using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>One parcel hanging from its parachute; tapping it chooses it.</summary>
public sealed class ParcelView : Component
{
    public RectTransform? Box { get; set; }

    public ParachuteColourSetter? Parachute { get; set; }

    public CanvasGroup? Group { get; set; }

    public Button? Button { get; set; }
}
