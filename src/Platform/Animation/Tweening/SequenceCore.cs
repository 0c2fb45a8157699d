namespace Platform.Animation;

/// <summary>
/// A timeline of tweens and callbacks at fixed times. A step that crosses several start, end or callback times is
/// cut at each of them in time order, so a big frame still reports completions and callbacks in the order they fall
/// on the timeline; at one time, items run in the order they were added.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal readonly List<Item> Items = new();
    private float[] boundaries = [];
    private float lastTime;
    private int lastLoop;
    private float appendAt;
    private float lastAppendStart;

    internal struct Item
    {
        public float At;
        public TweenCore? Tween;
        public Action? Callback;
        public bool Fired;
    }

    internal SequenceCore() => Ease = Ease.Linear;

    internal void Insert(float at, TweenCore child)
    {
        child.Parent = this;
        child.Engine = Engine;
        Items.Add(new Item { At = at, Tween = child });
        Duration = System.Math.Max(Duration, at + child.Delay + Finite(child.FullDuration));
    }

    internal void Append(TweenCore child)
    {
        lastAppendStart = appendAt;
        Insert(appendAt, child);
        appendAt = System.Math.Max(appendAt, appendAt + child.Delay + Finite(child.FullDuration));
        appendAt = System.Math.Max(appendAt, Duration);
    }

    internal void Join(TweenCore child)
    {
        Insert(lastAppendStart, child);
        appendAt = System.Math.Max(appendAt, Duration);
    }

    internal void AppendInterval(float seconds)
    {
        appendAt = System.Math.Max(appendAt, Duration) + System.Math.Max(0f, seconds);
        Duration = System.Math.Max(Duration, appendAt);
    }

    /// <summary>Moves everything already in the sequence later by <paramref name="seconds"/>.</summary>
    internal void PrependInterval(float seconds)
    {
        seconds = System.Math.Max(0f, seconds);
        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            item.At += seconds;
            Items[i] = item;
        }
        Duration += seconds;
        appendAt += seconds;
        lastAppendStart += seconds;
    }

    internal void InsertCallback(float at, Action callback)
    {
        Items.Add(new Item { At = at, Callback = callback });
        Duration = System.Math.Max(Duration, at);
    }

    internal void AppendCallback(Action callback) => InsertCallback(System.Math.Max(appendAt, 0f), callback);

    internal void PrependCallback(Action callback)
    {
        Items.Insert(0, new Item { At = 0f, Callback = callback });
    }

    protected override void Capture()
    {
        var times = new SortedSet<float>();
        foreach (var item in Items)
        {
            times.Add(item.At);
            if (item.Tween is { } t)
            {
                times.Add(item.At + t.Delay);
                var full = t.FullDuration;
                if (!float.IsInfinity(full)) times.Add(item.At + t.Delay + full);
            }
        }
        boundaries = times.ToArray();
        lastTime = -1f;
        lastLoop = 0;
    }

    protected override void ApplyAt(float localTime, int loop, bool forwards)
    {
        var target = Eased(localTime) * Duration;
        if (loop != lastLoop)
        {
            if (loop > lastLoop && LoopType != LoopType.Yoyo)
            {
                WalkForwards(Duration);
                Rewind();
            }
            lastLoop = loop;
        }

        if (forwards) WalkForwards(target);
        else SeekAll(target);
    }

    private void WalkForwards(float target)
    {
        if (target < lastTime)
        {
            SeekAll(target);
            return;
        }
        foreach (var b in boundaries)
        {
            if (b <= lastTime) continue;
            if (b >= target) break;
            GotoAll(b);
            if (Killed) return;
        }
        GotoAll(target);
    }

    private void GotoAll(float time)
    {
        lastTime = time;
        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            if (item.Callback is not null)
            {
                if (item.Fired || item.At > time) continue;
                item.Fired = true;
                Items[i] = item;
                Invoke(item.Callback);
                if (Killed) return;
                continue;
            }
            var child = item.Tween!;
            if (child.Killed || child.Completed) continue;
            if (!child.TargetAlive)
            {
                child.Killed = true;
                continue;
            }
            child.StepInParent(time - item.At);
            if (Killed) return;
        }
    }

    /// <summary>Places every started child at <paramref name="time"/> without raising anything (a yoyo running back).</summary>
    private void SeekAll(float time)
    {
        lastTime = time;
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            var child = Items[i].Tween;
            if (child is null || !child.Started || child.Killed || !child.TargetAlive) continue;
            child.Seek(time - Items[i].At - child.Delay);
        }
    }

    private void Rewind()
    {
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            var item = Items[i];
            item.Fired = false;
            Items[i] = item;
            item.Tween?.RewindForRestart();
        }
        lastTime = -1f;
    }

    internal override void RewindForRestart()
    {
        if (!Started) return;
        Rewind();
        base.RewindForRestart();
        lastLoop = 0;
    }

    internal override void Reset()
    {
        base.Reset();
        Ease = Ease.Linear;
        Items.Clear();
        boundaries = [];
        lastTime = -1f;
        lastLoop = 0;
        appendAt = 0f;
        lastAppendStart = 0f;
    }

    private static float Finite(float value) => float.IsInfinity(value) ? 0f : value;
}
