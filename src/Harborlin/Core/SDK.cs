using Harborlin.Ads;
using Harborlin.Analytics;
using Harborlin.AssetBundles;
using Harborlin.GameServer;
using Harborlin.PushNotifications;
using Harborlin.Rewards;
using Platform;
using Platform.Scene;

namespace Harborlin;

/// <summary>
/// The SDK's one process-wide entry point. Every service is created the first time it is read and then lives as
/// long as the process; <see cref="Init"/> starts them in a fixed order once.
/// </summary>
public static class SDK
{
    public static IAdManager Ads { get => SDKCore.Ads; set => SDKCore.Ads = value; }
    public static SDKStats Stats { get => SDKCore.Stats; set => SDKCore.Stats = value; }
    public static RemoteConfig RemoteConfig { get => SDKCore.RemoteConfig; set => SDKCore.RemoteConfig = value; }
    public static IAnalytics Analytics { get => SDKCore.Analytics; set => SDKCore.Analytics = value; }
    public static IAppsFlyerManager AppsFlyer { get => SDKCore.AppsFlyer; set => SDKCore.AppsFlyer = value; }
    public static IRewardsManager Rewards { get => SDKCore.Rewards; set => SDKCore.Rewards = value; }
    public static IGameServer GameServer { get => SDKCore.GameServer; set => SDKCore.GameServer = value; }
    public static ICloudSave CloudSave { get => SDKCore.CloudSave; set => SDKCore.CloudSave = value; }
    public static IPushNotifications PushNotifications { get => SDKCore.PushNotifications; set => SDKCore.PushNotifications = value; }
    public static IAssetBundleManager AssetBundles { get => SDKCore.AssetBundles; set => SDKCore.AssetBundles = value; }
    public static IDataRegulationsManager DataRegulations { get => SDKCore.DataRegulations; set => SDKCore.DataRegulations = value; }
    public static SDKSettings Settings => SDKCore.Settings;
    public static bool Initialized => SDKCore.Initialized;
    public static AppLifecycleHelper? LifecycleHelper => SDKCore.LifecycleHelper;

    /// <summary>The name of the SDK's persistent host object.</summary>
    public const string HostObjectName = "HarborlinSDK";

    /// <summary>The SDK's persistent scene object: it carries the lifecycle component and hosts the SDK's routines.</summary>
    public static GameObject? HostObject => SDKCore.HostObject;

    /// <summary>Starts the SDK once; a second call is refused with an error line.</summary>
    public static void Init(GameServerConfig? gameServerConfig)
    {
        if (SDKCore.Initialized)
        {
            LogError("[HRLSDK] Already initialized");
            return;
        }
        Log("[HRLSDK] Init");
        SDKCore.Initialized = true;

        var host = new GameObject(HostObjectName);
        GameObject.DontDestroyOnLoad(host);
        SDKCore.HostObject = host;
        SDKCore.LifecycleHelper = host.AddComponent<AppLifecycleHelper>();

        AnalyticsSessionHelper.MigratePlayerPrefs();
        Storage.Init();
        Stats.Init();
        Analytics.Init();
        GameServer.Init(gameServerConfig);
        Ads.Init();
        Rewards.Init();
        PushNotifications.Init();
        AssetBundles.Init();
        LogStartupTime();
        Analytics.LogIfAppFirstStartup();
        Analytics.LogAdTrackingStatus();
        Analytics.LogIfAppUpdated();
        SetDefaultCrashMetadata().Forget("[HRLSDK] default crash metadata");
    }

    /// <summary>"App_Start_Time(_First)": the plugin's milliseconds since the app was created, the engine's real time since start-up, and 0.</summary>
    internal static void LogStartupTime()
    {
        var engineSeconds = Platform.Time.RealtimeSinceStartupAsDouble;
        var pluginMilliseconds = StartupTime.GetTimeFromStartup();
        Analytics.LogAppStartTime(pluginMilliseconds, (long)(engineSeconds * 1000), 0, Stats.FirstStartup);
    }

