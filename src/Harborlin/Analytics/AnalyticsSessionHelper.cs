using System.Globalization;
using Platform;
using Platform.Scene;
using Platform.Storage;

namespace Harborlin.Analytics;

/// <summary>
/// Divides the player's use of the app into analytics sessions. A session ends when the app has not been seen
/// running for more than 300 s; shorter absences are breaks within it. The last moment the app was seen running is
/// stored about once a second, so a killed app leaves it at most a second old. The helper logs "Session_Start",
/// "Session_Resume" and "Session_End" (and "SessionStart_1" to "SessionStart_4" once each), keeps the session
/// number every backend record carries, sums session and break lengths, and empties the session store at every new
/// session. It lives on the SDK's host object; the facade adds it during its start.
/// </summary>
public partial class AnalyticsSessionHelper : SingletonComponent<AnalyticsSessionHelper>
{
    public const long SessionTimeout = 300;

    public static readonly IReadOnlyList<int> SessionStartReportIndexes = [1, 2, 3, 4];

    private bool appWasPaused;
    private float sessionDelta;

    /// <summary>The facade the session events go through (the SDK's unless another is given).</summary>
    public Analytics? AnalyticsFacade { get; set; }

    private Analytics? Facade => AnalyticsFacade ?? SDK.Analytics as Analytics;

    /// <summary>Start of the current session (UTC); the earliest date when missing or unreadable.</summary>
    public static DateTime SessionStartTime => PlayerPrefsEx.GetDateTime(SessionStartTimePrefsKey, DateTime.MinValue);

    /// <summary>The last moment the app was seen running (UTC); the earliest date when missing or unreadable.</summary>
    public static DateTime SessionEndTime => PlayerPrefsEx.GetDateTime(SessionEndTimePrefsKey, DateTime.MinValue);

    /// <summary>True once a session has been started on this install.</summary>
    public static bool SessionEndTimeExists => PlayerPrefs.HasKey(SessionEndTimePrefsKey);

    public static float SessionTotalBreakLength
    {
        get => PlayerPrefs.GetFloat(SessionTotalBreakLengthKey, 0f);
        private set => PlayerPrefs.SetFloat(SessionTotalBreakLengthKey, value);
    }

    public static float LifetimeSessionLength
    {
        get => PlayerPrefs.GetFloat(LifetimeSessionLengthKey, 0f);
        private set => PlayerPrefs.SetFloat(LifetimeSessionLengthKey, value);
    }

    public static float LifetimeBreakLength
    {
        get => PlayerPrefs.GetFloat(LifetimeBreakLengthKey, 0f);
        private set => PlayerPrefs.SetFloat(LifetimeBreakLengthKey, value);
    }

    /// <summary>
    /// Resumes the stored session when the app was last seen at most 300 s ago (the time away is a break); otherwise
    /// ends it (dated at its last moment) and starts the next. <paramref name="freshStart"/>: at app start rather
    /// than on the return from the background.
    /// </summary>
    public void CheckForSessionRestart(bool freshStart)
    {
        MigratePlayerPrefs();
        // The end time follows the clock every second: it reaches the disk with the store's other saves, at pause,
        // focus loss and quit, and at least every half minute, not every second.
        PlayerPrefs.DeferAutoSave(SessionEndTimePrefsKey);
        var now = Clock.UtcNow;
        if (SessionEndTimeExists)
        {
            var end = SessionEndTime;
            var away = (now - end).TotalSeconds;
            if (away <= SessionTimeout)
            {
                LogEvent(AnalyticEvents.SessionResume, new Dictionary<string, string?>
                {
                    ["state"] = GetStateForPayload(freshStart),
                    ["break_length"] = away.ToString(CultureInfo.InvariantCulture),
                });
                Facade?.RaiseSessionResumed();
                SessionTotalBreakLength += (float)away;
                StoreEndTime(now);
                return;
            }
            EndSession(end);
        }
        LogSessionStart(freshStart);
        StoreEndTime(now);
    }

