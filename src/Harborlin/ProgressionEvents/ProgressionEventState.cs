/*
 * Holds what is saved for one event across runs. The event manager overwrites the id, schedule,
 * texts and bundle names whenever a newer model is processed, but leaves the progress flags alone.
 * Each event object receives this state together with a save callback, which writes it to storage
 * by event id.
 */
using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace Harborlin.ProgressionEvents;

/// <summary>The player's side of one event: copies of the model's window and bundles plus the progress flags.</summary>
[DataContract]
public sealed class ProgressionEventState
{
    [DataMember(Name = "id")] public int Id { get; set; }
    [DataMember(Name = "priority")] public int Priority { get; set; }
    /// <summary>
    /// The manager picks the current event by the stored model's window, not by this copy.
    /// </summary>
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
    /// Created when null and only ever extended by the manager, so progress on a level survives a
    /// shorter events file.
    /// </summary>
    [DataMember(Name = "levels")] public List<LevelState>? Levels { get; set; }
    [DataMember(Name = "rewards")] public List<string>? Rewards { get; set; }
    [DataMember(Name = "final_event_animation_shown")] public bool FinalEventAnimationShown { get; set; }
}
