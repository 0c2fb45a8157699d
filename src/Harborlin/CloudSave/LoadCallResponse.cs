/*
 * Brings back the save text and its signature; either is null when the reply omits it.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class LoadCallResponse
{
    [DataMember(Name = "save")]
    public string? Save { get; set; }

    [DataMember(Name = "signature")]
    public string? Signature { get; set; }
}
