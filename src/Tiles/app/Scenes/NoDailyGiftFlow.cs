namespace Tiles;

/// <summary>No daily-gift flow ever runs.</summary>
public sealed class NoDailyGiftFlow : IDailyGiftFlowState
{
    public bool IsFlowInProgress => false;

    public bool IsShowingScreen => false;

    public Task FlowFinishedTask => Task.CompletedTask;
}
