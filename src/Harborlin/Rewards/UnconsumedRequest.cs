using System.Runtime.Serialization;
using Harborlin.GameServer;

namespace Harborlin.Rewards;

/// <summary>The body of "/rewards/unconsumed": the token only.</summary>
[DataContract]
public sealed class UnconsumedRequest : GameServerRequest
{
}
