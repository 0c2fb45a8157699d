/*
 * Gives callers a small copyable handle for building and controlling a pooled SequenceCore. The
 * methods that place tweens, intervals and callbacks go through Editable and change the timeline
 * only until the sequence starts; afterwards they do nothing and still return the handle. Tweens
 * being added also pass Adoptable, which enforces one parent and one engine. The setters and
 * controls are forwarded to the Tween handle made by AsTween, which checks the version itself.
 */
using System.Runtime.CompilerServices;

namespace Platform.Animation;

/// <summary>A handle on a sequence: tweens and callbacks placed on one timeline.</summary>
public readonly struct Sequence
{
    internal readonly SequenceCore? core;
    /// <summary>
    /// Copied when the handle is made; the core raises its own number when it is reset for reuse,
    /// and the mismatch cuts this handle off.
    /// </summary>
    internal readonly int version;

    internal Sequence(SequenceCore core)
    {
        this.core = core;
        version = core.version;
    }

    /// <summary>
    /// The timeline is fixed at the start because SequenceCore collects its boundary times once, in
    /// Capture; an item added later would have none.
    /// </summary>
    private SequenceCore? Editable =>
        core is not null && core.version == version && !core.recycled && !core.started && !core.killed ? core : null;

    /// <summary>
    /// Passes this handle's version, not the core's current one, so a stale sequence handle yields
    /// a stale tween handle.
    /// </summary>
    public Tween AsTween => core is null ? default : new Tween(core, version);

    public static implicit operator Tween(Sequence s) => s.AsTween;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        // Set the child's delay and loops first: its length is counted as it is added.
        if (Editable is { } s && Adoptable(tween, s) is { } child) s.Append(child);
        return this;
    }

    /// <summary>Adds a tween at the start time of the last appended one, so both run together.</summary>
    public Sequence Join(Tween tween)
    {
        if (Editable is { } s && Adoptable(tween, s) is { } child) s.Join(child);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Editable is { } s && Adoptable(tween, s) is { } child) s.Insert(System.Math.Max(0f, atSeconds), child);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Editable?.AppendInterval(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Editable?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Editable?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        Editable?.InsertCallback(System.Math.Max(0f, atSeconds), callback);
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        Editable?.PrependCallback(callback);
        return this;
    }

    public bool IsActive => AsTween.IsActive;

    public float Duration(bool includeLoops = true) => AsTween.Duration(includeLoops);

    /// <summary>
    /// Eases the clock of the whole timeline, on top of the children's own eases.
    /// </summary>
    public Sequence SetEase(Ease ease) { AsTween.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { AsTween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { AsTween.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool unscaledTime) { AsTween.SetUpdate(unscaledTime); return this; }
    public Sequence SetId(object id) { AsTween.SetId(id); return this; }
    public Sequence SetTarget(object target) { AsTween.SetTarget(target); return this; }
    public Sequence OnStart(Action callback) { AsTween.OnStart(callback); return this; }
    public Sequence OnUpdate(Action callback) { AsTween.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action callback) { AsTween.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action callback) { AsTween.OnComplete(callback); return this; }
    public Sequence OnKill(Action callback) { AsTween.OnKill(callback); return this; }
    public Sequence Pause() { AsTween.Pause(); return this; }
    public Sequence Play() { AsTween.Play(); return this; }
    public void Kill(bool complete = false) => AsTween.Kill(complete);
    public void Complete() => AsTween.Complete();
    public Task AsTask() => AsTween.AsTask();
    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    private static TweenCore? Adoptable(Tween tween, SequenceCore into)
    {
        var c = tween.core;
        // Dead or default handles are passed over silently; only misuse of a live tween is logged.
        if (c is null || c.version != tween.version || c.recycled || c.killed) return null;
        // A non-null parent means a sequence already drives the tween, and a sequence placed in
        // itself would step itself without end.
        if (c.parent is not null || c.started || ReferenceEquals(c, into))
        {
            Log.Error("A tween can join one sequence only, before it has started.");
            return null;
        }
        if (!ReferenceEquals(c.engine, into.engine))
        {
            Log.Error("A tween can't join a sequence of another tween engine.");
            return null;
        }
        return c;
    }
}
