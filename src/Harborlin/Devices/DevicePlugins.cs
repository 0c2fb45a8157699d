using System.Diagnostics;
using System.Globalization;
using Platform;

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

/// <summary>
/// The desktop answers: no advertising id (the error answer, so the zero id), no app-set id, no push token, the system
/// language, memory from the runtime, and the time since the process started. Every answer is immediate.
/// </summary>
public sealed partial class DesktopDevicePlugins : IDevicePlugins
{
    public string? GetCachedIDFA() => null;

    public void GetIDFA() => PluginMessages.Send(IDFAPlugin.CallbackObjectName, nameof(IDFAPluginAndroidCallback.OnError), "advertising id unavailable on this platform");

    public string? GetCachedSetAppId() => null;

    public void GetSetAppId() => PluginMessages.Send(SetAppIdPlugin.CallbackObjectName, nameof(SetAppIdPluginCallback.OnCompleted), string.Empty);

    public void GetPushToken() => PluginMessages.Send(PushTokenUtils.CallbackObjectName, nameof(PushTokenCallbackBehaviour.OnPushTokenReceived), string.Empty);

    /// <summary>
    /// What the last garbage collection saw of the machine's memory. The runtime's figures change only with a
    /// collection, so they are read again only once another collection ran.
    /// </summary>
    public MemoryInfo GetMemoryInfo()
    {
        var collections = GC.CollectionCount(0);
        if (memoryRead && collections == memoryCollections) return memory;
        var info = GC.GetGCMemoryInfo();
        var total = info.TotalAvailableMemoryBytes;
        var available = Math.Max(0, total - info.MemoryLoadBytes);
        memory = new MemoryInfo(total, available, info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes);
        memoryCollections = collections;
        memoryRead = true;
        return memory;
    }

    private MemoryInfo memory;
    private int memoryCollections;
    private bool memoryRead;

    /// <summary>
    /// The process's UI culture; when that is the invariant culture (the game runs in it), the locale of the
    /// environment (LC_ALL, LC_MESSAGES, LANG), read once as the process's locale is set when it starts; "en-US" when
    /// neither names one.
    /// </summary>
    public string GetDefaultLocale()
    {
        var name = CultureInfo.CurrentUICulture.Name;
        if (!string.IsNullOrEmpty(name)) return name;
        return environmentLocale ??= LocaleFromEnvironment(System.Environment.GetEnvironmentVariable) ?? LanguageCode.EnglishDefaultCode;
    }

    private string? environmentLocale;

    /// <summary>The language tag of the first set locale variable ("de_DE.UTF-8" gives "de-DE"); null for none, "C" or "POSIX".</summary>
    public static string? LocaleFromEnvironment(Func<string, string?> environment)
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var locale = value.Trim();
            var cut = locale.IndexOfAny(['.', '@']);
            if (cut >= 0) locale = locale[..cut];
            if (locale is "C" or "POSIX") return null;
            locale = locale.Replace('_', '-');
            return LocaleTag().IsMatch(locale) ? locale : null;
        }
        return null;
    }

    [System.Text.RegularExpressions.GeneratedRegex("^[A-Za-z]{2,3}(-[A-Za-z0-9]{2,8})*$")]
    private static partial System.Text.RegularExpressions.Regex LocaleTag();

    /// <summary>Milliseconds since the process started; its start time is read once.</summary>
    public long TimeSinceOnCreate()
    {
        if (processStartUtc is not { } started)
        {
            using var process = Process.GetCurrentProcess();
            processStartUtc = started = process.StartTime.ToUniversalTime();
        }
        return (long)(DateTime.UtcNow - started).TotalMilliseconds;
    }

    private DateTime? processStartUtc;

    public bool CheckIfInstalled(string bundleId) => false;
}

/// <summary>Where the plugin calls go; the desktop plugins unless a test or another platform installs its own.</summary>
public static class DevicePlugins
{
    private static IDevicePlugins current = new DesktopDevicePlugins();

    static DevicePlugins() => StaticState.Register(() => current = new DesktopDevicePlugins());

    public static IDevicePlugins Current => current;

    public static void Use(IDevicePlugins plugins) => current = plugins;
}

/// <summary>
/// Delivery of the plugins' asynchronous answers: one-text messages to receivers registered under an object name.
/// A message to a name nobody registered is dropped, as a message to a missing scene object would be.
/// </summary>
public static class PluginMessages
{
    private static readonly Dictionary<string, Dictionary<string, Action<string>>> Receivers = new(StringComparer.Ordinal);

