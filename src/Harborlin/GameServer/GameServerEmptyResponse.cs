using System.Runtime.Serialization;

namespace Harborlin.GameServer;

/// <summary>A body with no members: any JSON object parses.</summary>
[DataContract]
public sealed class GameServerEmptyResponse
{
}
