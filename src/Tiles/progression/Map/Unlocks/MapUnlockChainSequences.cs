/*
 * Plays the timed steps of a level unlock on the map, moving the camera and the node models
 * together. The ratchet and chapter steps both finish through UnlockLevelWithEase, which fills a
 * node's line and then sets its state. The glide instead drives one progress value over the whole
 * run and completes the nodes it passes through CompleteNode. No records or rewards are touched
 * here, so callers do that themselves and await each step before starting the next.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Tiles.ProgressionMap;

namespace Tiles;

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
        // A missing level is logged and skipped without an exception, so the caller's sequence
        // carries on.
        if (!chapters.DoesLevelExist(level))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"DoRatchetTweenFor({level}, {asCurrent}) returning as given level id is not on the map!"));
            return;
        }
        var ease = EaseFor(doHarshJump);
        // Not awaited, so the camera slides while the line fills, with the same ease and duration;
        // only the line decides when this step ends.
        _ = presenter.Map.CameraController.SlideCameraToPosition(GetPositionForNode(presenter, level), ease, animationDuration);
        await UnlockLevelWithEase(level, asCurrent, ease, animationDuration, presenter.Map.Nodes);
        presenter.Map.TryUnlockChapter(level);
    }

    public static async Task DoChapterUnlockForLevel(int level, bool asCurrent, bool doHarshJump, MapPresenter presenter)
    {
        await Wait.Delay(TimeSpan.FromMilliseconds(ChapterUnlockLeadMilliseconds));
        // The chapter is unlocked before the hold and the node's fill, whereas the ratchet step
        // does it after the fill. With the lead, the hold and the node, the step takes about 750 +
        // 3400 + 750 = 4900 ms.
        presenter.Map.TryUnlockChapter(level);
        RainbowVanished?.Invoke();
        await Wait.Delay(TimeSpan.FromMilliseconds(ChapterUnlockHoldMilliseconds));
        await UnlockLevelWithEase(level, asCurrent, EaseFor(doHarshJump), ChapterUnlockNodeSeconds, presenter.Map.Nodes);
    }

    public static async Task DoSmoothTweenForSequence(int startLevel, int gotoLevel, MapPresenter presenter, bool markFinalAsCurrent)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gliding over the map from level {startLevel} to level {gotoLevel}."));
        var n = gotoLevel - startLevel;
        // Short runs take time in proportion to their length, capped at 2.5 seconds: 3 levels take
        // 1.25 s, 6 or more take 2.5 s, and 0 skips the tween.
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
            // The camera moves in a straight line between the two end nodes, not from node to
            // node.
            camera.SetCameraToPosition(cameraStart + (cameraEnd - cameraStart) * t);
            var (index, fraction) = GetIndexFromListByProgress(n, progress);
            current = startLevel + index;
            // One update can pass several nodes, so the loop completes each one left behind, in
            // order, before the current node's line is set.
            while (current >= previous + 1)
            {
                CompleteNode(presenter, previous, false);
                previous++;
            }
            if (presenter.Map.Nodes.TryGet(current, out var node)) node.LineProgress01 = fraction;
        }
        if (duration > 0f) await Tweens.To(() => progress, v => progress = v, 1f, duration).SetEase(Ease.OutQuad).OnUpdate(Step);
        // Runs the last step at exactly 1, also when no tween ran, so every node before the goal
        // is complete. That step leaves the goal's line at fraction 0, which the CompleteNode call
        // below fills.
        progress = 1f;
        Step();
        CompleteNode(presenter, gotoLevel, markFinalAsCurrent);
    }

    /// <summary>The index reached in a list of <paramref name="levelCount"/> at a progress, and the fraction into it.</summary>
    public static (int Index, float Fraction) GetIndexFromListByProgress(int levelCount, float progress01)
    {
        // Rounding up gives the node whose line is being filled: 5 levels at 0.5 give x = 2.5, so
        // index 3 and fraction 0.5. On a whole x, such as 2, the index is 2 and the fraction 0.
        var x = levelCount * progress01;
        return ((int)MathF.Ceiling(x), Math.Clamp(x - MathF.Floor(x), 0f, 1f));
    }

    public static async Task UnlockLevelWithEase(int level, bool asCurrent, Ease ease, float duration, LevelNodeModels nodes)
    {
        // A level without a node returns at once, without waiting out the duration.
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
