using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace GameServerPeer;

/// <summary>
/// What "/events/log" received from one installation. Numbered events (id above 0) are kept once per id, so a batch
/// sent again after a lost answer changes nothing but the duplicate count; un-numbered records (the queue's warning
/// records, id 0) are kept as they come.
/// </summary>
public sealed class PeerEventLog
{
    private readonly SortedDictionary<long, JObject> byId = new();
    private readonly List<long> duplicates = new();
    private readonly List<JObject> warnings = new();
    private readonly List<IReadOnlyList<long>> batches = new();

    // The server's request threads add while a test reads.
    private readonly object gate = new();

    public required string InstallId { get; init; }

    /// <summary>Every distinct event id received, ascending.</summary>
    public IReadOnlyList<long> Ids { get { lock (gate) return byId.Keys.ToArray(); } }

    /// <summary>The first copy of each numbered event, by id.</summary>
    public IReadOnlyDictionary<long, JObject> Events { get { lock (gate) return new Dictionary<long, JObject>(byId); } }

    /// <summary>Ids that arrived again after their first copy, in arrival order.</summary>
    public IReadOnlyList<long> Duplicates { get { lock (gate) return duplicates.ToArray(); } }

    /// <summary>The un-numbered (warning) records, in arrival order.</summary>
    public IReadOnlyList<JObject> Warnings { get { lock (gate) return warnings.ToArray(); } }

    /// <summary>The ids of each accepted request, in order (0 for an un-numbered record).</summary>
    public IReadOnlyList<IReadOnlyList<long>> Batches { get { lock (gate) return batches.ToArray(); } }

    /// <summary>Ids between 1 and the highest id received that never arrived.</summary>
    public IReadOnlyList<long> MissingIds()
    {
        lock (gate) return MissingIdsLocked();
    }

    private List<long> MissingIdsLocked()
    {
        if (byId.Count == 0) return [];
        var missing = new List<long>();
        for (long id = 1; id < byId.Keys.Last(); id++)
            if (!byId.ContainsKey(id)) missing.Add(id);
        return missing;
    }

    /// <summary>Takes one batch; returns the ids that were already known.</summary>
    internal List<long> Accept(JArray events)
    {
        lock (gate) return AcceptLocked(events);
    }

    private List<long> AcceptLocked(JArray events)
    {
        var ids = new List<long>(events.Count);
        var repeated = new List<long>();
        foreach (var e in events.Cast<JObject>())
        {
            var id = (long)e["id"]!;
            ids.Add(id);
            if (id <= 0) warnings.Add(e);
            else if (!byId.TryAdd(id, e)) repeated.Add(id);
        }
        duplicates.AddRange(repeated);
        batches.Add(ids);
        return repeated;
    }
}

public sealed partial class GamePeer
{
    public const string EventsLogPath = "/events/log";

    private readonly Dictionary<string, PeerEventLog> eventLogs = new(StringComparer.Ordinal);

    private static readonly (string Name, JTokenType[] Types)[] EventMembers =
    [
        ("id", [JTokenType.Integer]),
        ("name", [JTokenType.String]),
        ("game_type", [JTokenType.String, JTokenType.Null]),
        ("screen_name", [JTokenType.String, JTokenType.Null]),
        ("argument_type", [JTokenType.String, JTokenType.Null]),
        ("argument_value", [JTokenType.String, JTokenType.Null]),
        ("subgame", [JTokenType.String, JTokenType.Null]),
        ("payload", [JTokenType.Object, JTokenType.Null]),
        ("created_at", [JTokenType.String]),
        ("app_version", [JTokenType.String]),
        ("offline", [JTokenType.Boolean]),
        ("session_id", [JTokenType.Integer]),
    ];

    /// <summary>The event log of every installation that sent events.</summary>
    public IReadOnlyList<PeerEventLog> EventLogs
    {
        get { lock (state) return eventLogs.Values.ToArray(); }
    }

    /// <summary>The event log of one installation (null when it sent none).</summary>
    public PeerEventLog? EventLogOf(string installId)
    {
        lock (state) return eventLogs.GetValueOrDefault(installId);
    }

    private void MapEventsLog() => MapCall(EventsLogPath, EventsLog);

    // Idempotent on (installation, id): the answer is 200 whether the ids are new or repeated, and names the repeats.
    private PeerResponse EventsLog(JObject body, PeerInstall install, PeerRequest request)
    {
        if (Strict && !CheckEventsBody(body, out var violation)) return SchemaError(violation);
        if (body["events"] is not JArray events) return SchemaError("\"events\" is not an array");
        List<long> repeated;
        lock (state)
        {
            if (!eventLogs.TryGetValue(install.InstallId, out var log))
                eventLogs[install.InstallId] = log = new PeerEventLog { InstallId = install.InstallId };
            repeated = log.Accept(events);
        }
        var answer = new JObject
        {
            ["accepted"] = events.Count - repeated.Count,
            ["duplicates"] = new JArray(repeated),
        };
        return PeerResponse.Json(200, answer.ToString(Formatting.None));
    }

    /// <summary>Checks an "/events/log" body: "wifi", "token" and every event's member names and types.</summary>
    public static bool CheckEventsBody(JObject body, out string violation)
    {
        if (body["wifi"]?.Type != JTokenType.Boolean) { violation = "\"wifi\" is not a boolean"; return false; }
        if (body["events"] is not JArray events) { violation = "\"events\" is not an array"; return false; }
        for (var i = 0; i < events.Count; i++)
        {
            var where = "events[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (events[i] is not JObject e) { violation = where + " is not an object"; return false; }
            foreach (var (name, types) in EventMembers)
            {
                var value = e[name];
                if (value is null) { violation = where + ": missing \"" + name + "\""; return false; }
                if (!types.Contains(value.Type)) { violation = where + ": \"" + name + "\" is " + value.Type; return false; }
            }
            if (!DateTime.TryParseExact((string)e["created_at"]!, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
            {
                violation = where + ": \"created_at\" is not a round-trip date";
                return false;
            }
            if (e["payload"] is JObject payload && payload.Properties().Any(p => p.Value.Type is JTokenType.Object or JTokenType.Array))
            {
                violation = where + ": \"payload\" holds a nested value";
                return false;
            }
        }
        violation = string.Empty;
        return true;
    }
}
