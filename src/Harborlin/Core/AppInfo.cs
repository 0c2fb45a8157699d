using System.Globalization;
using System.Reflection;
using Platform;

namespace Harborlin;

/// <summary>
/// The application's identity as the SDK reports it: the package identifier, the version text and the build number.
/// The application sets them when it starts; until then they come from the entry assembly.
/// </summary>
public static class AppInfo
{
    private static string? identifier;
    private static string? version;
    private static int? versionCode;

    static AppInfo() => StaticState.Register(() =>
    {
        identifier = null;
        version = null;
        versionCode = null;
    });

    /// <summary>The app's package identifier (for example "com.example.game").</summary>
    public static string Identifier
    {
        get => identifier ??= Assembly.GetEntryAssembly()?.GetName().Name ?? "app";
        set => identifier = value;
    }

    /// <summary>The app's version text (for example "1.4.0").</summary>
    public static string Version
    {
        get => version ??= DefaultVersion();
        set => version = value;
    }

    /// <summary>The build number (the package version code).</summary>
    public static int VersionCode
    {
        get => versionCode ??= Assembly.GetEntryAssembly()?.GetName().Version?.Build is int build and > 0 ? build : 1;
        set => versionCode = value;
    }

    private static string DefaultVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }
        var v = assembly?.GetName().Version;
        return v is null ? "1.0.0" : string.Create(CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}");
    }
}
