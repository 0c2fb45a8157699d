namespace Platform.Animation;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start values.</summary>
    Restart,

    /// <summary>Every second loop runs backwards.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended by the same change.</summary>
    Incremental,
}

/// <summary>
/// The pooled state shared by tweeners and sequences. Handed out only through the <see cref="Tween"/> and
/// <see cref="Sequence"/> handles, which carry the version they were made with: once the object is recycled for
/// another tween, an old handle no longer reaches it.
/// </summary>
internal abstract class TweenCore
{
    internal int Version;
    internal TweenEngine? Engine;
    internal SequenceCore? Parent;

    internal object? Target;
    internal object? Id;
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Easing.Default;
    internal AnimationCurve? Curve;
    internal bool Unscaled;
    internal bool AutoKill = true;

    internal float DelayElapsed;
    internal float Position;
    internal int CompletedLoops;
    internal int LoopBase;
    internal bool Started;
    internal bool Completed;
    internal bool Killed;
    internal bool Paused;
    internal bool Recycled;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;
    internal TaskCompletionSource? Completion;

    /// <summary>Length of all loops (infinity for endless loops).</summary>
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * System.Math.Max(1, Loops);

    /// <summary>Reads the start values (the first time the tween runs).</summary>
    protected abstract void Capture();

    /// <summary>Puts the target at eased progress <paramref name="t"/> of loop <paramref name="loop"/>.</summary>
    protected abstract void ApplyAt(float localTime, int loop, bool forwards);

    /// <summary>False when the target is gone; the tween is then killed without completing.</summary>
    internal virtual bool TargetAlive => true;

    internal float Eased(float localTime)
    {
        if (Duration <= 0f) return 1f;
        var t = localTime / Duration;
        return Curve is not null ? Curve.Evaluate(t) : Easing.Evaluate(Ease, t);
    }

    /// <summary>Steps a top-level tween by the frame's time.</summary>
    internal void Step(float dt)
    {
        if (Killed || Paused || Completed) return;
        if (!TargetAlive)
        {
            Kill(false);
            return;
        }
        if (!Started)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            Begin();
            if (Killed) return;
        }
        GotoPosition(Position + dt);
    }

    /// <summary>Moves a tween driven by a sequence to <paramref name="local"/> seconds after its insertion time (delay included).</summary>
    internal void StepInParent(float local)
    {
        if (Killed) return;
        var position = local - Delay;
        if (!Started)
        {
            if (position < 0f) return;
            Begin();
            if (Killed) return;
        }
        else if (position < 0f) position = 0f;
        GotoPosition(position);
    }

    /// <summary>Rewinds a tween inside a restarting sequence so its next run starts afresh from the values it captured.</summary>
    internal virtual void RewindForRestart()
    {
        if (!Started) return;
        Position = 0f;
        CompletedLoops = 0;
        LoopBase = 0;
        Completed = false;
        ApplyAt(0f, 0, true);
    }

    /// <summary>Shows the tween at <paramref name="position"/> without raising callbacks (used by a sequence running back).</summary>
    internal void Seek(float position)
    {
        var full = FullDuration;
        position = System.Math.Clamp(position, 0f, float.IsInfinity(full) ? float.MaxValue : full);
        Completed = false;
        Position = position;
        if (Duration <= 0f)
        {
            ApplyAt(0f, 0, true);
            return;
        }
        var loop = position >= full ? System.Math.Max(1, Loops) - 1 : (int)(position / Duration);
        var local = position >= full ? Duration : position - loop * Duration;
        CompletedLoops = loop;
        var forwards = LoopType != LoopType.Yoyo || (loop & 1) == 0;
        ApplyAt(forwards ? local : Duration - local, loop, forwards);
    }

    private void Begin()
    {
        Started = true;
        Capture();
        Invoke(OnStart);
    }

    internal void GotoPosition(float position)
    {
        if (Completed || Killed) return;
        var full = FullDuration;
        var end = position >= full;
        if (end) position = full;
        Position = position;

        if (Duration <= 0f)
        {
            ApplyAt(0f, 0, true);
            Invoke(OnUpdate);
            if (Killed) return;
            if (Loops >= 0) Finish();
            return;
        }

        if (Loops < 0 && position >= 2f * Duration)
        {
            // Endless loops keep their position small so float precision holds over long runs.
            var pairs = (int)(position / (2f * Duration));
            position -= pairs * 2f * Duration;
            Position = position;
            LoopBase += 2 * pairs;
        }

        int loop;
        float local;
        if (end)
        {
            loop = System.Math.Max(1, Loops) - 1;
            local = Duration;
        }
        else
        {
            var within = (int)(position / Duration);
            loop = LoopBase + within;
            local = position - within * Duration;
        }

        // Report the loops passed since the last step before showing the new one.
        while (CompletedLoops < loop)
        {
            CompletedLoops++;
            Invoke(OnStepComplete);
            if (Killed) return;
        }

        var forwards = LoopType != LoopType.Yoyo || (loop & 1) == 0;
        ApplyAt(forwards ? local : Duration - local, loop, forwards);
        Invoke(OnUpdate);
        if (Killed) return;
        if (end)
        {
            CompletedLoops++;
            Invoke(OnStepComplete);
            if (Killed) return;
            Finish();
        }
    }

    private void Finish()
    {
        Completed = true;
        Invoke(OnComplete);
        Completion?.TrySetResult();
        if (AutoKill && Parent is null) Kill(false);
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end (raising its completion).</summary>
    internal void Kill(bool complete)
    {
        if (Killed) return;
        if (complete && !Completed)
        {
            if (!Started)
            {
                Started = true;
                Capture();
                Invoke(OnStart);
            }
            if (Loops < 0)
            {
                ApplyAt(Duration, 0, true);
                Completed = true;
                Invoke(OnComplete);
            }
            else
            {
                var autoKill = AutoKill;
                AutoKill = false;
                GotoPosition(FullDuration);
                AutoKill = autoKill;
            }
        }
        if (Killed) return;
        Killed = true;
        Invoke(OnKill);
        Completion?.TrySetResult();
    }

    internal Task AsTask()
    {
        if (Killed || (Completed && Parent is null && AutoKill)) return Task.CompletedTask;
        Completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return Completion.Task;
    }

    /// <summary>Clears the state for the next use from the pool and moves the version, cutting off old handles.</summary>
    internal virtual void Reset()
    {
        Version++;
        Engine = null;
        Parent = null;
        Target = null;
        Id = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Easing.Default;
        Curve = null;
        Unscaled = false;
        AutoKill = true;
        DelayElapsed = 0f;
        Position = 0f;
        CompletedLoops = 0;
        LoopBase = 0;
        Started = false;
        Completed = false;
        Killed = false;
        Paused = false;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Completion?.TrySetResult();
        Completion = null;
    }

    protected void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "A tween callback failed"); }
    }
}
