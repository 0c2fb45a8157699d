using Platform.Runtime;

namespace Platform.Scene;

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
