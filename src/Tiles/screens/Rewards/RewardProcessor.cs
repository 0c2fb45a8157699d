using System.Globalization;
using Harborlin.Rewards;
using Platform;

namespace Tiles;

/// <summary>
/// Turns reward records into inventory items: chests (their content, their quantity times) and the three power-up
/// types. Anything it cannot convert falls back to the configured default reward as a whole. Quantities outside
/// 1..10,000 and chests repeated outside 1..100 cannot be converted; totals that would pass the int range fail too.
/// </summary>
public static class RewardProcessor
{
    public const string RewardTypeChest = RewardExtensions.ChestType;
    public const int MaxQuantity = 10_000;
    public const int MaxChestRepeats = 100;

    /// <summary>Chests nested deeper than this are treated as damaged data.</summary>
    public const int MaxNesting = 16;

    /// <summary>The items of a reward; the default reward's when it cannot be converted; null when neither can.</summary>
    public static RewardResultData? GetRewardResult(Reward? reward)
    {
        var result = new RewardResultData();
        if (reward is not null && FillRewardResult(reward, result)) return result;
        var fallback = new RewardResultData();
        return FillRewardResult(TileGameConfig.DefaultReward, fallback) ? fallback : null;
    }

    /// <summary>The merged items of every leaf of the tree, each converted on its own (an unknown leaf gives the default reward).</summary>
    public static RewardResultData GetRecursiveRewardResult(Reward reward)
    {
        var merged = new RewardResultData();
        var results = new List<RewardResultData>();
        foreach (var leaf in RewardExtensions.GetRecursiveRewards(reward, new List<Reward>()))
        {
            if (GetRewardResult(leaf) is { } result) results.Add(result);
        }

        Merge(merged, results);
        return merged;
    }

    public static RewardResultData GetRecursiveRewardResult(IEnumerable<Reward> rewards)
    {
        var merged = new RewardResultData();
        Merge(merged, rewards.Select(GetRecursiveRewardResult).ToList());
        return merged;
    }

    /// <summary>Adds the items of <paramref name="mergeWith"/> into <paramref name="result"/>, joining items of one id; counts stop at the int maximum.</summary>
    public static void Merge(RewardResultData result, IEnumerable<RewardResultData> mergeWith)
    {
        foreach (var other in mergeWith)
        {
            foreach (var item in other.Items)
            {
                var same = result.Items.Find(i => string.Equals(i.Id, item.Id, StringComparison.Ordinal));
                if (same is null) result.Items.Add(new ItemData { Id = item.Id, Count = item.Count });
                else same.Count = (int)Math.Min((long)same.Count + item.Count, int.MaxValue);
            }
        }
    }

    public static bool FillRewardResult(Reward reward, RewardResultData result) => Fill(reward, result, 0);

    public static bool FillChestReward(Reward reward, RewardResultData result) => FillChest(reward, result, 0);

    public static bool FillPowerUpReward(Reward reward, RewardResultData result, string itemId)
    {
        if (reward.Quantity is < 1 or > MaxQuantity)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "It's not possible to give power up reward with count {0}. Count must be greater than zero.", reward.Quantity));
            return false;
        }

        return AddItem(result, itemId, reward.Quantity);
    }

    private static bool Fill(Reward reward, RewardResultData result, int depth)
    {
        switch (reward.RewardType)
        {
            case RewardTypeChest:
                return FillChest(reward, result, depth);
            case InventoryHelper.RewardTypeMagicMatch or InventoryHelper.RewardTypeShuffle or InventoryHelper.RewardTypeUndo:
                return FillPowerUpReward(reward, result, InventoryHelper.RewardTypeToInventoryId(reward.RewardType)!);
            default:
                Log.Error("It's not possible to handle reward of type " + reward.RewardType);
                return false;
        }
    }

    // A chest's content is converted once and multiplied by its quantity: the same items in the same order as
    // repeating it, with the work bounded whatever the quantity.
    private static bool FillChest(Reward reward, RewardResultData result, int depth)
    {
        result.IsChest = true;
        if (reward.Rewards is not { Count: > 0 } nested)
        {
            Log.Error("Chest reward has no content. Can't give any reward from chest.");
            return false;
        }

        if (reward.Quantity is < 1 or > MaxChestRepeats)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "It's not possible to open a chest {0} times. Repeats must be from 1 to {1}.", reward.Quantity, MaxChestRepeats));
            return false;
        }

        if (depth >= MaxNesting)
        {
            Log.Error("Chest reward is nested too deeply. Can't give any reward from chest.");
            return false;
        }

        var once = new RewardResultData();
        foreach (var child in nested)
        {
            if (child is null || !Fill(child, once, depth + 1)) return false;
        }

        foreach (var item in once.Items)
        {
            if (!AddItem(result, item.Id!, (long)item.Count * reward.Quantity)) return false;
        }

        return true;
    }

    private static bool AddItem(RewardResultData result, string itemId, long amount)
    {
        var item = result.Items.Find(i => string.Equals(i.Id, itemId, StringComparison.Ordinal));
        var total = (item?.Count ?? 0) + amount;
        if (total > int.MaxValue)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "A reward of {0} {1} is more than an item count can hold.", total, itemId));
            return false;
        }

        if (item is null) result.Items.Add(new ItemData { Id = itemId, Count = (int)total });
        else item.Count = (int)total;
        return true;
    }

    /// <summary>
    /// The scrapbook picture gives something: its own rewards when it has some, else its segments' rewards when every
    /// segment has some; a list counts when one of its rewards converts (the default reward included).
    /// </summary>
    public static bool HasRewards(Harborlin.ProgressionEvents.ProgressionEventLevel<ScrapbookEventLevelConfig> picture)
    {
        if (RewardExtensions.HasPictureReward(picture)) return AnyConverts(picture.Rewards);
        if (RewardExtensions.HasAllSegmentRewards(picture))
            return AnyConverts((picture.Config?.Segments ?? []).SelectMany(segment => segment?.Rewards ?? []).ToList());
        return false;
    }

    private static bool AnyConverts(List<Reward>? rewards) => rewards is not null && rewards.Any(reward => GetRewardResult(reward) is not null);
}
