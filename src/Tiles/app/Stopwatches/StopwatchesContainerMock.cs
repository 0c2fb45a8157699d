/*
 * Ignores each command and keeps no state, so an id needs no registration and an unknown one logs
 * no error, unlike in StopwatchesContainer.
 */
namespace Tiles;

/// <summary>Stopwatches that measure nothing: every read is 0.</summary>
public sealed class StopwatchesContainerMock : IStopwatchesContainer
{
    public void AddStopwatch(StopwatchSetting setting) { }

    public void StartStopwatch(string id) { }

    public void ResetStopwatch(string id) { }

    public void RestartStopwatch(string id) { }

    public float GetTime(string id) => 0f;

    public int GetTimeSeconds(string id) => 0;

    public int GetTimeMilliseconds(string id) => 0;
}
