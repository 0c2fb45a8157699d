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
