using System.Runtime.Serialization;
using Harborlin.Rewards;

namespace Tiles;

/// <summary>One queued daily-challenge reward, stored in "pending_daily_challenge_rewards_v2".</summary>
[DataContract]
public sealed class PendingDcRewardData : IPendingReward
{
    [DataMember(Name = "scrapbook_id", Order = 1)]
    public int ScrapbookId { get; set; }

    /// <summary>The won segment, zero-based within the scrapbook.</summary>
    [DataMember(Name = "segment", Order = 2)]
    public int SegmentIndex { get; set; }

    [DataMember(Name = "reward", Order = 3)]
    public Reward? Reward { get; set; }

    [DataMember(Name = "game_type_flow", Order = 4)]
    public string? GameTypeFlow { get; set; }

    /// <summary>The picture gives segment rewards: its segment effect plays before the rewards screen.</summary>
    [DataMember(Name = "is_for_single_segment", Order = 5)]
    public bool IsForSingleSegment { get; set; }

    public int Level => SegmentIndex;
}
