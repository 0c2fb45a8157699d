using System.Globalization;

namespace Platform.Native;

/// <summary>
/// The device the game believes it runs on. The window is the device's screen: its pixel size is the window's, and
/// the density is chosen so the screen's diagonal has the profile's size in inches (a phone about 6 inches), since a
/// desktop's 96 dots per inch would make a phone-sized window an 11-inch tablet. The safe area is the whole screen
/// less the simulated insets.
/// </summary>
public sealed record DeviceProfile(DeviceKind Kind, int InitialWidth, int InitialHeight, float DiagonalInches,
    float TopInset = 0, float BottomInset = 0, string Model = "Desktop")
{
    /// <summary>A phone: a 9:16 window with a 6-inch diagonal.</summary>
    public static DeviceProfile Phone(int width = 540, int height = 960) => new(DeviceKind.Phone, width, height, 6f, Model: "Phone");

    /// <summary>A tablet: a 3:4 window with a 10-inch diagonal.</summary>
    public static DeviceProfile Tablet(int width = 768, int height = 1024) => new(DeviceKind.Tablet, width, height, 10f, Model: "Tablet");

    /// <summary>A tall, narrow phone (about 9:19.5) with a 6.1-inch diagonal.</summary>
    public static DeviceProfile Narrow(int width = 450, int height = 975) => new(DeviceKind.Narrow, width, height, 6.1f, Model: "NarrowPhone");

    public static DeviceProfile Default => Phone();

    /// <summary>Dots per inch of a screen of the given pixel size under this profile.</summary>
    public float DpiFor(int width, int height)
    {
        var diagonalPixels = MathF.Sqrt((float)width * width + (float)height * height);
        return diagonalPixels <= 0 || DiagonalInches <= 0 ? 160f : diagonalPixels / DiagonalInches;
    }

    /// <summary>The safe area of a screen of the given size, in pixels with y up (the insets clamped to the screen).</summary>
    public Rect SafeAreaFor(int width, int height)
    {
        var top = Math.Clamp(TopInset, 0, height);
        var bottom = Math.Clamp(BottomInset, 0, height - top);
        return new Rect(0, bottom, width, height - top - bottom);
    }

    public DeviceProfile WithNotch(float top, float bottom) => this with { TopInset = top, BottomInset = bottom };

    /// <summary>
    /// Reads "--device phone|tablet|narrow" and "--notch TOP,BOTTOM" from the command line; anything unreadable is
    /// logged and the default kept (the game's start-up refuses such values before this runs).
    /// </summary>
    public static DeviceProfile FromArguments(IReadOnlyList<string> args)
    {
        var profile = Default;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--device" && i + 1 < args.Count)
            {
                var name = args[++i];
                profile = ForName(name) is { } named
                    ? named with { TopInset = profile.TopInset, BottomInset = profile.BottomInset }
                    : Warn(profile, $"Unknown device '{name}'; expected phone, tablet or narrow.");
            }
            else if (args[i] == "--notch" && i + 1 < args.Count)
            {
                profile = TryParseNotch(args[++i], out var top, out var bottom)
                    ? profile.WithNotch(top, bottom)
                    : Warn(profile, $"Invalid --notch '{args[i]}'; expected TOP,BOTTOM in pixels.");
            }
        }
        return profile;
    }

    /// <summary>The names "--device" takes.</summary>
    public static IReadOnlyList<string> KindNames { get; } = ["phone", "tablet", "narrow"];

    /// <summary>The profile of a device name (any letter case), or null for an unknown name.</summary>
    public static DeviceProfile? ForName(string name) => name.ToLowerInvariant() switch
    {
        "phone" => Phone(),
        "tablet" => Tablet(),
        "narrow" => Narrow(),
        _ => null,
    };

    /// <summary>Reads "TOP,BOTTOM": two numbers of pixels from 0 up to 10000.</summary>
    public static bool TryParseNotch(string text, out float top, out float bottom)
    {
        top = bottom = 0;
        var parts = text.Split(',');
        return parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out top)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out bottom)
            && top >= 0 && bottom >= 0 && top < 10000 && bottom < 10000;
    }

    private static DeviceProfile Warn(DeviceProfile profile, string message)
    {
        Log.Warning(message);
        return profile;
    }
}
