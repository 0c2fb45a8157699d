using System.Globalization;
using Platform;

namespace Harborlin.Analytics;

/// <summary>
/// The one entry of every analytics event: stamps the current game type and subgame, then hands the event to each
/// tracker in order, each adapting the event's own name first. A tracker that fails is logged and the others still
/// get the event; an analytics failure never reaches the caller.
/// </summary>
public class Analytics : IAnalytics
{
    private readonly List<AnalyticsTracker> trackers = new();

    // The trackers as dispatched: a copy made when one is added, so a tracker added during a dispatch waits for the next.
    private AnalyticsTracker[] dispatch = [];

    public string? GameType { get; set; }

    public string? Subgame { get; set; }

    public string LastShownScreenName { get; set; } = ScreenNames.AppStart;

    public event Action? SessionStarted;
    public event Action? SessionEnded;
    public event Action? SessionResumed;

    /// <summary>Bytes the asset-bundle cache occupies, for the asset-bundle events (the bundle service sets it).</summary>
    public Func<long> AssetBundleCacheSize { get; set; } = () => 0;

    public IReadOnlyList<AnalyticsTracker> Trackers => trackers;

    public bool Initialized { get; private set; }

    /// <summary>The trackers in dispatch order: the SDK's own event backend, the app analytics service, the attribution service.</summary>
    protected virtual List<AnalyticsTracker> SetupTrackerList() =>
        [new HarborlinAnalyticsTracker(), new FirebaseAnalyticsTracker(), new AppsFlyerAnalyticsTracker()];

    public void Init()
    {
        if (Initialized) return;
        Initialized = true;
        foreach (var tracker in SetupTrackerList())
        {
            try
            {
                tracker.Init();
                trackers.Add(tracker);
                dispatch = trackers.ToArray();
            }
            catch (Exception e)
            {
                Log.Error("[HRLSDK][Analytics] Exception during " + tracker.GetType().Name + " initialization");
                Log.Exception(e);
            }
        }
        StartSessions();
    }

    /// <summary>Adds the session helper to the SDK's host object and checks for a session restart (without a host, no sessions).</summary>
    protected virtual void StartSessions()
    {
        if (SDK.HostObject is not { Exists: true } host)
        {
            SDK.Log("[HRLSDK][Analytics] No SDK host object: analytics sessions are not tracked");
            return;
        }
        var helper = host.GetComponent<AnalyticsSessionHelper>() ?? host.AddComponent<AnalyticsSessionHelper>();
        helper.AnalyticsFacade = this;
        helper.CheckForSessionRestart(true);
    }

    internal void RaiseSessionStarted() => SessionStarted?.Invoke();
    internal void RaiseSessionEnded() => SessionEnded?.Invoke();
    internal void RaiseSessionResumed() => SessionResumed?.Invoke();

    public void LogEvent(string eventName, Dictionary<string, object?>? payload, DateTime? timestamp = null) =>
        LogEvent(new Event { Name = eventName, GameType = GameType, Subgame = Subgame, PayloadObject = payload }, timestamp);

    public void LogEvent(string eventName, Dictionary<string, string?>? payload = null, DateTime? timestamp = null) =>
        LogEvent(new Event { Name = eventName, GameType = GameType, Subgame = Subgame, PayloadString = payload }, timestamp);

    public void LogEvent(string eventName, string? argumentType, string? argumentValue, string? gameType, string? screenName,
        Dictionary<string, string?>? payload, DateTime? timestamp = null) =>
        LogEvent(new Event
        {
            Name = eventName, ArgumentType = argumentType, ArgumentValue = argumentValue, GameType = gameType,
            ScreenName = screenName, Subgame = Subgame, PayloadString = payload,
        }, timestamp);

    public void LogEvent(string eventName, string? argumentType, string? argumentValue, string? gameType, string? screenName,
        Dictionary<string, object?>? payload, DateTime? timestamp = null) =>
        LogEvent(new Event
        {
            Name = eventName, ArgumentType = argumentType, ArgumentValue = argumentValue, GameType = gameType,
            ScreenName = screenName, Subgame = Subgame, PayloadObject = payload,
        }, timestamp);

