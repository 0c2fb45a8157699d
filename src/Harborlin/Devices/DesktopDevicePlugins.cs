using System.Diagnostics;
using System.Globalization;

namespace Harborlin;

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
