/*
 * Checks that a first start whose server connection is refused still ends with an initialised ad
 * provider and a cached interstitial. The constructor and Dispose set up and undo the static state
 * and synchronization context around a TestHost. The test fills the SDK's slots itself, starts the
 * SDK, runs frames until the server waits to retry, and then waits for the provider and its first
 * ad.
 */
using Harborlin;
using Harborlin.Ads;
using Harborlin.Ads.Simulated;
using Harborlin.GameServer;
using Platform;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.AdsAnalytics;

/// <summary>A first start with no server to answer, on the game's built-in configuration.</summary>
[Collection("Global")]
public sealed class AdsOfflineStartTests : IDisposable
{
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private readonly TestHost host;

    public AdsOfflineStartTests()
    {
        StaticState.ResetAll();
        host = new TestHost();
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
    }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(previousContext);
        host.Dispose();
        StaticState.ResetAll();
    }

    private sealed class NoAttribution : IAppsFlyerManager
    {
        public void SendAdRevenue(decimal revenue) { }
    }

    [Fact]
    public void AnOfflineFirstStartChoosesTheProviderOnceTheServerFailsAndNeedsNoMissingKey()
    {
        Platform.Assets.Resources.AddAssembly(typeof(TileGameAdManager).Assembly);
        SDK.RemoteConfig = new RemoteConfig();
        var analytics = new RecordingAnalytics();
        SDK.Analytics = analytics;
        SDK.AppsFlyer = new NoAttribution();
        SimulatedMaxSdk.Use(new SimulatedMaxSdk(new SimulatedAdNetwork("max",
            new SimulatedAdNetworkSettings { FillRate = 1f, FailureRate = 0f, InitDelaySeconds = 0.5f, LoadDelaySeconds = 1f }, new SeededRandom(2))));
        SimulatedPrebidSdk.Use(new SimulatedPrebidSdk(new SeededRandom(3)));
        var manager = new TileGameAdManager();
        manager.Inject(new ScreenStack());
        manager.InjectConfig(new AdsConfig());
        SDK.Ads = manager;

        host.Start(() =>
        {
            // The address is the local machine on a port expected to be closed, so the call fails
            // by refusal without needing a network.
            SDK.Init(new GameServerConfig
            {
                appId = "tiles-offline-test",
                environment = ServerEnvironment.Development,
                developmentEnvironment = new ServerEnvironmentSettings { ServerUrl = "http://127.0.0.1:9" },
            });
            return Task.CompletedTask;
        }).GetAwaiter().GetResult();
        Assert.True(SDK.Stats.FirstStartup);

        // The refused connection answers in real time; the frames keep to the wall clock's pace (each waits, at most a
        // frame's length, for the answer to be posted), so the frame clock does not run ahead of it on a busy machine.
        var server = (GameServer)SDK.GameServer;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Leaves the loop on the retry state or after 60 real seconds; the assertion below tells
        // the two apart.
        while (!server.IsWaitingToRetry && wall.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Frames(1);
            host.Engine.MainThread.WaitForPost(TimeSpan.FromSeconds(1.0 / 60));
        }
        Assert.True(server.IsWaitingToRetry, "The init call to a closed port should fail and wait to retry.");
        // Bounds the frame clock as well, since a late failure would blur what started the
        // provider.
        Assert.True(host.Time.GameTimeAsDouble < 10, "The init call failed late: " + host.Time.GameTimeAsDouble);

        // Initialisation takes about 0.5 simulated seconds once the provider is chosen, well
        // inside the 5 allowed.
        host.RunUntil(() => manager.Initialized, TimeSpan.FromSeconds(5), "the provider's start after the server failed");
        // Finishing before the maximum delay shows that the server's failure released the manager,
        // not the expiry of its wait.
        Assert.True(host.Time.GameTimeAsDouble < manager.MediationInitMaxDelay);
        Assert.Equal("max", manager.Provider!.Name);
        host.RunUntil(() => manager.HasCachedInterstitial, TimeSpan.FromSeconds(10), "an interstitial");
        Assert.DoesNotContain(host.Log.Errors, e => e.Message.Contains("sdk key", StringComparison.OrdinalIgnoreCase));
    }
}
