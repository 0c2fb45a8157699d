using GameServerPeer;
using Harborlin.Analytics;
using Harborlin.GameServer;
using Harborlin.Tests.Support;
using Platform;
using Platform.Storage;

namespace Harborlin.Tests.GameServer;

/// <summary>Keeps every event the facade dispatches.</summary>
public sealed class RecordingTracker : AnalyticsTracker
{
    public List<Event> Events { get; } = new();

    public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null) => Events.Add(analyticsEvent);
}

public sealed class RecordingAnalytics : Harborlin.Analytics.Analytics
{
    public RecordingTracker Tracker { get; } = new();

    protected override List<AnalyticsTracker> SetupTrackerList() => [Tracker];

    public IEnumerable<Event> Named(string name) => Tracker.Events.Where(e => e.Name == name);
}

/// <summary>A client whose init loop can be made to end after the first init call.</summary>
public sealed class LoopControlledGameServer(bool keepInitLoop) : Harborlin.GameServer.GameServer
{
    public override bool ShouldLoop() => keepInitLoop;
}

/// <summary>A game-server client on the test loop against a fresh loopback peer, with pinned device facts.</summary>
public sealed class GameServerFixture : IDisposable
{
    public const string AppVersion = "1.4.0";

    /// <param name="keepInitLoop">False: the client stops after its first init call (no re-init polls on the clock).</param>
    public GameServerFixture(bool keepInitLoop = true)
    {
        StaticState.ResetAll();
        Loop = new TestLoop();
        PlayerPrefs.Use(Prefs);
        DeviceInfo.Use(new DeviceInfo.Facts("TestOS 1.0", "device-1", "Model X", "installer", 1080, 1920, 440f));
        AppInfo.Version = AppVersion;
        Peer = new GamePeer();
        Peer.Start();
        Analytics.Init();
        Server = new LoopControlledGameServer(keepInitLoop)
        {
            Context = new GameServerContext
            {
                Analytics = () => Analytics,
                SessionNumber = () => 3,
                InstallDate = () => new DateTime(2024, 2, 1, 8, 30, 0, DateTimeKind.Utc),
            },
        };
        Server.InitCallFailed += code => FailedCodes.Add(code);
    }

    public TestLoop Loop { get; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public GamePeer Peer { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public Harborlin.GameServer.GameServer Server { get; }
    public List<long> FailedCodes { get; } = new();

    public GameServerConfig Config() => new()
    {
        appId = "tiles-app",
        environment = ServerEnvironment.Production,
        productionEnvironment = new ServerEnvironmentSettings { ServerUrl = Peer.BaseUri.OriginalString, SignatureKey = "asset-key" },
    };

    /// <summary>Init calls attempted so far (every attempt logs one event, also those that never reached the peer).</summary>
    public int Attempts => Analytics.Tracker.Events.Count(e => e.Name is AnalyticEvents.InstallInitCallCompleted or AnalyticEvents.InitCallCompleted);

    public void Start()
    {
        Loop.Start(() =>
        {
            Server.Init(Config());
            return Task.CompletedTask;
        });
    }

    public void StartAndSucceed()
    {
        Start();
        Loop.RunUntil(() => Server.InitCallTask.IsCompleted);
    }

    /// <summary>Runs until attempt <paramref name="attempt"/> failed and its retry wait began.</summary>
    public void RunUntilRetryWait(int attempt) => Loop.RunUntil(() => Attempts == attempt && Server.IsWaitingToRetry);

    public string[] Paths => Peer.Requests.Select(r => r.Path).ToArray();

    public void Dispose()
    {
        Peer.Dispose();
        Loop.Dispose();
        PlayerPrefs.Use(null);
        StaticState.ResetAll();
    }
}
