using System.Numerics;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>Gives the canvas scaler on its object the reference resolution of a phone, a portrait tablet or a landscape tablet.</summary>
public sealed class FlipCanvasScaler : ScreenChangeAdjuster
{
    public Vector2 phoneReferenceResolution = new(1080, 1920);
    public Vector2 tabletPortraitReferenceResolution = new(1536, 2048);
    public Vector2 tabletLandscapeReferenceResolution = new(2048, 1536);

    protected override void OnScreenChanged() => ApplyCanvasResolution();

    public void ApplyCanvasResolution()
    {
        var scaler = GetComponent<CanvasScaler>();
        var monitor = ScreenManager.Instance;
        if (scaler is null || monitor is null) return;
        var wide = monitor.IsWideScreen();
        scaler.ReferenceResolution = wide
            ? monitor.IsPortraitOrientation() ? tabletPortraitReferenceResolution : tabletLandscapeReferenceResolution
            : phoneReferenceResolution;
    }
}
