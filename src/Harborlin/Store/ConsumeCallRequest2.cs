using System.Runtime.Serialization;
using Harborlin.GameServer;

namespace Harborlin.IAP;

/// <summary>The body of "/rewards/consume": the ids of the consumed user rewards.</summary>
[DataContract]
public sealed class ConsumeCallRequest2 : GameServerRequest
{
    [DataMember(Name = "user_reward_ids", Order = 1)]
    public List<long> Ids { get; set; } = new();
}
