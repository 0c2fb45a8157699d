namespace Platform;

/// <summary>How the wait of a <see cref="RealTimeCallback"/> ended.</summary>
public enum RealTimeWaitEnd
{
    /// <summary>Its real time passed.</summary>
    Over,

    /// <summary>The engine stopped before its time (the wait ended with an <see cref="OperationCanceledException"/>).</summary>
    Stopped,

    /// <summary>The wait failed with another exception.</summary>
    Failed,
}
