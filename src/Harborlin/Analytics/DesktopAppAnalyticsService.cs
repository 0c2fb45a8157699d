using System.Globalization;
using System.Text;

namespace Harborlin.Analytics;

/// <summary>
/// The desktop stand-in for the app analytics service: there is no such service here, so what the tracker forwards
/// goes to the SDK's log (written while the SDK's debug logs are on, like the event backend's own lines) and the most
/// recent calls stay in memory for the tests and the debug screens. Its dependency check always reports it available.
/// </summary>
public sealed class DesktopAppAnalyticsService : IAppAnalyticsService
{
    public const string LogTag = "[HRLSDK][AppAnalytics]";

    /// <summary>How many of the latest calls are kept.</summary>
    public const int MaxRecorded = 256;

    // A call is kept as its text, or, for an event without parameters, as the event's name (its text is made when read).
    // Made with room for all it keeps, so a call never grows it (each growth would cost the caller a larger copy).
    private readonly Queue<(string? Text, string? EventName)> recorded = new(MaxRecorded);

    public bool CollectionEnabled { get; private set; }

    /// <summary>The latest calls as their log texts (without the tag), oldest first.</summary>
    public IReadOnlyCollection<string> Recorded => recorded.Select(r => r.Text ?? EventText(r.EventName!)).ToArray();

    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(true);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Record("collection " + (enabled ? "enabled" : "disabled"));
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!CollectionEnabled) return;
        if (parameters is not { Count: > 0 })
        {
            Keep((null, name));
            if (SDK.Settings.DebugLogsEnabled) SDK.Log(LogTag + " " + EventText(name));
            return;
        }
        var text = new StringBuilder("event \"").Append(name).Append('"');
        if (parameters is { Count: > 0 })
        {
            var first = true;
            foreach (var (key, value) in parameters)
            {
                text.Append(first ? " " : ", ").Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                first = false;
            }
        }

        Record(text.ToString());
    }

    public void SetUserProperty(string key, string? value)
    {
        if (CollectionEnabled) Record("user property " + key + "=" + (value ?? "(none)"));
    }

    private static string EventText(string name) => "event \"" + name + "\"";

    private void Record(string text)
    {
        Keep((text, null));
        if (SDK.Settings.DebugLogsEnabled) SDK.Log(LogTag + " " + text);
    }

    private void Keep((string? Text, string? EventName) call)
    {
        if (recorded.Count == MaxRecorded) recorded.Dequeue();
        recorded.Enqueue(call);
    }
}
