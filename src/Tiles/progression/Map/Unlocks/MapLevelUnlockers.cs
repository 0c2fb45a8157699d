using System.Globalization;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The unlock step of the map's pop-up sequence: animates every level won since the map last showed one, with its
/// rewards and chapter photos, one at a time for short runs and gliding for runs of more than three.
/// </summary>
public sealed class MapLevelUnlockers : IMapPlayingBlocker
{
    /// <summary>An old preference nothing reads any more; removed when the map is built.</summary>
    public const string KeySkippedMultipleRewards = "TileGameSkippedMultipleRewrads";

    /// <summary>Runs longer than this use the fast unlocker.</summary>
    public const int FastRunAbove = 3;

    private readonly MapPresenter presenter;
    private readonly IRecords records;
    private readonly ITileGameConfig config;
    private readonly Rewards rewards;
    private readonly ChapterCompletedFlow chapterCompleted;
    private readonly Dictionary<MapLevelUnlockType, IMapLevelUnlocker> unlockers = [];

    public MapLevelUnlockers(MapPresenter presenter, IRecords records, IEnumerable<IMapLevelUnlocker> unlockers, ITileGameConfig config,
        Rewards rewards, ChapterCompletedFlow chapterCompleted)
    {
        this.presenter = presenter;
        this.records = records;
        this.config = config;
        this.rewards = rewards;
        this.chapterCompleted = chapterCompleted;
        foreach (var u in unlockers) this.unlockers[u.Type] = u;
        if (PlayerPrefs.HasKey(KeySkippedMultipleRewards)) PlayerPrefs.DeleteKey(KeySkippedMultipleRewards);
    }

    /// <summary>True while a run is in progress; no level starts then.</summary>
    public bool IsBlockingPlaying { get; private set; }

    public async Task ShowUnlockedLevelsAndRewards()
    {
        if (config.EnablePlayEveryLevel) return;
        IsBlockingPlaying = true;
        try
        {
            var current = records.MaxLevelNumberWon + 1;
            var last = records.LastLevelUnlockShown;
            await FinishRunCutShort(last);
            if (last < current) await Wait.Delay(TimeSpan.FromMilliseconds((int)(presenter.LevelUnlockingAnimationDelay * 1000f)));
            var pending = current - last;
            var type = pending > FastRunAbove ? MapLevelUnlockType.Fast : MapLevelUnlockType.OneAtATime;
            if (unlockers.TryGetValue(type, out var unlocker)) await unlocker.UnlockLevels(last, current);
        }
        finally
        {
            // A failed run must not lock the map: the flag goes whatever happened.
            IsBlockingPlaying = false;
        }
    }

    /// <summary>
    /// A fast run records its end before it gives the run's rewards and shows the photo of a chapter it ended: a game
    /// closed on the way leaves queued rewards of levels already shown, and maybe that photo, which are given and shown
    /// here before anything new unlocks. Each reward still goes once: the queue loses an entry as its items arrive.
    /// </summary>
    private async Task FinishRunCutShort(int last)
    {
        var lastShown = last - 1;
        if (rewards.Model.PendingRewards.Exists(e => e.Level <= lastShown))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Giving the rewards left queued up to level {lastShown}."));
            await rewards.GiveRewards(lastShown, true, MapGameNames.MapScreenName);
        }

        if (lastShown > records.LastLevelChapterCompleteShown && presenter.Map.Nodes.TryGet(lastShown, out var end) && end.IsEndOfChapter)
        {
            records.LastLevelChapterCompleteShown = lastShown;
            await chapterCompleted.ShowChapterCompletedFlow(lastShown);
            // The map opened with the next chapter already reached, so no cover is left to lift.
            end.HasPhoto = !chapterCompleted.PolaroidsJournalEnabled;
        }
    }
}
