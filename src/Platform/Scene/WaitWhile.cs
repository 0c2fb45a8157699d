using Platform.Runtime;

namespace Platform.Scene;

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsWaiting(Engine? engine) => condition();
}
