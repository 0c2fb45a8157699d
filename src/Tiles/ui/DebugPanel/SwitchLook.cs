using System.Numerics;
using Platform.Scene;
using Platform.UI;
using Toggle = Platform.UI.Toggle;

namespace Tiles;

/// <summary>A switch's look: the knob slides right and the track fills with the accent while it is on.</summary>
internal sealed class SwitchLook : Component
{
    private bool? shown;

    public RectTransform? Knob { get; set; }

    public Image? Track { get; set; }

    // Polled, because the debug views move the switch without notification too.
    protected override void LateUpdate()
    {
        if (GetComponent<Toggle>() is not { } toggle || Knob is null || Track is null || shown == toggle.IsOn) return;
        shown = toggle.IsOn;
        var x = toggle.IsOn ? 1f : 0f;
        Knob.Set(new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(toggle.IsOn ? -8 : 8, 0), new Vector2(48, 48));
        Track.Color = toggle.IsOn ? UiPalette.Accent : UiPalette.SurfaceSunken;
    }
}
