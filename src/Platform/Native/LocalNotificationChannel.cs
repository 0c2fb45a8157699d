/*
 * Describes one channel as it is registered and saved beside the notifications.
 */
using System.Runtime.Serialization;

namespace Platform.Native;

/// <summary>A notification channel: notifications are sent on one, by its id.</summary>
[DataContract]
public sealed class LocalNotificationChannel
{
    /// <summary>
    /// Has to be non-empty, as Load drops channels without an id; registering and deleting compare
    /// it exactly, including letter case.
    /// </summary>
    [DataMember(Name = "id", Order = 1)] public string Id { get; set; } = "";
    [DataMember(Name = "name", Order = 2)] public string? Name { get; set; }
    [DataMember(Name = "description", Order = 3)] public string? Description { get; set; }
    [DataMember(Name = "importance", Order = 4)] public LocalNotificationImportance Importance { get; set; } = LocalNotificationImportance.Default;
    [DataMember(Name = "can_show_badge", Order = 5)] public bool CanShowBadge { get; set; }
}
