/*
 * Holds a handshake answer, whose Progress goes to CloudSave.FacebookHandshakeReturnedNonRoot when
 * Root is false.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class FacebookHandshakeResponse
{
    [DataMember(Name = "root", Order = 1)]
    public bool Root { get; set; }

    [DataMember(Name = "progress", Order = 2)]
    public CloudSaveProgress? Progress { get; set; }
}
