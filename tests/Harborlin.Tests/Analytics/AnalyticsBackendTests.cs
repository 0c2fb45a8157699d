/*
 * Runs the analytics backend against a simulated device: a test starts an app process, logs
 * events, moves the loop's clock, cuts the connection or kills the process, then compares what the
 * peer received with what is left in memory and in the queue file. The device outlives its
 * processes, so a kill followed by another start shows what the file and the saved preferences
 * carry over. For long queues, LogMixed derives an event's payload from its index, Deliver lets
 * the events leave, and AssertDeliveredInOrderOnce derives the same payload again to check it. Two
 * stream wrappers make file writes fail.
 */
using GameServerPeer;
using Harborlin.Analytics;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Analytics;

/// <summary>
/// xUnit does not run the classes of one collection in parallel. These tests depend on that,
/// because NetworkReachability, PlayerPrefs and SDK.Settings are static and a test running beside
/// them would see their changes.
/// </summary>
[Collection("Global")]
public sealed class AnalyticsBackendTests : IDisposable
{
    /// <summary>
    /// Used as the path filter of injected faults, so that a fault hits an event request and is not
    /// used up by the init call.
    /// </summary>
    private const string EventsPath = GamePeer.ApiPrefix + GamePeer.EventsLogPath;

    /// <summary>
    /// xUnit creates a new instance of the class for every test, so the device, its queue file and
    /// its request log are not shared between tests.
    /// </summary>
    private readonly BackendDevice device = new();
    private readonly CapturingLogSink log = Log.Capture();

    /// <summary>
    /// Static state is reset last, once the device has been disposed of.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        device.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Date parsing is off because Json.NET would otherwise turn created_at into a date, and
    /// casting that back to a string gives another format than the one sent. The exact timestamp
    /// comparisons need the raw text.
    /// </summary>
    private static JObject Body(PeerRequest request)
    {
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(request.BodyText)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
        return JObject.Load(reader);
    }

    /// <summary>
    /// Ids come in the order of the request and include 0, the id that warning records carry. A
    /// batch of the load's warning and five events therefore reads 0, 1, 2, 3, 4, 5.
    /// </summary>
    private static int[] IdsOf(PeerRequest request) => ((JArray)Body(request)["events"]!).Select(e => (int)e["id"]!).ToArray();

    /// <summary>
    /// The first process never reaches the server, so the file is the one place where its 120
    /// events outlive the kill. The second process has to rebuild both the queue and the id counter
    /// from it.
    /// </summary>
    [Fact]
    public void Events_logged_offline_survive_a_kill_and_leave_in_batches_of_50_50_and_20()
    {
        device.Peer.RefuseConnections();
        var first = device.Start();
        first.LogMany(120);
        first.Loop.RunFor(0.05);
        Assert.Equal((120, 120), (first.FileRecords, first.Backend.EventCounter));
        Assert.Empty(device.EventRequests);
        first.Kill(); // the counter was never saved

        device.Peer.AcceptConnections();
        var second = device.Start();
        // The killed process had not saved its counter, so 120 comes from the ids of the records
        // in the file.
        Assert.Equal(120, second.Backend.EventCounter);
        second.RunUntilIdle();

        var received = device.Log;
        Assert.Equal(Enumerable.Range(1, 120).Select(i => (long)i), received.Ids);
        Assert.Empty(received.MissingIds());
        Assert.Empty(received.Duplicates);
        // Warnings are left out of these counts by their id of 0. The last batch really holds 21
        // records, 20 events and the load's warning.
        Assert.Equal([50, 50, 20], received.Batches.Select(b => b.Count(id => id > 0)));
        // The load's own warning record travels behind the last events.
        Assert.Equal([0L], received.Batches[2].Where(id => id == 0));
        Assert.Equal("BinaryQueueLoaded", (string)received.Warnings.Single()["name"]!);
        Assert.Equal(0, second.FileRecords);
        Assert.Empty(device.Peer.SchemaViolations);

        // Three more events get ids 121 to 123, which shows that the recovered counter is also the
        // one used for new events.
        second.LogMany(3);
        second.Loop.AdvanceSeconds(2);
        second.RunUntilIdle();
        Assert.Equal(Enumerable.Range(1, 123).Select(i => (long)i), device.Log.Ids);
    }

