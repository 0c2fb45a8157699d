/*
 * Checks the static SDK entry point from SDK.Init to its statistics, logging and crash metadata.
 * Most tests install RecordingServices, call SDK.Init and then compare the journal or SDK.Stats.
 * Tests about later starts call Restart on the fixture, which keeps the preferences, and install
 * the fakes again before the next Init. Services and factories are static, so what a test swaps by
 * hand is put back at its end.
 */
using Harborlin;
using Harborlin.GameServer;
using Platform;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Sdk;

[Collection("Global")]
public sealed class SdkFacadeTests : IDisposable
{
    private readonly SdkFixture sdk = new(withHost: true);

    public void Dispose() => sdk.Dispose();

    [Fact]
    public void Init_starts_the_services_in_order_once()
    {
        PlayerPrefs.SetInt("SessionNumber", 4); // an old unprefixed key, moved before the stats read it
        var services = new RecordingServices().Install();
        var config = new GameServerConfig { appId = "app" };
        // The half second on the host becomes the engine time in the LogAppStartTime entry. The
        // regex below accepts 490 to 500 ms for it, and whatever digits for the first time, then
        // puts fixed words in their place so that the list can be compared exactly.
        sdk.Host!.Advance(TimeSpan.FromSeconds(0.5));
        SDK.Init(config);

        Assert.True(SDK.Initialized);
        Assert.Same(config, services.ReceivedConfig);
        // The first entry shows what ran before analytics: the old session count 4 was moved and
        // gave start number 5, and the daily check had stored its time. The rest fixes the order
        // of the services and of the log calls after them.
        Assert.Equal(
        [
            "Analytics.Init(starts=5, daily=True, session=4)",
            "GameServer.Init",
            "Ads.Init",
            "Rewards.Init",
            "Push.Init",
            "AssetBundles.Init",
            "Analytics.LogAppStartTime(plugin, engine, 0, False)", // not the first start: the old session count carries over
            "Analytics.LogIfAppFirstStartup",
            "Analytics.LogAdTrackingStatus",
            "Analytics.LogIfAppUpdated",
        ], services.Journal.Select(j => System.Text.RegularExpressions.Regex.Replace(j, @"^Analytics\.LogAppStartTime\(\d+, (49\d|500), ", "Analytics.LogAppStartTime(plugin, engine, ")));
        Assert.False(PlayerPrefs.HasKey("SessionNumber"));

        // With the journal emptied, a new entry could come just from the second Init, which must
        // log an error and start nothing.
        services.Journal.Clear();
        SDK.Init(config);
        Assert.Empty(services.Journal);
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, "[HRLSDK] Already initialized"));
    }

    [Fact]
    public void An_ad_manager_installed_before_Init_is_the_one_started()
    {
        var services = new RecordingServices().Install();
        var first = SDK.Ads;
        Assert.Same(first, SDK.Ads);
        // Replaces the fake that Install had set. The journal checks below compare whole entries,
        // so "GameAds.Init" does not count as "Ads.Init".
        SDK.Ads = new RecordingServices.FakeAds(services, "GameAds");
        SDK.Init(null);
        Assert.Contains("GameAds.Init", services.Journal);
        Assert.DoesNotContain("Ads.Init", services.Journal);
    }

    [Fact]
    public void A_failing_step_ends_Init_and_a_repeated_call_is_refused()
    {
        var services = new RecordingServices().Install();
        SDK.GameServer = new ThrowingGameServer();
        Assert.Throws<InvalidOperationException>(() => SDK.Init(null));
        // Initialized is already true although a step threw. A failed start can therefore not be
        // repeated by calling Init again; the second call is refused like that after a successful
        // one.
        Assert.True(SDK.Initialized);
        Assert.DoesNotContain("Ads.Init", services.Journal);
        SDK.Init(null);
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, "[HRLSDK] Already initialized"));
    }

    private sealed class ThrowingGameServer : IGameServer
    {
        public void Init(GameServerConfig? config) => throw new InvalidOperationException("boom");
        public string ExternalId => "x";
    }

    [Fact]
    public void Debug_lines_only_with_the_switch_and_errors_always()
    {
        // The switch is still off at this call, so the line must be missing from the sink.
        SDK.Log("[HRLSDK] hidden");
        SDK.Settings.DebugLogsEnabled = true;
        SDK.Log("[HRLSDK] shown");
        SDK.LogError("[HRLSDK] error");
        Assert.Equal(["[HRLSDK] shown", "[HRLSDK] error"], sdk.LogSink.Messages);
    }

    [Fact]
    public void A_service_without_an_implementation_fails_clearly()
    {
        // The factory is static and outlives the test, so it is saved here and put back in the
        // finally block.
        var factory = SDKCore.appsFlyerFactory;
        // Assigning the factory does not throw yet; the exception comes when SDK.AppsFlyer asks
        // for the service, and its message has the name given here.
        SDKCore.appsFlyerFactory = SDKCore.Missing<IAppsFlyerManager>("attribution manager");
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => SDK.AppsFlyer);
            Assert.Contains("attribution manager", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            SDKCore.appsFlyerFactory = factory;
        }
    }

    [Fact]
    public void Start_statistics_across_restarts_on_the_same_data()
    {
        var services = new RecordingServices().Install();
        SDK.Init(null);
        Assert.Equal(1, SDK.Stats.AppStartCount);
        Assert.True(SDK.Stats.FirstStartup);
        Assert.Equal(sdk.Clock.GetUtcNow().UtcDateTime, SDK.Stats.InstallDate);
        // On a first start there is no earlier version, so the previous one equals the current
        // one.
        Assert.Equal("1.0.0", SDK.Stats.PrevAppVersion);
        Assert.Contains(services.Journal, j => j.StartsWith("Analytics.LogAppStartTime", StringComparison.Ordinal) && j.EndsWith(", True)", StringComparison.Ordinal));
        var installed = SDK.Stats.InstallDate;

        sdk.Clock.Advance(TimeSpan.FromDays(3));
        sdk.Restart();
        // A new set of fakes brings an empty journal, so the entry ending in False must come from
        // the second start.
        services = new RecordingServices().Install();
        SDK.Init(null);
        Assert.Contains(services.Journal, j => j.StartsWith("Analytics.LogAppStartTime", StringComparison.Ordinal) && j.EndsWith(", False)", StringComparison.Ordinal));
        Assert.Equal(2, SDK.Stats.AppStartCount);
        Assert.False(SDK.Stats.FirstStartup);
        Assert.Equal(installed, SDK.Stats.InstallDate);
        Assert.Equal(SDK.Stats.AppVersion, SDK.Stats.PrevAppVersion);

        // The first start after an update sees the previous version once.
        sdk.AppVersion = "1.1.0";
        sdk.Restart();
        new RecordingServices().Install();
        SDK.Init(null);
        // The third start is the first with 1.1.0 and still reports 1.0.0 as previous. The start
        // after it reports 1.1.0, since the stored version was replaced in between.
        Assert.Equal(("1.0.0", "1.1.0", 3), (SDK.Stats.PrevAppVersion, SDK.Stats.AppVersion, SDK.Stats.AppStartCount));
        sdk.Restart();
        new RecordingServices().Install();
        SDK.Init(null);
        Assert.Equal("1.1.0", SDK.Stats.PrevAppVersion);
    }

    [Fact]
    public void An_install_older_than_the_counter_continues_from_its_session_count_and_moves_the_old_version_key()
    {
        // Five recorded sessions and no start counter mark an existing install: this start counts
        // as number 6 and not as the first, while the session count stays 5.
        PlayerPrefs.SetInt("HRL_SessionNumber", 5);
        PlayerPrefs.SetString("AppVersion", "0.9.0");
        new RecordingServices().Install();
        SDK.Init(null);
        Assert.Equal(6, SDK.Stats.AppStartCount);
        Assert.False(SDK.Stats.FirstStartup);
        Assert.Equal(5, SDK.Stats.SessionCount);
        Assert.Equal("0.9.0", SDK.Stats.PrevAppVersion);
        Assert.False(PlayerPrefs.HasKey("AppVersion"));
        // The old key supplied 0.9.0 as the previous version; after Init the prefixed key holds
        // the running version.
        Assert.Equal("1.0.0", PlayerPrefs.GetString("HRL_AppVersion"));
    }

    [Fact]
    public void Session_lengths_come_from_the_stored_session_figures()
    {
        // The session began 100 s ago with 30 s of breaks: 100 with breaks, 70 without. Over the
        // lifetime, 1000 + 100 gives 1100, and taking off 200 and 30 s of breaks gives 870.
        PlayerPrefsEx.SetDateTime("HRL_SessionStartTime", sdk.Clock.GetUtcNow().UtcDateTime.AddSeconds(-100));
        PlayerPrefs.SetFloat("HRL_Session_TotalBreakLength", 30f);
        PlayerPrefs.SetFloat("HRL_Session_LifetimeSessionLength", 1000f);
        PlayerPrefs.SetFloat("HRL_Session_LifetimeBreakLength", 200f);
        Assert.Equal(100f, SDK.Stats.SessionLength(true));
        Assert.Equal(70f, SDK.Stats.SessionLength(false));
        Assert.Equal(1100f, SDK.Stats.LifetimeSessionLength(true));
        Assert.Equal(870f, SDK.Stats.LifetimeSessionLength(false));
    }

    [Fact]
    public void Crash_metadata_reaches_the_service_after_its_check_in_order()
    {
        // Holds posted continuations until Drain runs them, so the test decides when work meant
        // for the main thread happens.
        var main = new QueueContext();
        SynchronizationContext.SetSynchronizationContext(main);
        var services = new RecordingServices().Install();
        SDK.SetCrashMetadata("a", "1");
        SDK.SetCrashMetadata("b", "2");
        var engine = (CrashMetadataRecorder)SDKCore.EngineCrashReporter;
        var service = (CrashMetadataRecorder)SDKCore.CrashReportingService;
        // The engine's reporter has both entries at once, while the service gets nothing until its
        // ready task completes.
        Assert.Equal(["a", "b"], engine.Entries.Select(e => e.Key));
        Assert.Empty(service.Entries);
        services.CrashReportingReady.SetResult();
        // SetResult merely allows the waiting entries to go on; they reach the service when the
        // queue is drained, in the order in which they were set.
        main.Drain();
        Assert.Equal(["a", "b"], service.Entries.Select(e => e.Key));
        SDK.SetCrashMetadata("c", "3");
        main.Drain();
        Assert.Equal("3", service["c"]);
        // Takes the queue off this thread again; continuations posted to it later would wait for a
        // Drain that no longer comes.
        SynchronizationContext.SetSynchronizationContext(null);
    }
}
