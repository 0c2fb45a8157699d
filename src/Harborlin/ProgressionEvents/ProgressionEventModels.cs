/*
 * Defines the JSON shapes that the event manager downloads and stores, and the converter for their
 * times. An events file is read as a response whose models are saved under their ids; the manager
 * then copies each model's schedule, texts and bundle names into that event's state, where the
 * player's flags live. The manager state ties these together by naming the processed file and the
 * known event ids, so it is saved after the files it refers to. Serialized names are the storage
 * format: renaming one loses the values saved under it.
 */
using System.Globalization;
using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace Harborlin.ProgressionEvents;

/// <summary>What the manager keeps between runs: the last events file processed and the events it knows.</summary>
[DataContract]
public sealed class ManagerState
{
    /// <summary>
    /// Compared ordinally with the address from the init call; an equal address skips the download.
    /// It is set only after a file was read and its events processed, so a failed fetch is tried
    /// again at the next init call.
    /// </summary>
    [DataMember(Name = "config_url")] public string? ConfigUrl { get; set; }
    /// <summary>
    /// Tells a new run which event states to load. An id whose state can't be loaded is dropped,
    /// because the list is rebuilt from the loaded states.
    /// </summary>
    [DataMember(Name = "event_ids")] public List<int>? EventIds { get; set; }
    /// <summary>
    /// Ids whose start was reported but whose end was not. An id is added and saved before its
    /// start is logged, and removed and saved before its end is logged, so a restart in between
    /// doesn't report either twice.
    /// </summary>
    [DataMember(Name = "active_event_ids")] public List<int>? ActiveEventIds { get; set; }
}

/// <summary>The player's side of one event: copies of the model's window and bundles plus the progress flags.</summary>
[DataContract]
public sealed class ProgressionEventState
{
    [DataMember(Name = "id")] public int Id { get; set; }
    [DataMember(Name = "priority")] public int Priority { get; set; }
    [DataMember(Name = "countdown_start_time"), JsonConverter(typeof(InstantJsonConverter))] public DateTimeOffset CountdownStartTime { get; set; }
    [DataMember(Name = "start_time"), JsonConverter(typeof(InstantJsonConverter))] public DateTimeOffset StartTime { get; set; }
    [DataMember(Name = "end_time"), JsonConverter(typeof(InstantJsonConverter))] public DateTimeOffset EndTime { get; set; }
    [DataMember(Name = "min_app_version")] public string? MinimumSupportedVersion { get; set; }
    [DataMember(Name = "title_translation_key")] public string? TitleTranslationKey { get; set; }
    [DataMember(Name = "awards_date_translation_key")] public string? AwardsDateTranslationKey { get; set; }
    [DataMember(Name = "subtitle_translation_key")] public string? SubtitleTranslationKey { get; set; }
    [DataMember(Name = "asset_bundle_main")] public string? AssetBundleMain { get; set; }
    [DataMember(Name = "asset_bundle_rewards")] public string? AssetBundleRewards { get; set; }
    [DataMember(Name = "level_bank_id")] public int LevelBankId { get; set; }
    [DataMember(Name = "map_opened")] public bool MapOpened { get; set; }
    /// <summary>
    /// Grows to the model's level count and never shrinks: with 5 saved entries, a file with 3
    /// levels leaves 5, and one with 8 appends 3 fresh ones.
    /// </summary>
    [DataMember(Name = "levels")] public List<LevelState>? Levels { get; set; }
    [DataMember(Name = "rewards")] public List<string>? Rewards { get; set; }
    [DataMember(Name = "final_event_animation_shown")] public bool FinalEventAnimationShown { get; set; }
}

/// <summary>
/// A new entry starts with both flags false; later events files add entries but leave existing ones
/// as they are.
/// </summary>
[DataContract]
public sealed class LevelState
{
    [DataMember(Name = "completed")] public bool Completed { get; set; }
    [DataMember(Name = "animated")] public bool Animated { get; set; }
}

/// <summary>One event as downloaded; stored unchanged.</summary>
[DataContract]
public sealed class ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig>
{
    [DataMember(Name = "id")] public int Id { get; set; }
    /// <summary>
    /// Among events in their window the highest number becomes current; on a tie the later one in
    /// the manager's map wins.
    /// </summary>
    [DataMember(Name = "priority")] public int Priority { get; set; }
    /// <summary>
    /// Opens the window in which the event can become current; that choice tests this time and the
    /// end time, both inclusive, and not the start time.
    /// </summary>
    [DataMember(Name = "countdown_start_time"), JsonConverter(typeof(InstantJsonConverter))] public DateTimeOffset CountdownStartTime { get; set; }
    [DataMember(Name = "start_time"), JsonConverter(typeof(InstantJsonConverter))] public DateTimeOffset StartTime { get; set; }
    [DataMember(Name = "end_time"), JsonConverter(typeof(InstantJsonConverter))] public DateTimeOffset EndTime { get; set; }
    [DataMember(Name = "min_app_version")] public string? MinimumSupportedVersion { get; set; }
    [DataMember(Name = "title_translation_key")] public string? TitleTranslationKey { get; set; }
    [DataMember(Name = "awards_date_translation_key")] public string? AwardsDateTranslationKey { get; set; }
    [DataMember(Name = "subtitle_translation_key")] public string? SubtitleTranslationKey { get; set; }
    [DataMember(Name = "default_title")] public string? TitleTranslationText { get; set; }
    [DataMember(Name = "default_subtitle")] public string? SubtitleTranslationText { get; set; }

