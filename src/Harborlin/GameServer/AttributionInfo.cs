/*
 * Carries attribution inside init requests; a change in either value makes GameServer build a new
 * request.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class AttributionInfo
{
    [DataMember(Name = "media_source")] public string? MediaSource { get; set; }
    [DataMember(Name = "campaign")] public string? Campaign { get; set; }
}
