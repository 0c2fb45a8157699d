namespace Platform;

/// <summary>
/// The waits game code uses instead of Task.Delay or Thread.Sleep. They complete on the main thread, stepped by the
/// frame loop, so tests step the clock. The running engine installs its scheduler; the value flows with the logical
/// call context, so parallel test hosts each drive their own.
/// </summary>
public interface IFrameScheduler
{
    /// <summary>Completes after <paramref name="gameTime"/> of scaled game time (a zero or negative span is already complete).</summary>
    Task Delay(TimeSpan gameTime, CancellationToken cancellationToken = default);

    /// <summary>Completes after <paramref name="realTime"/> of real time, unaffected by the time scale.</summary>
    Task RealDelay(TimeSpan realTime, CancellationToken cancellationToken = default);

    /// <summary>
    /// <see cref="RealDelay"/> as a value task, for a wait asked again and again (a retry's pause): the engine's
    /// scheduler reuses its waiters, so such a wait costs nothing once warm. Await it once, as any value task.
    /// </summary>
    ValueTask RealDelayReused(TimeSpan realTime, CancellationToken cancellationToken = default) => new(RealDelay(realTime, cancellationToken));

    /// <summary>Completes at the next frame's main-thread drain.</summary>
    Task NextFrame(CancellationToken cancellationToken = default);

    /// <summary>Completes at the end of the current frame, after drawing.</summary>
    Task EndOfFrame(CancellationToken cancellationToken = default);

    /// <summary>Checks <paramref name="condition"/> every <paramref name="pollInterval"/> of real time; completes when it holds.</summary>
    Task Until(Func<bool> condition, TimeSpan pollInterval, CancellationToken cancellationToken = default);
}
