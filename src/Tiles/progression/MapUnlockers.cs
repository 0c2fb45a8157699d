using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Storage;
using Tiles.ProgressionMap;

namespace Tiles;

public enum MapLevelUnlockType
{
    OneAtATime = 0,
    Fast = 1,
}

/// <summary>Animates levels startLevel .. finishLevel - 1 as won and finishLevel as the new current level.</summary>
public interface IMapLevelUnlocker
{
    MapLevelUnlockType Type { get; }

    Task UnlockLevels(int startLevel, int finishLevel);
}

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

/// <summary>The timed steps both unlockers use: ratchet to a level, glide along a run, unlock a chapter.</summary>
public static class MapUnlockChainSequences
{
    public const int ChapterUnlockLeadMilliseconds = 750;
    public const int ChapterUnlockHoldMilliseconds = 3400;
    public const float ChapterUnlockNodeSeconds = 0.75f;

    /// <summary>The chapter cover has started to lift (the home screen listens).</summary>
    public static event Action? RainbowVanished;

    static MapUnlockChainSequences() => StaticState.Register(() => RainbowVanished = null);

    private static Ease EaseFor(bool doHarshJump) => doHarshJump ? Ease.OutCubic : Ease.OutQuad;

    public static async Task DoRatchetTweenForLevel(int level, bool asCurrent, bool doHarshJump, MapPresenter presenter, ITileGameChapterLevelManager chapters, float animationDuration)
    {
        if (!chapters.DoesLevelExist(level))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"DoRatchetTweenFor({level}, {asCurrent}) returning as given level id is not on the map!"));
            return;
        }
        var ease = EaseFor(doHarshJump);
        _ = presenter.Map.CameraController.SlideCameraToPosition(GetPositionForNode(presenter, level), ease, animationDuration);
        await UnlockLevelWithEase(level, asCurrent, ease, animationDuration, presenter.Map.Nodes);
        presenter.Map.TryUnlockChapter(level);
    }

    public static async Task DoChapterUnlockForLevel(int level, bool asCurrent, bool doHarshJump, MapPresenter presenter)
    {
        await Wait.Delay(TimeSpan.FromMilliseconds(ChapterUnlockLeadMilliseconds));
        presenter.Map.TryUnlockChapter(level);
        RainbowVanished?.Invoke();
        await Wait.Delay(TimeSpan.FromMilliseconds(ChapterUnlockHoldMilliseconds));
        await UnlockLevelWithEase(level, asCurrent, EaseFor(doHarshJump), ChapterUnlockNodeSeconds, presenter.Map.Nodes);
    }

    public static async Task DoSmoothTweenForSequence(int startLevel, int gotoLevel, MapPresenter presenter, bool markFinalAsCurrent)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gliding over the map from level {startLevel} to level {gotoLevel}."));
        var n = gotoLevel - startLevel;
        var duration = n < 7 ? n / 6f * 2.5f : 2.5f;
        var current = startLevel;
        var previous = startLevel;
        var progress = 0f;
        var cameraStart = GetPositionForNode(presenter, startLevel);
        var cameraEnd = GetPositionForNode(presenter, gotoLevel);
        var camera = presenter.Map.CameraController;
        void Step()
        {
            var t = Math.Clamp(progress, 0f, 1f);
            camera.SetCameraToPosition(cameraStart + (cameraEnd - cameraStart) * t);
            var (index, fraction) = GetIndexFromListByProgress(n, progress);
            current = startLevel + index;
            while (current >= previous + 1)
            {
                CompleteNode(presenter, previous, false);
                previous++;
            }
            if (presenter.Map.Nodes.TryGet(current, out var node)) node.LineProgress01 = fraction;
        }
        if (duration > 0f) await Tweens.To(() => progress, v => progress = v, 1f, duration).SetEase(Ease.OutQuad).OnUpdate(Step);
        progress = 1f;
        Step();
        CompleteNode(presenter, gotoLevel, markFinalAsCurrent);
    }

    /// <summary>The index reached in a list of <paramref name="levelCount"/> at a progress, and the fraction into it.</summary>
    public static (int Index, float Fraction) GetIndexFromListByProgress(int levelCount, float progress01)
    {
        var x = levelCount * progress01;
        return ((int)MathF.Ceiling(x), Math.Clamp(x - MathF.Floor(x), 0f, 1f));
    }

    public static async Task UnlockLevelWithEase(int level, bool asCurrent, Ease ease, float duration, LevelNodeModels nodes)
    {
        if (!nodes.TryGet(level, out var model)) return;
        if (duration > 0f) await Tweens.To(() => model.LineProgress01, v => model.LineProgress01 = v, 1f, duration).SetEase(ease);
        model.LineProgress01 = 1f;
        // The model takes its state even while its view is out of sight, so the node is right when it scrolls in.
        model.SetState(asCurrent ? LevelNodeStates.Current : LevelNodeStates.Default, true);
    }

    private static void CompleteNode(MapPresenter presenter, int level, bool asCurrent)
    {
        if (!presenter.Map.Nodes.TryGet(level, out var model)) return;
        model.LineProgress01 = 1f;
        model.SetState(asCurrent ? LevelNodeStates.Current : LevelNodeStates.Default, true);
        presenter.Map.TryUnlockChapter(level);
    }

    /// <summary>A node's position; the last node's for a level without one; zero on an empty map.</summary>
    public static Vector3 GetPositionForNode(MapPresenter presenter, int level)
    {
        var nodes = presenter.Map.Nodes;
        if (nodes.TryGet(level, out var model)) return model.Position;
        return nodes.LevelNodes.Count > 0 ? nodes.LevelNodes[^1].Position : Vector3.Zero;
    }
}

/// <summary>Names the map flows log and hand on.</summary>
public static class MapGameNames
{
    public const string MapScreenName = "Map";
}