    static PluginMessages() => StaticState.Register(Receivers.Clear);

    public static void Register(string objectName, string method, Action<string> receiver)
    {
        if (!Receivers.TryGetValue(objectName, out var methods)) Receivers[objectName] = methods = new(StringComparer.Ordinal);
        methods[method] = receiver;
    }

    public static void Unregister(string objectName) => Receivers.Remove(objectName);

    public static bool Exists(string objectName) => Receivers.ContainsKey(objectName);

    public static void Send(string objectName, string method, string text)
    {
        if (Receivers.TryGetValue(objectName, out var methods) && methods.TryGetValue(method, out var receiver)) receiver(text);
    }
}

public readonly record struct MemoryInfo(long TotalMemory, long AvailableMemory, bool IsLowMemory)
{
    public long TotalMemoryMb => TotalMemory / 1048576;

    public long AvailableMemoryMb => AvailableMemory / 1048576;
}

public static class MemoryPlugin
{
    public const string TotalMemoryAnalyticsKey = "memory_total";
    public const string AvailableMemoryAnalyticsKey = "memory_available";
    public const string IsLowMemoryAnalyticsKey = "memory_is_low";

    /// <summary>The device's memory; a failure of the plugin reaches the caller.</summary>
    public static MemoryInfo GetMemoryInfo() => DevicePlugins.Current.GetMemoryInfo();
}

public static class StartupTime
{
    public static bool Initialized() => true;

    /// <summary>Milliseconds since the application was created; a failure of the plugin reaches the caller.</summary>
    public static long GetTimeFromStartup() => DevicePlugins.Current.TimeSinceOnCreate();

    /// <summary>The process-time measure of other platforms: always 0 here.</summary>
    public static long GetTimeFromStartupSysctl() => 0;
}

public static class LanguageCode
{
    public const string EnglishDefaultCode = "en-US";

    // The system language is the environment's locale, as the device language is (the game runs without culture data).
    private static readonly Func<string> EnvironmentLanguage = static () => DesktopDevicePlugins.LocaleFromEnvironment(System.Environment.GetEnvironmentVariable) ?? string.Empty;

    private static Func<string> systemLanguage = EnvironmentLanguage;

    static LanguageCode() => StaticState.Register(() => systemLanguage = EnvironmentLanguage);

    /// <summary>The system language the Chinese variants are chosen by (replaceable in tests).</summary>
    public static void UseSystemLanguage(Func<string> language) => systemLanguage = language;

    /// <summary>The device language: language and script of a three-part code, the Chinese script from the system language, "en-US" on failure.</summary>
    public static string Get()
    {
        string code;
        try
        {
            code = DevicePlugins.Current.GetDefaultLocale();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK] Failed to read the device language");
            return EnglishDefaultCode;
        }
        if (string.IsNullOrEmpty(code)) return EnglishDefaultCode;
        // A three-part code keeps its first two parts.
        var first = code.IndexOf('-');
        var second = first < 0 ? -1 : code.IndexOf('-', first + 1);
        if (second >= 0) return code[..second];
        if (code.StartsWith("zh", StringComparison.Ordinal))
        {
            var system = systemLanguage() ?? string.Empty;
            if (IsScript(system, "Hans", "zh-CN", "zh-SG")) return "zh-Hans";
            if (IsScript(system, "Hant", "zh-TW", "zh-HK", "zh-MO")) return "zh-Hant";
        }
        return code;
    }

    /// <summary>
    /// The built-in text of <paramref name="term"/> in the device's language (its root language when only that is
    /// known), else <paramref name="english"/>: for what the system or a vendor shows, whatever language the game uses.
    /// </summary>
    public static string DeviceText(string term, string english)
    {
        var device = Get();
        var code = Platform.Localization.LocalizationManager.HasLanguage(device) ? device : Platform.Localization.LocalizationContext.RootCode(device);
        return Platform.Localization.LocalizationManager.GetTranslation(term, code) is { Length: > 0 } text ? text : english;
    }

    private static bool IsScript(string language, string script, params string[] regions) =>
        language.StartsWith("zh-" + script, StringComparison.OrdinalIgnoreCase)
        || regions.Any(r => language.Equals(r, StringComparison.OrdinalIgnoreCase));
}
