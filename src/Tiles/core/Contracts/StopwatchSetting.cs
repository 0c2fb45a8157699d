/*
 * Carries one stopwatch's id and pause rules to IStopwatchesContainer.AddStopwatch; both rules
 * start off.
 */
namespace Tiles;

/// <summary>How a stopwatch pauses.</summary>
public sealed class StopwatchSetting
{
    public string Id { get; set; } = string.Empty;

    public bool ShouldPauseWhenAppNotInFocus { get; set; }

    public bool ShouldPauseWhenGameIsPaused { get; set; }
}
