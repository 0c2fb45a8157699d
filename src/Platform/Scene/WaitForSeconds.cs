using Platform.Runtime;

namespace Platform.Scene;

/// <summary>Waits for some seconds of scaled game time (never ends at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : TimedYieldInstruction(seconds)
{
    internal override double Now(Engine engine) => engine.Time.GameTimeAsDouble;
}
