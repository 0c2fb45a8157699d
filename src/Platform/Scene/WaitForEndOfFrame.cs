using Platform.Runtime;

namespace Platform.Scene;

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();

    internal override bool IsWaiting(Engine? engine) => false;

    internal override bool AtEndOfFrame => true;
}
