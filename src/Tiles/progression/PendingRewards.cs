using System.Globalization;
using System.Numerics;
using System.Runtime.Serialization;
using Harborlin;
using Harborlin.Rewards;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Storage;

namespace Tiles;

/// <summary>A queued reward: the level that earned it, the reward record and the flow of the winning game.</summary>
public interface IPendingReward
{
    Reward? Reward { get; }

    string? GameTypeFlow { get; }

    int Level { get; }
}

/// <summary>One queued map reward, stored in "tiles_rewards_pending".</summary>
[DataContract]
public sealed class PendingRewardData : IPendingReward
{
    [DataMember(Name = "level", Order = 1)]
    public int Level { get; set; }

    [DataMember(Name = "reward", Order = 2)]
    public Reward? Reward { get; set; }

    [DataMember(Name = "game_type_flow", Order = 3)]
    public string? GameTypeFlow { get; set; }
}

/// <summary>Where the rewards screen's chest starts, and what follows it.</summary>
public sealed class RewardScreenAnimationParams
{
    public Platform.Rendering.Camera? ReferenceCamera { get; set; }

    public Vector2 BackpackStartScreenPosition { get; set; }

    public bool IsFromDcPhoto { get; set; }

    public bool ShouldShowChapterCompleteFlow { get; set; }
}

/// <summary>What the rewards screen is opened with.</summary>
public sealed class RewardsScreenIntent
{
    public RewardResultData? RewardResultData { get; set; }

    public RewardScreenAnimationParams? AnimationParams { get; set; }
}

/// <summary>The current scene's animation parameters of the rewards screen for a map level.</summary>
public interface IRewardsAnimationParamsProvider
{
    RewardScreenAnimationParams GetRewardScreenAnimationParams(int level);
}

/// <summary>Pushes the rewards screen on a screen stack and completes when its close animation has ended.</summary>
public interface IRewardsScreenOpener
{
    Task ShowRewardsScreen(INavigation navigation, RewardsScreenIntent intent);
}

/// <summary>
/// The giving machinery shared by the map's and the daily challenge's rewards: each pending entry is converted,
/// shown on the rewards screen (merged with the later entries of its level), then added to the inventory. The items
/// and the entry's removal from the queue reach the disk in one preference save, so a kill at any moment gives a
/// reward either completely or not at all, and never twice.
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

            AddRewardToInventory(result, entry, screenName);
            foreach (var other in merged) RemovePendingReward(pendingRewards, other);
            RemovePendingReward(pendingRewards, entry);
            PlayerPrefs.Save();
            UpdateMaxLevelNumberRewarded(entry.Level);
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

    /// <summary>Adds the result's items in order, unsaved: the caller saves them together with the queue.</summary>
    protected void AddRewardToInventory(RewardResultData result, TPendingReward entry, string? screenName)
    {
        foreach (var item in result.Items)
        {
            if (item.Id is null || item.Count <= 0) continue;
            inventory.AddUnsaved(item.Id, item.Count);
            LogRewardResultItem(item, result, entry, screenName);
        }
    }

    /// <summary>Removes the entry and writes the queue (unsaved).</summary>
    protected void RemovePendingReward(List<TPendingReward> pendingRewards, TPendingReward entry)
    {
        if (pendingRewards.Remove(entry)) SavePendingRewards();
    }
}

/// <summary>
/// The map's reward model: the levels that give rewards in the current chapter set, the queue of rewards earned and
/// not yet given ("tiles_rewards_pending") and the highest level whose rewards were queued ("tiles_max_level_rewarded").
/// </summary>
public sealed class RewardsModel
{
    public const string KeyPendingRewards = "tiles_rewards_pending";
    public const string KeyMaxLevelNumberRewarded = "tiles_max_level_rewarded";

    private readonly PlayerPrefsValueInt maxLevelNumberRewarded;

    public RewardsModel()
    {
        PendingRewards = ReadPendingRewards();
        maxLevelNumberRewarded = new PlayerPrefsValueInt(KeyMaxLevelNumberRewarded, 0, forceSave: false);
    }

    public List<LevelWithRewards> LevelsWithRewards { get; } = new();

    /// <summary>The queue, oldest first.</summary>
    public List<PendingRewardData> PendingRewards { get; }

    public int MaxLevelNumberRewarded { get => maxLevelNumberRewarded.Value; set => maxLevelNumberRewarded.Value = value; }

    /// <summary>True when something is queued and the level is one that gives rewards.</summary>
    public bool ShouldGiveRewards(int levelNumber) =>
        PendingRewards.Count > 0 && LevelsWithRewards.Exists(l => l.LevelNumber == levelNumber);

    /// <summary>Writes the queue to its preference; the caller saves the store.</summary>
    public void WritePendingRewards() => PlayerPrefsEx.SetObject(KeyPendingRewards, PendingRewards);

    private static List<PendingRewardData> ReadPendingRewards()
    {
        if (!PlayerPrefs.HasKey(KeyPendingRewards)) return new List<PendingRewardData>();
        var list = PlayerPrefsEx.GetObject<List<PendingRewardData?>>(KeyPendingRewards, null);
        if (list is null)
        {
            // Kept as it is: the next write replaces it, and a damaged queue must not be mistaken for an empty one silently.
            Log.InvalidData("The pending rewards could not be read: " + PlayerPrefs.GetString(KeyPendingRewards, string.Empty));
            return new List<PendingRewardData>();
        }

        return list.Where(e => e is not null).Select(e => e!).ToList();
    }
}

