using System.Globalization;
using System.Numerics;
using Harborlin;
using Platform;
using Platform.Native;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The game's device screen data: the screen's size in inches, whether it is a tablet, portrait, narrow, 4:3 or an
/// iPhone with a top notch, and the safe-area insets in pixels and in UI units. Measured when the component starts
/// and again in every frame whose pixel size differs from the last by more than <see cref="Tolerance"/>, then
/// announced through the static <see cref="ScreenChanged"/>.
/// </summary>
public sealed class ScreenManager2 : SingletonComponent<ScreenManager2>
{
    public const float Tolerance = 0.1f;
    public const float TopSafeThreshold = 10f;
    public const float BottomSafeThreshold = 10f;

    /// <summary>One measurement of the screen.</summary>
    public readonly record struct ScreenData(
        float ScreenWidthInInches,
        float ScreenHeightInInches,
        float ScreenDiagonalInInches,
        float TopSafeArea,
        float TopSafeAreaPadding,
        float TopSafeAreaThreshold,
        float BottomSafeArea,
        bool IsTablet,
        bool IsPortrait,
        bool IsNarrowDevice,
        float TopSafeAreaUIScale,
        float BottomSafeAreaUIScale,
        float BottomSafeAreaPadding,
        float BottomSafeAreaThreshold,
        bool IsIphoneWithTopNotch,
        bool Is43AspectRatio);

    private static Action<ScreenManager2, ScreenData>? screenChanged;

    static ScreenManager2() => StaticState.Register(() => screenChanged = null);

    /// <summary>Raised with the manager and the new record after each measurement.</summary>
    public static event Action<ScreenManager2, ScreenData>? ScreenChanged
    {
        add => screenChanged += value;
        remove => screenChanged -= value;
    }

    private ScreenData currentScreenData;
    private float currentWidth;
    private float currentHeight;

    /// <summary>A screen with at least this diagonal (inches) is a tablet.</summary>
    public float tabletDiagonalSize = 7f;

    /// <summary>The UI canvas scaler whose reference height turns pixels into UI units.</summary>
    public CanvasScaler? canvasScaler;

    public bool showDebugInfo;

    /// <summary>Where the debug lines are drawn, in screen pixels from the top-left.</summary>
    public Rect debugUiRect = new(32, 64, 360, 1920);

    /// <summary>Value to be subtracted from the top of safe area.</summary>
    public float topSafePadding;

    /// <summary>Value to be subtracted from the bottom of safe area.</summary>
    public float bottomSafePadding;

    public ScreenData CurrentScreenData => currentScreenData;

    protected override void Start() => Measure();

    protected override void Update()
    {
        if (MathF.Abs(Screen.Width - currentWidth) > Tolerance || MathF.Abs(Screen.Height - currentHeight) > Tolerance) Measure();
        if (showDebugInfo) DrawDebugInfo();
    }

    private void Measure()
    {
        currentScreenData = BuildScreenData();
        currentWidth = Screen.Width;
        currentHeight = Screen.Height;
        if (screenChanged is { } handlers) handlers(this, currentScreenData);
    }

    /// <summary>A fresh record from the screen's size, density, safe area and the device model.</summary>
    public ScreenData BuildScreenData() =>
        Classify(Screen.Width, Screen.Height, Screen.Dpi, Screen.SafeArea, DeviceInfo.DeviceModel,
            canvasScaler?.ReferenceResolution.Y ?? 0f, tabletDiagonalSize, topSafePadding, bottomSafePadding);

    /// <summary>The classification of a screen; ratios are computed in single precision from the pixel size.</summary>
    public static ScreenData Classify(int width, int height, float dpi, Rect safeArea, string? deviceModel,
        float referenceHeight, float tabletDiagonalSize, float topSafePadding = 0, float bottomSafePadding = 0)
    {
        var w = (float)width;
        var h = (float)height;
        var widthInches = w / dpi;
        var heightInches = h / dpi;
        var diagonal = MathF.Sqrt(widthInches * widthInches + heightInches * heightInches);
        var top = h - (safeArea.Y + safeArea.Height);
        var bottom = safeArea.Y;
        var ratio = w / h;
        // As the layouts were tuned: the inset is multiplied by screen height / reference height.
        var uiRatio = referenceHeight > 0 ? h / referenceHeight : 0f;
        var model = deviceModel ?? string.Empty;
        var notchModel = model.Contains("iPhone12", StringComparison.Ordinal) || model.Contains("iPhone13", StringComparison.Ordinal)
            || model.Contains("iPhone14", StringComparison.Ordinal);
        return new ScreenData(
            ScreenWidthInInches: widthInches,
            ScreenHeightInInches: heightInches,
            ScreenDiagonalInInches: diagonal,
            TopSafeArea: top,
            TopSafeAreaPadding: topSafePadding,
            TopSafeAreaThreshold: TopSafeThreshold,
            BottomSafeArea: bottom,
            IsTablet: diagonal >= tabletDiagonalSize,
            IsPortrait: widthInches <= heightInches,
            IsNarrowDevice: ratio < 0.5875f,
            TopSafeAreaUIScale: top * uiRatio,
            BottomSafeAreaUIScale: bottom * uiRatio,
            BottomSafeAreaPadding: bottomSafePadding,
            BottomSafeAreaThreshold: BottomSafeThreshold,
            IsIphoneWithTopNotch: notchModel,
            Is43AspectRatio: ratio > 0.725f && ratio < 0.775f);
    }

    /// <summary>The lines of the debug overlay, in three groups.</summary>
    public IReadOnlyList<string> DebugLines()
    {
        var d = currentScreenData;
        var c = CultureInfo.InvariantCulture;
        var reference = canvasScaler?.ReferenceResolution ?? Vector2.Zero;
        return
        [
            "According to ScreenManager...",
            "DPI: " + Screen.Dpi.ToString(c),
            "Width: " + Screen.Width.ToString(c) + ", Height: " + Screen.Height.ToString(c),
            "Safe Area: " + Screen.SafeArea,
            "Orientation: " + Screen.Orientation,
            "Current Resolution: " + Screen.Width.ToString(c) + " x " + Screen.Height.ToString(c),
            "",
            "Reference Resolution: " + reference.X.ToString(c) + " x " + reference.Y.ToString(c),
            "",
            "Current Screen Data",
            string.Format(c, "Screen Width in Inches: {0}\"", d.ScreenWidthInInches),
            string.Format(c, "Screen Height in Inches: {0}\"", d.ScreenHeightInInches),
            string.Format(c, "Diagonal Size in Inches: {0}\"", d.ScreenDiagonalInInches),
            string.Format(c, "Top Safe Area: {0}", d.TopSafeArea),
            string.Format(c, "Bottom Safe Area: {0}", d.BottomSafeArea),
            string.Format(c, "Is Tablet?: {0}", d.IsTablet),
            string.Format(c, "Is Portrait?: {0}", d.IsPortrait),
            string.Format(c, "Top Safe Area (UI Scale): {0}", d.TopSafeAreaUIScale),
            string.Format(c, "Bottom Safe Area (UI Scale): {0}", d.BottomSafeAreaUIScale),
        ];
    }

    private void DrawDebugInfo()
    {
        const float lineHeight = 30f;
        var y = debugUiRect.Y;
        foreach (var line in DebugLines())
        {
            if (y + lineHeight > debugUiRect.Y + debugUiRect.Height) break;
            if (line.Length > 0) DebugOverlay.Text(new Vector2(debugUiRect.X, y), line, 24f);
            y += lineHeight;
        }
    }
}
