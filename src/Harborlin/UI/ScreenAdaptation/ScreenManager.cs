using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// The UI framework's screen monitor: notices changes of its canvas's size, the orientation and the density and
/// announces them through one event, <see cref="ScreenChanged"/>; answers questions about the screen in inches and
/// about the safe area (the part free of notches). Adjusters on screen templates listen to it.
/// </summary>
public class ScreenManager : SingletonComponent<ScreenManager>
{
    /// <summary>How far apart two sizes must be (squared) to count as a change.</summary>
    private const float SizeEpsilonSquared = 1e-10f;

    private const float CheckInterval = 0.3f;

    private Canvas? canvas;
    private RectTransform? canvasRect;
    private float previousScreenDpi;
    private Vector2 previousCanvasSize;
    private ScreenOrientation previousOrientation = ScreenOrientation.Portrait;
    private Rect previousSafeArea;
    private float safeAreaMinY;
    private float safeAreaMaxY;
    private Routine? periodicCheck;
    private readonly WaitForSeconds checkWait = new(CheckInterval);

    /// <summary>Decide portrait or landscape from width and height instead of the engine's orientation value.</summary>
    public bool ignoreEngineScreenOrientation = true;

    /// <summary>A screen with at least this diagonal (inches) counts as wide (a tablet).</summary>
    public float minWidescreenDiagonalInInches = 1000f;

    /// <summary>A screen at least this wide (inches) takes the big banner.</summary>
    public float minScreenWidthForBigBannerInInches = 1000f;

    /// <summary>Raised when the canvas size, the orientation or the density changed (at most once per check).</summary>
    public event Action? ScreenChanged;

    /// <summary>The canvas whose size is watched; when unset, the nearest canvas above the monitor.</summary>
    public Canvas? Canvas
    {
        get => canvas;
        set
        {
            canvas = value;
            canvasRect = value?.RectTransform;
            previousCanvasSize = canvasRect?.Size ?? Vector2.Zero;
        }
    }

    protected override void RegisterInstance()
    {
        base.RegisterInstance();
        if (canvas is null) Canvas = GetComponentInParent<Canvas>();
        previousScreenDpi = HRLScreen.dpi;
        previousOrientation = ScreenOrientation.Portrait;
        previousSafeArea = UiRuntime.Current is null ? default : Screen.SafeArea;
        // Until the engine reports an inset, there is none.
        safeAreaMinY = 0;
        safeAreaMaxY = ScreenHeight;
    }

    protected override void Start()
    {
        if (canvas is null) Canvas = GetComponentInParent<Canvas>();
        if (canvasRect is null) Log.Error($"[ScreenManager] '{Name}' has no canvas to watch: set one or place it under a canvas.");
        // A canvas made in this frame is sized in the layout phase; the first announcement describes the screen as it is.
        UiRuntime.Current?.FitRootCanvases();
        if (canvasRect is not null) previousCanvasSize = canvasRect.Size;
        CacheSafeAreaValues();
        RaiseScreenChanged();
        periodicCheck = StartRoutine(Checks());
        StartRoutine(AutoRotateWideScreens());
    }

