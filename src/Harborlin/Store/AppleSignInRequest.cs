using System.Runtime.Serialization;

namespace Harborlin.GameServer;

// The bodies of the game server's account sign-in calls. A handshake answer whose "root" is false hands its progress to
// CloudSave.FacebookHandshakeReturnedNonRoot.

[DataContract]
public sealed class AppleSignInRequest : GameServerRequest
{
    [DataMember(Name = "access_token", Order = 1)]
    public string? AccessToken { get; set; }

    [DataMember(Name = "provider", Order = 2)]
    public string Provider { get; set; } = "apple";
}
