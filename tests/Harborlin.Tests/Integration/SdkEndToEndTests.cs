/*
 * Drives complete SDK runs against a loopback peer and judges them from both ends: what the peer
 * recorded (requests, installs, events, cloud saves) and what the host's engine logged.
 * StartProcess builds a run and waits until it is up; StopProcess closes it but leaves the data in
 * root, so a second StartProcess in the same test acts as a restart. In between, tests call the
 * SDK and let RunUntil turn frames until the expected effect shows. The host field is null before
 * StartProcess and after StopProcess, so the helpers that read it work only during a run.
 */
using System.Text;
using GameServerPeer;
using Harborlin.Ads;
using Harborlin.Analytics;
using Harborlin.GameServer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Harborlin.Tests.Integration;

/// <summary>
/// The whole SDK as the game starts it: <see cref="SDK.Init"/> with every real service on a headless engine, the
/// game's built-in SDK configuration, the real preference file and data folder, and the loopback game server. Nothing
/// is faked; the test waits for the network by pacing frames against the wall clock.
/// </summary>
[Collection("Global")]
public sealed class SdkEndToEndTests : IDisposable
{
    /// <summary>
    /// Given both to the peer and to the client's Config; signatures match because the two sides
    /// share this value.
    /// </summary>
    private const string SigningKey = "e2e-signing-key";
    private static readonly string Api = GamePeer.ApiPrefix;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the fresh Guid gives each test
    /// its own folder, while restarts within one test share it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "hrl-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly GamePeer peer = new();
    /// <summary>
    /// Captured before StartProcess installs the engine's main-thread context, so that Dispose can
    /// put the test runner's own context back.
    /// </summary>
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    /// <summary>
    /// The start time of the next run. StopProcess moves it past the time the ended run had
    /// reached, so a restart never sees the clock go back.
    /// </summary>
    private DateTime now = new(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc);
    private TestHost? host;

    /// <summary>
    /// The peer is started here, before any run, because Config reads its address and the SDK's
    /// init call needs it answering.
    /// </summary>
    public SdkEndToEndTests()
    {
        Directory.CreateDirectory(root);
        peer.SignatureKey = SigningKey;
        // The ad units and the pre-bid key arrive with the init call's settings, as the live server sends them.
        peer.Settings = JObject.Parse("{\"ads_mediation\":\"max\",\"ads_max_android_interstitial_id\":\"int-e2e\",\"ads_max_android_rewarded_video_id\":\"rv-e2e\"," +
            "\"ads_max_android_banner_id\":\"ban-e2e\",\"ads_amazon_android_sdk_key\":\"amz-e2e\"}");
        peer.Start();
    }

    public void Dispose()
    {
        // The run ends first: closing the host saves preferences into root and may still use the
        // peer and the static state that the following lines take away.
        StopProcess();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        peer.Dispose();
        StaticState.ResetAll();
        BuildSettings.UseEnvironment(null);
        DataFolder.Use(null);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private TestHost Host => host!;

    /// <summary>
    /// Built anew on each read, with the address taken from the peer that the constructor has
    /// already started.
    /// </summary>
    private GameServerConfig Config => new()
    {
        appId = "tiles-app",
        environment = ServerEnvironment.Production,
        productionEnvironment = new ServerEnvironmentSettings { ServerUrl = peer.BaseUri.OriginalString, SignatureKey = SigningKey },
    };

    /// <summary>
    /// The cast reaches members of the concrete class, such as InitCallTask, Token and InstallId,
    /// that the tests wait for and compare.
    /// </summary>
    private Harborlin.GameServer.GameServer Server => (Harborlin.GameServer.GameServer)SDK.GameServer;

    private AdManager Ads => (AdManager)SDK.Ads;

    private Harborlin.Analytics.Analytics Analytics => (Harborlin.Analytics.Analytics)SDK.Analytics;

    /// <summary>
    /// Each read also asserts that the peer knows exactly one install, so a test fails here if a
    /// restart registered a second one.
    /// </summary>
    private PeerInstall Install => Assert.Single(peer.Installs);

    private string[] Paths => peer.Requests.Select(r => r.Path).ToArray();

    /// <summary>Starts "the process": fresh process-wide state, a headless engine on the kept data folder and preference file, then <see cref="SDK.Init"/>.</summary>
    private void StartProcess()
    {
        // Does nothing on the first start; on a later one it closes a run that is still open
        // before the static state is reset under it.
        StopProcess();
        StaticState.ResetAll();
        // The preference store is opened on root again for each run, so values saved by the
        // previous run's close are read back here.
        host = new TestHost(new TestHostOptions { StartUtc = now, Preferences = _ => FilePreferenceStore.InFolder(root) });
        DataFolder.Use(root);
        SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThread);
        // Each environment lookup answers null, which keeps variables set on the machine from
        // changing the SDK's configuration.
        BuildSettings.UseEnvironment(_ => null);
        AppInfo.Identifier = "com.example.tiles";
        AppInfo.Version = "1.0.0";
        Resources.AddProvider(new GameResourceFiles());
        Host.Start(() =>
        {
            SDK.Init(Config);
            return Task.CompletedTask;
        }).GetAwaiter().GetResult();
        // SDK.Init returns before its network work is done. The wait covers the init call and the
        // ads, so tests begin with both finished; IsCompleted also holds for a failed call, so
        // success is left to the tests' own assertions.
        RunUntil(() => Server.InitCallTask.IsCompleted && Ads.Initialized, "the SDK's start");
    }

