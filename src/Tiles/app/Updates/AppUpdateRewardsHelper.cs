/*
 * Turns reward objects into inventory items through a fixed map from reward type to item id.
 * GivePendingRewards adds the items to the inventory, while the static ItemsOf only works them
 * out, so the reward screen can list them without giving them. No record is kept of what was
 * given, so a second call with the same rewards adds them again.
 */
using Harborlin.Rewards;
using Platform;

namespace Tiles;

/// <summary>Gives rewards into the inventory as items.</summary>
public sealed class AppUpdateRewardsHelper(Inventory inventory)
{
    /// <summary>The item of each power-up reward type.</summary>
    public static readonly IReadOnlyDictionary<string, string> ItemOfRewardType = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["power_up_match"] = "powerup_magicmatch",
        ["power_up_shuffle"] = "powerup_shuffle",
        ["power_up_undo"] = "powerup_undo",
        ["revive"] = "item_revive",
    };

    public void GivePendingRewards(IEnumerable<Reward>? rewards)
    {
        foreach (var reward in rewards ?? [])
        {
            var items = ItemsOf(reward);
            // The fallback replaces this one reward; the others in the list are still given as
            // they are.
            if (items.Count == 0)
            {
                Log.Warning($"The update reward '{reward.RewardType}' gives no item; the default reward is given instead.");
                items = ItemsOf(RewardExtensions.ClientDefaultReward);
            }

            foreach (var (item, count) in items) inventory.Add(item, count);
        }
    }

    /// <summary>The items a reward gives (a chest gives its content); none when it is not valid.</summary>
    public static List<(string Item, int Count)> ItemsOf(Reward reward)
    {
        var items = new List<(string, int)>();
        if (!reward.IsValid()) return items;
        foreach (var leaf in RewardExtensions.GetRecursiveRewards(reward, new List<Reward>()))
        {
            // Leaves with an unmapped type or a quantity of zero or less are left out, so a valid
            // reward can still yield an empty list. The quantity is capped before the cast so that
            // it cannot wrap to a negative count.
            if (leaf.RewardType is { } type && ItemOfRewardType.TryGetValue(type, out var item) && leaf.Quantity > 0)
                items.Add((item, (int)Math.Min(leaf.Quantity, int.MaxValue)));
        }

        return items;
    }
}
