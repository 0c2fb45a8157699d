/*
 * Plays child tweens and callbacks along one timeline. The building methods place items and
 * maintain duration and the append marks; on the first run Capture turns the items into sorted
 * boundary times. After that TweenCore calls ApplyAt, which eases the time and either walks
 * forwards through the boundaries, raising callbacks and completions, or seeks silently when
 * running back. lastTime links the steps, and Rewind resets it with the items before a restarting
 * loop plays again.
 */
namespace Platform.Animation;

/// <summary>
/// A timeline of tweens and callbacks at fixed times. A step that crosses several start, end or callback times is
/// cut at each of them in time order, so a big frame still reports completions and callbacks in the order they fall
/// on the timeline; at one time, items run in the order they were added.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal readonly List<Item> items = new();
    private float[] boundaries = [];
    private int boundaryCount;
    /// <summary>
    /// Timeline second shown last; -1 stands before the start, so that a boundary at 0 still counts
    /// as ahead.
    /// </summary>
    private float lastTime;
    private int lastLoop;
    private float appendAt;
    private float lastAppendStart;

    /// <summary>
    /// Holds either a tween or a callback. As a struct it is copied out of the list, so a change
    /// must be written back.
    /// </summary>
    internal struct Item
    {
        public float At;
        public TweenCore? Tween;
        public Action? Callback;
        public bool Fired;
    }

    /// <summary>
    /// Linear replaces the tweens' default ease, so that children run at their real pace unless
    /// SetEase asks otherwise.
    /// </summary>
    internal SequenceCore() => ease = Ease.Linear;

    internal void Insert(float at, TweenCore child)
    {
        child.parent = this;
        child.engine = engine;
        items.Add(new Item { At = at, Tween = child });
        duration = System.Math.Max(duration, at + child.delay + Finite(child.FullDuration));
    }

    internal void Append(TweenCore child)
    {
        // With a 1 s tween followed by one of 2 s with a 0.5 s delay, the second is placed at 1
        // and appendAt becomes 3.5; a Join then also lands at 1.
        lastAppendStart = appendAt;
        Insert(appendAt, child);
        appendAt = System.Math.Max(appendAt, appendAt + child.delay + Finite(child.FullDuration));
        appendAt = System.Math.Max(appendAt, duration);
    }

    internal void Join(TweenCore child)
    {
        Insert(lastAppendStart, child);
        appendAt = System.Math.Max(appendAt, duration);
    }

    internal void AppendInterval(float seconds)
    {
        appendAt = System.Math.Max(appendAt, duration) + System.Math.Max(0f, seconds);
        duration = System.Math.Max(duration, appendAt);
    }

    /// <summary>Moves everything already in the sequence later by <paramref name="seconds"/>.</summary>
    internal void PrependInterval(float seconds)
    {
        seconds = System.Math.Max(0f, seconds);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.At += seconds;
            items[i] = item;
        }
        duration += seconds;
        appendAt += seconds;
        lastAppendStart += seconds;
    }

    internal void InsertCallback(float at, Action callback)
    {
        items.Add(new Item { At = at, Callback = callback });
        duration = System.Math.Max(duration, at);
    }

    internal void AppendCallback(Action callback) => InsertCallback(System.Math.Max(appendAt, 0f), callback);

    internal void PrependCallback(Action callback)
    {
        // Index 0 puts it ahead of other items at time 0, since items of equal time run in list
        // order.
        items.Insert(0, new Item { At = 0f, Callback = callback });
    }

    protected override void Capture()
    {
        // The start, end and callback times in order, each once; the buffer stays with the pooled sequence, so starting
        // a sequence allocates nothing once it has held as many times before.
        var n = 0;
        foreach (var item in items)
        {
            AddBoundary(ref n, item.At);
            if (item.Tween is { } t)
            {
                // A child at 1 with delay 0.5 and length 2 gives 1, 1.5 and 3.5; an endless one
                // has no end to add.
                AddBoundary(ref n, item.At + t.delay);
                var full = t.FullDuration;
                if (!float.IsInfinity(full)) AddBoundary(ref n, item.At + t.delay + full);
            }
        }
        Array.Sort(boundaries, 0, n);
        var distinct = 0;
        for (var i = 0; i < n; i++)
        {
            if (distinct > 0 && boundaries[i].CompareTo(boundaries[distinct - 1]) == 0) continue;
            boundaries[distinct++] = boundaries[i];
        }
        boundaryCount = distinct;
        lastTime = -1f;
        lastLoop = 0;
    }

    private void AddBoundary(ref int n, float time)
    {
        if (n == boundaries.Length) Array.Resize(ref boundaries, System.Math.Max(8, n * 2));
        boundaries[n++] = time;
    }

    protected override void ApplyAt(float localTime, int loop, bool forwards)
    {
        var target = Eased(localTime) * duration;
        if (loop != lastLoop)
        {
            // A 2 s sequence going from 1.8 to 2.3 first plays to 2, so late items still run, then
            // rewinds and walks to 0.3.
            if (loop > lastLoop && loopType != LoopType.Yoyo)
            {
                WalkForwards(duration);
                Rewind();
            }
            lastLoop = loop;
        }

        if (forwards) WalkForwards(target);
        else SeekAll(target);
    }

    private void WalkForwards(float target)
    {
        // An ease that swings back can lower the time within a forward loop; children then move
        // back without callbacks.
        if (target < lastTime)
        {
            SeekAll(target);
            return;
        }
        for (var i = 0; i < boundaryCount; i++)
        {
            var b = boundaries[i];
            // From 0.9 to 3 with boundaries 0, 1 and 2.5 this visits 1 and 2.5, and the call after
            // the loop shows 3.
            if (b <= lastTime) continue;
            if (b >= target) break;
            GotoAll(b);
            if (killed) return;
        }
        GotoAll(target);
    }

    private void GotoAll(float time)
    {
        lastTime = time;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Callback is not null)
            {
                if (item.Fired || item.At > time) continue;
                item.Fired = true;
                items[i] = item;
                Invoke(item.Callback);
                if (killed) return;
                continue;
            }
            var child = item.Tween!;
            if (child.killed || child.completed) continue;
            if (!child.TargetAlive)
            {
                child.killed = true;
                continue;
            }
            child.StepInParent(time - item.At);
            if (killed) return;
        }
    }

    /// <summary>Places every started child at <paramref name="time"/> without raising anything (a yoyo running back).</summary>
    private void SeekAll(float time)
    {
        lastTime = time;
        // Last to first, so that where two children move the same property the one added earlier
        // wins: back at 0.5 with children over 0 to 1 and 1 to 2, the second is set to its start
        // and the first then overrides it.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var child = items[i].Tween;
            if (child is null || !child.started || child.killed || !child.TargetAlive) continue;
            child.Seek(time - items[i].At - child.delay);
        }
    }

    private void Rewind()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            item.Fired = false;
            items[i] = item;
            item.Tween?.RewindForRestart();
        }
        lastTime = -1f;
    }

    internal override void RewindForRestart()
    {
        if (!started) return;
        // Children and marks go back first, because the base method applies time 0 and that walk
        // needs them cleared.
        Rewind();
        base.RewindForRestart();
        lastLoop = 0;
    }

    internal override void Reset()
    {
        base.Reset();
        ease = Ease.Linear;
        items.Clear();
        boundaryCount = 0;
        lastTime = -1f;
        lastLoop = 0;
        appendAt = 0f;
        lastAppendStart = 0f;
    }

    /// <summary>
    /// An endless child counts as length 0; an infinite duration would turn 0 * duration in
    /// GotoPosition into NaN.
    /// </summary>
    private static float Finite(float value) => float.IsInfinity(value) ? 0f : value;
}