    protected override void OnEnable()
    {
        // Routines stop with the component; a monitor switched back on goes on checking.
        if (periodicCheck is not null) periodicCheck = StartRoutine(Checks());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) UpdateOrientationAndResolution();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) UpdateOrientationAndResolution();
    }

    private IEnumerator AutoRotateWideScreens()
    {
        yield return null;
        if (IsWideScreen()) EnableAutoRotation();
    }

    private IEnumerator Checks()
    {
        while (true)
        {
            yield return checkWait;
            UpdateOrientationAndResolution();
        }
    }

    private static float ScreenWidth => UiRuntime.Current is null ? 0 : Screen.Width;

    private static float ScreenHeight => UiRuntime.Current is null ? 0 : Screen.Height;

    public bool IsWideScreen()
    {
        var dpi = HRLScreen.dpi;
        var w = ScreenWidth;
        var h = ScreenHeight;
        var min = minWidescreenDiagonalInInches;
        return (w * w + h * h) / (dpi * dpi) >= min * min;
    }

    public bool IsWideForBigBanner() => ScreenWidth / HRLScreen.dpi >= minScreenWidthForBigBannerInInches;

    public bool IsPortraitOrientation()
    {
        if (ignoreEngineScreenOrientation) return ScreenWidth < ScreenHeight;
        return Screen.Orientation is ScreenOrientation.Unknown or ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
    }

    public bool IsLandscapeOrientation()
    {
        if (ignoreEngineScreenOrientation) return ScreenWidth >= ScreenHeight;
        return Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
    }

    public bool HasTopSafeArea() => GetTopSafeAreaOffset() > 0;

    public bool HasBottomSafeArea() => GetBottomSafeAreaOffset() > 0;

    /// <summary>Pixels above the safe area.</summary>
    public float GetTopSafeAreaOffset()
    {
        CacheSafeAreaValues();
        return ScreenHeight - safeAreaMaxY;
    }

    /// <summary>Pixels below the safe area.</summary>
    public float GetBottomSafeAreaOffset()
    {
        CacheSafeAreaValues();
        return safeAreaMinY;
    }

    public bool HasNoSafeAreaForSure() => false;

    public bool HasNoTopSafeAreaForSure() => false;

    /// <summary>Reads the engine's safe area; a rectangle of all zeros (no report) keeps the cached edges.</summary>
    public void CacheSafeAreaValues()
    {
        if (UiRuntime.Current is null) return;
        var area = Screen.SafeArea;
        if (IsZero(area.XMin) && IsZero(area.XMax) && IsZero(area.YMin) && IsZero(area.YMax)) return;
        safeAreaMinY = area.YMin;
        safeAreaMaxY = area.YMax;
    }

    private static bool IsZero(float v) => MathF.Abs(v) < 8 * float.Epsilon;

    /// <summary>Lets the screen turn to every orientation; upside-down portrait only when there is no top inset.</summary>
    public void EnableAutoRotation()
    {
        Screen.Orientation = ScreenOrientation.AutoRotation;
        Screen.AutorotateToLandscapeLeft = true;
        Screen.AutorotateToLandscapeRight = true;
        Screen.AutorotateToPortrait = true;
        CacheSafeAreaValues();
        if (ScreenHeight - safeAreaMaxY <= 0) Screen.AutorotateToPortraitUpsideDown = true;
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }

    /// <summary>One change check: canvas size, orientation, safe area and density; raises <see cref="ScreenChanged"/> at most once.</summary>
    public void UpdateOrientationAndResolution()
    {
        var changed = false;
        if (canvasRect is { } rect)
        {
            var size = rect.Size;
            if (Vector2.DistanceSquared(size, previousCanvasSize) >= SizeEpsilonSquared)
            {
                previousCanvasSize = size;
                changed = true;
            }
        }
        var orientation = Screen.Orientation;
        if (orientation != ScreenOrientation.Unknown && orientation != previousOrientation)
        {
            previousOrientation = orientation;
            changed = true;
        }
        // Insets change with the device's shape; the desktop can also switch its simulated notch on and off.
        if (UiRuntime.Current is not null && Screen.SafeArea != previousSafeArea)
        {
            previousSafeArea = Screen.SafeArea;
            changed = true;
        }
        if (!FloatComparison.Approximately(HRLScreen.dpi, previousScreenDpi))
        {
            previousScreenDpi = HRLScreen.dpi;
            changed = true;
        }
        if (!changed) return;
        CacheSafeAreaValues();
        RaiseScreenChanged();
    }

    private void RaiseScreenChanged()
    {
        if (ScreenChanged is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Exception(e, "[ScreenManager] A screen-change handler failed"); }
        }
    }
}
