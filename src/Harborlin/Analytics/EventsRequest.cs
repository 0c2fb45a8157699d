using System.Runtime.Serialization;
using Harborlin.GameServer;

namespace Harborlin.Analytics;

/// <summary>The body of "/events/log": the network state and a batch of records.</summary>
[DataContract]
public sealed class EventsRequest : GameServerRequest
{
    /// <summary>True unless the device is on a carrier data network.</summary>
    [DataMember(Name = "wifi")] public bool Wifi { get; set; }

    [DataMember(Name = "events")] public List<Stat> Events { get; set; } = new();
}
