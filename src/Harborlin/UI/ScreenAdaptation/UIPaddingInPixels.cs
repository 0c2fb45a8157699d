using System.Numerics;
using Harborlin.Ads;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// Reserves room for the banner ad at one edge of its element: the banner's height in density-independent points
/// becomes canvas units. Each update first takes back the offset applied last, so updates never add up.
/// </summary>
public sealed class UIPaddingInPixels : ScreenChangeAdjuster
{
    public enum Mode
    {
        None = 0,
        TopPadding = 1,
        LeftPadding = 2,
        BottomPadding = 3,
        RightPadding = 4,
        Height = 5,
    }

    /// <summary>The small banner's height in points.</summary>
    public float smallBannerPadding;

    /// <summary>The big banner's height in points.</summary>
    public float bigBannerPadding;

    /// <summary>An adaptive banner grows with the screen width above 320 points.</summary>
    public bool adjustForAdaptiveBanners;

    public Mode mode;

    /// <summary>The offset applied last, in canvas units.</summary>
    public Vector2 previousUiOffset;

    protected override void OnScreenChanged() => UpdatePadding();

    public void UpdatePadding()
    {
        DoApplyPadding(-previousUiOffset);
        previousUiOffset = ApplyPadding();
    }

    /// <summary>The banner's height in points for the banner type the ad manager shows.</summary>
    public float GetPadding()
    {
        var bannerType = SDK.Ads is AdManager ads ? ads.GetBannerType() : BannerType.Banner;
        if (bannerType == BannerType.BigBanner) return bigBannerPadding;
        if (!adjustForAdaptiveBanners) return smallBannerPadding;
        return smallBannerPadding * (DeviceDisplay.width / DeviceDisplay.nativeScaleFactor / 320f);
    }

    /// <summary>Applies the padding in canvas units and returns the offset applied.</summary>
    public Vector2 ApplyPadding()
    {
        var points = GetPadding();
        var extent = mode is Mode.TopPadding or Mode.BottomPadding or Mode.Height ? DeviceDisplay.height : DeviceDisplay.width;
        if (extent <= 0) return Vector2.Zero;
        var k = points * DeviceDisplay.nativeScaleFactor / extent;
        UiRuntime.Current?.FitRootCanvases();
        var root = GetComponentInParent<Canvas>()?.RootCanvas.RectTransform;
        var size = root?.Size ?? Vector2.Zero;
        var offset = new Vector2(k * size.X, k * size.Y);
        DoApplyPadding(offset);
        return offset;
    }

    public void DoApplyPadding(Vector2 offset)
    {
        if (Transform is not RectTransform rt) return;
        switch (mode)
        {
            case Mode.TopPadding:
                rt.OffsetMax -= new Vector2(0, offset.Y);
                break;
            case Mode.LeftPadding:
                rt.OffsetMin += new Vector2(offset.X, 0);
                break;
            case Mode.BottomPadding:
                rt.OffsetMin += new Vector2(0, offset.Y);
                break;
            case Mode.RightPadding:
                rt.OffsetMax -= new Vector2(offset.X, 0);
                break;
            case Mode.Height:
                rt.SizeDelta += new Vector2(0, offset.Y);
                break;
        }
    }
}
