using System.Globalization;

namespace Harborlin;

/// <summary>The build-number query of the settings screen and the support mail.</summary>
public static class BuildNumber
{
    /// <summary>The app's build number as a decimal text.</summary>
    public static string GetBuildNumber() => AppInfo.VersionCode.ToString(CultureInfo.InvariantCulture);
}