    /// <summary>The installation's ids and the disk figures for the crash reporters; the advertising id once it is known.</summary>
    internal static async Task SetDefaultCrashMetadata()
    {
        SetCrashMetadata("external_id", GameServer.ExternalId);
        SetCrashMetadata("idfv", DeviceInfo.DeviceUniqueIdentifier);
        SDKCore.EngineCrashReporter.Set("total_disk_space", FileSystem.GetTotalDiskSpacePretty());
        SDKCore.EngineCrashReporter.Set("free_disk_space", FileSystem.GetFreeDiskSpacePretty());
        var idfa = await IDFAHelper.GetAsync();
        SetCrashMetadata("idfa", idfa);
    }

    /// <summary>An information line, written only when <see cref="SDKSettings.DebugLogsEnabled"/> is on.</summary>
    public static void Log(string text)
    {
        if (Settings.DebugLogsEnabled) Platform.Log.Info(text);
    }

    /// <summary>An error line, always written.</summary>
    public static void LogError(string text) => Platform.Log.Error(text);

    /// <summary>
    /// Sets a crash metadata pair on the engine's crash reporter at once, and on the crash-reporting service once its
    /// dependency check has completed (pairs set before that arrive later, in the order their waits resume).
    /// </summary>
    public static void SetCrashMetadata(string key, string? value)
    {
        SDKCore.EngineCrashReporter.Set(key, value);
        _ = SetOnServiceWhenReady(key, value);
    }

    private static async Task SetOnServiceWhenReady(string key, string? value)
    {
        try
        {
            await Analytics.CrashReportingReady;
            SDKCore.CrashReportingService.Set(key, value);
        }
        catch (Exception e)
        {
            Platform.Log.Exception(e, "[HRLSDK] Crash metadata");
        }
    }

    /// <summary>
    /// Waits min(<paramref name="seconds"/>, <paramref name="maxCooldown"/>) seconds of real time, cancellable through
    /// <paramref name="cancellationSource"/>. The task always completes normally: a cancelled or failed wait just ends it early.
    /// </summary>
    private static bool IsCancelled(CancellationTokenSource source)
    {
        try { return source.IsCancellationRequested; }
        catch (ObjectDisposedException) { return true; }
    }

    /// <summary>True for the cancellation of a wait when the engine stops: at quit it ends a flow and is no error.</summary>
    internal static bool IsQuitCancellation(Exception e) => e is OperationCanceledException;

    /// <summary>
    /// The wait of a retry cooldown on a reused real-time wait, awaited by the retry loop itself: no wrapper of its own,
    /// so the pause costs nothing. <see cref="EndsCooldownEarly"/> tells which failures of it end the cooldown early.
    /// </summary>
    internal static ValueTask RetryCooldownWait(float seconds, float maxCooldown, CancellationTokenSource cancellationSource) =>
        Wait.RealDelayReused(TimeSpan.FromMilliseconds((long)(SDKCore.cooldownScale * Math.Min(seconds, maxCooldown))), cancellationSource.Token);

    /// <summary>
    /// True when a failure of <see cref="RetryCooldownWait"/> only ends the cooldown early (its source was cancelled, or
    /// the wait failed); false for the engine stopping, which ends the retry loop.
    /// </summary>
    internal static bool EndsCooldownEarly(Exception e, CancellationTokenSource cancellationSource) =>
        e is not OperationCanceledException || IsCancelled(cancellationSource);

    public static async Task RetryCooldown(float seconds, float maxCooldown, CancellationTokenSource? cancellationSource = null)
    {
        try
        {
            var milliseconds = (long)(SDKCore.cooldownScale * Math.Min(seconds, maxCooldown));
            var token = cancellationSource?.Token ?? CancellationToken.None;
            await Wait.RealDelay(TimeSpan.FromMilliseconds(milliseconds), token);
        }
        catch (OperationCanceledException) when (cancellationSource is null || !IsCancelled(cancellationSource))
        {
            // The engine stopped (the game quits): the retry loop ends with it rather than trying again.
            throw;
        }
        catch (Exception)
        {
            // Cancellation (or a failed wait) ends the cooldown early; the retry loop simply goes on.
        }
    }
}
