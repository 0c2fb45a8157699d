using Harborlin.Rewards;

namespace Tiles;

/// <summary>What the reward screen after an update shows.</summary>
public sealed class GameUpdatedIntent
{
    public List<Reward>? Rewards { get; set; }
}
