/*
 * Carries an access token and a provider name, preset to "facebook", as the body of a handshake
 * call.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class FacebookHandshakeRequest : GameServerRequest
{
    [DataMember(Name = "access_token", Order = 1)]
    public string? AccessToken { get; set; }

    [DataMember(Name = "provider", Order = 2)]
    public string Provider { get; set; } = "facebook";
}
