namespace Tiles;

/// <summary>
/// Named stopwatches that measure wall time without the spans in which the app was out of focus or the game paused.
/// </summary>
public interface IStopwatchesContainer
{
    void AddStopwatch(StopwatchSetting setting);

    void StartStopwatch(string id);

    /// <summary>Not started, elapsed 0.</summary>
    void ResetStopwatch(string id);

    /// <summary>Reset, then start from zero.</summary>
    void RestartStopwatch(string id);

    /// <summary>Elapsed seconds; 0 for a stopwatch that is missing or not started.</summary>
    float GetTime(string id);

    /// <summary>Elapsed whole seconds, rounded half to even.</summary>
    int GetTimeSeconds(string id);

    /// <summary>Elapsed whole milliseconds, rounded half to even.</summary>
    int GetTimeMilliseconds(string id);
}
