using GameServerPeer;
using Harborlin.Analytics;
using Harborlin.GameServer;
using Harborlin.Tests.Support;
using Platform;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Analytics;

/// <summary>The facade with the event backend as its only tracker.</summary>
public sealed class BackendAnalytics(HarborlinAnalyticsTracker backend) : Harborlin.Analytics.Analytics
{
    protected override List<AnalyticsTracker> SetupTrackerList() => [backend];
}

/// <summary>
/// One device for the event backend: a data folder with its preference file and queue file that outlive the
/// processes run on it, and a loopback game server that outlives them too.
/// </summary>
public sealed class BackendDevice : IDisposable
{
    public BackendDevice()
    {
        Root = Path.Combine(Path.GetTempPath(), "hrl-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Peer = new GamePeer();
        Peer.Start();
    }

    public string Root { get; }
    public GamePeer Peer { get; }
    public string RemoteDefaults { get; set; } = "{}";
    public string QueuePath => Path.Combine(Root, HarborlinAnalyticsTracker.QueueFileName);
    public string PrefsPath => Path.Combine(Root, FilePreferenceStore.DefaultFileName);
    public DateTime Now { get; set; } = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The SDK's debug-log switch in the processes started from now on.</summary>
    public bool DebugLogs { get; set; }

    /// <summary>Starts a process (the previous one must have ended); the backend and the game server start as the SDK starts them.</summary>
    internal AppProcess Start(bool startServer = true, BinaryQueueFiles? files = null)
    {
        var process = new AppProcess(this, files);
        process.Boot(startServer);
        return process;
    }

    public PeerEventLog Log => Assert.Single(Peer.EventLogs);

    public IEnumerable<PeerRequest> EventRequests => Peer.RequestsTo(GamePeer.ApiPrefix + GamePeer.EventsLogPath);

    public void Dispose()
    {
        Peer.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>One run of the app: its own main thread and clock, process-wide state fresh, the device's files.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly BackendDevice device;
    private readonly DateTime started;
    private bool ended;

    internal AppProcess(BackendDevice device, BinaryQueueFiles? files)
    {
        this.device = device;
        StaticState.ResetAll();
        SDK.Settings.DebugLogsEnabled = device.DebugLogs;
        started = device.Now;
        Loop = new TestLoop(device.Now);
        DataFolder.Use(device.Root);
        BuildSettings.UseEnvironment(_ => null);
        BinaryQueueFiles.Use(files);
        Prefs = new FilePreferenceStore(device.PrefsPath);
        PlayerPrefs.Use(Prefs);
        AppInfo.Version = "1.4.0";
        DeviceInfo.Use(new DeviceInfo.Facts("TestOS 1.0", "device-1", "Model X", "installer", 1080, 1920, 440f));
        NetworkReachability.Use(() => Reachability.ReachableViaLocalAreaNetwork);
        var defaults = device.RemoteDefaults;
        SDK.RemoteConfig = new RemoteConfig(() => defaults);
        PlayerPrefs.SetInt(AnalyticsSessionHelper.SessionNumberPrefsKey, 3);
        Server = new Harborlin.GameServer.GameServer
        {
            Context = new GameServerContext { SessionNumber = () => 3, InstallDate = () => new DateTime(2024, 2, 1, 8, 0, 0, DateTimeKind.Utc) },
        };
        Backend = new HarborlinAnalyticsTracker
        {
            GameServer = () => Server,
            RealtimeSinceStartup = () => (Loop.Now - started).TotalSeconds,
        };
        Analytics = new BackendAnalytics(Backend);
    }

    public TestLoop Loop { get; }
    public FilePreferenceStore Prefs { get; }
    public Harborlin.GameServer.GameServer Server { get; }
    public HarborlinAnalyticsTracker Backend { get; }
    public BackendAnalytics Analytics { get; }

    public GameServerConfig Config => new()
    {
        appId = "tiles-app",
        environment = ServerEnvironment.Production,
        productionEnvironment = new ServerEnvironmentSettings { ServerUrl = device.Peer.BaseUri.OriginalString, SignatureKey = "k" },
    };

    internal void Boot(bool startServer)
    {
        Analytics.Init();
        if (startServer) StartServer();
    }

    public void StartServer() => Loop.Start(() =>
    {
        Server.Init(Config);
        return Task.CompletedTask;
    });

    public void Log(string name, int n = 0) =>
        Analytics.LogEvent(name, new Dictionary<string, object?> { ["n"] = n, ["level"] = "L" + n });

    public void LogMany(int count)
    {
        for (var i = 0; i < count; i++) Log("Level_Step", i);
    }

    public bool Idle => Backend.QueueIsEmpty && !Backend.SendLoopIsActive;

    public void RunUntilIdle() => Loop.RunUntil(() => Idle);

    public int FileRecords => (int)(Backend.Queue?.ElementCount ?? -1);

    /// <summary>The process dies: nothing more runs, the preference changes since the last save are lost, the files stay as they are.</summary>
    public void Kill()
    {
        if (ended) return;
        ended = true;
        device.Now = Loop.Now + TimeSpan.FromSeconds(5);
        Backend.Queue?.Dispose();
        Loop.Dispose();
        BinaryQueueFiles.Use(null);
        PlayerPrefs.Use(null);
        DataFolder.Use(null);
        BuildSettings.UseEnvironment(null);
    }

    public void Dispose() => Kill();
}
