using Harborlin.LiveOps;
using Harborlin.Tests.Devices;
using Harborlin.Tests.Support;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;
using HttpMethod = Harborlin.Network.HttpMethod;

namespace Harborlin.Tests.LiveOps;

/// <summary>What one call of the client answered.</summary>
public sealed record CallOutcome(string Path, Harborlin.Network.StatusCode Status, int HttpStatus, bool HasData, bool HasError, bool Successful);

/// <summary>An HTTP client that passes every call to the real one and keeps what it answered.</summary>
public sealed class RecordingHttpClient(IHttpClient inner) : IHttpClient
{
    public List<CallOutcome> Outcomes { get; } = new();

    public bool CanSend => inner.CanSend;

    public async Task<ResponseMessage<TSuccessData, TErrorData>> SendAsync<TRequest, TSuccessData, TErrorData>(string path, HttpMethod method, TRequest request)
        where TRequest : Harborlin.Network.RequestMessage
    {
        var response = await inner.SendAsync<TRequest, TSuccessData, TErrorData>(path, method, request);
        Outcomes.Add(new CallOutcome(path, response.StatusCode, response.HttpStatusCode, response.Data is not null, response.ErrorData is not null, response.IsSuccessful));
        return response;
    }

    public IEnumerable<CallOutcome> To(string path) => Outcomes.Where(o => o.Path == path);
}

/// <summary>
/// The live-operations client on the test loop (manual clock) against a loopback peer, with a fresh data folder and
/// preference store that survive <see cref="Restart"/> (a new process on the same device).
/// </summary>
public sealed class LiveOpsFixture : IDisposable
{
    public const string InstallId = "8f5d2c1e-0000-4000-8000-000000000001";

    private readonly string root = Path.Combine(Path.GetTempPath(), "liveops-tests-" + Guid.NewGuid().ToString("N"));

    public LiveOpsFixture(bool start = true, double timeoutSeconds = 5)
    {
        Directory.CreateDirectory(root);
        TimeoutSeconds = timeoutSeconds;
        Peer = new LiveOpsPeerServer();
        Peer.Start();
        Config = new LiveOpsConfig { productionSettings = new LiveOpsEnvironmentSettings { ServerUrl = Peer.Address + "/" } };
        Loop = NewProcess();
        if (start) Start();
    }

    public double TimeoutSeconds { get; }
    public LiveOpsPeerServer Peer { get; }
    public LiveOpsConfig Config { get; set; }
    public TestLoop Loop { get; private set; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public ScriptedPlugins Plugins { get; private set; } = new();
    public CapturingLogSink Log { get; private set; } = null!;
    public Harborlin.LiveOps.LiveOps Client { get; private set; } = new();
    public RecordingHttpClient Http { get; private set; } = null!;
    public List<CreativeModel> Models { get; } = new();

    public string DataPath => Path.Combine(root, "data");

    public string QueueFile => Path.Combine(DataPath, "LiveOps", "trigger_queue.json");

    public LiveOpsUser User => Client.LiveOpsUser!;

    private TestLoop NewProcess()
    {
        StaticState.ResetAll();
        var loop = new TestLoop();
        PlayerPrefs.Use(Prefs);
        DataFolder.Use(DataPath);
        Directory.CreateDirectory(DataPath);
        AppInfo.Identifier = "com.example.tiles";
        AppInfo.Version = "1.4.0";
        Plugins = new ScriptedPlugins { Locale = "en-GB" };
        DevicePlugins.Use(Plugins);
        var timeout = TimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        BuildSettings.UseEnvironment(name => name == "HARBORLIN_LIVEOPS_TIMEOUT_SECONDS" ? timeout : null);
        Platform.Assets.Resources.AddProvider(new ConfigResource(LiveOpsConfig.ResourceName, Config));
        Log = Platform.Log.Capture();
        Client = new Harborlin.LiveOps.LiveOps { DebugLogsEnabled = true };
        return loop;
    }

    /// <summary>Runs <c>Init</c> on the loop with the client's own HTTP client, recorded.</summary>
    public void Start()
    {
        Loop.Start(() =>
        {
            var config = LiveOpsConfig.Load();
            var logger = new EngineLiveOpsLogger(true);
            Http = new RecordingHttpClient(new Harborlin.LiveOps.WebRequestHttpClient(config.LiveOpsUrl is { } url ? new Uri(url) : null, logger));
            // These tests look at the calls only: creatives' bundles are not fetched.
            Client.Init(InstallId, Http, new CompositeDownloader());
            Client.CreativeModelReceivedMediator!.CreativeModelReceived += (_, model) => Models.Add(model);
            return Task.CompletedTask;
        });
    }

    /// <summary>Ends this "process" (its waits never fire) and starts a new client on the same folder and preferences.</summary>
    public void Restart(bool start = true)
    {
        Log.Dispose();
        Loop.Dispose();
        Loop = NewProcess();
        if (start) Start();
    }

    public void RunUntilInitSucceeded() => Loop.RunUntil(() => Http.To(RequestHandler.InitPath).Any(o => o.Successful));

    /// <summary>Fires triggers on the loop.</summary>
    public List<TriggerRequest> Fire(params string[] names)
    {
        var requests = new List<TriggerRequest>();
        Loop.Start(() =>
        {
            foreach (var name in names) requests.Add(Client.Trigger(name, new Dictionary<string, object?> { ["n"] = requests.Count }));
            return Task.CompletedTask;
        });
        return requests;
    }

    public void Do(Action action) => Loop.Start(() =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <summary>The trigger names of each campaigns request the peer received, in order.</summary>
    public List<string[]> CampaignBatches => Peer.RequestsTo(LiveOpsPeerServer.CampaignsPath)
        .Select(r => JObject.Parse(r.BodyText)["triggers"] is JArray triggers ? triggers.Select(t => (string)t["key"]!).ToArray() : [])
        .ToList();

    /// <summary>The trigger names in the queue file.</summary>
    public string[] QueuedOnDisk => File.Exists(QueueFile) ? JArray.Parse(File.ReadAllText(QueueFile)).Select(t => (string)t["key"]!).ToArray() : [];

    /// <summary>Runs until the client is waiting (a retry pause is pending) and answers that pause's length.</summary>
    public TimeSpan RunUntilWaiting()
    {
        Loop.RunUntil(() => Loop.NextTimer is not null);
        return Loop.NextTimer!.Length;
    }

    public void Dispose()
    {
        Log.Dispose();
        Loop.Dispose();
        Peer.Dispose();
        StaticState.ResetAll();
        BuildSettings.UseEnvironment(null);
        PlayerPrefs.Use(null);
        DataFolder.Use(null);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
