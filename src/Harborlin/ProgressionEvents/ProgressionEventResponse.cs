/*
 * Wraps the event list of an events file; the manager treats a missing list as empty and skips
 * null entries.
 */
using System.Runtime.Serialization;

namespace Harborlin.ProgressionEvents;

/// <summary>The events file.</summary>
[DataContract]
public sealed class ProgressionEventResponse<TProgressionEventConfig, TProgressionEventLevelConfig>
{
    [DataMember(Name = "events")] public List<ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig>>? Events { get; set; }
}
