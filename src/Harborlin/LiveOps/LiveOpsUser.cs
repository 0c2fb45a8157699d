using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;

namespace Harborlin.LiveOps;

/// <summary>
/// Who the user is for the live-operations server and what it has not yet acknowledged: the install id, the account
/// id ("HRL_LiveOps_UsedId"), the pending attributes ("HRL_LiveOps_Attributes", a JSON object kept until a call that
/// carried them succeeds) and the trigger queue with its file "LiveOps/trigger_queue.json" in the data folder.
/// </summary>
public sealed class LiveOpsUser
{
    public const string UserIdPrefsKey = "HRL_LiveOps_UsedId";
    public const string AttributesPrefsKey = "HRL_LiveOps_Attributes";
    public const string TriggerQueueRelativePath = "LiveOps/trigger_queue.json";

    private readonly string triggerQueueFilePath;
    private readonly ILiveOpsLogger logger;
    private readonly OrderedDictionary<string, object?> attributes;
    private readonly Queue<TriggerRequest> triggerRequestQueue = new();
    private readonly Queue<LiveOpsRequest.Trigger> triggerQueue = new();
    private string userId;
    private Shop? shop;

    public LiveOpsUser(ILiveOpsLogger logger)
    {
        triggerQueueFilePath = Path.Combine(DataFolder.Path, TriggerQueueRelativePath);
        userId = PlayerPrefs.HasKey(UserIdPrefsKey) ? PlayerPrefs.GetString(UserIdPrefsKey) : string.Empty;
        attributes = ReadAttributes();
        foreach (var trigger in TriggerQueueFile.Load(triggerQueueFilePath))
        {
            triggerQueue.Enqueue(trigger);
            triggerRequestQueue.Enqueue(new TriggerRequest());
        }
        this.logger = logger;
    }

    public string TriggerQueueFilePath => triggerQueueFilePath;

    public string? InstallId { get; set; }

    /// <summary>The account id; the empty string until the account is known. A different id drops the pending attributes.</summary>
    public string UserId
    {
        get => userId;
        set
        {
            value ??= string.Empty;
            if (userId.Length > 0 && !string.Equals(userId, value, StringComparison.Ordinal))
            {
                attributes.Clear();
                SaveAttributes();
            }
            userId = value;
            PlayerPrefs.SetString(UserIdPrefsKey, value);
        }
    }

    /// <summary>The attributes the server has not yet acknowledged, in the order they were first set.</summary>
    public IReadOnlyDictionary<string, object?> Attributes => attributes;

    /// <summary>The pending attributes in their order, for building a request without a boxed enumerator.</summary>
    internal OrderedDictionary<string, object?> PendingAttributes => attributes;

    public IReadOnlyCollection<LiveOpsRequest.Trigger> TriggerQueue => triggerQueue;

    public IReadOnlyCollection<TriggerRequest> TriggerRequestQueue => triggerRequestQueue;

    /// <summary>The last catalog received.</summary>
    public Shop? Shop
    {
        get => shop;
        set
        {
            shop = value;
            logger.Log("[HRLLiveOps] Shop updated");
        }
    }

    public bool LastShopRequestWasSuccessful { get; set; }

    public void SetAttribute(string key, object? value)
    {
        attributes[key] = value;
        SaveAttributes();
    }

    /// <summary>Removes each sent attribute whose pending value is still the one sent; a value changed meanwhile stays pending.</summary>
    public void ClearSentAttributes(IEnumerable<LiveOpsRequest.Attribute> sentAttributes)
    {
        foreach (var sent in sentAttributes)
            if (attributes.TryGetValue(sent.Key, out var pending) && SameValue(pending, sent.Arguments.Value))
                attributes.Remove(sent.Key);
        SaveAttributes();
    }

    public void SaveAttributes() => PlayerPrefs.SetString(AttributesPrefsKey, JsonConvert.SerializeObject(attributes));

    /// <summary>Appends a trigger to the queue and its file; the request completes when a campaigns call acknowledged it.</summary>
    public TriggerRequest AddTrigger(string name, Dictionary<string, object?> arguments)
    {
        var request = new TriggerRequest();
        triggerRequestQueue.Enqueue(request);
        triggerQueue.Enqueue(new LiveOpsRequest.Trigger { Key = name, Arguments = new Dictionary<string, object?>(arguments, StringComparer.Ordinal) });
        SaveTriggerQueue();
        return request;
    }

    /// <summary>Removes the <paramref name="count"/> oldest triggers, completes their requests and saves the file once.</summary>
    public void ReleaseTriggers(int count)
    {
        for (var i = 0; i < count && triggerQueue.Count > 0; i++)
        {
            triggerQueue.Dequeue();
            triggerRequestQueue.Dequeue().Complete();
        }
        SaveTriggerQueue();
    }

    /// <summary>Writes the queue file; on a failure the previous file stays whole and the next change writes it again.</summary>
    public void SaveTriggerQueue() => JSON.SerializeToFile(triggerQueueFilePath, triggerQueue, logger);

    private static OrderedDictionary<string, object?> ReadAttributes()
    {
        var table = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        if (!PlayerPrefs.HasKey(AttributesPrefsKey)) return table;
        try
        {
            if (JToken.Parse(PlayerPrefs.GetString(AttributesPrefsKey)) is JObject stored)
                foreach (var property in stored.Properties())
                    table[property.Name] = ToValue(property.Value);
        }
        catch (JsonException)
        {
            table.Clear();
        }
        return table;
    }

    /// <summary>The value the JSON library gives for an untyped member: whole numbers as 64-bit integers, arrays as arrays.</summary>
    private static object? ToValue(JToken token) => token switch
    {
        JValue { Type: JTokenType.Null } => null,
        JValue value => value.Value,
        _ => token,
    };

    /// <summary>Equal when both are null, the same object, or the same JSON (so 5 and 5L, and arrays of the same numbers, are equal).</summary>
    internal static bool SameValue(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        try
        {
            return JToken.DeepEquals(a as JToken ?? JToken.FromObject(a), b as JToken ?? JToken.FromObject(b));
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return false;
        }
    }
}