    /// <summary>
    /// Each refusal must leave the batch in the file and ask for one delay of 30 s. Ten refusals
    /// and the final success make 11 requests, all with the same ids.
    /// </summary>
    [Fact]
    public void A_batch_refused_ten_times_is_offered_again_every_30_seconds_and_nothing_is_lost()
    {
        var process = device.Start();
        // Waiting for the init call first leaves the 2 s batching delay as the one thing that
        // holds back the first attempt.
        process.Loop.RunUntil(() => process.Server.InitCallTask.IsCompleted);
        device.Peer.Enqueue(new Fault.Respond(PeerResponse.Json(500, "{\"error\":\"down\"}")) { PathFilter = EventsPath }, 10);
        process.LogMany(5);
        process.Loop.AdvanceSeconds(2); // the start-up batching delay
        for (var attempt = 1; attempt <= 10; attempt++)
        {
            // The loop has handled refusal number n once the 30 s delay has been requested n
            // times, so the count of those delays tells when it is time to look.
            process.Loop.RunUntil(() => process.Loop.RequestedDelays.Count(d => d == TimeSpan.FromSeconds(30)) == attempt);
            Assert.Equal(attempt, device.EventRequests.Count());
            Assert.Equal(5, process.FileRecords);
            // 29.9 s is just short of the retry delay, so the request count must not have moved.
            // The 0.1 s at the end of the round completes the 30 s and lets the next attempt go.
            process.Loop.AdvanceSeconds(29.9);
            process.Loop.RunFor(0.02);
            Assert.Equal(attempt, device.EventRequests.Count());
            process.Loop.AdvanceSeconds(0.1);
        }
        process.RunUntilIdle();

        var requests = device.EventRequests.ToArray();
        Assert.Equal(11, requests.Length);
        Assert.All(requests, r => Assert.Equal([0, 1, 2, 3, 4, 5], IdsOf(r)));
        Assert.Equal(Enumerable.Range(1, 5).Select(i => (long)i), device.Log.Ids);
        Assert.Equal(0, process.FileRecords);
    }

    /// <summary>
    /// The server has taken the events, but the client sees a broken answer and cannot know that.
    /// It must keep the records and send them again, and the server tells the repeats apart by
    /// their ids.
    /// </summary>
    [Fact]
    public void A_batch_whose_answer_is_lost_is_sent_again_and_the_server_drops_the_repeats()
    {
        var process = device.Start();
        process.Loop.RunUntil(() => process.Server.InitCallTask.IsCompleted);
        device.Peer.Enqueue(new Fault.ResetMidBody(0) { PathFilter = EventsPath });
        process.LogMany(4);
        process.Loop.AdvanceSeconds(2);
        process.Loop.RunUntil(() => process.Loop.RequestedDelays.Contains(TimeSpan.FromSeconds(30)));
        // Records leave the file on a confirmed answer, not on sending, so all four are still
        // there.
        Assert.Equal(4, process.FileRecords);
        process.Loop.AdvanceSeconds(30);
        process.RunUntilIdle();

        // Ids lists each event once although two requests carried it, while Duplicates lists what
        // arrived a second time. The load's warning, with id 0, appears in neither.
        Assert.Equal([1L, 2, 3, 4], device.Log.Ids);
        Assert.Equal([1L, 2, 3, 4], device.Log.Duplicates);
        Assert.Empty(device.Log.MissingIds());
    }

    /// <summary>
    /// Three processes in a row share one id sequence: 1 to 5 in the first, 6 in the second, 7 in
    /// the third. A reused id would make the server drop a new event as a repeat.
    /// </summary>
    [Fact]
    public void Ids_start_at_1_and_never_repeat_after_a_kill()
    {
        var first = device.Start();
        first.Loop.RunUntil(() => first.Server.InitCallTask.IsCompleted);
        first.Log("A");
        Assert.Equal(1, first.Backend.Events.Last().Id);
        first.LogMany(4);
        first.Loop.AdvanceSeconds(2);
        first.RunUntilIdle();
        first.Kill(); // delivered and dequeued; no save of the store after that

        var second = device.Start();
        // The delivered records have left the file, so the 5 cannot be counted from them and has
        // to come from the stored counter.
        Assert.Equal(5, second.Backend.EventCounter);
        second.Log("B");
        Assert.Equal(6, second.Backend.Events.Last().Id);
        // The store now holds the counter while B is still undelivered in the file. The third
        // start must not count B twice: B keeps 6 and C gets 7.
        second.Prefs.Save();
        second.Kill();

        var third = device.Start();
        third.Log("C");
        Assert.Equal([6, 7], third.Backend.Events.Where(e => !e.WarningEvent).Select(e => e.Id));
    }

