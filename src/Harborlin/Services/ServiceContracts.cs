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
    }
}

namespace Harborlin.Rewards
{
    /// <summary>Rewards the server grants to the user.</summary>
    public interface IRewardsManager
    {
        /// <summary>Loads its records and registers for the init call; called once by <c>SDK.Init</c>.</summary>
        void Init();
    }
}

namespace Harborlin.PushNotifications
{
    /// <summary>Remote push notifications.</summary>
    public interface IPushNotifications
    {
        /// <summary>Schedules the push client's start on the SDK's host object; called once by <c>SDK.Init</c>.</summary>
        void Init();
    }
}

namespace Harborlin.AssetBundles
{
    /// <summary>The asset-bundle service: bundle ids to addresses, cached test, download and load by id.</summary>
    public interface IAssetBundleManager
    {
        /// <summary>Loads the stored configuration and registers for the init call; called once by <c>SDK.Init</c>.</summary>
        void Init();
    }
}

namespace Harborlin
{
    /// <summary>The attribution service's manager.</summary>
    public interface IAppsFlyerManager
    {
    }

    /// <summary>The user's consent for data regulations.</summary>
    public interface IDataRegulationsManager
    {
    }
}
