using System.Runtime.CompilerServices;

namespace Platform.Animation;

/// <summary>
/// A handle on a running tween or sequence. Setters return the handle so they chain. A handle whose tween has
/// finished (and was reused for another) does nothing and reports <see cref="IsActive"/> false, so views can keep
/// one in a field and kill it safely at any time. The default handle stands for no tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal Tween(TweenCore core, int version)
    {
        this.core = core;
        this.version = version;
    }

    private TweenCore? Live => core is not null && core.version == version && !core.recycled ? core : null;

    /// <summary>True until the tween has been killed (a finished tween kills itself).</summary>
    public bool IsActive => Live is { killed: false };

    public bool IsPlaying => Live is { killed: false, paused: false, completed: false };

    public bool IsComplete => Live is { completed: true } || (core is not null && !IsActive);

    /// <summary>Seconds of one loop (all loops with <paramref name="includeLoops"/>), delay not included.</summary>
    public float Duration(bool includeLoops = true) =>
        Live is { } c ? includeLoops ? c.FullDuration : c.duration : 0f;

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed => Live?.position ?? 0f;

    public object? Target => Live?.target;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.ease = ease;
            c.curve = null;
        }
        return this;
    }

    /// <summary>Eases by a curve over [0, 1] of the tween's progress.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (Live is { } c) c.curve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { started: false } c) c.delay = System.Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1 for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { started: false } c)
        {
            c.loops = loops < 0 ? -1 : System.Math.Max(1, loops);
            c.loopType = type;
        }
        return this;
    }

    /// <summary>With true the tween runs on unscaled (real) frame time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Live is { } c) c.unscaled = unscaledTime;
        return this;
    }

    public Tween SetId(object id)
    {
        if (Live is { } c) c.id = id;
        return this;
    }

    public Tween SetTarget(object target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    /// <summary>With false a finished tween stays alive (it can be restarted) until it is killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.autoKill = autoKill;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is Tweener { started: false } t) t.isRelative = relative;
        return this;
    }

    /// <summary>Runs from the given end value to the value the target has when the tween starts.</summary>
    public Tween From()
    {
        if (Live is Tweener { started: false } t) t.isFrom = true;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        if (Live is { } c) c.onStart = callback;
        return this;
    }

    /// <summary>Called after every step that moved the target.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Live is { } c) c.onUpdate = callback;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Live is { } c) c.onStepComplete = callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.onComplete = callback;
        return this;
    }

    /// <summary>Called when the tween is killed (also after it finished).</summary>
    public Tween OnKill(Action callback)
    {
        if (Live is { } c) c.onKill = callback;
        return this;
    }

    public Tween Pause()
    {
        if (Live is { parent: null } c) c.paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Live is { parent: null } c) c.paused = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end values and raises its completion. A tween inside a sequence is controlled through the sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { parent: null } c) c.Kill(complete);
    }

    /// <summary>Jumps to the end values and raises the completion (kills the tween when it auto-kills).</summary>
    public void Complete()
    {
        if (Live is not { parent: null, killed: false } c) return;
        if (c.autoKill) c.Kill(true);
        else if (!c.completed) c.Kill(true);
    }

    /// <summary>Completes when the tween finishes or is killed; already complete for no tween.</summary>
    public Task AsTask() => Live is { } c ? c.AsTask() : Task.CompletedTask;

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
