using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Platform;

namespace Harborlin;

/// <summary>
/// Facts about the device and the app that the SDK reports: operating system, a stable device identifier, model,
/// installer, screen. Each can be replaced (the window sets the screen; tests pin the rest).
/// </summary>
public static class DeviceInfo
{
    private static Facts current = Facts.Desktop();

    static DeviceInfo() => StaticState.Register(() => current = Facts.Desktop());

    public sealed record Facts(
        string OperatingSystem, string DeviceUniqueIdentifier, string DeviceModel, string? InstallerName,
        int ScreenWidth, int ScreenHeight, float Dpi)
    {
        public static Facts Desktop() => new(
            RuntimeInformation.OSDescription,
            MachineIdentifier(),
            RuntimeInformation.OSArchitecture + " desktop",
            string.Empty,
            540, 960, 96f);
    }

    public static Facts Current => current;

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
