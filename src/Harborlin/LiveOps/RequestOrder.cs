namespace Harborlin.LiveOps;

public enum RequestOrder
{
    /// <summary>A new run is dropped while one runs; the running one picks up what was queued meanwhile.</summary>
    Interruption = 0,

    /// <summary>A new run waits behind the running one.</summary>
    Waiting = 1,
}
