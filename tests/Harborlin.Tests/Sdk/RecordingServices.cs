/*
 * Lets start-up tests see which services SDK.Init starts, in what order and with what values.
 * Install puts the fakes into the static SDK properties, so it has to run before SDK.Init. The
 * fakes hold a reference to the RecordingServices that made them and append to its Journal, which
 * makes one ordered list of calls across services. A few values that tests need directly, such as
 * the received configuration, are kept in properties beside it.
 */
using Harborlin;
using Harborlin.Ads;
using Harborlin.Analytics;
using Harborlin.AssetBundles;
using Harborlin.GameServer;
using Harborlin.PushNotifications;
using Harborlin.Rewards;
using Platform.Storage;

namespace Harborlin.Tests.Sdk;

/// <summary>Fakes of the services the SDK starts, writing every call into one shared journal.</summary>
public sealed class RecordingServices
{
    public List<string> Journal { get; } = new();

    /// <summary>
    /// Stays pending until a test calls SetResult, which lets the test choose the moment at which
    /// crash reporting counts as ready.
    /// </summary>
    public TaskCompletionSource CrashReportingReady { get; } = new();

    public GameServerConfig? ReceivedConfig { get; private set; }

    public RecordingServices Install()
    {
        SDK.Ads = new FakeAds(this);
        SDK.Analytics = new FakeAnalytics(this);
        SDK.GameServer = new FakeGameServer(this);
        SDK.Rewards = new FakeRewards(this);
        SDK.PushNotifications = new FakePush(this);
        SDK.AssetBundles = new FakeAssetBundles(this);
        return this;
    }

    /// <summary>
    /// Derives from the real manager and replaces Init without calling the base, so the call is
    /// noted and the real start-up does not run. FakePush and FakeAssetBundles work the same way.
    /// </summary>
    private sealed class FakeRewards(RecordingServices owner) : RewardsManager
    {
        public override void Init() => owner.Journal.Add("Rewards.Init");
    }

    private sealed class FakePush(RecordingServices owner) : OneSignal3PushNotifications
    {
        public override void Init() => owner.Journal.Add("Push.Init");
    }

    private sealed class FakeAssetBundles(RecordingServices owner) : AssetBundleManager
    {
        public override void Init() => owner.Journal.Add("AssetBundles.Init");
    }

    /// <summary>
    /// Public and with a name of its own, so that a test can install a second ad manager and tell
    /// the two apart in the journal.
    /// </summary>
    public sealed class FakeAds(RecordingServices owner, string name = "Ads") : IAdManager
    {
        public void Init() => owner.Journal.Add(name + ".Init");
    }

    private sealed class FakeGameServer(RecordingServices owner) : IGameServer
    {
        public void Init(GameServerConfig? config)
        {
            // Keeps the reference as received, so a test can check that Init passes on the
            // caller's own object.
            owner.ReceivedConfig = config;
            owner.Journal.Add("GameServer.Init");
        }

        public string ExternalId => "external-1";
    }

    private sealed class FakeAnalytics(RecordingServices owner) : IAnalytics
    {
        // What the earlier start-up steps left behind when analytics starts.
        public void Init() => owner.Journal.Add(
            $"Analytics.Init(starts={PlayerPrefs.GetInt(SDKStats.AppStartCountPrefsKey)}, daily={PlayerPrefs.HasKey(Storage.LastTimeCheckedPrefsKey)}, session={PlayerPrefs.GetInt(AnalyticsSessionHelper.SessionNumberPrefsKey, -1)})");

        public void LogIfAppFirstStartup() => owner.Journal.Add("Analytics.LogIfAppFirstStartup");
        public void LogAdTrackingStatus() => owner.Journal.Add("Analytics.LogAdTrackingStatus");
        public void LogIfAppUpdated() => owner.Journal.Add("Analytics.LogIfAppUpdated");

        /// <summary>
        /// The arguments become part of the journal text, with the flag last as "True" or "False";
        /// tests match on that ending, so its place matters.
        /// </summary>
        public void LogAppStartTime(long inhouseMilliseconds, long engineMilliseconds, long sysctlMilliseconds, bool firstStartup) =>
            owner.Journal.Add($"Analytics.LogAppStartTime({inhouseMilliseconds}, {engineMilliseconds}, {sysctlMilliseconds}, {firstStartup})");

        public Task CrashReportingReady => owner.CrashReportingReady.Task;
    }
}
