/*
 * Stores a start time per id and subtracts it from the game clock on reading, so nothing has to
 * tick; a null or missing entry reads as zero.
 */
namespace Tiles;

/// <summary>Stopwatches on the engine's game time.</summary>
internal sealed class GameTimeStopwatches : IStopwatchesContainer
{
    private readonly Dictionary<string, double?> startedAt = new(StringComparer.Ordinal);

    public void AddStopwatch(StopwatchSetting setting) => startedAt.TryAdd(setting.Id, null);

    /// <summary>
    /// A running stopwatch keeps its first start; an id never added throws KeyNotFoundException
    /// here.
    /// </summary>
    public void StartStopwatch(string id) => startedAt[id] ??= Platform.Time.GameTimeAsDouble;

    public void ResetStopwatch(string id) => startedAt[id] = null;

    public void RestartStopwatch(string id) => startedAt[id] = Platform.Time.GameTimeAsDouble;

    public float GetTime(string id) => startedAt.TryGetValue(id, out var start) && start is { } s ? (float)(Platform.Time.GameTimeAsDouble - s) : 0f;

    /// <summary>
    /// Halves go to the even number: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    public int GetTimeSeconds(string id) => (int)Math.Round((double)GetTime(id), MidpointRounding.ToEven);

    public int GetTimeMilliseconds(string id) => (int)Math.Round((double)(GetTime(id) * 1000f), MidpointRounding.ToEven);
}