    // A start time that is missing, unreadable or after the end gives a session of length 0 that adds nothing to the
    // lifetime sums, rather than one reaching back to the earliest representable date.
    private void EndSession(DateTime end)
    {
        var start = SessionStartTime;
        var valid = start != DateTime.MinValue && start <= end;
        var length = valid ? (end - start).TotalSeconds : 0d;
        var breaks = SessionTotalBreakLength;
        var payload = new Dictionary<string, string?>
        {
            ["count"] = SessionNumber.ToString(CultureInfo.InvariantCulture),
            ["time"] = (length * 1000d).ToString(CultureInfo.InvariantCulture),
            ["session_length"] = (valid ? length - breaks : 0d).ToString(CultureInfo.InvariantCulture),
        };
        if (valid)
        {
            LifetimeSessionLength += (float)length;
            LifetimeBreakLength += breaks;
        }
        LogEvent(AnalyticEvents.SessionEnd, payload, end);
        Facade?.RaiseSessionEnded();
    }

    /// <summary>Numbers the next session, logs its start events and empties the session store.</summary>
    public void LogSessionStart(bool freshStart)
    {
        var number = SessionNumber + 1;
        PlayerPrefs.SetInt(SessionNumberPrefsKey, number);
        PlayerPrefsEx.SetDateTime(SessionStartTimePrefsKey, Clock.UtcNow);
        SessionTotalBreakLength = 0f;

        var payload = new Dictionary<string, string?>
        {
            ["state"] = GetStateForPayload(freshStart),
            ["count"] = number.ToString(CultureInfo.InvariantCulture),
        };
        SetMemoryInfoToPayload(payload);
        LogEvent(AnalyticEvents.SessionStart, payload);
        Facade?.RaiseSessionStarted();
        if (SessionStartReportIndexes.Contains(number))
            Facade?.LogEvent("SessionStart_" + number.ToString(CultureInfo.InvariantCulture), (Dictionary<string, string?>?)null);

        try
        {
            Storage.Session.DeleteAll();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] The session storage could not be emptied");
        }
    }

    /// <summary>Stores now as the last moment the app was seen running.</summary>
    public void UpdateSessionTime() => StoreEndTime(Clock.UtcNow);

    public static string GetStateForPayload(bool freshStart) => freshStart ? "fresh" : "background";

    /// <summary>The device memory in whole megabytes and the low-memory flag; left out when the plugin fails.</summary>
    public static void SetMemoryInfoToPayload(Dictionary<string, string?> payload)
    {
        try
        {
            var memory = MemoryPlugin.GetMemoryInfo();
            payload[MemoryPlugin.TotalMemoryAnalyticsKey] = memory.TotalMemoryMb.ToString(CultureInfo.InvariantCulture);
            payload[MemoryPlugin.AvailableMemoryAnalyticsKey] = memory.AvailableMemoryMb.ToString(CultureInfo.InvariantCulture);
            payload[MemoryPlugin.IsLowMemoryAnalyticsKey] = memory.IsLowMemory ? "True" : "False";
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] The device memory could not be read");
        }
    }

    /// <summary>A session event: no game type, the last shown screen, argument "count" = the session number.</summary>
    public void LogEvent(string eventName, Dictionary<string, string?>? payload, DateTime? timestamp = null)
    {
        var facade = Facade;
        if (facade is null) return;
        facade.LogEvent(new Event
        {
            Name = eventName,
            GameType = null,
            ScreenName = facade.LastShownScreenName,
            ArgumentType = "count",
            ArgumentValue = SessionNumber.ToString(CultureInfo.InvariantCulture),
            Subgame = facade.Subgame,
            PayloadString = payload,
        }, timestamp);
    }

    // The end time follows the clock second by second while the app runs in the foreground; while it is paused
    // (in the background) the end time stays at the pause, so the time away counts as away.
    protected override void Update()
    {
        if (appWasPaused) return;
        sessionDelta -= Time.UnscaledDeltaTime;
        if (sessionDelta > 0) return;
        sessionDelta += 1f;
        UpdateSessionTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!appWasPaused) UpdateSessionTime();
            appWasPaused = true;
            return;
        }
        if (!appWasPaused) return;
        appWasPaused = false;
        CheckForSessionRestart(false);
    }

    private static void StoreEndTime(DateTime utc) => PlayerPrefsEx.SetDateTime(SessionEndTimePrefsKey, utc);
}
