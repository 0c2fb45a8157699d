using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Platform;

namespace Harborlin;

/// <summary>
/// Facts about the device and the app that the SDK reports: operating system, a stable device identifier, model,
/// installer, screen. Each can be replaced (tests pin them). The screen is the engine's: its device profile's pixel
/// size and density (a 9:16 phone of 6 inches by default), read live while an engine runs, so the SDK and the
/// engine never disagree about the device.
/// </summary>
public static class DeviceInfo
{
    private static Facts current = Facts.Desktop();
    private static (Facts From, Facts Facts)? onScreen;

    static DeviceInfo() => StaticState.Register(() =>
    {
        current = Facts.Desktop();
        onScreen = null;
    });

    /// <param name="ScreenFromEngine">The screen fields follow the running engine's screen (see <see cref="Current"/>).</param>
    public sealed record Facts(
        string OperatingSystem, string DeviceUniqueIdentifier, string DeviceModel, string? InstallerName,
        int ScreenWidth, int ScreenHeight, float Dpi, bool ScreenFromEngine = false)
    {
        public static Facts Desktop()
        {
            var profile = Platform.Native.DeviceProfile.Default;
            return new(
                RuntimeInformation.OSDescription,
                MachineIdentifier(),
                RuntimeInformation.OSArchitecture + " desktop",
                string.Empty,
                profile.InitialWidth, profile.InitialHeight, profile.DpiFor(profile.InitialWidth, profile.InitialHeight), ScreenFromEngine: true);
        }
    }

    /// <summary>The facts; with <see cref="Facts.ScreenFromEngine"/>, the screen is the running engine's at this moment.</summary>
    public static Facts Current
    {
        get
        {
            var facts = current;
            if (!facts.ScreenFromEngine || Platform.UI.UiRuntime.Current is not { } ui) return facts;
            // The facts with the engine's screen are made again only when they differ from the last made.
            if (onScreen is { } made && ReferenceEquals(made.From, facts) && made.Facts.ScreenWidth == ui.ScreenWidth
                && made.Facts.ScreenHeight == ui.ScreenHeight && made.Facts.Dpi.Equals(ui.Dpi))
                return made.Facts;
            var live = facts with { ScreenWidth = ui.ScreenWidth, ScreenHeight = ui.ScreenHeight, Dpi = ui.Dpi };
            onScreen = (facts, live);
            return live;
        }
    }

    public static void Use(Facts facts) => current = facts;

    public static string OperatingSystem => current.OperatingSystem;
    public static string DeviceUniqueIdentifier => current.DeviceUniqueIdentifier;
    public static string DeviceModel => current.DeviceModel;
    public static string? InstallerName => current.InstallerName;

    /// <summary>A GUID-shaped digest of the machine and user names: stable on one machine, revealing neither.</summary>
    private static string MachineIdentifier()
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(System.Environment.MachineName + "/" + System.Environment.UserName));
        return new Guid(digest.AsSpan(0, 16)).ToString();
    }
}
