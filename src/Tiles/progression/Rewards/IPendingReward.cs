using Harborlin.Rewards;

namespace Tiles;

/// <summary>A queued reward: the level that earned it, the reward record and the flow of the winning game.</summary>
public interface IPendingReward
{
    Reward? Reward { get; }

    string? GameTypeFlow { get; }

    int Level { get; }
}
