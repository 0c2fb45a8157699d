using Harborlin.Rewards;

namespace Tiles;

/// <summary>Checks on reward records and the reward used when the remote default is not valid.</summary>
public static class RewardExtensions
{
    public const string ChestType = "chest";

    /// <summary>One chest of 5 magic matches, 5 shuffles and 5 undos.</summary>
    public static Reward ClientDefaultReward => new()
    {
        RewardType = ChestType,
        Quantity = 1,
        Rewards =
        [
            new Reward { RewardType = "power_up_match", Quantity = 5 },
            new Reward { RewardType = "power_up_shuffle", Quantity = 5 },
            new Reward { RewardType = "power_up_undo", Quantity = 5 },
        ],
    };

    /// <summary>A positive quantity and a type; a chest also needs content.</summary>
    public static bool IsValid(this Reward? reward) =>
        reward is { Quantity: > 0 }
        && !string.IsNullOrWhiteSpace(reward.RewardType)
        && (reward.RewardType != ChestType || reward.Rewards is { Count: > 0 });
}
