using Platform.Native;

namespace Harborlin;

/// <summary>Opens the app's page of the system settings (on the desktop the platform's stand-in logs the request).</summary>
public static class OpenNativeSettings
{
    public static void Open() => AppSettingsOpener.Open();
}
