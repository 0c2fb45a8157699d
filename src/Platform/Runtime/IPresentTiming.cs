namespace Platform.Runtime;

/// <summary>A backend that can tell how long its last present spent swapping buffers and waiting for the frame rate.</summary>
public interface IPresentTiming
{
    /// <summary>Seconds the last present spent in the buffer swap and the frame-rate wait (not the game's work).</summary>
    double LastPresentWaitSeconds { get; }
}