    [Obsolete("Use AssetBundleMain and AssetBundleRewards instead")]
    [DataMember(Name = "asset_bundle_url")] public string? AssetBundleUrl { get; set; }

    [DataMember(Name = "asset_bundle_main")] public string? AssetBundleMain { get; set; }
    [DataMember(Name = "asset_bundle_rewards")] public string? AssetBundleRewards { get; set; }
    [DataMember(Name = "config")] public TProgressionEventConfig? Config { get; set; }
    [DataMember(Name = "level_bank_id")] public int LevelBankId { get; set; }
    /// <summary>
    /// Null counts as zero levels when the saved state is sized.
    /// </summary>
    [DataMember(Name = "levels")] public List<ProgressionEventLevel<TProgressionEventLevelConfig>>? Levels { get; set; }
}

[DataContract]
public sealed class ProgressionEventLevel<TProgressionEventLevelConfig>
{
    [DataMember(Name = "number")] public int Number { get; set; }
    [DataMember(Name = "config")] public TProgressionEventLevelConfig? Config { get; set; }
    [DataMember(Name = "rewards")] public List<Rewards.Reward>? Rewards { get; set; }
    [DataMember(Name = "loss_rewards")] public List<Rewards.Reward>? LossRewards { get; set; }
    [DataMember(Name = "level_config_id")] public int LevelConfigId { get; set; }
}

/// <summary>The events file.</summary>
[DataContract]
public sealed class ProgressionEventResponse<TProgressionEventConfig, TProgressionEventLevelConfig>
{
    /// <summary>
    /// A file without this list still counts as processed: its address is recorded and the events
    /// already known stay.
    /// </summary>
    [DataMember(Name = "events")] public List<ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig>>? Events { get; set; }
}

[DataContract]
public sealed class ProgressionEventLevelReward
{
    [DataMember(Name = "id")] public int Id { get; set; }
    [DataMember(Name = "type")] public string? Type { get; set; }
    [DataMember(Name = "value")] public string? Value { get; set; }
    [DataMember(Name = "amount")] public int Amount { get; set; }
}

/// <summary>
/// The manager tests in a fixed order, and the first match wins: no running event, bundles not
/// cached, version too old, locked, then countdown or active. A locked event with missing bundles
/// therefore reports the missing bundles.
/// </summary>
public enum ProgressionEventStatus
{
    NoneOnline = 0,
    Active = 1,
    Countdown = 2,
    NoAssetsOnline = 3,
    NoAssetsOffline = 4,
    NoneOffline = 5,
    UpdateVersion = 6,
    Locked = 7,
}

/// <summary>
/// Reads and writes a time as an instant in the invariant culture: a text with an offset keeps it, a text without one
/// is UTC (never the machine's zone). Written as ISO 8601 with its offset.
/// </summary>
public sealed class InstantJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) =>
        objectType == typeof(DateTimeOffset) || objectType == typeof(DateTimeOffset?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                if (objectType == typeof(DateTimeOffset?)) return null;
                // A null in a non-nullable field becomes the earliest possible time. As an end
                // time it lies in the past, so the event can't become current.
                return default(DateTimeOffset);
            // The JSON reader may already have turned a date-like text into a date value,
            // depending on its settings, so both date types are handled besides plain text.
            case JsonToken.Date when reader.Value is DateTimeOffset offset:
                return offset;
            case JsonToken.Date when reader.Value is DateTime time:
                // A time of unspecified kind is relabelled as UTC without shifting: 12:00 stays
                // 12:00 UTC. A local time is converted instead, which keeps its instant.
                return time.Kind == DateTimeKind.Unspecified ? new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)) : new DateTimeOffset(time.ToUniversalTime());
            case JsonToken.String:
                // Text reading 12:00+02:00 keeps its offset and equals 10:00 UTC, while plain
                // 12:00 becomes 12:00+00:00. Malformed text throws a FormatException.
                return Parse((string)reader.Value!);
            default:
                throw new JsonSerializationException("A time must be a text, not " + reader.TokenType.ToString());
        }
    }

    /// <summary>The instant of an ISO-like text; a text without an offset is UTC.</summary>
    public static DateTimeOffset Parse(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        // The "o" format keeps the full tick precision and the offset, so a written time reads
        // back as the same instant.
        if (value is DateTimeOffset offset) writer.WriteValue(offset.ToString("o", CultureInfo.InvariantCulture));
        else writer.WriteNull();
    }
}
