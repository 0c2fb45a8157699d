namespace Platform.Animation;

/// <summary>
/// The pooled state shared by tweeners and sequences. Handed out only through the <see cref="Tween"/> and
/// <see cref="Sequence"/> handles, which carry the version they were made with: once the object is recycled for
/// another tween, an old handle no longer reaches it.
/// </summary>
internal abstract class TweenCore
{
    internal int version;
    internal TweenEngine? engine;
    internal SequenceCore? parent;

    internal object? target;
    internal object? id;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Easing.Default;
    internal AnimationCurve? curve;
    internal bool unscaled;
    internal bool autoKill = true;

    internal float delayElapsed;
    internal float position;
    internal int completedLoops;
    internal int loopBase;
    internal bool started;
    internal bool completed;
    internal bool killed;
    internal bool paused;
    internal bool recycled;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;
    internal TaskCompletionSource? completion;

    /// <summary>Length of all loops (infinity for endless loops).</summary>
    internal float FullDuration => loops < 0 ? float.PositiveInfinity : duration * System.Math.Max(1, loops);

    /// <summary>Reads the start values (the first time the tween runs).</summary>
    protected abstract void Capture();

    /// <summary>Puts the target at eased progress <paramref name="t"/> of loop <paramref name="loop"/>.</summary>
    protected abstract void ApplyAt(float localTime, int loop, bool forwards);

    /// <summary>False when the target is gone; the tween is then killed without completing.</summary>
    internal virtual bool TargetAlive => true;

    internal float Eased(float localTime)
    {
        if (duration <= 0f) return 1f;
        var t = localTime / duration;
        return curve is not null ? curve.Evaluate(t) : Easing.Evaluate(ease, t);
    }

    /// <summary>Steps a top-level tween by the frame's time.</summary>
    internal void Step(float dt)
    {
        if (killed || paused || completed) return;
        if (!TargetAlive)
        {
            Kill(false);
            return;
        }
        if (!started)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            Begin();
            if (killed) return;
        }
        GotoPosition(position + dt);
    }

    /// <summary>Moves a tween driven by a sequence to <paramref name="local"/> seconds after its insertion time (delay included).</summary>
    internal void StepInParent(float local)
    {
        if (killed) return;
        var position = local - delay;
        if (!started)
        {
            if (position < 0f) return;
            Begin();
            if (killed) return;
        }
        else if (position < 0f) position = 0f;
        GotoPosition(position);
    }

    /// <summary>Rewinds a tween inside a restarting sequence so its next run starts afresh from the values it captured.</summary>
    internal virtual void RewindForRestart()
    {
        if (!started) return;
        position = 0f;
        completedLoops = 0;
        loopBase = 0;
        completed = false;
        ApplyAt(0f, 0, true);
    }

    /// <summary>Shows the tween at <paramref name="position"/> without raising callbacks (used by a sequence running back).</summary>
    internal void Seek(float position)
    {
        var full = FullDuration;
        position = System.Math.Clamp(position, 0f, float.IsInfinity(full) ? float.MaxValue : full);
        completed = false;
        this.position = position;
        if (duration <= 0f)
        {
            ApplyAt(0f, 0, true);
            return;
        }
        var loop = position >= full ? System.Math.Max(1, loops) - 1 : (int)(position / duration);
        var local = position >= full ? duration : position - loop * duration;
        completedLoops = loop;
        var forwards = loopType != LoopType.Yoyo || (loop & 1) == 0;
        ApplyAt(forwards ? local : duration - local, loop, forwards);
    }

    private void Begin()
    {
        started = true;
        Capture();
        Invoke(onStart);
    }

    internal void GotoPosition(float position)
    {
        if (completed || killed) return;
        var full = FullDuration;
        var end = position >= full;
        if (end) position = full;
        this.position = position;

        if (duration <= 0f)
        {
            ApplyAt(0f, 0, true);
            Invoke(onUpdate);
            if (killed) return;
            if (loops >= 0) Finish();
            return;
        }

        if (loops < 0 && position >= 2f * duration)
        {
            // Endless loops keep their position small so float precision holds over long runs.
            var pairs = (int)(position / (2f * duration));
            position -= pairs * 2f * duration;
            this.position = position;
            loopBase += 2 * pairs;
        }

        int loop;
        float local;
        if (end)
        {
            loop = System.Math.Max(1, loops) - 1;
            local = duration;
        }
        else
        {
            var within = (int)(position / duration);
            loop = loopBase + within;
            local = position - within * duration;
        }

        // Report the loops passed since the last step before showing the new one.
        while (completedLoops < loop)
        {
            completedLoops++;
            Invoke(onStepComplete);
            if (killed) return;
        }

        var forwards = loopType != LoopType.Yoyo || (loop & 1) == 0;
        ApplyAt(forwards ? local : duration - local, loop, forwards);
        Invoke(onUpdate);
        if (killed) return;
        if (end)
        {
            completedLoops++;
            Invoke(onStepComplete);
            if (killed) return;
            Finish();
        }
    }

    private void Finish()
    {
        completed = true;
        Invoke(onComplete);
        completion?.TrySetResult();
        if (autoKill && parent is null) Kill(false);
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end (raising its completion).</summary>
    internal void Kill(bool complete)
    {
        if (killed) return;
        if (complete && !completed)
        {
            if (!started)
            {
                started = true;
                Capture();
                Invoke(onStart);
            }
            if (loops < 0)
            {
                ApplyAt(duration, 0, true);
                completed = true;
                Invoke(onComplete);
            }
            else
            {
                var autoKill = this.autoKill;
                this.autoKill = false;
                GotoPosition(FullDuration);
                this.autoKill = autoKill;
            }
        }
        if (killed) return;
        killed = true;
        Invoke(onKill);
        completion?.TrySetResult();
    }

    internal Task AsTask()
    {
        if (killed || (completed && parent is null && autoKill)) return Task.CompletedTask;
        completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return completion.Task;
    }

    /// <summary>Clears the state for the next use from the pool and moves the version, cutting off old handles.</summary>
    internal virtual void Reset()
    {
        version++;
        engine = null;
        parent = null;
        target = null;
        id = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Easing.Default;
        curve = null;
        unscaled = false;
        autoKill = true;
        delayElapsed = 0f;
        position = 0f;
        completedLoops = 0;
        loopBase = 0;
        started = false;
        completed = false;
        killed = false;
        paused = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        completion?.TrySetResult();
        completion = null;
    }

    protected void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "A tween callback failed"); }
    }
}
