using Harborlin.UI;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The giving machinery shared by the map's and the daily challenge's rewards: each pending entry is converted,
/// shown on the rewards screen (merged with the later entries of its level), then added to the inventory. The items,
/// the entry's removal from the queue and the highest level rewarded reach the disk in one preference save, so a kill
/// at any moment gives a reward either completely or not at all, and never twice.
/// </summary>
public abstract class BaseRewards<TPendingReward, TFilter, TAnimationParamsProvider>
    where TPendingReward : class, IPendingReward
    where TAnimationParamsProvider : class
{
    protected readonly Inventory inventory;
    protected readonly IRecords records;
    private readonly IRewardsScreenOpener screenOpener;
    protected TAnimationParamsProvider? animationParamsProvider;
    protected INavigation? navigation;

    protected BaseRewards(Inventory inventory, IRecords records, IRewardsScreenOpener screenOpener)
    {
        this.inventory = inventory;
        this.records = records;
        this.screenOpener = screenOpener;
    }

    public void RegisterRewardsAnimationParamsProvider(TAnimationParamsProvider provider) => animationParamsProvider = provider;

    public void UnregisterRewardsAnimationParamsProvider() => animationParamsProvider = null;

    public void SetNavigation(INavigation? navigation) => this.navigation = navigation;

    /// <summary>Writes the queue to its preference without saving the store.</summary>
    protected abstract void SavePendingRewards();

    protected abstract void LogChestOpened(RewardResultData result, TPendingReward entry, string? screenName);

    protected abstract void LogRewardResultItem(ItemData item, RewardResultData result, TPendingReward entry, string? screenName);

    protected abstract bool ShouldSkipReward(TFilter filter, TPendingReward entry);

    protected abstract bool ShouldAbortGivingRewards(TFilter filter, TPendingReward entry);

    protected abstract void UpdateMaxLevelNumberRewarded(int levelNumber);

    /// <summary>Merges into <paramref name="result"/> the later entries of the same level, from the end towards <paramref name="mergeIndex"/>; returns them.</summary>
    protected virtual List<TPendingReward> MergePendingRewards(List<TPendingReward> pendingRewards, int mergeIndex, TPendingReward entry, RewardResultData result)
    {
        var merged = new List<TPendingReward>();
        var results = new List<RewardResultData>();
        for (var i = pendingRewards.Count - 1; i >= mergeIndex; i--)
        {
            var other = pendingRewards[i];
            if (other.Level != entry.Level) continue;
            if (RewardProcessor.GetRewardResult(other.Reward) is { } otherResult)
            {
                merged.Add(other);
                results.Add(otherResult);
            }
        }

        RewardProcessor.Merge(result, results);
        return merged;
    }

    /// <summary>Gives the entries the filter lets through, in list order; see the class summary for what a kill leaves.</summary>
    protected async Task GiveRewards(bool showRewardsScreen, TFilter filter, List<TPendingReward> pendingRewards,
        RewardScreenAnimationParams? animationParams, string? screenName, Func<TPendingReward, Task>? onBeforeShowingRewardsScreen)
    {
        var index = 0;
        while (index < pendingRewards.Count)
        {
            var entry = pendingRewards[index];
            if (ShouldAbortGivingRewards(filter, entry)) return;
            if (ShouldSkipReward(filter, entry))
            {
                index++;
                continue;
            }

            if (ConvertOrDrop(pendingRewards, entry) is not { } result) continue;

            var merged = new List<TPendingReward>();
            if (showRewardsScreen && navigation is not null)
            {
                if (onBeforeShowingRewardsScreen is not null) await onBeforeShowingRewardsScreen(entry);
                merged = MergePendingRewards(pendingRewards, index + 1, entry, result);
                await ShowScreen(navigation, result, entry, animationParams, screenName);
            }
            else if (showRewardsScreen)
            {
                Log.Warning("There is no screen stack to show the rewards screen on; the rewards are given without it.");
            }

            using (PlayerPrefs.SaveTogether())
            {
                AddRewardToInventory(result, entry, screenName);
                foreach (var other in merged) RemovePendingReward(pendingRewards, other);
                RemovePendingReward(pendingRewards, entry);
                UpdateMaxLevelNumberRewarded(entry.Level);
                PlayerPrefs.Save();
            }
        }
    }

    /// <summary>Shows the entries the filter lets through without giving them; unconvertible entries are dropped.</summary>
    protected async Task ShowRewards(TFilter filter, List<TPendingReward> pendingRewards, RewardScreenAnimationParams? animationParams, string? screenName)
    {
        var index = 0;
        while (index < pendingRewards.Count)
        {
            var entry = pendingRewards[index];
            if (ShouldSkipReward(filter, entry))
            {
                index++;
                continue;
            }

            if (ConvertOrDrop(pendingRewards, entry) is not { } result) continue;
            if (navigation is not null) await ShowScreen(navigation, result, entry, animationParams, screenName);
            index++;
        }
    }

    // The entry's items, or none after dropping an entry that cannot be converted.
    private RewardResultData? ConvertOrDrop(List<TPendingReward> pendingRewards, TPendingReward entry)
    {
        if (RewardProcessor.GetRewardResult(entry.Reward) is { } result) return result;
        RemovePendingReward(pendingRewards, entry);
        PlayerPrefs.Save();
        return null;
    }

    private Task ShowScreen(INavigation screenStack, RewardResultData result, TPendingReward entry, RewardScreenAnimationParams? animationParams, string? screenName)
    {
        var shown = screenOpener.ShowRewardsScreen(screenStack, new RewardsScreenIntent { RewardResultData = result, AnimationParams = animationParams });
        LogChestOpened(result, entry, screenName);
        return shown;
    }

    /// <summary>Adds the result's items in order; the caller saves them together with the queue.</summary>
    protected void AddRewardToInventory(RewardResultData result, TPendingReward entry, string? screenName)
    {
        foreach (var item in result.Items)
        {
            if (item.Id is null || item.Count <= 0) continue;
            inventory.Add(item.Id, item.Count);
            LogRewardResultItem(item, result, entry, screenName);
        }
    }

    /// <summary>Removes the entry and writes the queue to its preference.</summary>
    protected void RemovePendingReward(List<TPendingReward> pendingRewards, TPendingReward entry)
    {
        if (pendingRewards.Remove(entry)) SavePendingRewards();
    }
}
