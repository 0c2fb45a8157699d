namespace Platform.Animation;

/// <summary>
/// Runs the tweens of one engine. The frame loop calls <see cref="Update"/> once per frame with the scaled and the
/// unscaled frame time. Tweens started during an update first move in the next one. Finished and killed tweens go
/// back to a pool, so a steady game allocates no tween objects and stepping allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<TweenCore> active = new(64);
    private readonly Stack<Tweener> tweenerPool = new();
    private readonly Stack<SequenceCore> sequencePool = new();
    private bool updating;

    /// <summary>Tweens running at the top level (a sequence counts once).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active)
            {
                if (!t.killed && t.parent is null) n++;
            }
            return n;
        }
    }

    /// <summary>Pooled objects waiting for reuse (for tests of the pool).</summary>
    internal int PooledCount => tweenerPool.Count + sequencePool.Count;

    /// <summary>Time scale applied to scaled tweens on top of the frame's scaled time (1 by default).</summary>
    public float TimeScale { get; set; } = 1f;

    internal Tweener RentTweener()
    {
        var t = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        t.recycled = false;
        t.engine = this;
        active.Add(t);
        return t;
    }

    internal SequenceCore RentSequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new SequenceCore();
        s.recycled = false;
        s.engine = this;
        active.Add(s);
        return s;
    }

    /// <summary>Steps every running tween: scaled ones by <paramref name="deltaTime"/>, unscaled ones by <paramref name="unscaledDeltaTime"/>.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (updating) return;
        updating = true;
        try
        {
            var scaled = System.Math.Max(0f, deltaTime) * TimeScale;
            var unscaled = System.Math.Max(0f, unscaledDeltaTime);
            var count = active.Count;
            for (var i = 0; i < count && i < active.Count; i++)
            {
                var t = active[i];
                if (t.killed || t.parent is not null) continue;
                t.Step(t.unscaled ? unscaled : scaled);
            }
        }
        finally
        {
            updating = false;
        }
        Sweep();
    }

    /// <summary>Kills every top-level tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.killed || t.parent is not null) continue;
            if (!Equals(t.target, targetOrId) && !Equals(t.id, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        if (!updating) Sweep();
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.killed || t.parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        if (!updating) Sweep();
        return n;
    }

    /// <summary>Completes every top-level tween of <paramref name="targetOrId"/> at once and kills it.</summary>
    public int Complete(object targetOrId) => Kill(targetOrId, complete: true);

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in active)
        {
            if (!t.killed && t.parent is null && !t.paused && (Equals(t.target, targetOrId) || Equals(t.id, targetOrId))) return true;
        }
        return false;
    }

    /// <summary>Removes killed tweens from the list and returns them (and the children of killed sequences) to the pools.</summary>
    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var t = active[read];
            if (t.parent is not null) continue; // a sequence drives it and recycles it with itself
            if (t.killed)
            {
                Recycle(t);
                continue;
            }
            active[write++] = t;
        }
        active.RemoveRange(write, active.Count - write);
    }

    private void Recycle(TweenCore t)
    {
        if (t.recycled) return;
        if (t is SequenceCore s)
        {
            foreach (var item in s.items)
            {
                if (item.Tween is not { } child) continue;
                child.killed = true;
                child.parent = null;
                Recycle(child);
            }
        }
        t.Reset();
        t.recycled = true;
        if (t is Tweener tw) tweenerPool.Push(tw);
        else if (t is SequenceCore sq) sequencePool.Push(sq);
    }
}