    public void LogEvent(string eventName, string? argumentType, string? argumentValue, Dictionary<string, string?>? payload) =>
        LogEvent(new Event { Name = eventName, ArgumentType = argumentType, ArgumentValue = argumentValue, GameType = GameType, Subgame = Subgame, PayloadString = payload });

    public void LogEvent(string eventName, string? argumentType, string? argumentValue, Dictionary<string, object?>? payload) =>
        LogEvent(new Event { Name = eventName, ArgumentType = argumentType, ArgumentValue = argumentValue, GameType = GameType, Subgame = Subgame, PayloadObject = payload });

    /// <summary>An event whose payload is typed values; <paramref name="parameters"/> may be filled again once this returns.</summary>
    public void LogEvent(string eventName, EventParameters? parameters, DateTime? timestamp = null) =>
        LogEvent(new Event { Name = eventName, GameType = GameType, Subgame = Subgame, Parameters = parameters }, timestamp);

    /// <inheritdoc cref="LogEvent(string, EventParameters?, DateTime?)"/>
    public void LogEvent(string eventName, string? argumentType, string? argumentValue, EventParameters? parameters) =>
        LogEvent(new Event { Name = eventName, ArgumentType = argumentType, ArgumentValue = argumentValue, GameType = GameType, Subgame = Subgame, Parameters = parameters });

