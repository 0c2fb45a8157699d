/*
 * Maps the JSON answer of an init call onto typed sections, which Json.NET fills by their
 * DataMember names. A section the server leaves out stays null, so readers check each one before
 * using its members. ConfigUrl does that check for the configs section, and the nested classes
 * only give the sections their shape.
 */
using System.Runtime.Serialization;
using Newtonsoft.Json.Linq;

namespace Harborlin.GameServer;

/// <summary>
/// The init call's answer, handed to every registered handler. Sections that other services own (asset bundles,
/// cloud-save progress, update rewards) are kept as JSON for those services to read.
/// </summary>
[DataContract]
public sealed class InitCallResponse
{
    [DataMember(Name = "token")] public string? Token { get; set; }
    [DataMember(Name = "account")] public AccountData? Account { get; set; }
    /// <summary>
    /// Untyped values arrive as Json.NET makes them: whole numbers as long, fractions as double,
    /// nested objects as JObject.
    /// </summary>
    [DataMember(Name = "settings")] public Dictionary<string, object?>? Settings { get; set; }
    /// <summary>
    /// An absent section leaves null, but an explicit JSON null gives a JValue of type Null, so a
    /// plain null check does not cover both.
    /// </summary>
    [DataMember(Name = "asset_bundle_config")] public JToken? AssetBundleConfig { get; set; }
    [DataMember(Name = "data_regulations")] public DataRegulationsData? DataRegulations { get; set; }
    [DataMember(Name = "debug")] public DebugData? Debug { get; set; }
    [DataMember(Name = "configs")] public Dictionary<string, ConfigData?>? Configs { get; set; }
    [DataMember(Name = "progress")] public JToken? Progress { get; set; }
    [DataMember(Name = "update_required")] public UpdateRequiredData? UpdateRequired { get; set; }

    /// <summary>
    /// Obsolete only warns at compile time; the section is still read when sent, and ConfigUrl does
    /// not look here.
    /// </summary>
    [Obsolete("Please use Configs section instead")]
    [DataMember(Name = "localizations")] public UrlData? Localization { get; set; }

    [Obsolete("Please use Configs section instead")]
    [DataMember(Name = "progression_events")] public ProgressionEventData? ProgressionEvent { get; set; }

    [Obsolete("Please use Configs section instead")]
    [DataMember(Name = "chapter_set")] public ChaptersData? Chapters { get; set; }

    /// <summary>The address of the named entry of "configs"; null when absent.</summary>
    public string? ConfigUrl(string name) =>
        Configs is not null && Configs.TryGetValue(name, out var entry) ? entry?.Url : null;

    [DataContract]
    public sealed class AccountData
    {
        [DataMember(Name = "public_id")] public string? PublicId { get; set; }
    }

    [DataContract]
    public sealed class DataRegulationsData
    {
        /// <summary>
        /// False both when the server says so and when the member is missing; a missing section
        /// shows as a null DataRegulations instead.
        /// </summary>
        [DataMember(Name = "gdpr")] public bool GDPR { get; set; }
    }

    [DataContract]
    public sealed class DebugData
    {
        [DataMember(Name = "enabled")] public bool Enabled { get; set; }
    }

    [DataContract]
    public sealed class ConfigData
    {
        [DataMember(Name = "url")] public string? Url { get; set; }
    }

    [DataContract]
    public sealed class UpdateRequiredData
    {
        [DataMember(Name = "type")] public string? Type { get; set; }
        [DataMember(Name = "rewards")] public List<JToken>? Rewards { get; set; }
    }

    [DataContract]
    public sealed class UrlData
    {
        [DataMember(Name = "url")] public string? Url { get; set; }
    }

    [DataContract]
    public sealed class ProgressionEventData
    {
        /// <summary>
        /// Stays 0 when the member is missing.
        /// </summary>
        [DataMember(Name = "updated_at")] public long UpdatedAt { get; set; }
        [DataMember(Name = "url")] public string? Url { get; set; }
    }

    [DataContract]
    public sealed class ChaptersData
    {
        [DataMember(Name = "manifest_url")] public string? Url { get; set; }
    }
}
