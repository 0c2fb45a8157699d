using System.Collections;
using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// What a routine can yield besides null (resume next frame), a <see cref="Task"/> (resume once it has finished),
/// another <see cref="Routine"/> (resume when it ends) or an <see cref="IEnumerator"/> (run it nested first).
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    internal virtual void Begin(Engine? engine) { }

    /// <summary>True while the routine must keep waiting; checked once per frame at the routine step.</summary>
    internal abstract bool IsWaiting(Engine? engine);

    internal virtual bool AtEndOfFrame => false;
}

/// <summary>Waits until some seconds have passed on one of the engine's clocks.</summary>
public abstract class TimedYieldInstruction : YieldInstruction
{
    private double until;

    protected TimedYieldInstruction(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    internal abstract double Now(Engine engine);

    internal override void Begin(Engine? engine) => until = (engine is null ? 0 : Now(engine)) + Seconds;

    internal override bool IsWaiting(Engine? engine) => engine is not null && Now(engine) < until - 1e-9;
}

/// <summary>Waits for some seconds of scaled game time (never ends at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : TimedYieldInstruction(seconds)
{
    internal override double Now(Engine engine) => engine.Time.GameTimeAsDouble;
}

/// <summary>Waits for some seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedYieldInstruction(seconds)
{
    internal override double Now(Engine engine) => engine.Time.RealtimeSinceStartupAsDouble;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsWaiting(Engine? engine) => !condition();
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsWaiting(Engine? engine) => condition();
}

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();

    internal override bool IsWaiting(Engine? engine) => false;

    internal override bool AtEndOfFrame => true;
}

/// <summary>Base for instructions of one's own: the routine waits while <see cref="KeepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }

    internal override bool IsWaiting(Engine? engine) => KeepWaiting;
}

/// <summary>A running routine on a component. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new(2);
    private object? waitingOn;
    private int resumeFrame;

    /// <summary>The routine's body (an allocation probe names routines by it).</summary>
    internal IEnumerator Body { get; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => waitingOn is YieldInstruction { AtEndOfFrame: true };

    internal void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    internal void Finish()
    {
        IsDone = true;
        waitingOn = null;
        stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>True when the routine is ready to take its next step this frame.</summary>
    internal bool IsReady(Engine? engine)
    {
        if (IsDone) return false;
        switch (waitingOn)
        {
            case null:
                return engine is null || engine.Time.FrameCount >= resumeFrame;
            case YieldInstruction instruction:
                return !instruction.AtEndOfFrame && !instruction.IsWaiting(engine);
            case Task task:
                return task.IsCompleted;
            case Routine other:
                return other.IsDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine to its next yield.</summary>
    internal void Step(Engine? engine)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on {Owner} failed");
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return; }
                continue; // the outer routine goes on at once
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case YieldInstruction instruction:
                    instruction.Begin(engine);
                    waitingOn = instruction;
                    return;
                case Task or Routine:
                    waitingOn = yielded;
                    if (yielded is Task t && t.IsCompleted) waitingOn = null;
                    resumeFrame = (engine?.Time.FrameCount ?? 0) + 1;
                    return;
                default:
                    waitingOn = null;
                    resumeFrame = (engine?.Time.FrameCount ?? 0) + 1;
                    return;
            }
        }
    }

    /// <summary>Resumes a routine waiting for the end of the frame.</summary>
    internal void StepAtEndOfFrame(Engine? engine)
    {
        if (IsDone || !WaitsForEndOfFrame) return;
        waitingOn = null;
        resumeFrame = (engine?.Time.FrameCount ?? 0) + 1;
        Step(engine);
    }
}
