using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using RequestMessage = Harborlin.Network.RequestMessage;

namespace Harborlin.LiveOps;

/// <summary>
/// The request record of all three calls, written with the JSON library's defaults (nulls included) in this member
/// order. "triggers" is null except in the campaigns call.
/// </summary>
public sealed class LiveOpsRequest : RequestMessage
{
    [JsonProperty("bundle_id", Order = 0)] public string? BundleId;
    [JsonProperty("install_id", Order = 1)] public string? InstallId;
    [JsonProperty("account_id", Order = 2)] public string? UserId;
    [JsonProperty("app_version", Order = 3)] public string? AppVersion;
    [JsonProperty("platform", Order = 4)] public string? Platform;

    [JsonProperty("language_code", Order = 5)]
    public string LanguageCode => global::Harborlin.LanguageCode.Get();

    [JsonProperty("attributes", Order = 6)] public List<Attribute> Attributes = new();
    [JsonProperty("triggers", Order = 7)] public List<Trigger>? Triggers;

    /// <summary>One pending user attribute: {"key": …, "arguments": {"value": …}}.</summary>
    public sealed class Attribute
    {
        [JsonProperty("key", Order = 0)] public string Key = string.Empty;
        [JsonProperty("arguments", Order = 1)] public AttributeArguments Arguments = new();

        public Attribute()
        {
        }

        public Attribute(string key, object? value)
        {
            Key = key;
            Arguments = new AttributeArguments { Value = value };
        }

        public sealed class AttributeArguments
        {
            [JsonProperty("value")] public object? Value;
        }
    }

    /// <summary>One queued trigger: {"key": name, "arguments": {…}} (never null arguments).</summary>
    public sealed class Trigger
    {
        [JsonProperty("key", Order = 0)] public string Key = string.Empty;
        [JsonProperty("arguments", Order = 1)] public Dictionary<string, object?> Arguments = new(StringComparer.Ordinal);
    }
}

/// <summary>The reply of the init and catalog calls.</summary>
public sealed class LiveOpsResponse
{
    [JsonProperty("catalog")] public Shop? Catalog;
}

/// <summary>
/// The reply of the campaigns call: the creatives to show; absent or null means none. One bad entry does not spoil the
/// others: a null entry, one that is not an object, one whose "id" is not a 32-bit integer or whose members do not read
/// is left out of <see cref="Creatives"/> and described in <see cref="SkippedCreatives"/> (the handler logs them).
/// "creatives" that is neither an array nor null carries none (also described there).
/// </summary>
public sealed class LiveOpsCampaignsResponse
{
    /// <summary>
    /// The most creatives taken from one answer (100): the player sees them one at a time, so more only queue
    /// downloads and pop-ups for hours; the entries past it are skipped (one line says how many).
    /// </summary>
    public const int MaxCreativesPerAnswer = 100;

    [JsonProperty("creatives")] private JToken? creatives;

    [JsonIgnore] public List<CreativeModel>? Creatives;

    /// <summary>Why each left-out entry was left out, by its position in the answer ("#3: ...").</summary>
    [JsonIgnore] public List<string> SkippedCreatives { get; } = new();

    [System.Runtime.Serialization.OnDeserialized]
    private void ReadCreatives(System.Runtime.Serialization.StreamingContext context)
    {
        var raw = creatives;
        creatives = null;
        if (raw is null || raw.Type == JTokenType.Null) return;
        if (raw is not JArray entries)
        {
            SkippedCreatives.Add("\"creatives\" is not an array but " + raw.Type.ToString().ToLowerInvariant() + ": the answer carries none");
            return;
        }
        Creatives = new List<CreativeModel>(Math.Min(entries.Count, MaxCreativesPerAnswer));
        for (var i = 0; i < entries.Count; i++)
        {
            if (Creatives.Count == MaxCreativesPerAnswer)
            {
                SkippedCreatives.Add(Position(i) + "and the " + (entries.Count - i).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " entries after it: the answer holds more than " + MaxCreativesPerAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture) + " creatives");
                break;
            }
            var entry = entries[i];
            if (entry.Type == JTokenType.Null) continue;
            if (entry is not JObject model)
            {
                SkippedCreatives.Add(Position(i) + "not an object but " + entry.Type.ToString().ToLowerInvariant());
                continue;
            }
            if (model["id"] is not JValue { Type: JTokenType.Integer } id || id.Value is not long number || number is < int.MinValue or > int.MaxValue)
            {
                SkippedCreatives.Add(Position(i) + "its \"id\" is not a 32-bit integer");
                continue;
            }
            try
            {
                if (model.ToObject<CreativeModel>() is { } read) Creatives.Add(read);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
            {
                SkippedCreatives.Add(Position(i) + "id " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " does not read: " + e.Message);
            }
        }
    }

    private static string Position(int index) => "#" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": ";
}

/// <summary>The user's catalog: its id, configuration and sections of shop items.</summary>
public sealed class Shop
{
    [JsonProperty("id")] public int Id;
    [JsonProperty("config_ref")] public string? ConfigRef;
    [JsonProperty("sections")] public Dictionary<string, ShopSection>? Sections;

    /// <summary>The distinct store product ids of every section's store-priced items.</summary>
    [JsonIgnore]
    public string[] StoreProductIds => LayoutReader.StoreProductIds(
        (Sections?.Values ?? Enumerable.Empty<ShopSection>()).SelectMany(s => s.Items ?? []).Where(i => i is not null).Select(i => ShopItem.Read(i, new ShopItem())));
}

/// <summary>One catalog section; its items are kept as the server wrote them.</summary>
public sealed class ShopSection
{
    [JsonProperty("items")] public List<JObject>? Items;
}

/// <summary>One creative of a campaigns reply: ids, the pop-up template's name, its bundle and its layout entries.</summary>
public sealed class CreativeModel
{
    [JsonProperty("id")] public int Id;
    [JsonProperty("config_ref")] public string? ConfigRef;
    [JsonProperty("internal_name")] public string? InternalName;
    [JsonProperty("file")] public DownloadFileModel? DownloadFileModel;

    /// <summary>The layout entries as the server wrote them (each with "type", "internal_name" and maybe "value").</summary>
    [JsonProperty("layout")] public List<JObject>? Layout;

    private List<IElementLayout>? elements;

    /// <summary>The layout entries read into their records (by "type"), in order.</summary>
    [JsonIgnore]
    public IReadOnlyList<IElementLayout> Elements => elements ??= LayoutReader.Read(Layout);

    /// <summary>The distinct store product ids of the offer containers' store-priced items.</summary>
    [JsonIgnore]
    public string[] StoreProductIds => LayoutReader.StoreProductIds(
        Elements.OfType<ElementLayout<OfferContainerLayoutValue>>().Select(e => e.Value).OfType<ShopItem>());
}

public sealed class DownloadFileModel
{
    [JsonProperty("asset_bundle")] public DownloadAssetBundleModel? AssetBundle;
}

public sealed class DownloadAssetBundleModel
{
    [JsonProperty("manifest_url")] public string? AssetBundleManifestUrl;
    [JsonProperty("url")] public string? AssetBundleUrl;
}
