using Platform.Native;

namespace Platform.Rendering;

/// <summary>A backend that draws the frame's draw list (the window); the headless host has none and keeps the list.</summary>
public interface IRenderOutput
{
    void Submit(DrawList drawList);
}

/// <summary>A render output that can read an uploaded texture's pixels back (for frame dumps of sealed textures).</summary>
public interface ITextureReadback
{
    /// <summary>RGBA bytes, rows top to bottom, of what was uploaded; null when the texture is not on the GPU.</summary>
    byte[]? ReadPixels(Texture texture);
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

/// <summary>Screen orientations with the values games store and compare.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
