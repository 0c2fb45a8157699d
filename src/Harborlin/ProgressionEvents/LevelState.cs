/*
 * Keeps two flags per level, completed and animated, which the event sets separately.
 */
using System.Runtime.Serialization;

namespace Harborlin.ProgressionEvents;

[DataContract]
public sealed class LevelState
{
    [DataMember(Name = "completed")] public bool Completed { get; set; }
    [DataMember(Name = "animated")] public bool Animated { get; set; }
}
