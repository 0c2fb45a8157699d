using System.Globalization;
using Harborlin.Rewards;
using Platform.DI;
using Platform.Storage;

namespace Tiles;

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
        // The queue and the mark are saved together: a kill cannot queue a level's rewards twice or lose them.
        using var together = PlayerPrefs.SaveTogether();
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
