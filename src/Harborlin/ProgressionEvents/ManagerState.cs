using System.Runtime.Serialization;

namespace Harborlin.ProgressionEvents;

/// <summary>What the manager keeps between runs: the last events file processed and the events it knows.</summary>
[DataContract]
public sealed class ManagerState
{
    [DataMember(Name = "config_url")] public string? ConfigUrl { get; set; }
    [DataMember(Name = "event_ids")] public List<int>? EventIds { get; set; }
    [DataMember(Name = "active_event_ids")] public List<int>? ActiveEventIds { get; set; }
}
