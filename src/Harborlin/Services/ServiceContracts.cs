// The services the SDK facade creates and starts. Each is owned by the part of the SDK that implements it; the
// facade only needs the members it calls while starting up, and the owners add what their callers need.

namespace Harborlin.Ads
{
    /// <summary>The SDK's ad manager. The game may install its own (a subclass) through <c>SDK.Ads</c> before <c>SDK.Init</c>.</summary>
    public interface IAdManager
    {
        /// <summary>Start-up, called once by <c>SDK.Init</c>.</summary>
        void Init();
    }
}

namespace Harborlin.Analytics
{
    /// <summary>The analytics facade through which every event reaches the trackers.</summary>
    public interface IAnalytics
    {
        /// <summary>Creates and starts the trackers and the session helper; called once by <c>SDK.Init</c>.</summary>
        void Init();

        /// <summary>"App_First_Open" on the first start-up.</summary>
        void LogIfAppFirstStartup();

        /// <summary>"LAT" or "NOT_LAT" on the first start-up; does not hold the caller.</summary>
        void LogAdTrackingStatus();

        /// <summary>"App_Update" when the app version differs from the previous start's.</summary>
        void LogIfAppUpdated();

        /// <summary>"App_Start_Time_First" or "App_Start_Time" with the three start-up measures in milliseconds.</summary>
        void LogAppStartTime(long inhouseMilliseconds, long engineMilliseconds, long sysctlMilliseconds, bool firstStartup);

        /// <summary>Completes when the crash-reporting service's dependency check has finished, whatever its result.</summary>
        Task CrashReportingReady { get; }
    }
}

namespace Harborlin.GameServer
{
    /// <summary>The game-server client: install and init calls, token, init-call handlers, later calls.</summary>
    public interface IGameServer
    {
        /// <summary>Stores the configuration and starts the client (its init loop runs on its own).</summary>
        void Init(GameServerConfig? config);

        /// <summary>The installation's external id (a GUID text made on first read and then fixed).</summary>
        string ExternalId { get; }
    }

    /// <summary>Cloud save of named pieces of game data; the game server starts it after each init call.</summary>
    public interface ICloudSave
    {
        event Action<CloudSaveProgress, CloudSaveProgress>? CloudSaveConflict;

        event Action<CloudSaveProgress, CloudSaveProgress>? FacebookCloudSaveConflict;

        event Action? CloudSaveLoadedFromServer;

        string SavePath { get; set; }

        void Save<T>(string key, T? value);

        T? Load<T>(string key, T? defaultValue);

        bool HasKey(string key);

        void SaveProgress(long level, long xp, long balance, long hardBalance);

        void SetMinimumSupportedVersion(string version);

        Task SaveToCloud();

        /// <summary>The conflict check after each successful init call, with its "progress".</summary>
        void Init(CloudSaveProgress? serverProgress);

        void ResolveCloudSaveConflictUsingClientVersion();

        Task<bool> ResolveCloudSaveConflictUsingServerVersion();

        Task<bool> LoadFullSaveFromServer();

        Task<bool> FacebookHandshakeReturnedNonRoot(CloudSaveProgress serverProgress);

        void ResolveFacebookSaveConflictUsingServerVersion();

        void ResolveFacebookSaveConflictUsingClientVersion();
    }
}

namespace Harborlin.Rewards
{
    /// <summary>Rewards the server grants to the user.</summary>
    public interface IRewardsManager
    {
        /// <summary>Loads its records and registers for the init call; called once by <c>SDK.Init</c>.</summary>
        void Init();

        /// <summary>A new unconsumed reward from the server.</summary>
        event Action<UserReward>? RewardReceived;

        /// <summary>Reports a granted reward as consumed (retried until the server confirms it).</summary>
        void ConsumeRewards(UserReward reward);

        void ConsumeRewards(IEnumerable<long> ids);
    }
}

namespace Harborlin.PushNotifications
{
    /// <summary>Remote push notifications.</summary>
    public interface IPushNotifications
    {
        event Action? OnPushNotificationOpened;

        event Action? OnPushNotificationReceived;

        event Action<PermissionStatus>? OnPermissionStatusChanged;

        /// <summary>The device's push token; null before the start or without a subscription.</summary>
        string? PushToken { get; }

        /// <summary>The push service's user id; null before the start or without a subscription.</summary>
        string? UserId { get; }

        PermissionStatus PermissionStatus { get; }

        IPushNotificationsAnalyticsDelegate AnalyticsDelegate { get; set; }

        /// <summary>Schedules the push client's start on the SDK's host object; called once by <c>SDK.Init</c>.</summary>
        void Init();

        /// <summary>Runs <paramref name="callback"/> now when the client is started, else right after the start.</summary>
        void OnFinish(Action callback);

        string? GetTag(string tagName);

        /// <summary>Stores the tag and sends it once the first tag synchronisation has finished; callers need not wait.</summary>
        Task SetTag(string tagName, string tagValue);

        Task DeleteTag(string tagName);

        void DeleteAllTags();

        /// <summary>Prompts the user; true exactly when the permission is then authorised.</summary>
        Task<bool> AskForPermissionsAsync();

        /// <summary>The payload of the last opened notification, handed out once; null when there is none.</summary>
        Dictionary<string, object?>? PopPendingPushNotificationPayload();
    }
}

namespace Harborlin.AssetBundles
{
    /// <summary>The asset-bundle service: bundle ids to addresses, cached test, download and load by id.</summary>
    public interface IAssetBundleManager
    {
        /// <summary>Loads the stored configuration and registers for the init call; called once by <c>SDK.Init</c>.</summary>
        void Init();

        /// <summary>Whether a successful init call downloads every configured bundle.</summary>
        bool AutoDownload { get; set; }

        bool IsBundleCached(string? assetBundleId);

        bool IsBundleFailed(string? assetBundleId);

        float BundleProgress(string? assetBundleId);

        float GetAssetsLoadingProgress(IReadOnlyCollection<string> assetBundleIds);

        Task DownloadBundle(string? assetBundleId);

        Platform.Assets.AssetBundle? LoadCachedAssetBundle(string? assetBundleId);

        Task<Platform.Assets.AssetBundle?> LoadAssetBundle(string? assetBundleId);

        void SetBundleLoadHighPriority(string? assetBundleId);

        void AddPersistentBundle(string assetBundleId);

        void RemovePersistentBundle(string assetBundleId);

        void CancelDownloadAllAssetBundlesDelay();
    }
}

namespace Harborlin
{
    /// <summary>The attribution service's manager.</summary>
    public interface IAppsFlyerManager
    {
        /// <summary>The attribution media source of the latest conversion data (empty when none); the init call reports it.</summary>
        string MediaSource => string.Empty;

        /// <summary>The attribution campaign of the latest conversion data (empty when none).</summary>
        string Campaign => string.Empty;

        /// <summary>The client-side report of one ad's revenue in US dollars (every interstitial and rewarded impression, every banner load).</summary>
        void SendAdRevenue(decimal revenue);
    }

    /// <summary>The user's consent for data regulations.</summary>
    public interface IDataRegulationsManager
    {
        /// <summary>Raised on every set of the consent, with the new value.</summary>
        event Action<bool>? GDPRConsentStatusChanged;

        /// <summary>True once a consent answer is stored.</summary>
        bool HasGDPRConsentStatus { get; }

        bool GDPRConsentStatus { get; set; }
    }
}
