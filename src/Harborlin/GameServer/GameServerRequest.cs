using System.Runtime.Serialization;
using Harborlin.Network;

namespace Harborlin.GameServer;

/// <summary>Base of every game-server request other than the init calls: carries the server token.</summary>
[DataContract]
public class GameServerRequest : RequestMessage
{
    [DataMember(Name = "token")] public string? Token { get; set; }
}
