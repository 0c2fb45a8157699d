using Harborlin.Ads;
using Harborlin.AssetBundles;
using Harborlin.GameServer;
using Harborlin.PushNotifications;
using Harborlin.Rewards;
using Platform;
using Platform.Scene;

namespace Harborlin;

/// <summary>
/// The process-wide holder behind <see cref="SDK"/>: one instance of each SDK service, created the first time it is
/// read (unless a setter installed one before) and then kept for the process. The services that other parts of the
/// SDK implement are made by the factories below; a part that provides its service points its factory at it.
/// </summary>
public static class SDKCore
{
    private static IAdManager? ads;
    private static SDKStats? stats;
    private static RemoteConfig? remoteConfig;
    private static Analytics.IAnalytics? analytics;
    private static IAppsFlyerManager? appsFlyer;
    private static IRewardsManager? rewardsManager;
    private static IGameServer? gameServer;
    private static ICloudSave? cloudSave;
    private static IPushNotifications? pushNotifications;
    private static IAssetBundleManager? assetBundles;
    private static IDataRegulationsManager? dataRegulations;
    private static SDKSettings? settings;

    /// <summary>Milliseconds per second of retry cooldown.</summary>
    internal static float cooldownScale = 1000f;

    // The makers of the services implemented elsewhere in the SDK.
    internal static Func<IAdManager> adsFactory = () => new AdManager();
    internal static Func<Analytics.IAnalytics> analyticsFactory = () => new Analytics.Analytics();
    internal static Func<IAppsFlyerManager> appsFlyerFactory = () => new AppsFlyerManager();
    internal static Func<IRewardsManager> rewardsFactory = () => new RewardsManager();
    internal static Func<IGameServer> gameServerFactory = () => new GameServer.GameServer();
    internal static Func<ICloudSave> cloudSaveFactory = () => new CloudSave();
    internal static Func<IPushNotifications> pushNotificationsFactory = () => new OneSignal3PushNotifications();
    internal static Func<IAssetBundleManager> assetBundlesFactory = () => new AssetBundleManager();
    internal static Func<IDataRegulationsManager> dataRegulationsFactory = () => new DataRegulationsManager();

    static SDKCore() => StaticState.Register(Reset);

    public static IAdManager Ads
    {
        get => ads ??= adsFactory();
        set => ads = value;
    }

    public static SDKStats Stats
    {
        get => stats ??= new SDKStats();
        set => stats = value;
    }

    public static RemoteConfig RemoteConfig
    {
        get => remoteConfig ??= new RemoteConfig();
        set => remoteConfig = value;
    }

    public static Analytics.IAnalytics Analytics
    {
        get => analytics ??= analyticsFactory();
        set => analytics = value;
    }

    public static IAppsFlyerManager AppsFlyer
    {
        get => appsFlyer ??= appsFlyerFactory();
        set => appsFlyer = value;
    }

    public static IRewardsManager Rewards
    {
        get => rewardsManager ??= rewardsFactory();
        set => rewardsManager = value;
    }

    public static IGameServer GameServer
    {
        get => gameServer ??= gameServerFactory();
        set => gameServer = value;
    }

    public static ICloudSave CloudSave
    {
        get => cloudSave ??= cloudSaveFactory();
        set => cloudSave = value;
    }

    public static IPushNotifications PushNotifications
    {
        get => pushNotifications ??= pushNotificationsFactory();
        set => pushNotifications = value;
    }

    public static IAssetBundleManager AssetBundles
    {
        get => assetBundles ??= assetBundlesFactory();
        set => assetBundles = value;
    }

    public static IDataRegulationsManager DataRegulations
    {
        get => dataRegulations ??= dataRegulationsFactory();
        set => dataRegulations = value;
    }

    public static SDKSettings Settings => settings ??= new SDKSettings();

    /// <summary>The engine's crash reporter's user metadata.</summary>
    public static ICrashMetadataSink EngineCrashReporter { get; set; } = new CrashMetadataRecorder();

    /// <summary>The crash-reporting service's custom keys.</summary>
    public static ICrashMetadataSink CrashReportingService { get; set; } = new CrashMetadataRecorder();

    /// <summary>The SDK's persistent host object "HarborlinSDK"; empty before <c>SDK.Init</c>.</summary>
    public static GameObject? HostObject { get; internal set; }

    /// <summary>The lifecycle component on the host object; empty before <c>SDK.Init</c>.</summary>
    public static AppLifecycleHelper? LifecycleHelper { get; internal set; }

    public static bool Initialized { get; internal set; }

    internal static Func<T> Missing<T>(string what) =>
        () => throw new InvalidOperationException($"[HRLSDK] No {what} is available in this build.");

    private static void Reset()
    {
        ads = null;
        stats = null;
        remoteConfig = null;
        analytics = null;
        appsFlyer = null;
        rewardsManager = null;
        gameServer = null;
        cloudSave = null;
        pushNotifications = null;
        assetBundles = null;
        dataRegulations = null;
        settings = null;
        Initialized = false;
        HostObject = null;
        LifecycleHelper = null;
        EngineCrashReporter = new CrashMetadataRecorder();
        CrashReportingService = new CrashMetadataRecorder();
        cooldownScale = 1000f;
    }
}
