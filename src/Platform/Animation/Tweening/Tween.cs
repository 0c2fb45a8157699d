using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Animation;

/// <summary>
/// A handle on a running tween or sequence. Setters return the handle so they chain. A handle whose tween has
/// finished (and was reused for another) does nothing and reports <see cref="IsActive"/> false, so views can keep
/// one in a field and kill it safely at any time. The default handle stands for no tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    internal Tween(TweenCore core, int version)
    {
        Core = core;
        Version = version;
    }

    private TweenCore? Live => Core is not null && Core.Version == Version && !Core.Recycled ? Core : null;

    /// <summary>True until the tween has been killed (a finished tween kills itself).</summary>
    public bool IsActive => Live is { Killed: false };

    public bool IsPlaying => Live is { Killed: false, Paused: false, Completed: false };

    public bool IsComplete => Live is { Completed: true } || (Core is not null && !IsActive);

    /// <summary>Seconds of one loop (all loops with <paramref name="includeLoops"/>), delay not included.</summary>
    public float Duration(bool includeLoops = true) =>
        Live is { } c ? includeLoops ? c.FullDuration : c.Duration : 0f;

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed => Live?.Position ?? 0f;

    public object? Target => Live?.Target;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
        }
        return this;
    }

    /// <summary>Eases by a curve over [0, 1] of the tween's progress.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (Live is { } c) c.Curve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { Started: false } c) c.Delay = System.Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1 for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { Started: false } c)
        {
            c.Loops = loops < 0 ? -1 : System.Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>With true the tween runs on unscaled (real) frame time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Live is { } c) c.Unscaled = unscaledTime;
        return this;
    }

    public Tween SetId(object id)
    {
        if (Live is { } c) c.Id = id;
        return this;
    }

    public Tween SetTarget(object target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>With false a finished tween stays alive (it can be restarted) until it is killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is Tweener { Started: false } t) t.IsRelative = relative;
        return this;
    }

    /// <summary>Runs from the given end value to the value the target has when the tween starts.</summary>
    public Tween From()
    {
        if (Live is Tweener { Started: false } t) t.IsFrom = true;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        if (Live is { } c) c.OnStart = callback;
        return this;
    }

    /// <summary>Called after every step that moved the target.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Live is { } c) c.OnUpdate = callback;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Live is { } c) c.OnStepComplete = callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.OnComplete = callback;
        return this;
    }

    /// <summary>Called when the tween is killed (also after it finished).</summary>
    public Tween OnKill(Action callback)
    {
        if (Live is { } c) c.OnKill = callback;
        return this;
    }

    public Tween Pause()
    {
        if (Live is { Parent: null } c) c.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Live is { Parent: null } c) c.Paused = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end values and raises its completion. A tween inside a sequence is controlled through the sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { Parent: null } c) c.Kill(complete);
    }

    /// <summary>Jumps to the end values and raises the completion (kills the tween when it auto-kills).</summary>
    public void Complete()
    {
        if (Live is not { Parent: null, Killed: false } c) return;
        if (c.AutoKill) c.Kill(true);
        else if (!c.Completed) c.Kill(true);
    }

    /// <summary>Completes when the tween finishes or is killed; already complete for no tween.</summary>
    public Task AsTask() => Live is { } c ? c.AsTask() : Task.CompletedTask;

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(Core, Version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>A handle on a sequence: tweens and callbacks placed on one timeline.</summary>
public readonly struct Sequence
{
    internal readonly SequenceCore? Core;
    internal readonly int Version;

    internal Sequence(SequenceCore core)
    {
        Core = core;
        Version = core.Version;
    }

    private SequenceCore? Editable =>
        Core is not null && Core.Version == Version && !Core.Recycled && !Core.Started && !Core.Killed ? Core : null;

    public Tween AsTween => Core is null ? default : new Tween(Core, Version);

    public static implicit operator Tween(Sequence s) => s.AsTween;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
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
        var c = tween.Core;
        if (c is null || c.Version != tween.Version || c.Recycled || c.Killed) return null;
        if (c.Parent is not null || c.Started || ReferenceEquals(c, into))
        {
            Log.Error("A tween can join one sequence only, before it has started.");
            return null;
        }
        if (!ReferenceEquals(c.Engine, into.Engine))
        {
            Log.Error("A tween can't join a sequence of another tween engine.");
            return null;
        }
        return c;
    }
}
