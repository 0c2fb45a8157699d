/*
 * Keeps each install's cloud save and rewards in memory and signs or verifies what passes through.
 * The request handlers are registered through the call mapping, so they run only after the token
 * has resolved to an install, and its InstallId keys every dictionary here. Those dictionaries and
 * counters share the peer's "state" lock with the test-side setters and getters. JSON is
 * deep-cloned on the way in and out, so neither a caller nor an answer holds a live reference to
 * stored data. An accepted upload changes what later init and load answers carry, and consumed ids
 * filter the reward list.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Assets;

namespace GameServerPeer;

/// <summary>
/// The peer's cloud save, server rewards and asset bundles. "/save" checks the HMAC-SHA256 signature of
/// "save=&lt;base64&gt;&amp;synchronize=&lt;true|false&gt;&amp;token=&lt;token&gt;" with <see cref="GamePeer.SignatureKey"/>, merges the
/// snapshot's "data" into the stored one, raises the version and answers the new "progress"; "/load" answers the whole
/// stored snapshot. Init answers carry the stored "progress" and the "asset_bundle_config". "/rewards/unconsumed" lists
/// the install's granted rewards not consumed yet; "/rewards/consume" marks ids consumed and may be repeated.
/// </summary>
public sealed partial class GamePeer
{
    /// <summary>
    /// These codes travel in 422 answers: the first two refuse an upload, the third answers a load
    /// for an install with nothing stored.
    /// </summary>
    public const long InvalidSignature = 4010;
    public const long InvalidSave = 4011;
    public const long NoSave = 4004;

    private readonly Dictionary<string, CloudSaveState> saves = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<JObject>> grantedRewards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<long>> consumedRewards = new(StringComparer.Ordinal);
    /// <summary>
    /// A counter, not wall time: it is raised before use under the lock and shared by all installs,
    /// so the first accepted upload gets 1700000001 and the next 1700000002.
    /// </summary>
    private long saveClock = 1_700_000_000;
    private int signatureFailures;

    /// <summary>
    /// Progress is replaced whole by each upload, while Data has no setter because uploads merge
    /// into it key by key.
    /// </summary>
    private sealed class CloudSaveState
    {
        public JObject Progress { get; set; } = new();
        public JObject Data { get; } = new();
    }

    /// <summary>The HMAC key uploads are signed with (the client's signature key setting).</summary>
    public string SignatureKey { get; set; } = string.Empty;

    /// <summary>The "asset_bundle_config" of init answers (bundle id to {"url"}); none when null.</summary>
    public JObject? AssetBundleConfig { get; set; }

    /// <summary>Uploads refused for a wrong or missing signature.</summary>
    public int SignatureFailures
    {
        get { lock (state) return signatureFailures; }
    }

    /// <summary>Serves a bundle at <paramref name="path"/> and its manifest at "&lt;path&gt;.manifest".</summary>
    public void AddBundle(string path, byte[] bundle)
    {
        // The manifest is computed once from the bytes given here, so the array must not be
        // changed afterwards or the two files would disagree.
        AddFile(path, bundle);
        AddFile(path + ".manifest", Encoding.UTF8.GetBytes(AssetBundleBuilder.ManifestFor(bundle)), "text/plain");
    }

    /// <summary>Replaces the stored snapshot of an install (as another installation's upload would).</summary>
    public void SetCloudSave(string installId, JObject progress, JObject? data = null)
    {
        lock (state)
        {
            // A fresh state drops all earlier data keys; without "data" the snapshot has none. The
            // version comes from "progress" as given, so a stored 7 makes the next upload answer
            // 8.
            var save = new CloudSaveState { Progress = (JObject)progress.DeepClone() };
            if (data is not null) foreach (var p in data.Properties()) save.Data[p.Name] = p.Value.DeepClone();
            saves[installId] = save;
        }
    }

    /// <summary>A copy of the stored snapshot of an install ({"progress","data"}), or null.</summary>
    public JObject? CloudSaveOf(string installId)
    {
        lock (state)
            return saves.TryGetValue(installId, out var save) ? new JObject { ["progress"] = save.Progress.DeepClone(), ["data"] = save.Data.DeepClone() } : null;
    }

    /// <summary>Grants a reward ({"user_reward_id", "status", "reward", …}) to an install.</summary>
    public void GrantReward(string installId, JObject userReward)
    {
        lock (state)
        {
            // Ids are not compared on granting: the same reward granted twice is listed twice, in
            // grant order.
            if (!grantedRewards.TryGetValue(installId, out var list)) grantedRewards[installId] = list = new List<JObject>();
            list.Add((JObject)userReward.DeepClone());
        }
    }

    /// <summary>
    /// The ids posted as consumed, ascending and without repeats; they need not match a granted
    /// reward.
    /// </summary>
    public IReadOnlyCollection<long> ConsumedRewardIds(string installId)
    {
        lock (state) return consumedRewards.TryGetValue(installId, out var set) ? set.Order().ToArray() : [];
    }

    /// <summary>The signature the peer expects for an upload.</summary>
    public string Sign(string message) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(SignatureKey), Encoding.UTF8.GetBytes(message)));

    private void MapSaveAndRewardRoutes()
    {
        MapCall("/save", Save);
        MapCall("/load", Load);
        MapCall("/rewards/unconsumed", Unconsumed);
        MapCall("/rewards/consume", Consume);
    }

    /// <summary>
    /// Called while an init answer is built. An install without a save gets no "progress" member at
    /// all, and "data" is left to the load call.
    /// </summary>
    private void AddSaveAndBundleSections(JObject answer, PeerInstall install)
    {
        lock (state)
        {
            if (saves.TryGetValue(install.InstallId, out var save)) answer["progress"] = save.Progress.DeepClone();
            if (AssetBundleConfig is not null) answer["asset_bundle_config"] = AssetBundleConfig.DeepClone();
        }
    }

    /// <summary>
    /// The order matters: form first (400), then signature, and only then decoding, so a badly
    /// signed upload is refused before its content is read and leaves the stored save untouched.
    /// </summary>
    private PeerResponse Save(JObject body, PeerInstall install, PeerRequest request)
    {
        if (body["save"]?.Type != JTokenType.String || body["signature"]?.Type != JTokenType.String || body["synchronize"]?.Type != JTokenType.Boolean)
            return SchemaError("/save: needs text \"save\" and \"signature\" and boolean \"synchronize\"");
        var save = (string)body["save"]!;
        var synchronize = (bool)body["synchronize"]!;
        // Must match the signed text byte for byte: this member order, the Base64 unescaped, and
        // lower-case booleans, since C# would print "True". For example
        // "save=e30=&synchronize=true&token=abc". The flag has no other effect here.
        var message = "save=" + save + "&synchronize=" + (synchronize ? "true" : "false") + "&token=" + (string?)body["token"];
        var expected = Encoding.ASCII.GetBytes(Sign(message));
        var given = Encoding.ASCII.GetBytes((string)body["signature"]!);
        // Compares the hex text, so an upper-case signature fails; a different length gives false
        // rather than an exception.
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            lock (state) signatureFailures++;
            return Error(InvalidSignature, "Invalid signature");
        }

        JObject snapshot;
        try
        {
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(save));
            // Without this setting Json.NET would turn date-like strings into date values, and the
            // stored text could differ from what was uploaded.
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            // Throwing here sends valid JSON that is not an object, such as "[]", to the same 4011
            // answer as broken Base64 or empty text.
            snapshot = JToken.ReadFrom(reader) as JObject ?? throw new JsonException("not an object");
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return Error(InvalidSave, "Invalid save: " + e.Message);
        }
        if (snapshot["progress"] is not JObject progress || snapshot["data"] is not JObject data)
            return Error(InvalidSave, "Invalid save: needs \"progress\" and \"data\" objects");

        lock (state)
        {
            if (!saves.TryGetValue(install.InstallId, out var stored)) saves[install.InstallId] = stored = new CloudSaveState();
            // Merges top-level keys only: stored {"a":1,"b":2} with upload {"b":3} becomes
            // {"a":1,"b":3}. A nested object is replaced whole, and leaving a key out does not
            // delete it.
            foreach (var entry in data.Properties()) stored.Data[entry.Name] = entry.Value.DeepClone();
            // The version counts from the stored progress, and the upload's own "version" is
            // overwritten. A first upload finds none, so 0 becomes 1.
            var version = (long?)stored.Progress["version"] ?? 0;
            var next = (JObject)progress.DeepClone();
            next["version"] = version + 1;
            next["updated_at"] = ++saveClock;
            stored.Progress = next;
            return PeerResponse.Json(200, new JObject { ["progress"] = next.DeepClone() }.ToString(Formatting.None));
        }
    }

    private PeerResponse Load(JObject body, PeerInstall install, PeerRequest request)
    {
        string text;
        lock (state)
        {
            if (!saves.TryGetValue(install.InstallId, out var stored)) return Error(NoSave, "No save");
            // Serialized inside the lock so that progress and data belong to the same upload;
            // encoding and signing need only the finished text.
            text = new JObject { ["progress"] = stored.Progress.DeepClone(), ["data"] = stored.Data.DeepClone() }.ToString(Formatting.None);
        }
        var encoded = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        // The signed text here is "save=" plus the Base64 alone, without the flag and token that
        // an upload's signature covers.
        return PeerResponse.Json(200, new JObject { ["save"] = encoded, ["signature"] = Sign("save=" + encoded) }.ToString(Formatting.None));
    }

    private PeerResponse Unconsumed(JObject body, PeerInstall install, PeerRequest request)
    {
        var items = new JArray();
        lock (state)
        {
            var consumed = consumedRewards.GetValueOrDefault(install.InstallId);
            foreach (var reward in grantedRewards.GetValueOrDefault(install.InstallId) ?? [])
            {
                // A reward without an integer id cannot be matched to a consumed one, so it stays
                // in the list.
                var id = reward["user_reward_id"]?.Type == JTokenType.Integer ? (long)reward["user_reward_id"]! : (long?)null;
                if (id is not null && consumed?.Contains(id.Value) == true) continue;
                items.Add(reward.DeepClone());
            }
        }
        return PeerResponse.Json(200, new JObject { ["items"] = items }.ToString(Formatting.None));
    }

    private PeerResponse Consume(JObject body, PeerInstall install, PeerRequest request)
    {
        // Every element is checked before any is stored, so a mixed array marks nothing. An empty
        // array passes.
        if (body["user_reward_ids"] is not JArray ids || ids.Any(id => id.Type != JTokenType.Integer))
            return SchemaError("/rewards/consume: \"user_reward_ids\" is not an array of integers");
        lock (state)
        {
            if (!consumedRewards.TryGetValue(install.InstallId, out var set)) consumedRewards[install.InstallId] = set = new HashSet<long>();
            // The set makes a repeated id a no-op. An id not granted yet is kept too, and hides a
            // reward granted later under it.
            foreach (var id in ids) set.Add((long)id);
        }
        return PeerResponse.Json(200, "{}");
    }
}
