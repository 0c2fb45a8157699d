using Platform.Runtime;

namespace Platform.Scene;

/// <summary>Waits for some seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedYieldInstruction(seconds)
{
    internal override double Now(Engine engine) => engine.Time.RealtimeSinceStartupAsDouble;
}