    /// <summary>The process quits as the window's close does (preferences saved), and its engine ends.</summary>
    private void StopProcess()
    {
        if (host is null) return;
        // Read before the host is disposed. With a run that ended at 10:02, the next one starts at
        // 10:12, as if the player came back ten minutes later.
        now = Host.Clock.GetUtcNow().UtcDateTime + TimeSpan.FromMinutes(10);
        Host.Close();
        Host.Dispose();
        host = null;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Network answers come from other threads, so while the
    /// main thread has nothing queued each frame also gives the wall clock a moment.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what, double wallSeconds = Support.TestLoop.GenerousSeconds)
    {
        // The limit counts real time, because the host's clock moves with the frames and says
        // nothing about how long a network answer takes.
        var limit = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException(what + " did not happen." + Environment.NewLine + Host.DescribeState());
            Host.Frames(1);
            // The pause is skipped while work is queued, so a backlog is worked off at full speed;
            // without the pause, an idle loop would race through simulated time before an answer
            // could arrive.
            if (Host.Engine.MainThread.PendingCount == 0) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Blocks until the action has run, and GetResult rethrows its exception in the test instead of
    /// leaving it in an unobserved task.
    /// </summary>
    private void OnMain(Action action) => Host.Start(() =>
    {
        action();
        return Task.CompletedTask;
    }).GetAwaiter().GetResult();

    private IEnumerable<string> Errors => Host.Log.Errors.Select(e => e.ToString());

    private static JObject Json(string text)
    {
        // Json.NET turns date-like strings into dates by default; None keeps them as the text that
        // was sent, so comparisons see the original characters.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        return (JObject)JToken.ReadFrom(reader);
    }

    /// <summary>
    /// Gives an empty sequence while the peer has no event log for the install, so it can be polled
    /// from RunUntil before the first batch arrives.
    /// </summary>
    private IEnumerable<JObject> EventsNamed(string name) =>
        (peer.EventLogOf(Install.InstallId)?.Events.Values ?? []).Where(e => (string?)e["name"] == name);

    [Fact]
    public void The_first_start_installs_then_every_later_call_carries_the_token_and_nothing_logs_an_error()
    {
        StartProcess();

        Assert.Equal(Api + "/install_init", Paths[0]);
        Assert.Empty(peer.SchemaViolations);
        var token = Install.Token;
        Assert.Equal(token, Server.Token);
        Assert.Equal(Install.InstallId, Server.InstallId);

        // What the SDK sends by itself after the init call (rewards, start-up events) is authenticated.
        Analytics.LogEvent("E2E_Check", new Dictionary<string, object?> { ["n"] = 1 });
        RunUntil(() => EventsNamed("E2E_Check").Any(), "the event's arrival at the peer");
        // The first request is the install call, whose answer brings the token, so it is left out
        // of the token check.
        var later = peer.Requests.Skip(1).ToArray();
        Assert.Contains(later, r => r.Path == Api + GamePeer.EventsLogPath);
        // Requests outside the API prefix are filtered out first, since their bodies need not be
        // JSON with a token.
        Assert.All(later.Where(r => r.Path.StartsWith(Api, StringComparison.Ordinal)), r => Assert.Equal(token, (string?)Json(r.BodyText)["token"]));
        Assert.Empty(peer.SchemaViolations);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_logged_event_reaches_the_event_log_once_with_its_payload_after_the_start_up_events()
    {
        StartProcess();
        Analytics.LogEvent("E2E_Level_Won", new Dictionary<string, object?> { ["level"] = "L7", ["moves"] = 12 });
        RunUntil(() => EventsNamed("E2E_Level_Won").Any(), "the event's arrival at the peer");

        var log = peer.EventLogOf(Install.InstallId)!;
        var won = Assert.Single(EventsNamed("E2E_Level_Won"));
        Assert.Equal("L7", (string?)won["payload"]!["level"]);
        Assert.Equal(12, (int)won["payload"]!["moves"]!);
        Assert.Contains(log.Events.Values, e => (string?)e["name"] == "App_First_Open");
        // Ids grow in the order of logging, so the event logged by the test must have a higher id
        // than the start-up event. Single also proves that App_First_Open was logged once.
        Assert.True((long)won["id"]! > log.Events.Where(e => (string?)e.Value["name"] == "App_First_Open").Single().Key);
        Assert.Empty(log.Duplicates);
        Assert.Empty(log.MissingIds());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_cloud_save_reaches_the_server_signed_with_the_configured_key()
    {
        StartProcess();
        SDK.CloudSave.Save("progress_e2e", new Dictionary<string, int> { ["level"] = 7 });
        var upload = Host.Start(SDK.CloudSave.SaveToCloud);
        RunUntil(() => upload.IsCompleted, "the upload");
        upload.GetAwaiter().GetResult();

        var request = Assert.Single(peer.RequestsTo(Api + "/save"));
        var body = Json(request.BodyText);
        // The signature is recomputed from the received body: the fields in the order save,
        // synchronize, token, joined as a query string, with the save still in its Base64 form.
        Assert.Equal(peer.Sign("save=" + (string)body["save"]! + "&synchronize=false&token=" + Install.Token), (string?)body["signature"]);
        Assert.Equal(0, peer.SignatureFailures);
        // The save field is Base64 over UTF-8 JSON, so it takes two steps to get back to the
        // snapshot.
        var snapshot = Json(Encoding.UTF8.GetString(Convert.FromBase64String((string)body["save"]!)));
        Assert.Equal(Install.InstallId, (string?)snapshot["progress"]!["install_id"]);
        Assert.Equal(7, (int)peer.CloudSaveOf(Install.InstallId)!["data"]!["progress_e2e"]!["level"]!);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_interstitial_over_the_simulated_network_completes_exactly_once_when_closed()
    {
        StartProcess();
        RunUntil(() => Ads.HasCachedInterstitial, "the first interstitial's load");

        var completions = 0;
        var result = default(AdShowResult);
        OnMain(() => result = Ads.ShowInterstitial("debug_always_show", () => completions++));
        Assert.True(result.WasShown);
        // The callback must wait for the close, so a few frames with the ad on screen may not
        // complete it.
        Host.Frames(3);
        Assert.Equal(0, completions);
        Host.Advance(TimeSpan.FromSeconds(5)); // past the close button's wait
        Host.Tap(Host.ByText("×"));
        Host.Advance(TimeSpan.FromSeconds(3));

        Assert.Equal(1, completions);
        Assert.True(result.Task.IsCompleted);
        RunUntil(() => EventsNamed("Ad_Close_Interstitial").Any(), "the close event's arrival at the peer");
        Assert.Single(EventsNamed("Ad_Impression_Interstitial"));
        // Checked again after the frames spent waiting for the close event, which would reveal a
        // late second callback.
        Assert.Equal(1, completions);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_second_start_on_the_same_data_keeps_the_token_and_the_event_queue()
    {
        StartProcess();
        var token = Install.Token;
        Analytics.LogEvent("E2E_First_Run");
        RunUntil(() => EventsNamed("E2E_First_Run").Any(), "the first run's event");
        // An event the first run never delivers: the peer refuses its batch, and the retry waits longer than the run lasts.
        var queuePath = Path.Combine(root, HarborlinAnalyticsTracker.QueueFileName);
        // Counted after the first event has arrived and before the next is logged, so a higher
        // count means that the new batch was sent.
        var sent = peer.RequestsTo(Api + GamePeer.EventsLogPath).Count();
        peer.Enqueue(new Fault.Respond(PeerResponse.Json(500, "{}")) { PathFilter = Api + GamePeer.EventsLogPath });
        Analytics.LogEvent("E2E_Left_In_Queue");
        RunUntil(() => peer.RequestsTo(Api + GamePeer.EventsLogPath).Count() > sent, "the refused batch");
        Assert.Empty(EventsNamed("E2E_Left_In_Queue"));
        // Copied now, because the log belongs to this host and the next start brings a new one.
        var firstRunErrors = Errors.ToList();
        StopProcess();
        Assert.True(File.Exists(queuePath));

        StartProcess();
        Assert.Equal(token, Server.Token);
        Assert.Single(peer.Installs);
        Assert.Single(peer.RequestsTo(Api + "/install_init"));
        // A run that finds a stored token calls init with it instead of install_init.
        Assert.Equal(token, (string?)Json(peer.RequestsTo(Api + "/init").Last().BodyText)["token"]);
        RunUntil(() => EventsNamed("E2E_Left_In_Queue").Any(), "the kept event's arrival");
        var log = peer.EventLogOf(Install.InstallId)!;
        // Ids must run on across the restart: a reused id would show as a duplicate, a lost event
        // as a missing id.
        Assert.Empty(log.Duplicates);
        Assert.Empty(log.MissingIds());
        Assert.Empty(firstRunErrors);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Quitting_while_calls_and_waits_are_pending_logs_nothing_above_debug()
    {
        StartProcess();
        SDK.CloudSave.Save("quit_e2e", 1);
        // An upload whose answer is held at quit, a delivery that failed and waits to retry, and the init loop's own wait.
        var held = new Gate();
        // Both faults are filtered by path, so the held upload and the refused batch cannot take
        // each other's answer.
        peer.Enqueue(new Fault.Hold(held) { PathFilter = Api + "/save" });
        peer.Enqueue(new Fault.Respond(PeerResponse.Json(500, "{}")) { PathFilter = Api + GamePeer.EventsLogPath });
        var sent = peer.RequestsTo(Api + GamePeer.EventsLogPath).Count();
        Analytics.LogEvent("E2E_Quit");
        RunUntil(() => peer.RequestsTo(Api + GamePeer.EventsLogPath).Count() > sent, "the refused batch");
        // The task is left unawaited on purpose of the scenario: its answer is held, so it is
        // still pending when the process quits.
        Host.Start(SDK.CloudSave.SaveToCloud);
        RunUntil(() => held.Reached, "the held upload");
        var log = Host.Log;

        StopProcess();
        // Opened after the quit, so the answer comes back to a run that has ended; the short sleep
        // gives late continuations time to write to the log before it is read.
        held.Open();
        Thread.Sleep(200);

        // Entries at Info level pass; an entry of any other level fails the test, which then
        // prints it.
        var above = log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.ToString()).ToArray();
        Assert.True(above.Length == 0, string.Join(Environment.NewLine, above));
    }
}

/// <summary>The game's built-in configuration files ("GameResources/&lt;path&gt;.json" beside the tests), as the game embeds them.</summary>
internal sealed class GameResourceFiles : IResourceProvider
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "GameResources");

    /// <summary>
    /// Answers false for a path it refuses, a file that does not exist or content that gives no
    /// object of the wanted type, such as the JSON text null. Malformed JSON throws instead.
    /// </summary>
    public bool TryLoad(string path, Type type, out object? asset)
    {
        asset = null;
        // Path.Combine drops its first part when the second is rooted, and ".." climbs upwards;
        // both would leave the folder.
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return false;
        var file = Path.Combine(Folder, path + ".json");
        if (!File.Exists(file)) return false;
        var text = File.ReadAllText(file);
        // A TextAsset takes the file's text as it is; for other types the text is read as JSON
        // into the requested type.
        asset = type == typeof(TextAsset) ? new TextAsset(path, text) : JsonConvert.DeserializeObject(text, type);
        return asset is not null && type.IsInstanceOfType(asset);
    }
}
