/*
 * Takes width and height from the rendering screen while a UI runtime exists, and from the device
 * information otherwise. The scale factors follow HRLScreen.dpi, so its overrides affect them too.
 */
namespace Harborlin;

/// <summary>Screen metrics for the UI's pixel padding.</summary>
public static class DeviceDisplay
{
    #pragma warning disable IDE1006 // the screen helpers keep the device plugin's member names
    public static float width => Platform.UI.UiRuntime.Current is not null ? Platform.Rendering.Screen.Width : DeviceInfo.Current.ScreenWidth;

    public static float height => Platform.UI.UiRuntime.Current is not null ? Platform.Rendering.Screen.Height : DeviceInfo.Current.ScreenHeight;

    /// <summary>
    /// Density relative to 160: a dpi of 460 gives 2.875.
    /// </summary>
    public static float scaleFactor => HRLScreen.dpi / 160f;

    public static float nativeScaleFactor => HRLScreen.dpi / 160f;

    public static float statusBarHeightInPixels => 0f;
    #pragma warning restore IDE1006
}
