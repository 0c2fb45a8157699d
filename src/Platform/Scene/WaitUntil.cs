using Platform.Runtime;

namespace Platform.Scene;

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsWaiting(Engine? engine) => !condition();
}
