namespace Platform.Runtime;

/// <summary>How an engine's <see cref="BackgroundWork"/> runs what it is given.</summary>
public enum BackgroundMode
{
    /// <summary>On the engine's own worker threads (at most <see cref="BackgroundWork.MaxConcurrency"/> at once).</summary>
    Threads,

    /// <summary>At once, on the thread that asks; the result still reaches the caller at the next main-thread drain.</summary>
    Inline,

    /// <summary>Queued until <see cref="BackgroundWork.RunPending"/> (tests step it, one piece or all, on their own thread).</summary>
    Manual,
}
