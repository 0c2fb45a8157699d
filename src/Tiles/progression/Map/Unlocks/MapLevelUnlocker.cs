namespace Tiles;

/// <summary>
/// Unlocks the levels one after the other: each level's rewards on the rewards screen, the chapter photo at a
/// chapter's end, then the line to the next level fills and the camera follows. The records advance level by level, so
/// a run cut short resumes where it stopped.
/// </summary>
public sealed class MapLevelUnlocker(MapPresenter presenter, Rewards rewards, ITileGameChapterLevelManager chapters, ChapterCompletedFlow chapterCompleted, IRecords records)
    : IMapLevelUnlocker
{
    public MapLevelUnlockType Type => MapLevelUnlockType.OneAtATime;

    public async Task UnlockLevels(int startLevel, int finishLevel)
    {
        for (var level = startLevel; level < finishLevel; level++)
        {
            var node = presenter.Map.Nodes.TryGet(level, out var found) ? found : null;
            if (node is not null) node.HasReward = false;
            var isEnd = node is { IsEndOfChapter: true };
            if (rewards.Model.ShouldGiveRewards(level)) await rewards.GiveRewards(level, true, MapGameNames.MapScreenName);
            records.LastLevelUnlockShown = level + 1;
            if (isEnd)
            {
                records.LastLevelChapterCompleteShown = level + 1;
                await chapterCompleted.ShowChapterCompletedFlow(level);
                node!.HasPhoto = !chapterCompleted.PolaroidsJournalEnabled;
            }
            var next = level + 1;
            if (!chapters.DoesLevelExist(next)) break;
            var doHarshJump = level > startLevel;
            var asCurrent = next == finishLevel;
            if (isEnd) await MapUnlockChainSequences.DoChapterUnlockForLevel(next, asCurrent, doHarshJump, presenter);
            else await MapUnlockChainSequences.DoRatchetTweenForLevel(next, asCurrent, doHarshJump, presenter, chapters, 1f);
        }
    }
}
