using Platform.Native;

namespace Platform.Rendering;

/// <summary>A backend that draws the frame's draw list (the window); the headless host has none and keeps the list.</summary>
public interface IRenderOutput
{
    void Submit(DrawList drawList);
}

/// <summary>What a window backend knows about its monitor.</summary>
public interface IScreenInfo
{
    /// <summary>The monitor's real density, for information (the device profile decides what the game sees).</summary>
    float MonitorDpi { get; }
}

/// <summary>
/// The screen as the game sees it: the window's pixel size, the device profile's density and safe area. Reads go to
/// the running engine.
/// </summary>
public static class Screen
{
    private static UI.UiRuntime Ui => UI.UiRuntime.Current ?? throw new InvalidOperationException("No engine is running.");

    public static int Width => Ui.ScreenWidth;

    public static int Height => Ui.ScreenHeight;

    /// <summary>Dots per inch under the device profile.</summary>
    public static float Dpi => Ui.Dpi;

    /// <summary>The part of the screen free of notches, in pixels with y up.</summary>
    public static Rect SafeArea => Ui.SafeArea;

    public static DeviceProfile Profile => Ui.Profile;
}
