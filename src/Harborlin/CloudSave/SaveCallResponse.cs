/*
 * Brings back the progress after a save call, null when the reply omits it.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class SaveCallResponse
{
    [DataMember(Name = "progress")]
    public CloudSaveProgress? Progress { get; set; }
}
