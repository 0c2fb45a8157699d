using System.Numerics;
using Harborlin.Ads;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// The base of the components that follow the screen monitor: on their first frame they subscribe to
/// <see cref="ScreenManager.ScreenChanged"/> and run their handler once; they unsubscribe when destroyed.
/// </summary>
public abstract class ScreenChangeAdjuster : Component
{
    private ScreenManager? monitor;

    /// <summary>Adapts the object to the screen as it is now.</summary>
    protected abstract void OnScreenChanged();

    protected override void Start()
    {
        monitor = ScreenManager.Instance;
        if (monitor is null)
        {
            Log.Error($"[{GetType().Name}] '{Name}' needs a screen monitor (ScreenManager) in the scene when it starts.");
            return;
        }
        monitor.ScreenChanged += OnScreenChanged;
        OnScreenChanged();
    }

    protected override void OnDestroy()
    {
        if (monitor is not null) monitor.ScreenChanged -= OnScreenChanged;
        monitor = null;
    }
}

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

/// <summary>
/// Moves or resizes its UI element by <see cref="padding"/> while the device has a top (or bottom) safe-area inset,
/// and back by the same amount when the inset goes away; the element is never shifted twice.
/// </summary>
public class IPhoneXCheck : ScreenChangeAdjuster
{
    public enum Mode
    {
        Position = 0,
        PreferredHeight = 1,
        TopPadding = 2,
        BottomPadding = 3,
        LayoutGroupTopPadding = 4,
        LayoutGroupBottomPadding = 5,
        Height = 6,
        MinHeight = 7,
        Width = 8,
    }

    public enum SafeArea
    {
        Top = 1,
        Bottom = 2,
    }

    public Mode mode;

    public SafeArea safeArea = SafeArea.Top;

    /// <summary>The shift in canvas units.</summary>
    public float padding;

    /// <summary>True while the shift is applied.</summary>
    public bool adjustmentEnabled;

    protected override void OnScreenChanged() => CanvasChangedHandler();

    public void CanvasChangedHandler() => UpdateAdjustment(NeedToApplyAdjustment());

    public void UpdateAdjustment(bool newValue)
    {
        if (newValue == adjustmentEnabled) return;
        DoAdjustment(newValue ? padding : -padding);
        adjustmentEnabled = newValue;
    }

    public bool NeedToApplyAdjustment()
    {
        var monitor = ScreenManager.Instance;
        switch (safeArea)
        {
            case SafeArea.Top:
                return monitor is not null && monitor.GetTopSafeAreaOffset() > 0;
            case SafeArea.Bottom:
                return monitor is not null && monitor.GetBottomSafeAreaOffset() > 0;
            case 0:
                Log.Error("[IPhoneXCheck] Please update safe area value to either Top or Bottom");
                return false;
            default:
                return false;
        }
    }

    /// <summary>Applies the shift to every active adjuster of the loaded scenes that has not applied it yet.</summary>
    public static void ForceApply()
    {
        var scenes = Platform.Runtime.Engine.Current?.Scenes;
        if (scenes is null) return;
        foreach (var scene in scenes.LoadedScenes.Append(scenes.PersistentScene).Distinct())
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                foreach (var check in root.GetComponentsInChildren<IPhoneXCheck>())
                {
                    if (!check.IsActiveAndEnabled || check.adjustmentEnabled) continue;
                    check.DoAdjustment(check.padding);
                    check.adjustmentEnabled = true;
                }
            }
        }
    }

    /// <summary>Changes the element by <paramref name="paddingOffset"/> as the mode says.</summary>
    public virtual void DoAdjustment(float paddingOffset)
    {
        if (Transform is not RectTransform rt) return;
        switch (mode)
        {
            case Mode.Position:
                rt.AnchoredPosition += new Vector2(0, paddingOffset);
                break;
            case Mode.PreferredHeight:
                if (GetComponent<LayoutElement>() is { } preferred) preferred.PreferredHeight += paddingOffset;
                break;
            case Mode.TopPadding:
                rt.OffsetMax += new Vector2(0, paddingOffset);
                break;
            case Mode.BottomPadding:
                rt.OffsetMin += new Vector2(0, paddingOffset);
                break;
            case Mode.LayoutGroupTopPadding:
            case Mode.LayoutGroupBottomPadding:
                if (GetComponent<LayoutGroup>() is { } group)
                {
                    var p = group.Padding;
                    var step = (int)paddingOffset;
                    group.Padding = mode == Mode.LayoutGroupTopPadding
                        ? new RectOffset(p.Left, p.Right, p.Top + step, p.Bottom)
                        : new RectOffset(p.Left, p.Right, p.Top, p.Bottom + step);
                }
                break;
            case Mode.Height:
                rt.SizeDelta += new Vector2(0, paddingOffset);
                break;
            case Mode.MinHeight:
                if (GetComponent<LayoutElement>() is { } min) min.MinHeight += paddingOffset;
                break;
            case Mode.Width:
                rt.SizeDelta += new Vector2(paddingOffset, 0);
                break;
        }
    }
}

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
