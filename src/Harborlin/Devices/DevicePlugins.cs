using Platform;

namespace Harborlin;

/// <summary>Where the plugin calls go; the desktop plugins unless a test or another platform installs its own.</summary>
public static class DevicePlugins
{
    private static IDevicePlugins current = new DesktopDevicePlugins();

    static DevicePlugins() => StaticState.Register(() => current = new DesktopDevicePlugins());

    public static IDevicePlugins Current => current;

    public static void Use(IDevicePlugins plugins) => current = plugins;
}
