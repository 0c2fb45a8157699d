/*
 * Carries the settings of one reminder as a data contract, mapping short serialized names to the
 * properties that hold its switch, time offset and text keys.
 */
using System.Runtime.Serialization;

namespace Tiles;

/// <summary>One daily-challenge reminder inside the section "daily_challenge_settings".</summary>
[DataContract]
public sealed class TimedNotificationConfig
{
    [DataMember(Name = "enabled", Order = 1)]
    public bool IsEnabled { get; set; }

    /// <summary>Offset in seconds from the day boundary.</summary>
    [DataMember(Name = "time", Order = 2)]
    public int Seconds { get; set; }

    [DataMember(Name = "loc_key_title", Order = 3)]
    public string? TitleLocalizationKey { get; set; }

    [DataMember(Name = "loc_key_subtitle", Order = 4)]
    public string? SubtitleLocalizationKey { get; set; }

    [DataMember(Name = "loc_key_body", Order = 5)]
    public string? BodyLocalizationKey { get; set; }

    /// <summary>
    /// The three fallback keys have no DataMember, so data-contract serialization skips them and
    /// they stay null until code sets them.
    /// </summary>
    public string? TitleLocalizationKeyFallback { get; set; }

    public string? SubtitleLocalizationKeyFallback { get; set; }

    public string? BodyLocalizationKeyFallback { get; set; }
}
