namespace Tiles;

/// <summary>
/// Unlocks a long run at once: one ratchet step, then the camera glides along the road completing the nodes in
/// passing; the run's rewards are given afterwards in list order, then a chapter photo and unlock when the run ended
/// a chapter. The records jump to the end of the run before the rewards, which are each given exactly once.
/// </summary>
public sealed class MapLevelUnlockerFast(MapPresenter presenter, Rewards rewards, ITileGameChapterLevelManager chapters, ChapterCompletedFlow chapterCompleted, IRecords records)
    : IMapLevelUnlocker
{
    public MapLevelUnlockType Type => MapLevelUnlockType.Fast;

    public async Task UnlockLevels(int startLevel, int finishLevel)
    {
        var animationStart = startLevel + 1;
        const int steps = 1;
        var duration = 1f;
        for (var i = 0; i < steps; i++)
        {
            await MapUnlockChainSequences.DoRatchetTweenForLevel(animationStart + i, false, i > 0, presenter, chapters, duration);
            duration -= 0.18f;
        }
        var stopOnFinal = ShouldStopOnLevel(finishLevel);
        var from = animationStart + steps - 1;
        if (stopOnFinal)
        {
            if (finishLevel - 1 - from >= 1) await MapUnlockChainSequences.DoSmoothTweenForSequence(from, finishLevel - 1, presenter, false);
        }
        else
        {
            await MapUnlockChainSequences.DoSmoothTweenForSequence(from, finishLevel, presenter, true);
        }

        var lastRewardLevel = finishLevel - 1;
        for (var level = startLevel; level <= lastRewardLevel; level++)
            if (presenter.Map.Nodes.TryGet(level, out var node)) node.HasReward = false;
        records.LastLevelUnlockShown = finishLevel;
        var pending = rewards.Model.PendingRewards;
        while (pending.Count > 0 && pending[0].Level <= lastRewardLevel)
        {
            var head = pending[0];
            records.MaxLevelNumberRewarded = head.Level;
            await rewards.GiveRewards(head.Level, true, MapGameNames.MapScreenName);
            // A head the giving could not remove would loop for ever: stop instead.
            if (pending.Count > 0 && ReferenceEquals(pending[0], head)) break;
        }

        if (presenter.Map.Nodes.TryGet(lastRewardLevel, out var end) && end.IsEndOfChapter)
        {
            records.LastLevelChapterCompleteShown = lastRewardLevel;
            await chapterCompleted.ShowChapterCompletedFlow(lastRewardLevel);
            await MapUnlockChainSequences.DoChapterUnlockForLevel(finishLevel, true, false, presenter);
        }
        else if (stopOnFinal)
        {
            await MapUnlockChainSequences.DoRatchetTweenForLevel(finishLevel, true, false, presenter, chapters, 1f);
        }
    }

    /// <summary>True when the run's last level or the one before it is a chapter end or has rewards to give.</summary>
    public bool ShouldStopOnLevel(int finishLevel)
    {
        bool Stops(int level) => presenter.Map.Nodes.TryGet(level, out var node) && (node.IsEndOfChapter || rewards.Model.ShouldGiveRewards(level));
        return Stops(finishLevel) || Stops(finishLevel - 1);
    }
}
