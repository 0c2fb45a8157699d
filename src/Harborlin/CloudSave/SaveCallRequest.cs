/*
 * Carries a snapshot upload: the encoded save, its signature and a synchronize flag.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class SaveCallRequest : GameServerRequest
{
    /// <summary>Base64 of the UTF-8 snapshot JSON.</summary>
    [DataMember(Name = "save", Order = 1)]
    public string? Save { get; set; }

    [DataMember(Name = "signature", Order = 2)]
    public string? Signature { get; set; }

    /// <summary>
    /// Not nullable, so it is false unless the caller sets it.
    /// </summary>
    [DataMember(Name = "synchronize", Order = 3)]
    public bool Synchronize { get; set; }
}
