using System.Runtime.Serialization;

namespace Platform.Native;

/// <summary>One notification in the desktop package's file.</summary>
[DataContract]
public sealed class StoredNotification
{
    [DataMember(Name = "id", Order = 1)] public int Id { get; set; }
    [DataMember(Name = "channel", Order = 2)] public string Channel { get; set; } = "";
    [DataMember(Name = "notification", Order = 3)] public LocalNotification Notification { get; set; } = new();
    [DataMember(Name = "status", Order = 4)] public LocalNotificationStatus Status { get; set; }
    /// <summary>The next showing; the end of time once a single notification was delivered.</summary>
    [DataMember(Name = "next_fire", Order = 5)] public DateTimeOffset NextFire { get; set; }

    internal LocalNotificationIntent Intent => new(Id, Channel, Notification);
}