/// <summary>
/// The map's rewards: a won level's level and chapter rewards are queued once, and given later on the game screen or
/// on the map, each shown on the rewards screen and then added to the inventory. Giving level L gives every queued
/// entry of a level up to L in list order, so an entry left behind cannot block later ones.
/// </summary>
public sealed class Rewards : BaseRewards<PendingRewardData, Rewards.FilterValues, IRewardsAnimationParamsProvider>, IInitializable, IDisposable
{
    private readonly ITileGameChapterLevelManager chapterLevelManager;

    public Rewards(Inventory inventory, IRecords records, ITileGameChapterLevelManager chapterLevelManager, IRewardsScreenOpener screenOpener, RewardsModel model)
        : base(inventory, records, screenOpener)
    {
        this.chapterLevelManager = chapterLevelManager;
        Model = model;
    }

    public readonly struct FilterValues(int level)
    {
        public int Level { get; } = level;
    }

    public RewardsModel Model { get; }

    public void Initialize()
    {
        BuildLevelsWithRewards();
        chapterLevelManager.ChaptersConfigLoaded += BuildLevelsWithRewards;
    }

    public void Dispose() => chapterLevelManager.ChaptersConfigLoaded -= BuildLevelsWithRewards;

    /// <summary>Queues the level's own rewards, then its chapter's when it ends a chapter with rewards; once per level.</summary>
    public void EnqueueRewards(int levelNumber, string? gameTypeFlow)
    {
        if (Model.MaxLevelNumberRewarded >= levelNumber) return;
        var appended = false;
        if (chapterLevelManager.GetLevelConfig(levelNumber)?.Rewards is { } levelRewards)
        {
            foreach (var reward in levelRewards) appended |= Append(levelNumber, reward, gameTypeFlow);
        }

        if (Model.LevelsWithRewards.Exists(l => l.IsChapterReward && l.LevelNumber == levelNumber)
            && chapterLevelManager.ChaptersConfig?.GetChapter(levelNumber)?.Rewards is { } chapterRewards)
        {
            foreach (var reward in chapterRewards) appended |= Append(levelNumber, reward, gameTypeFlow);
        }

        if (appended) Model.WritePendingRewards();
        // The queue and the mark are saved together: a kill cannot queue a level's rewards twice or lose them.
        Model.MaxLevelNumberRewarded = levelNumber;
        PlayerPrefs.Save();
    }

    /// <summary>Gives the queued rewards of every level up to <paramref name="level"/>, in list order.</summary>
    public Task GiveRewards(int level, bool showRewardsScreen, string? screenName)
    {
        var show = showRewardsScreen && chapterLevelManager.ChaptersConfig?.GetChapter(level) is not null;
        var animationParams = show ? animationParamsProvider?.GetRewardScreenAnimationParams(level) : null;
        return GiveRewards(show, new FilterValues(level), Model.PendingRewards, animationParams, screenName, null);
    }

    /// <summary>Shows the queued rewards up to the level on the rewards screen without giving or removing them.</summary>
    public Task ShowRewards(int level, string? screenName) =>
        ShowRewards(new FilterValues(level), Model.PendingRewards, animationParamsProvider?.GetRewardScreenAnimationParams(level), screenName);

    protected override void SavePendingRewards() => Model.WritePendingRewards();

    protected override void LogChestOpened(RewardResultData result, PendingRewardData entry, string? screenName)
    {
        var chapterId = chapterLevelManager.ChaptersConfig?.GetChapter(entry.Level)?.Id;
        TileGameAnalytics.LogChestAnimationShown(entry.Level, chapterId?.ToString(CultureInfo.InvariantCulture), result, screenName, false);
    }

    protected override void LogRewardResultItem(ItemData item, RewardResultData result, PendingRewardData entry, string? screenName)
    {
        var isHard = chapterLevelManager.ChaptersConfig?.GetChapterLevelConfig(entry.Level)?.IsHardVisualsLevel ?? false;
        TileGameAnalytics.LogReceivePowerUpFromChest(item.Id!, item.Count, entry.Level, inventory.GetItemCount(item.Id!), screenName, entry.GameTypeFlow, isHard);
    }

    protected override bool ShouldSkipReward(FilterValues filter, PendingRewardData entry) => entry.Level > filter.Level;

    protected override bool ShouldAbortGivingRewards(FilterValues filter, PendingRewardData entry) => false;

    protected override void UpdateMaxLevelNumberRewarded(int levelNumber)
    {
        if (levelNumber > records.MaxLevelNumberRewarded) records.MaxLevelNumberRewarded = levelNumber;
    }

    private bool Append(int levelNumber, Reward? reward, string? gameTypeFlow)
    {
        if (reward is null) return false;
        Model.PendingRewards.Add(new PendingRewardData { Level = levelNumber, Reward = reward, GameTypeFlow = gameTypeFlow });
        return true;
    }

    private void BuildLevelsWithRewards()
    {
        Model.LevelsWithRewards.Clear();
        if (chapterLevelManager.ChaptersConfig is not { } set) return;
        long sum = 0;
        foreach (var chapter in set.Chapters ?? [])
        {
            if (chapter is null) continue;
            sum += chapter.LevelsCount;
            if (chapter.HasRewards && sum <= int.MaxValue) Model.LevelsWithRewards.Add(new LevelWithRewards { LevelNumber = (int)sum, IsChapterReward = true });
        }

        Model.LevelsWithRewards.AddRange(chapterLevelManager.GetLevelsWithRewards());
        var sorted = Model.LevelsWithRewards.OrderBy(l => l.LevelNumber).ToList();
        Model.LevelsWithRewards.Clear();
        Model.LevelsWithRewards.AddRange(sorted);
    }
}

/// <summary>Until the rewards screen exists the rewards are given without one.</summary>
public sealed class NoRewardsScreenOpener : IRewardsScreenOpener
{
    public Task ShowRewardsScreen(INavigation navigation, RewardsScreenIntent intent) => Task.CompletedTask;
}
