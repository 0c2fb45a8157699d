using System.Globalization;
using System.Text.RegularExpressions;
using GameServerPeer;
using Harborlin.Analytics;
using Platform;
using Xunit;

namespace Harborlin.Tests.Analytics;

/// <summary>
/// The event backend writes each event straight into its record form (a reused buffer in memory and the queue file).
/// What it stores and sends must be byte for byte what a record built as an object (<see cref="Stat"/>, the form
/// records read from the file take) stores and sends for the same event.
/// </summary>
[Collection("Global")]
public sealed partial class AnalyticsRecordTests : IDisposable
{
    private const string EventsPath = GamePeer.ApiPrefix + GamePeer.EventsLogPath;

    public void Dispose() => StaticState.ResetAll();

    private enum Shade { Red }

    private sealed class Shown
    {
        public override string ToString() => "shown";
    }

    private sealed class Nameless
    {
        public override string? ToString() => null;
    }

    /// <summary>The events of the comparison: every payload form and value type, nulls, times of each kind.</summary>
    public static TheoryData<string> Cases() => new(
        "no payload", "empty object payload", "empty text payload", "object payload of every type", "text payload with a null",
        "typed parameters of every type", "typed parameters set twice", "numbered texts", "empty typed parameters", "all fields and a local time",
        "a time without a kind", "a name made of other letters");

