/*
 * Defines the JSON bodies exchanged with the game server. Requests derive from RequestMessage:
 * ordinary ones through GameServerRequest, which adds the token, and init calls through
 * BaseInitCallRequest, which adds the device and app data. An installation's first init call
 * identifies itself by app and install ids, later ones by token. Answers are read into
 * InitCallResponse or, for failures, GameServerErrorResponse. The classes are opt-in data
 * contracts, so a new property without DataMember is neither sent nor read.
 */
using System.Runtime.Serialization;
using Harborlin.Network;
using Newtonsoft.Json.Linq;

namespace Harborlin.GameServer;

/// <summary>Base of every game-server request other than the init calls: carries the server token.</summary>
[DataContract]
public class GameServerRequest : RequestMessage
{
    [DataMember(Name = "token")] public string? Token { get; set; }
}

/// <summary>
/// Nested object of the init call's "screen" member; its numbers are not nullable, so unset ones
/// are sent as 0.
/// </summary>
[DataContract]
public sealed class ScreenInfo
{
    [DataMember(Name = "width")] public int Width { get; set; }
    [DataMember(Name = "height")] public int Height { get; set; }
    [DataMember(Name = "dpi")] public float Dpi { get; set; }
}

/// <summary>
/// Both values are nullable, matching the media source and campaign pair that
/// GameServerContext.Attribution supplies.
/// </summary>
[DataContract]
public sealed class AttributionInfo
{
    [DataMember(Name = "media_source")] public string? MediaSource { get; set; }
    [DataMember(Name = "campaign")] public string? Campaign { get; set; }
}

/// <summary>
/// What every init call tells the server about the device and the app. The game-server client makes a new one
/// whenever anything in it changes and never edits one it has sent, so its body is made once.
/// </summary>
[DataContract]
public class BaseInitCallRequest : RequestMessage
{
    /// <summary>
    /// The body is kept after it is first made, so a later edit to this object, its lists or its
    /// nested objects may not reach the server; build a new request instead.
    /// </summary>
    public override bool KeepsBody => true;

    /// <summary>
    /// Json.NET sorts members by Order across the whole class hierarchy. Starting at 100 leaves
    /// room for derived members: a token with Order 1 is written before "os" with 100.
    /// </summary>
    [DataMember(Name = "os", Order = 100)] public string? OperatingSystem { get; set; }
    [DataMember(Name = "language_code", Order = 101)] public string? LanguageCode { get; set; }
    [DataMember(Name = "idfa", Order = 102)] public string? IDFA { get; set; }
    /// <summary>
    /// The wire name is "idfv" whatever the property is called; renaming the property is harmless
    /// to the server, changing the DataMember name is not.
    /// </summary>
    [DataMember(Name = "idfv", Order = 103)] public string? DeviceId { get; set; }
    [DataMember(Name = "device_model", Order = 104)] public string? DeviceModel { get; set; }
    [DataMember(Name = "app_version", Order = 105)] public string? AppVersion { get; set; }
    [DataMember(Name = "screen", Order = 106)] public ScreenInfo? Screen { get; set; }
    [DataMember(Name = "utc_offset", Order = 107)] public string? UtcOffset { get; set; }
    /// <summary>
    /// Sent as "session_id" although it is a count; GameServerContext documents 0 as the value when
    /// no session source is set.
    /// </summary>
    [DataMember(Name = "session_id", Order = 108)] public int SessionNumber { get; set; }
    [DataMember(Name = "attribution", Order = 109)] public AttributionInfo? Attribution { get; set; }
    /// <summary>
    /// Starts as an empty list, so an unfilled request sends [] rather than null.
    /// </summary>
    [DataMember(Name = "installed_applications", Order = 110)] public List<string> InstalledApps { get; set; } = new();
    /// <summary>
    /// Starts empty for the same reason and is sent as {}; the keys become JSON member names as
    /// they stand.
    /// </summary>
    [DataMember(Name = "custom_attributes", Order = 111)] public Dictionary<string, string> CustomAttributes { get; set; } = new();
    [DataMember(Name = "install_mode", Order = 112)] public string? InstallMode { get; set; }
    [DataMember(Name = "set_app_id", Order = 113)] public string? SetAppId { get; set; }
    [DataMember(Name = "build_variant", Order = 114)] public string? BuildVariant { get; set; }
    /// <summary>
    /// A long, because an int would overflow above 2,147,483,647.
    /// </summary>
    [DataMember(Name = "ram_capacity", Order = 115)] public long RamCapacity { get; set; }
}

