using Newtonsoft.Json;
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