    private static (Event Event, DateTime? Time) Case(string name)
    {
        var parameters = new EventParameters(2);
        var e = new Event { Name = "Level_Step" };
        DateTime? time = null;
        switch (name)
        {
            case "empty object payload": e.PayloadObject = new(); break;
            case "empty text payload": e.PayloadString = new(); break;
            case "object payload of every type":
                e.PayloadObject = new()
                {
                    ["i"] = 7, ["l"] = -8L, ["f"] = 1.5f, ["d"] = 0.1 + 0.2, ["m"] = 1.50m, ["b"] = true, ["y"] = (byte)9, ["s"] = "text",
                    ["n"] = null, ["e"] = Shade.Red, ["o"] = new Shown(), ["z"] = new Nameless(), ["u"] = (short)3, ["t"] = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc),
                };
                break;
            case "text payload with a null": e.PayloadString = new() { ["a"] = "x", ["b"] = null, ["c"] = "ü€" }; break;
            case "typed parameters of every type":
                e.Parameters = parameters.Set("time", 1234.5678).Set("http_code", 0).Set("count", 3).Set("time_from_startup", 1234567890123L)
                    .Set("f", -0.25f).Set("m", 2.500m).Set("b", false).Set("y", (byte)255).Set("s", "grün").Set("n", (string?)null)
                    .SetText("level", -41).SetText("max", int.MinValue);
                break;
            case "typed parameters set twice":
                e.Parameters = parameters.Set("a", 1).Set("b", "x").Set("a", "again").SetText("b", 12);
                break;
            case "numbered texts":
                // A creative id, an empty prefix, the smallest number, texts whose UTF-8 length takes two bytes (one past
                // the room the writer encodes in on its stack).
                e.Parameters = parameters.SetText("creative_id", "max-rewarded-", 12).SetText("zero", "", 0).SetText("n", "n", long.MinValue)
                    .SetText("long", new string('\u00fc', 70) + "-", int.MaxValue).SetText("longer", new string('\u00e9', 200), 7)
                    .SetText("creative_id", "max-interstitial-", 3);
                break;
            case "empty typed parameters": e.Parameters = parameters.Clear(); break;
            case "all fields and a local time":
                e = new Event
                {
                    Name = "Screen_Interaction", GameType = "daily_challenge", ScreenName = "scrapbook", ArgumentType = "screen_element", ArgumentValue = "up",
                    Subgame = "classic", Parameters = parameters.SetText("game_config_id", 12),
                };
                time = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local).AddTicks(1234567);
                break;
            case "a time without a kind": time = new DateTime(2023, 12, 31, 23, 59, 59, DateTimeKind.Unspecified).AddTicks(1); break;
            case "a name made of other letters": e.Name = "Événement_ß"; break;
        }
        return (e, time);
    }

    // A record as an object, field for field what the backend records for the event.
    private static Stat AsObject(Event e, DateTime? time, HarborlinAnalyticsTracker backend)
    {
        Dictionary<string, object?>? payload = null;
        if (e.PayloadObject is { } objects)
        {
            payload = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (key, value) in objects) payload[key] = BinaryExtensions.IsTyped(value) ? value : Convert.ToString(value, CultureInfo.InvariantCulture);
        }
        else if (e.PayloadString is { } texts) payload = texts.ToDictionary(p => p.Key, p => (object?)p.Value, StringComparer.Ordinal);
        else if (e.Parameters is { } parameters) payload = parameters.ToDictionary();
        return new Stat
        {
            Name = e.Name, Payload = payload, AppVersion = AppInfo.Version, CreatedAt = (time ?? Clock.UtcNow).ToString("O", CultureInfo.InvariantCulture),
            Offline = NetworkReachability.Current == Reachability.NotReachable, SessionNumber = SDK.Stats.SessionCount, GameType = e.GameType,
            ScreenName = e.ScreenName, ArgumentType = e.ArgumentType, ArgumentValue = e.ArgumentValue, Subgame = e.Subgame, Id = backend.IncrementEventCounter(),
        };
    }

    [GeneratedRegex("\"token\":\"[^\"]*\"")]
    private static partial Regex Token();

    [GeneratedRegex(",?\\{\"id\":0,\"name\":\"BinaryQueueLoaded\"[^{]*\\{[^}]*\\}[^}]*\\}")]
    private static partial Regex LoadWarning();

    // Logs the case twice (so ids differ from the first), returns the queue file's bytes, the records in memory as
    // their binary form, and the delivered body.
    private static (byte[] File, byte[][] Memory, string Body) Run(string name, bool asObjects)
    {
        using var device = new BackendDevice();
        using var process = device.Start(startServer: false);
        for (var i = 0; i < 2; i++)
        {
            var (e, time) = Case(name);
            if (asObjects) _ = process.Backend.EnqueueStat(AsObject(e, time, process.Backend));
            else process.Analytics.LogEvent(e, time);
        }
        var memory = process.Backend.Events.Where(s => !s.WarningEvent).Select(s => s.Serialize().ToArray()).ToArray();
        byte[] file;
        using (var stream = new FileStream(device.QueuePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            file = new byte[stream.Length];
            stream.ReadExactly(file);
        }
        process.StartServer();
        process.Loop.RunUntil(() => process.Server.InitCallTask.IsCompleted);
        process.Loop.AdvanceSeconds(3);
        process.RunUntilIdle();
        // The load's warning (with the time the load took) is not one of the events compared.
        var body = LoadWarning().Replace(Token().Replace(Assert.Single(device.Peer.RequestsTo(EventsPath)).BodyText, "\"token\":\"\""), "");
        return (file, memory, body);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_event_is_stored_and_sent_byte_for_byte_as_its_record_made_as_an_object(string name)
    {
        var expected = Run(name, asObjects: true);
        var actual = Run(name, asObjects: false);
        Assert.Equal(expected.Memory, actual.Memory);
        Assert.Equal(expected.File, actual.File);
        Assert.Equal(expected.Body, actual.Body);
        Assert.Equal(2, Regex.Count(actual.Body, "\"id\":[1-9]"));
    }

    /// <summary>
    /// Once warm, logging an event (typed parameters, texts, none) costs the main thread nothing: no payload copy, no
    /// record object, no time text; the memory buffer keeps its size while the records fit, though many more have
    /// passed through it.
    /// </summary>
    [Fact]
    public void Logging_an_event_allocates_nothing_once_warm_and_the_buffer_is_reused_as_records_leave()
    {
        using var device = new BackendDevice();
        using var process = device.Start();
        SDK.Settings.DebugLogsEnabled = false;
        var parameters = new EventParameters(5);
        var texts = new Dictionary<string, string?> { ["game_config_id"] = "12" };
        void LogThree(int i)
        {
            process.Analytics.LogEvent("Init_Call_Completed", parameters.Clear().Set("time", i * 1.5).Set("http_code", 0).Set("count", i).Set("time_from_startup", 10L * i));
            process.Analytics.LogEvent(new Event { Name = "Screen_Interaction", ArgumentType = "screen_element", ArgumentValue = "up", PayloadString = texts });
            process.Analytics.LogEvent(new Event { Name = "Screen_Interaction", ArgumentType = "screen_element", ArgumentValue = "down" });
        }

        for (var round = 0; round < 40; round++)
        {
            for (var i = 0; i < 30; i++) LogThree(i);
            process.Loop.AdvanceSeconds(16);
            process.RunUntilIdle();
        }
        Assert.Equal(StatQueue.InitialBufferBytes, process.Backend.EventBufferBytes);
        Assert.Equal(3600, device.Log.Ids.Count(id => id > 0));

        // The first event after a delivery starts the next one (its waits are made then, once a delivery).
        LogThree(0);
        Assert.True(process.Backend.SendLoopIsActive);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) LogThree(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(63, process.FileRecords);
    }

    /// <summary>
    /// The first record of a session that is larger than every one before it (an ad's first load event, about 500 B)
    /// costs nothing while it fits the room the backend makes for records at its start; one beyond it still logs.
    /// </summary>
    [Fact]
    public void A_first_larger_record_within_the_record_room_costs_nothing()
    {
        using var device = new BackendDevice();
        using var process = device.Start();
        SDK.Settings.DebugLogsEnabled = false;
        var parameters = new EventParameters(17);
        var value = new string('v', 80);
        void Log(int entries)
        {
            parameters.Clear();
            for (var i = 0; i < entries; i++) parameters.Set(Keys[i], value);
            process.Analytics.LogEvent("Ad_Request_Success_Rewarded", parameters.SetText("creative_id", "max-rewarded-", entries));
        }

        Log(1);
        Log(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Log(16); // about 1.6 KB
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var records = process.FileRecords;
        parameters.Clear();
        for (var i = 0; i < 16; i++) parameters.Set(Keys[i], value + value);
        process.Analytics.LogEvent("Ad_Request_Success_Rewarded", parameters); // about 3 KB: past the room
        Assert.Equal(records + 1, process.FileRecords);
    }

    private static readonly string[] Keys = Enumerable.Range(0, 16).Select(i => "key_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private sealed class Keeper : AnalyticsTracker
    {
        public List<Event> Kept { get; } = new();
        public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null) => Kept.Add(analyticsEvent);
    }

    /// <summary>
    /// A tracker that keeps what it is given never sees the typed parameters the caller fills again: the trackers that
    /// keep events share one dictionary of their values, boxed as their own types.
    /// </summary>
    [Fact]
    public void A_tracker_keeping_events_holds_its_own_payload_that_later_parameters_do_not_change()
    {
        StaticState.ResetAll();
        var first = new Keeper();
        var second = new Keeper();
        var analytics = new TrackerTable(first, second);
        analytics.Init();
        var parameters = new EventParameters(1);
        analytics.LogEvent("Init_Call_Completed", parameters.Set("time", 2.5).Set("count", 1).Set("time_from_startup", 3L).SetText("level", 4));
        analytics.LogEvent("Init_Call_Completed", parameters.Clear().Set("count", 2).Set("error", "x"));
        parameters.Clear().Set("count", 3);

        var kept = first.Kept[0];
        Assert.Null(kept.Parameters);
        Assert.Same(kept.PayloadObject, second.Kept[0].PayloadObject);
        Assert.Equal(new Dictionary<string, object?> { ["time"] = 2.5, ["count"] = 1, ["time_from_startup"] = 3L, ["level"] = "4" }, kept.PayloadObject);
        Assert.Equal([typeof(double), typeof(int), typeof(long), typeof(string)], kept.PayloadObject!.Values.Select(v => v!.GetType()));
        Assert.Equal(new Dictionary<string, object?> { ["count"] = 2, ["error"] = "x" }, first.Kept[1].PayloadObject);

        // Texts only: a text dictionary, as a caller building texts gives.
        analytics.LogEvent("Screen_Interaction", parameters.Clear().SetText("game_config_id", 8).Set("state", (string?)null));
        parameters.Clear().SetText("game_config_id", 9);
        Assert.Null(first.Kept[2].PayloadObject);
        Assert.Equal(new Dictionary<string, string?> { ["game_config_id"] = "8", ["state"] = null }, first.Kept[2].PayloadString);
    }

    /// <summary>
    /// Records read out of the backend keep their values while the buffer behind them is reused: after deliveries,
    /// when the records still kept move to its front, and when it grows for records larger than its room.
    /// </summary>
    [Fact]
    public void Records_read_out_stay_as_they_were_when_the_buffer_behind_them_is_reused_moved_and_grown()
    {
        using var device = new BackendDevice();
        using var process = device.Start();
        process.Loop.RunUntil(() => process.Server.InitCallTask.IsCompleted);
        var parameters = new EventParameters();
        var big = new string('x', 5000);
        var early = new List<(Stat Stat, byte[] Bytes)>();
        for (var round = 0; round < 6; round++)
        {
            for (var i = 0; i < 70; i++) process.Analytics.LogEvent("Level_Step", parameters.Clear().Set("n", round * 70 + i).Set("text", i % 7 == 0 ? big : "short"));
            foreach (var stat in process.Backend.Events.Where(s => !s.WarningEvent).Take(3)) early.Add((stat, stat.Serialize().ToArray()));
            // One batch of 50 leaves; the records behind it stay, and the next round's move to the front of the buffer.
            var delivered = device.Peer.RequestsTo(EventsPath).Count();
            process.Loop.AdvanceSeconds(16);
            process.Loop.RunUntil(() => device.Peer.RequestsTo(EventsPath).Count() > delivered && process.Backend.Events.Count < 70 + round * 20);
        }
        Assert.True(process.Backend.EventBufferBytes > StatQueue.InitialBufferBytes);
        Assert.All(early, e => Assert.Equal(e.Bytes, e.Stat.Serialize().ToArray()));

        process.RunUntilIdle();
        var sent = device.Peer.RequestsTo(EventsPath)
            .SelectMany(r => (Newtonsoft.Json.Linq.JArray)Newtonsoft.Json.Linq.JObject.Parse(r.BodyText)["events"]!)
            .Where(e => (int)e["id"]! > 0)
            .Select(e => ((int)e["id"]!, (int)e["payload"]!["n"]!, ((string)e["payload"]!["text"]!).Length))
            .ToArray();
        Assert.Equal(Enumerable.Range(0, 420).Select(n => (n + 1, n, n % 70 % 7 == 0 ? 5000 : 5)), sent);
        Assert.Empty(device.Peer.SchemaViolations);
    }
}
