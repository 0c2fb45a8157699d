using Platform.Native;

namespace Platform.Rendering;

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

    /// <summary>
    /// The orientation: what the game asked for, or (unset or auto-rotating) what the screen's shape says. The desktop
    /// window never rotates by itself; the permissions below are kept for the game to read back.
    /// </summary>
    public static ScreenOrientation Orientation
    {
        get
        {
            var asked = Ui.RequestedOrientation;
            if (asked is ScreenOrientation.Unknown or ScreenOrientation.AutoRotation)
                return Width < Height ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
            return asked;
        }
        set => Ui.RequestedOrientation = value;
    }

    public static bool AutorotateToPortrait { get => Ui.Autorotate[0]; set => Ui.Autorotate[0] = value; }

    public static bool AutorotateToPortraitUpsideDown { get => Ui.Autorotate[1]; set => Ui.Autorotate[1] = value; }

    public static bool AutorotateToLandscapeLeft { get => Ui.Autorotate[2]; set => Ui.Autorotate[2] = value; }

    public static bool AutorotateToLandscapeRight { get => Ui.Autorotate[3]; set => Ui.Autorotate[3] = value; }
}
