using Platform.Runtime;

namespace Platform.Scene;

/// <summary>Base for instructions of one's own: the routine waits while <see cref="KeepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }

    internal override bool IsWaiting(Engine? engine) => KeepWaiting;
}