    /// <summary>
    /// The dispatch: every tracker in order gets a copy named by its own adaptation of the event's name. Typed
    /// parameters reach only the trackers that read them during the call; the others share one dictionary of them.
    /// </summary>
    public void LogEvent(Event analyticsEvent, DateTime? timestamp = null)
    {
        object? converted = null;
        foreach (var tracker in dispatch)
        {
            try
            {
                var copy = tracker.ForThisTracker(analyticsEvent, ref converted);
                copy.Name = tracker.AdaptEventName(analyticsEvent.Name ?? string.Empty);
                tracker.LogEventImplementation(copy, timestamp);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[HRLSDK][Analytics] " + tracker.GetType().Name + " failed to log \"" + analyticsEvent.Name + "\"");
            }
        }
    }

    public void LogGameStart(GameStartType startType, string? screenName, Dictionary<string, string?>? payload) =>
        LogEvent(AnalyticEvents.GameStart, "game_start_type", startType.ToString().ToLowerInvariant(), GameType, screenName, payload);

    public void LogGameEnd(GameEndReason reason, string? screenName, Dictionary<string, string?>? payload) =>
        LogEvent(AnalyticEvents.GameEnded, "reason", reason.ToString().ToLowerInvariant(), GameType, screenName, payload);

    public void LogScreenShown(string screenName, string? argumentType, string? argumentValue, Dictionary<string, string?>? payload) =>
        LogScreenShown(new Event { ScreenName = screenName, ArgumentType = argumentType, ArgumentValue = argumentValue, GameType = GameType, Subgame = Subgame, PayloadString = payload });

    public void LogScreenShown(string screenName, string? argumentType, string? argumentValue, Dictionary<string, object?>? payload) =>
        LogScreenShown(new Event { ScreenName = screenName, ArgumentType = argumentType, ArgumentValue = argumentValue, GameType = GameType, Subgame = Subgame, PayloadObject = payload });

    public void LogScreenShown(Event analyticsEvent)
    {
        LastShownScreenName = analyticsEvent.ScreenName ?? string.Empty;
        analyticsEvent.Name = AnalyticEvents.ScreenShown;
        LogEvent(analyticsEvent);
    }

    public void LogAssetBundleLoadStart(string url) => LogAssetBundleLoad(url, "start", string.Empty, null);

    public void LogAssetBundleLoadComplete(string url, long time) =>
        LogAssetBundleLoad(url, "complete", time.ToString(CultureInfo.InvariantCulture), null);

    public void LogAssetBundleLoadFailed(string url, long time, string? error) =>
        LogAssetBundleLoad(url, "fail", time.ToString(CultureInfo.InvariantCulture), error);

    private void LogAssetBundleLoad(string url, string stage, string time, string? error) =>
        LogEvent(AnalyticEvents.AssetBundleLoad, "stage", stage, new Dictionary<string, string?>
        {
            ["asset_url"] = url,
            ["cache_size"] = CacheSize(),
            ["error"] = error,
            ["time"] = time,
        });

    public void LogAssetBundleDelete(string url, bool success) =>
        LogEvent(AnalyticEvents.AssetBundleDelete, "stage", success ? "complete" : "fail", new Dictionary<string, string?>
        {
            ["asset_url"] = url,
            ["cache_size"] = CacheSize(),
        });

    private string CacheSize()
    {
        try { return AssetBundleCacheSize().ToString(CultureInfo.InvariantCulture); }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] Failed to read the asset-bundle cache size");
            return "0";
        }
    }

    public void SetUserProperty(string key, string? value)
    {
        foreach (var tracker in dispatch)
        {
            try { tracker.SetUserProperty(key, value); }
            catch (Exception e) { Log.Exception(e, "[HRLSDK][Analytics] " + tracker.GetType().Name + " failed to set a user property"); }
        }
    }

    /// <summary>"App_Start_Time_First" on the first start-up, else "App_Start_Time", with the three measures.</summary>
    public void LogAppStartTime(long inhouseMilliseconds, long engineMilliseconds, long sysctlMilliseconds, bool firstStartup) =>
        LogEvent(firstStartup ? AnalyticEvents.AppStartTimeFirst : AnalyticEvents.AppStartTime, new Dictionary<string, string?>
        {
            ["time"] = inhouseMilliseconds.ToString(CultureInfo.InvariantCulture),
            ["engine_time"] = engineMilliseconds.ToString(CultureInfo.InvariantCulture),
            ["sysctl"] = sysctlMilliseconds.ToString(CultureInfo.InvariantCulture),
        });

    /// <summary>Completes when the crash-reporting service's dependency check has finished (the app analytics tracker's check).</summary>
    public Task CrashReportingReady => FirebaseAnalyticsTracker.CheckDependenciesTCS.Task;

    public void LogIfAppFirstStartup() => LogIfAppFirstStartup(SDK.Stats.FirstStartup);

    void IAnalytics.LogAdTrackingStatus() => _ = LogAdTrackingStatus(SDK.Stats.FirstStartup);

    public void LogIfAppUpdated() => LogIfAppUpdated(SDK.Stats.AppVersion, SDK.Stats.PrevAppVersion);

    public void LogIfAppFirstStartup(bool firstStartup)
    {
        if (firstStartup) LogEvent(new Event { Name = AnalyticEvents.AppFirstOpen });
    }

    /// <summary>On the first start-up only: "LAT" when the advertising id is unknown or zero, else "NOT_LAT". Not awaited by the start.</summary>
    public async Task LogAdTrackingStatus(bool firstStartup)
    {
        if (!firstStartup) return;
        try
        {
            var id = await IDFAHelper.GetAsync();
            var limited = string.IsNullOrEmpty(id) || id == IDFAHelper.ZeroIDFA;
            LogEvent(new Event { Name = limited ? AnalyticEvents.AdTrackingOff : AnalyticEvents.AdTrackingOn });
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] Failed to log the ad tracking status");
        }
    }

    public void LogIfAppUpdated(string appVersion, string previousVersion)
    {
        if (appVersion == previousVersion) return;
        LogEvent(AnalyticEvents.AppUpdate, "to", appVersion, GameType, ScreenNames.AppStart, new Dictionary<string, string?>
        {
            ["from"] = previousVersion,
            ["to"] = appVersion,
        });
    }
}
