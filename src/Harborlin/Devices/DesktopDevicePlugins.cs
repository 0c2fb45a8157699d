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
    /// collection, so they are read again only once another collection ran: by the <see cref="CollectionReader"/>
    /// when it has read them since, else here.
    /// </summary>
    public MemoryInfo GetMemoryInfo()
    {
        var collections = GC.CollectionCount(0);
        if (memoryRead && collections == memoryCollections) return memory;
        CollectionReader.Start();
        memory = CollectionReader.Latest is { } read && read.Collections == collections ? read.Memory : ReadMemory();
        memoryCollections = collections;
        memoryRead = true;
        return memory;
    }

    private MemoryInfo memory;
    private int memoryCollections;
    private bool memoryRead;

    private static MemoryInfo ReadMemory()
    {
        var info = GC.GetGCMemoryInfo();
        var total = info.TotalAvailableMemoryBytes;
        var available = Math.Max(0, total - info.MemoryLoadBytes);
        return new MemoryInfo(total, available, info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes);
    }

    /// <summary>The memory figures as read when <paramref name="Collections"/> collections had run.</summary>
    private sealed record CollectedMemory(int Collections, MemoryInfo Memory);

    /// <summary>
    /// Reads the memory figures again after each collection, away from their callers: the runtime gives them only in
    /// an object made for each read (288 B), which the main thread would otherwise pay at its first read after every
    /// collection (an ad event, a game-server attempt). An unreachable reader is finalized once after the collection
    /// that found it; its finalizer reads the figures and leaves a new reader for the next collection. Figures are
    /// kept only when no collection ran while they were read, so a caller that finds their count equal to the current
    /// one gets what reading them itself would give; one that comes before the reader ran reads them itself.
    /// </summary>
    private sealed class CollectionReader
    {
        private static int started;
        private static CollectedMemory? latest;

        public static CollectedMemory? Latest => Volatile.Read(ref latest);

        /// <summary>Leaves the first reader (once a process).</summary>
        public static void Start()
        {
            if (Interlocked.Exchange(ref started, 1) == 0) Leave();
        }

        private static void Leave() => GC.KeepAlive(new CollectionReader());

        ~CollectionReader()
        {
            try
            {
                var collections = GC.CollectionCount(0);
                var read = ReadMemory();
                if (GC.CollectionCount(0) == collections) Volatile.Write(ref latest, new CollectedMemory(collections, read));
                Leave();
            }
            catch (Exception)
            {
                // Nothing may leave a finalizer: without a reader the callers read the figures themselves.
            }
        }
    }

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
