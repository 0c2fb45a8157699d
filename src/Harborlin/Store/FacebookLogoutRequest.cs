/*
 * Names the provider to log out of, preset to "facebook".
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class FacebookLogoutRequest : GameServerRequest
{
    [DataMember(Name = "provider", Order = 1)]
    public string Provider { get; set; } = "facebook";
}