/// <summary>The first call of an installation.</summary>
[DataContract]
public sealed class InstallInitCallRequest : BaseInitCallRequest
{
    [DataMember(Name = "app_id", Order = 1)] public string? AppId { get; set; }
    [DataMember(Name = "install_id", Order = 2)] public string? InstallId { get; set; }
    [DataMember(Name = "external_id", Order = 3)] public string? ExternalId { get; set; }
    /// <summary>
    /// Plain text, so whoever fills it chooses the date format; the serializer applies none.
    /// </summary>
    [DataMember(Name = "installed_at", Order = 4)] public string? InstallDate { get; set; }
}

/// <summary>Every later init call.</summary>
[DataContract]
public sealed class InitCallRequest : BaseInitCallRequest
{
    /// <summary>
    /// Order 1 puts the token ahead of the inherited members.
    /// </summary>
    [DataMember(Name = "token", Order = 1)] public string? Token { get; set; }
}

[DataContract]
public sealed class GameServerErrorResponse
{
    /// <summary>
    /// A long like the ErrorCodes constants, so the two compare directly; 0 when the body has no
    /// code.
    /// </summary>
    [DataMember(Name = "code")] public long ErrorCode { get; set; }
    [DataMember(Name = "message")] public string? Message { get; set; }
}

/// <summary>A body with no members: any JSON object parses.</summary>
[DataContract]
public sealed class GameServerEmptyResponse
{
}

/// <summary>
/// Values to compare with GameServerErrorResponse.ErrorCode. They are part of the server's
/// protocol, so they can't be renumbered on this side alone.
/// </summary>
public static class ErrorCodes
{
    public const long TokenIsEmpty = 2000;
    public const long InvalidToken = 2020;
    public const long UpdateRequired = 3001;
    public const long UserBanned = 3002;
}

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
    /// Nullable values let the server send a setting as JSON null: the key is then present with a
    /// null value, unlike a setting that is absent.
    /// </summary>
    [DataMember(Name = "settings")] public Dictionary<string, object?>? Settings { get; set; }
    [DataMember(Name = "asset_bundle_config")] public JToken? AssetBundleConfig { get; set; }
    [DataMember(Name = "data_regulations")] public DataRegulationsData? DataRegulations { get; set; }
    [DataMember(Name = "debug")] public DebugData? Debug { get; set; }
    /// <summary>
    /// Entries can be null as well as missing, and ConfigUrl returns null for both. With
    /// {"a":{"url":"u"},"b":null}, "a" gives "u", while "b" and "c" give null.
    /// </summary>
    [DataMember(Name = "configs")] public Dictionary<string, ConfigData?>? Configs { get; set; }
    /// <summary>
    /// Kept as a raw token because the cloud-save service parses it itself, through
    /// CloudSaveProgress.FromToken.
    /// </summary>
    [DataMember(Name = "progress")] public JToken? Progress { get; set; }
    [DataMember(Name = "update_required")] public UpdateRequiredData? UpdateRequired { get; set; }

    /// <summary>
    /// Still filled when the server sends it; the attribute only makes callers warn at compile
    /// time.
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
        /// A missing member reads as false, so only a null DataRegulations shows that the server
        /// sent no section.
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
        /// <summary>
        /// Each reward stays a raw token, so an unfamiliar reward shape does not make the whole
        /// answer fail to parse.
        /// </summary>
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
        /// Reads as 0 when missing, which can't be told from a sent 0.
        /// </summary>
        [DataMember(Name = "updated_at")] public long UpdatedAt { get; set; }
        [DataMember(Name = "url")] public string? Url { get; set; }
    }

    [DataContract]
    public sealed class ChaptersData
    {
        /// <summary>
        /// Read from "manifest_url", unlike the other address members here, which use "url".
        /// </summary>
        [DataMember(Name = "manifest_url")] public string? Url { get; set; }
    }
}