    /// <summary>
    /// Here the ids are known from the file alone, and delivery then empties the file. The second
    /// process must therefore have put the counter it read into the store before it died, or the
    /// third would start again at 1.
    /// </summary>
    [Fact]
    public void Ids_taken_from_the_file_stay_used_when_the_process_dies_after_delivering_them()
    {
        device.Peer.RefuseConnections();
        var first = device.Start();
        first.LogMany(7);
        first.Loop.RunFor(0.05);
        first.Kill(); // the store never saved the counter: only the file knows ids 1 to 7

        device.Peer.AcceptConnections();
        var second = device.Start();
        second.RunUntilIdle();
        Assert.Equal(0, second.FileRecords);
        second.Kill(); // delivered and dequeued, then dead without a save of its own

        // Without the server nothing is sent, so the events of this process stay in memory where
        // the test can look at them.
        var third = device.Start(startServer: false);
        Assert.Equal(7, third.Backend.EventCounter);
        third.Log("After");
        Assert.Equal(8, third.Backend.Events.Last().Id);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (long)i), device.Log.Ids);
    }

    /// <summary>
    /// The load records its own warning, with the number of records read, the time taken and the
    /// state of the file. The rest of the test follows the debug messages from load to delivery.
    /// </summary>
    [Fact]
    public void A_load_reports_what_it_read_and_the_debug_log_follows_loads_events_and_batches()
    {
        var first = device.Start(startServer: false);
        first.LogMany(2);
        first.Kill();

        device.DebugLogs = true;
        var process = device.Start();
        // The end offset depends on the size of the two records, so it is read from the queue
        // instead of being written out. Nothing has been added since the load, so it still equals
        // the value the load reported.
        var end = process.Backend.Queue!.LastElementEnd;
        var loaded = process.Backend.Events.Single(e => e.WarningEvent);
        Assert.Equal(("BinaryQueueLoaded", "2"), (loaded.Name, (string?)loaded.Payload!["count"]));
        // The duration differs from run to run, so the test settles for a number that is not
        // negative.
        Assert.True(long.Parse((string)loaded.Payload["time"]!, System.Globalization.CultureInfo.InvariantCulture) >= 0);
        Assert.Equal($"bufferSize: 102400 firstElementStart: 40 lastUnringedElementEnd: {end} lastElementEnd: {end} elementCount: 2 file.Position: 40 fileSize: 102440",
            loaded.Payload["debug_data"]);
        // The count is 3 because the warning about the load is queued beside the two records from
        // the file.
        Assert.True(log.Contains(LogLevel.Info, "[HRLSDK][Analytics] Loaded 3 events to queue"));

        // Reachability is read when an event is logged. It is switched off for this one event and
        // on again before delivery, so the message says offline although the event can leave right
        // after.
        NetworkReachability.Use(() => Reachability.NotReachable);
        process.Analytics.LogEvent("Tap", "button", "play", new Dictionary<string, string?> { ["x"] = "1" });
        Assert.True(log.Contains(LogLevel.Info,
            "[HRLSDK][Analytics] Event \"Tap\" (\"button\", \"play\") offline: True\n[HRLSDK][Analytics] payload: {\"x\":\"1\"}"));
        NetworkReachability.Use(() => Reachability.ReachableViaLocalAreaNetwork);
        process.RunUntilIdle();
        // The round the start began took the file's records and the warning; the event logged meanwhile goes next.
        Assert.True(log.Contains(LogLevel.Info, "[HRLSDK][Analytics] Sending 3 events to server"));
        Assert.True(log.Contains(LogLevel.Info, "[HRLSDK][Analytics] Sending 1 events to server"));
        // The message ends in a measured time, so its beginning is compared. If it is missing, the
        // whole log is printed with the failure.
        Assert.True(log.Contains(LogLevel.Info, "[HRLSDK][Analytics] Saving 0 event queue took "), string.Join("\n", log.Messages));
    }

    /// <summary>
    /// The first event is logged without a connection and takes its time from the clock. The second
    /// is logged on a mobile connection with a time passed in. The two differ in offline and
    /// created_at although they leave in the same request.
    /// </summary>
    [Fact]
    public void Records_carry_the_event_and_its_context_and_reach_the_server_in_its_format()
    {
        var process = device.Start();
        process.Loop.RunUntil(() => process.Server.InitCallTask.IsCompleted);
        process.Analytics.GameType = "Classic";
        process.Analytics.Subgame = "saga";
        NetworkReachability.Use(() => Reachability.NotReachable);
        process.Analytics.LogEvent("Game_Start", "game_start_type", "new", "Classic", "Game_Screen",
            new Dictionary<string, object?> { ["level"] = 12, ["ratio"] = 0.5, ["name"] = "x", ["flag"] = true });
        NetworkReachability.Use(() => Reachability.ReachableViaCarrierDataNetwork);
        process.Analytics.LogEvent("Screen_Interaction", new Dictionary<string, string?> { ["button"] = "play" }, new DateTime(2024, 2, 2, 0, 0, 0, DateTimeKind.Utc));
        process.Loop.AdvanceSeconds(2);
        process.RunUntilIdle();

        var body = Body(device.EventRequests.Single());
        // The wifi flag belongs to the request and not to an event: at sending time the device is
        // on the carrier network.
        Assert.False((bool)body["wifi"]!);
        // The filter drops the load's warning, which has id 0, so index 0 is the first event the
        // test logged.
        var events = ((JArray)body["events"]!).Cast<JObject>().Where(e => (int)e["id"]! > 0).ToArray();
        var start = events[0];
        // This compares a sequence, so the order of the properties is fixed as well as their
        // names, and a property without a value would still have to be present.
        Assert.Equal(
            ["id", "name", "game_type", "screen_name", "argument_type", "argument_value", "subgame", "payload", "created_at", "app_version", "offline", "session_id"],
            start.Properties().Select(p => p.Name));
        Assert.Equal(("Game_Start", "Classic", "Game_Screen", "game_start_type", "new", "saga", "1.4.0", true, 3),
            ((string)start["name"]!, (string?)start["game_type"], (string?)start["screen_name"], (string?)start["argument_type"],
             (string?)start["argument_value"], (string?)start["subgame"], (string)start["app_version"]!, (bool)start["offline"]!, (int)start["session_id"]!));
        // A comparison of tokens also checks the types: 12 must arrive as a number and true as a
        // boolean, not as text.
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"level\":12,\"ratio\":0.5,\"name\":\"x\",\"flag\":true}"), start["payload"]));
        Assert.Equal("2024-03-01T12:00:00.0000000Z", (string)start["created_at"]!);
        Assert.Equal(("2024-02-02T00:00:00.0000000Z", false, "play"), ((string)events[1]["created_at"]!, (bool)events[1]["offline"]!, (string)events[1]["payload"]!["button"]!));
    }

    /// <summary>
    /// Two waits have to be over before events leave: the init call and the batching delay. They
    /// run side by side, so time spent waiting for the init call counts towards the delay.
    /// </summary>
    [Fact]
    public void Nothing_leaves_before_the_init_call_and_then_the_delay_less_the_wait()
    {
        device.Peer.RefuseConnections();
        var process = device.Start();
        process.Log("Early");
        process.Loop.RunUntil(() => process.Server.IsWaitingToRetry);
        // 5 s is past the 2 s batching delay but short of the 10 s retry of the init call, so the
        // missing init call alone holds the event back.
        process.Loop.AdvanceSeconds(5);
        Assert.Empty(device.EventRequests);
        device.Peer.AcceptConnections();
        process.Loop.AdvanceSeconds(5); // the retry after 10 s succeeds: the 2 s delay has long passed
        process.RunUntilIdle();
        Assert.Single(device.EventRequests);

        // Past the first 20 s of the run the delay is 15 s.
        process.Loop.AdvanceSeconds(15);
        // The run is now 5 + 5 + 15 = 25 s old, so this event gets the longer delay: nothing after
        // 14.9 s, a second request after 15 s.
        process.Log("Later");
        process.Loop.AdvanceSeconds(14.9);
        process.Loop.RunFor(0.02);
        Assert.Single(device.EventRequests);
        process.Loop.AdvanceSeconds(0.1);
        process.RunUntilIdle();
        Assert.Equal(2, device.EventRequests.Count());
    }

    /// <summary>
    /// Both kinds of record wait for an ordinary event and then travel with it. Until then they
    /// must not cause traffic of their own.
    /// </summary>
    [Fact]
    public void A_banner_impression_and_a_lone_warning_start_no_delivery()
    {
        var process = device.Start();
        process.Loop.RunUntil(() => process.Server.InitCallTask.IsCompleted);
        Assert.Equal(["BinaryQueueLoaded"], process.Backend.Events.Select(e => e.Name));
        // The load's warning is in Events, yet the queue counts as empty: a warning alone is not
        // something to deliver.
        Assert.True(process.Backend.QueueIsEmpty);
        Assert.False(process.Backend.SendLoopIsActive);

        process.Log(AnalyticEvents.AdImpressionBanner);
        // 60 s is longer than both the 2 s and the 15 s delay, so a delivery that had been started
        // would have shown by now.
        process.Loop.AdvanceSeconds(60);
        process.Loop.RunFor(0.02);
        Assert.Empty(device.EventRequests);
        // The banner event is written to the file like others, so it would survive a kill even
        // though it starts no delivery.
        Assert.Equal(1, process.FileRecords);

        process.Log("Game_Pause");
        process.Loop.AdvanceSeconds(15);
        process.RunUntilIdle();
        Assert.Equal([0, 1, 2], IdsOf(device.EventRequests.Single()));
        // Three records left memory, two of them from the file.
        Assert.Equal(0, process.FileRecords);
        Assert.Empty(process.Backend.Events);
    }

    /// <summary>
    /// The start itself succeeds, because the failure sits in the stream that Open returns and the
    /// first write through it is that of the first event. From then on the events exist in memory
    /// only, and all three must still reach the server.
    /// </summary>
    [Fact]
    public void A_failed_file_write_drops_the_file_and_the_backend_goes_on_in_memory()
    {
        var process = device.Start(files: new FailingWrites());
        process.Loop.RunUntil(() => process.Server.InitCallTask.IsCompleted);
        process.LogMany(3);
        Assert.Null(process.Backend.Queue);
        Assert.False(File.Exists(device.QueuePath));
        // Single also proves that the failure is reported once: after the first failed write there
        // is no queue left for the other two events to fail on.
        var warning = process.Backend.Events.Single(e => e.Name == "Analytics_SaveQueue_Exception");
        Assert.Equal(("System.IO.IOException", "disk full", "8"),
            ((string?)warning.Payload!["exception"], (string?)warning.Payload["exception_message"], (string?)warning.Payload["bq_version"]));
        Assert.StartsWith("bufferSize: 102400 firstElementStart: 40", (string?)warning.Payload["debug_data_init"], StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Warning, "[HRLSDK][Analytics] Writing the analytics queue file failed"));

        process.Loop.AdvanceSeconds(2);
        process.RunUntilIdle();
        Assert.Equal([1L, 2, 3], device.Log.Ids);
        Assert.Equal(["BinaryQueueLoaded", "Analytics_SaveQueue_Exception"], device.Log.Warnings.Select(w => (string)w["name"]!));
        Assert.False(File.Exists(device.QueuePath));
        process.Kill();

        // The next start makes a new file.
        var next = device.Start(startServer: false);
        // This start uses the ordinary files again. 102440 bytes are the 40 bytes of header and
        // the 102400 of the ring.
        Assert.Equal(102440, new FileInfo(device.QueuePath).Length);
        next.Log("Again");
        Assert.Equal(1, next.FileRecords);
    }

    [Fact]
    public void A_slow_save_is_reported_once_per_process()
    {
        var process = device.Start(startServer: false);
        var milliseconds = 0L;
        // Every reading is 150 ms after the one before, so each save seems to take 150 ms. All
        // three are slow, but one warning is expected.
        process.Backend.ElapsedMilliseconds = () => milliseconds += 150;
        process.LogMany(3);
        var slow = process.Backend.Events.Where(e => e.Name == "Analytics_SaveQueue_TooMuchTime").ToArray();
        var warning = Assert.Single(slow);
        // The count of 2 is the state at the first slow save: the load's warning and the first
        // event.
        Assert.Equal(("150", "2"), ((string?)warning.Payload!["ms"], (string?)warning.Payload["event_count"]));
        // A slow save is still a complete one, so all three events are in the file.
        Assert.Equal(3, process.FileRecords);
    }

    // The server starts; once its init call is over and the batching delay has passed, everything leaves.
    private static void Deliver(AppProcess process)
    {
        // Meant for a process started with startServer: false, so that a test can fill and inspect
        // the queue before anything is able to leave.
        process.StartServer();
        process.Loop.RunUntil(() => process.Server.InitCallTask.IsCompleted);
        // 3 s is enough for the 2 s batching delay at the start of a run.
        process.Loop.AdvanceSeconds(3);
        process.RunUntilIdle();
    }

    // Every few events a payload of no entries (sent as an empty object) and one with none (sent as null).
    private static void LogMixed(AppProcess process, EventParameters parameters, int from, int count)
    {
        // The index decides the form of the payload, and the order of the two tests matters. For i
        // = 38 both match (38 % 7 = 3 and 38 % 11 = 5) and the empty payload wins.
        // AssertDeliveredInOrderOnce repeats the same tests in the same order, so both must be
        // changed together.
        for (var i = from; i < from + count; i++)
        {
            if (i % 7 == 3) process.Analytics.LogEvent("Level_Step", parameters.Clear());
            else if (i % 11 == 5) process.Analytics.LogEvent(new Event { Name = "Level_Step", ArgumentType = "n", ArgumentValue = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            else process.Log("Level_Step", i);
        }
    }

    /// <summary>
    /// The expected list contains a 0 wherever a warning should stand, so the place of the warnings
    /// is checked along with the order of the events. The parameter count is the number of events
    /// alone, without warnings.
    /// </summary>
    private void AssertDeliveredInOrderOnce(IEnumerable<long> expected, int count)
    {
        var received = device.Log;
        Assert.Equal(expected, received.Batches.SelectMany(b => b));
        // The last batch takes what remains, so it is the one batch that may be smaller than 50.
        Assert.All(received.Batches.SkipLast(1), b => Assert.Equal(50, b.Count));
        Assert.Empty(received.Duplicates);
        Assert.Empty(device.Peer.SchemaViolations);
        for (var i = 0; i < count; i++)
        {
            // Ids start at 1, so the event logged with index i is found under i + 1.
            var payload = received.Events[i + 1]["payload"]!;
            if (i % 7 == 3) Assert.Equal(JTokenType.Object, payload.Type);
            if (i % 7 == 3) Assert.Empty((JObject)payload);
            else if (i % 11 == 5) Assert.Equal(JTokenType.Null, payload.Type);
            else Assert.Equal(i, (int)payload["n"]!);
        }
    }

    /// <summary>
    /// Offline, memory keeps only a bounded part of the undelivered events; the rest wait in the queue file (which
    /// holds them all) and are read back as the ones before them leave. What leaves is what an unbounded queue sends:
    /// every event once, in order, in batches of 50, a payload of no entries still an empty object, and a warning
    /// recorded while events waited in the file in its place among them.
    /// </summary>
    [Fact]
    public void Events_past_the_memory_bound_wait_in_the_file_and_leave_in_order_once_with_a_warning_in_its_place()
    {
        var process = device.Start(startServer: false);
        SDK.Settings.DebugLogsEnabled = false;
        var parameters = new EventParameters(2);
        LogMixed(process, parameters, 0, 600);
        // The warning below has to be recorded while events wait in the file only. Without this
        // check the test could pass without ever reaching that state.
        Assert.True(process.Backend.EventsKept.FileOnly > 0);
        var slow = true;
        var milliseconds = 0L;
        // While slow is set, each reading adds 150 ms, so one save appears slow. Afterwards the
        // clock stands still and every save takes 0 ms, which places the warning right behind
        // event 601.
        process.Backend.ElapsedMilliseconds = () => slow ? milliseconds += 150 : milliseconds;
        LogMixed(process, parameters, 600, 1);
        slow = false;
        LogMixed(process, parameters, 601, 899);

        var (inMemory, fileOnly) = process.Backend.EventsKept;
        // 600 + 1 + 899 events and two warnings, the load's and that of the slow save.
        Assert.Equal(1502, process.Backend.Events.Count);
        Assert.Equal(1500, process.FileRecords);
        Assert.True(fileOnly >= 1000, fileOnly + " records in the file only");
        // The one taken off is the load's warning, which is counted in memory. The slow save's
        // warning is in neither number, although Events.Count includes it.
        Assert.Equal(1500, fileOnly + inMemory - 1);
        // The buffer keeps its first size after 1500 events, which shows that the memory bound
        // holds for the serialized bytes too.
        Assert.Equal(StatQueue.InitialBufferBytes, process.Backend.EventBufferBytes);

        Deliver(process);
        // The load's warning goes first, then events 1 to 601, the warning of the slow save, and
        // events 602 to 1500. Range takes a start and a count, hence 602 and 899.
        var expected = new List<long> { 0 };
        expected.AddRange(Enumerable.Range(1, 601).Select(i => (long)i));
        expected.Add(0);
        expected.AddRange(Enumerable.Range(602, 899).Select(i => (long)i));
        AssertDeliveredInOrderOnce(expected, 1500);
        Assert.Equal(["BinaryQueueLoaded", "Analytics_SaveQueue_TooMuchTime"], device.Log.Warnings.Select(w => (string)w["name"]!));
        // 602 is the load's warning and the 601 events logged so far, so events that are in the
        // file only are counted as well.
        Assert.Equal("602", (string)device.Log.Warnings[1]["payload"]!["event_count"]!);
        Assert.Equal(0, process.FileRecords);
        Assert.Equal(StatQueue.InitialBufferBytes, process.Backend.EventBufferBytes);
    }

    /// <summary>
    /// A start with more undelivered events in the file than memory keeps reads them all (the counter covers every id)
    /// but keeps only the first ones; all leave in order once, the load's warning behind them as before.
    /// </summary>
    [Fact]
    public void A_start_with_a_long_queue_file_keeps_part_of_it_in_memory_and_delivers_all_of_it_in_order()
    {
        // The first process stays offline, so all 710 events are still in the file when it is
        // killed.
        device.Peer.RefuseConnections();
        var first = device.Start();
        SDK.Settings.DebugLogsEnabled = false;
        LogMixed(first, new EventParameters(2), 0, 710);
        first.Kill();

        device.Peer.AcceptConnections();
        var second = device.Start(startServer: false);
        // The counter must cover records that were read but not kept in memory. Otherwise new
        // events would reuse their ids.
        Assert.Equal(710, second.Backend.EventCounter);
        var (inMemory, fileOnly) = second.Backend.EventsKept;
        Assert.True(fileOnly > 0);
        // The load's warning stands behind the events and is in neither number, so the sum is
        // exactly the 710 records of the file.
        Assert.Equal(710, inMemory + fileOnly);
        Deliver(second);
        // Empty payloads read from a file come back as none, as a record read from the file always has.
        var received = device.Log;
        // AssertDeliveredInOrderOnce does not fit here, because it expects an empty object where a
        // payload read from the file comes back as none. The ids and their order are compared
        // instead, with the load's warning as the last 0.
        Assert.Equal(Enumerable.Range(1, 710).Select(i => (long)i).Append(0), received.Batches.SelectMany(b => b));
        Assert.Empty(received.Duplicates);
        Assert.Equal(0, second.FileRecords);
    }

    /// <summary>
    /// A failed write while events wait in the file only brings them back into memory before the file is given up:
    /// none is lost, and the failure's warning follows the event whose write failed.
    /// </summary>
    [Fact]
    public void A_failed_write_while_events_wait_in_the_file_brings_them_back_into_memory_and_loses_none()
    {
        var files = new WritesThatFailOnRequest();
        var process = device.Start(startServer: false, files: files);
        SDK.Settings.DebugLogsEnabled = false;
        var parameters = new EventParameters(2);
        LogMixed(process, parameters, 0, 600);
        Assert.True(process.Backend.EventsKept.FileOnly > 0);
        // Reads keep working after this point, and the backend needs them to bring back the events
        // that are in the file only. The event with index 600, id 601, is the first whose write
        // fails.
        files.Fail = true;
        LogMixed(process, parameters, 600, 3);
        Assert.Null(process.Backend.Queue);
        // 605 is 603 events and two warnings, now all in memory. Events 602 and 603 were logged
        // after the file had been given up.
        Assert.Equal((605, 0), process.Backend.EventsKept);

        Deliver(process);
        var expected = new List<long> { 0 };
        expected.AddRange(Enumerable.Range(1, 601).Select(i => (long)i));
        expected.Add(0);
        expected.AddRange([602, 603]);
        AssertDeliveredInOrderOnce(expected, 603);
        Assert.Equal(["BinaryQueueLoaded", "Analytics_SaveQueue_Exception"], device.Log.Warnings.Select(w => (string)w["name"]!));
        Assert.False(log.Contains("lost"));
    }

    /// <summary>
    /// Lets a test build up a queue file normally and break it at a moment of its choice. The open
    /// stream keeps a reference to this object and asks for Fail at each write, so the switch also
    /// works on a stream opened earlier.
    /// </summary>
    private sealed class WritesThatFailOnRequest : BinaryQueueFiles
    {
        public bool Fail { get; set; }

        public override Stream Open(string path) => new Switched(base.Open(path), this);

        private sealed class Switched(Stream inner, WritesThatFailOnRequest owner) : Stream
        {
            public override bool CanRead => true;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            public override void SetLength(long value) => inner.SetLength(value);

            /// <summary>
            /// The check comes before the inner write, so a failed write leaves no part of the
            /// record in the file.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (owner.Fail) throw new IOException("disk full");
                inner.Write(buffer, offset, count);
            }

            /// <summary>
            /// Closing the inner stream releases the file, which has to happen before it can be
            /// deleted on every platform.
            /// </summary>
            protected override void Dispose(bool disposing)
            {
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>
    /// Fails from the first write on, unlike WritesThatFailOnRequest, and refuses changes of length
    /// too. Reading works as usual, so an existing file can still be opened and checked.
    /// </summary>
    private sealed class FailingWrites : BinaryQueueFiles
    {
        public override Stream Open(string path) => new NoWrites(base.Open(path));

        private sealed class NoWrites(Stream inner) : Stream
        {
            public override bool CanRead => true;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            public override void SetLength(long value) => throw new IOException("disk full");
            public override void Write(byte[] buffer, int offset, int count) => throw new IOException("disk full");

            protected override void Dispose(bool disposing)
            {
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>
    /// MemberData looks for its source in the test class, so the cases of the queue's own tests are
    /// passed on from here. There they show that the queue refuses the file, here what the backend
    /// does after the refusal.
    /// </summary>
    public static TheoryData<string, long[], long> DamagedFiles() => AnalyticsQueueFileTests.DamagedHeaders();

    /// <summary>
    /// The backend must replace the file with one of the standard size, whatever size the damaged
    /// header claims. It reports the damage in place of the usual load warning and goes on storing
    /// events.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_queue_file_is_given_up_for_a_new_one_without_growth(string what, long[] header, long length)
    {
        // This start must come first: without a stored version the file would be deleted as an
        // older format, and its damage would not be noticed.
        device.Start(startServer: false).Kill(); // the version key is in place
        AnalyticsQueueFileTests.WriteFile(device.QueuePath, header, length);

        var process = device.Start(startServer: false);
        Assert.Equal(102440, new FileInfo(device.QueuePath).Length);
        Assert.Equal((0, 102400L), (process.FileRecords, process.Backend.Queue!.BufferSize));
        var warning = Assert.Single(process.Backend.Events);
        Assert.Equal("Analytics_LoadQueue_Exception", warning.Name);
        Assert.Equal("System.IO.InvalidDataException", warning.Payload!["exception"]);
        Assert.True(log.Contains(LogLevel.Warning, "[HRLSDK][Analytics] The analytics queue file could not be read"), what);
        process.Log("After");
        Assert.Equal(1, process.FileRecords);
    }

    [Fact]
    public void A_record_that_does_not_read_keeps_the_records_before_it_and_the_damaged_file_aside()
    {
        var first = device.Start(startServer: false);
        first.LogMany(2);
        // The queue does not look inside a record, so it stores this one without complaint and the
        // error appears at the next load. 200 has its high bit set, so BinaryReader expects
        // another byte of the length, finds the end of the record and throws EndOfStreamException.
        first.Backend.Queue!.Add([6, 0, 200]); // a name longer than the record
        first.Kill();
        // Taken after the kill and before the next start, to prove that the copy kept aside is the
        // damaged file byte for byte.
        var damaged = File.ReadAllBytes(device.QueuePath);

        var process = device.Start(startServer: false);
        // The two records that read are queued again and are in the new file; the warning about the damage goes first.
        Assert.Equal(2, process.FileRecords);
        Assert.Equal(["Analytics_LoadQueue_Exception", "Level_Step", "Level_Step"], process.Backend.Events.Select(e => e.Name));
        Assert.Equal("System.IO.EndOfStreamException", process.Backend.Events.First().Payload!["exception"]);
        // The full name is needed because the method DamagedFiles of this class hides the type of
        // the same name.
        var aside = Assert.Single(Platform.Storage.DamagedFiles.KeptFor(device.QueuePath));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(log.Contains(LogLevel.InvalidData, Path.GetFileName(device.QueuePath)));
    }

    /// <summary>
    /// The version is kept in the preferences and not in the file. A missing key reads as 0 and is
    /// treated like an old version, and in every case the key holds 8 after the load.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void A_file_of_an_older_record_format_is_deleted_at_load(int storedVersion, bool kept)
    {
        var first = device.Start(startServer: false);
        first.LogMany(2);
        // The first start has already stored the current version, so it is overwritten here and
        // saved before the kill, which would lose an unsaved change.
        PlayerPrefs.SetInt(HarborlinAnalyticsTracker.BinaryQueueVersionPrefsKey, storedVersion);
        first.Prefs.Save();
        first.Kill();

        var process = device.Start(startServer: false);
        Assert.Equal(kept ? 2 : 0, process.FileRecords);
        Assert.Equal(8, PlayerPrefs.GetInt(HarborlinAnalyticsTracker.BinaryQueueVersionPrefsKey));
    }
}
