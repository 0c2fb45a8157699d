using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Keeps a picture painted by code (a level's background on a result card, a polaroid) as sharp as it is shown: when
/// its image is larger on screen than the picture's pixels, the picture is painted larger, a band a frame, and shown
/// once done. A picture of fixed pixels is left as it is.
/// </summary>
public sealed class PaintedAtShownSize : Component
{
    private Image? image;
    private Sprite? picture;
    private Sprite? shown;
    private PictureInSlices? larger;
    private int wanted;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (image is null) return;
        // A picture set from outside is the one to keep sharp.
        if (!ReferenceEquals(image.Sprite, shown))
        {
            picture = image.Sprite;
            shown = picture;
            larger = null;
            wanted = 1;
        }
        if (picture?.PaintedLarger is not { } paintLarger || picture.Rect.Height <= 0 || image.Transform is not RectTransform rt) return;
        var onScreen = rt.WorldRect;
        var enlargement = MathF.Max(onScreen.Width / picture.Rect.Width, onScreen.Height / picture.Rect.Height);
        // Only ever larger for one picture: an opening animation grows the image through smaller sizes.
        wanted = Math.Max(wanted, (int)MathF.Ceiling(enlargement - 0.15f));
        if (wanted <= 1) return;
        larger = paintLarger(wanted);
        if (!larger.Step() || larger.Result is not { } done || ReferenceEquals(done, shown)) return;
        shown = done;
        image.Sprite = done;
    }
}
