using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The root of the "DailyGift Objects" template: the parcel rig and the cloud cover the gift's screen drives.</summary>
public sealed class DailyGiftAddressablesObjects : Component
{
    public ParcelsController? ParcelsController { get; set; }

    public CloudTransitionView? CloudTransitionView { get; set; }

    /// <summary>The cloud cover's canvas, drawn by the gift's overlay camera once the screen gives it the camera.</summary>
    public Canvas? CloudsCanvas { get; set; }
}
