/*
 * Carries one notification's content and timing from SendNotification into the saved file and back
 * out in intents.
 */
using System.Runtime.Serialization;

namespace Platform.Native;

/// <summary>What one notification shows and when. Fire times are instants.</summary>
[DataContract]
public sealed class LocalNotification
{
    /// <summary>
    /// The DataMember names are the keys in the saved file; after a rename, older values no longer
    /// load.
    /// </summary>
    [DataMember(Name = "title", Order = 1)] public string? Title { get; set; }
    [DataMember(Name = "text", Order = 2)] public string? Text { get; set; }
    [DataMember(Name = "small_icon", Order = 3)] public string? SmallIcon { get; set; }
    [DataMember(Name = "large_icon", Order = 4)] public string? LargeIcon { get; set; }
    /// <summary>
    /// The first due time only: repeats advance the stored NextFire and leave this as sent.
    /// </summary>
    [DataMember(Name = "fire_time", Order = 5)] public DateTimeOffset FireTime { get; set; }
    /// <summary>Zero for a notification shown once.</summary>
    [DataMember(Name = "repeat_interval", Order = 6)] public TimeSpan RepeatInterval { get; set; }
    [DataMember(Name = "number", Order = 7)] public int Number { get; set; }
    [DataMember(Name = "auto_cancel", Order = 8)] public bool ShouldAutoCancel { get; set; }
    [DataMember(Name = "intent_data", Order = 9)] public string? IntentData { get; set; }
}
