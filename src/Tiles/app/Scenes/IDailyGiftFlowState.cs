namespace Tiles;

/// <summary>A running daily-gift flow, which a scene switch waits for while its screen shows (the daily gift provides it).</summary>
public interface IDailyGiftFlowState
{
    bool IsFlowInProgress { get; }

    /// <summary>The flow has found its safe moment and its screen is up (until it finishes).</summary>
    bool IsShowingScreen { get; }

    Task FlowFinishedTask { get; }
}
