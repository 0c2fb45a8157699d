namespace Tiles;

/// <summary>The ids of the named stopwatches.</summary>
public static class StopwatchIds
{
    public const string Game = "game_duration";
    public const string PlayerInactive = "player_inactive";
    public const string PowerUpReminderCooldown = "power_up_reminder_cooldown";
}

/// <summary>How a stopwatch pauses.</summary>
public sealed class StopwatchSetting
{
    public string Id { get; set; } = string.Empty;

    public bool ShouldPauseWhenAppNotInFocus { get; set; }

    public bool ShouldPauseWhenGameIsPaused { get; set; }
}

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
