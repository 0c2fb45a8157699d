/*
 * Carries a won level's reward from queuing until it is given.
 */
using System.Runtime.Serialization;
using Harborlin.Rewards;

namespace Tiles;

/// <summary>One queued map reward, stored in "tiles_rewards_pending".</summary>
[DataContract]
public sealed class PendingRewardData : IPendingReward
{
    /// <summary>
    /// Entries above the level being given stay queued.
    /// </summary>
    [DataMember(Name = "level", Order = 1)]
    public int Level { get; set; }

    /// <summary>
    /// If this cannot be converted, the entry is dropped ungiven.
    /// </summary>
    [DataMember(Name = "reward", Order = 2)]
    public Reward? Reward { get; set; }

    [DataMember(Name = "game_type_flow", Order = 3)]
    public string? GameTypeFlow { get; set; }
}
