namespace Harborlin;

/// <summary>
/// The device side of the SDK's plugins: the calls a platform bridge answers by class and member name. Asynchronous
/// answers come back as one-text messages to named receivers (<see cref="PluginMessages"/>). The desktop build has no
/// such plugins; <see cref="DesktopDevicePlugins"/> answers at once with the fixed fall-backs.
/// </summary>
public interface IDevicePlugins
{
    /// <summary>"getCachedIDFA": the cached "id;limited" text, or null.</summary>
    string? GetCachedIDFA();

    /// <summary>"getIDFA": answers later with OnSuccess/OnError on "IDFAPluginAndroidCallback".</summary>
    void GetIDFA();

    /// <summary>"getCachedSetAppId": the cached app-set id, or null or empty.</summary>
    string? GetCachedSetAppId();

    /// <summary>"getSetAppId": answers later with OnCompleted on "SetAppIdPluginAndroidCallback".</summary>
    void GetSetAppId();

    /// <summary>"getPushToken": answers later with OnPushTokenReceived on "PushTokenCallback".</summary>
    void GetPushToken();

    /// <summary>"getMemoryInfo": total and available bytes and the low-memory flag.</summary>
    MemoryInfo GetMemoryInfo();

    /// <summary>"getDefaultLocale": the device language code.</summary>
    string GetDefaultLocale();

    /// <summary>"timeSinceOnCreate": milliseconds since the application was created.</summary>
    long TimeSinceOnCreate();

    /// <summary>"check": whether the app with this bundle id is installed.</summary>
    bool CheckIfInstalled(string bundleId);
}
