using System.Collections;
using Platform.Runtime;

namespace Platform.Scene;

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
