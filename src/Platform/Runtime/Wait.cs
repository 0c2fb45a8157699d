/*
 * Forwards each wait to an IFrameScheduler looked up at the moment of the call: first the one
 * installed for the calling async flow, then the process-wide fallback. Use has to install one of
 * them beforehand, or the wait throws at the call instead of returning a task.
 */
namespace Platform;

public static class Wait
{
    /// <summary>
    /// A value set here flows into async work started afterwards from the same flow, while one set
    /// inside an async method is not seen by its caller.
    /// </summary>
    private static readonly AsyncLocal<IFrameScheduler?> Current = new();
    private static IFrameScheduler? fallback;

    /// <summary>
    /// The reset drops only the fallback; a scheduler set for a flow stays until Use replaces it
    /// there.
    /// </summary>
    static Wait() => StaticState.Register(() => fallback = null);

    /// <summary>The scheduler of the running engine.</summary>
    public static IFrameScheduler Scheduler =>
        Current.Value ?? fallback ?? throw new InvalidOperationException("No engine is running: waits need a frame loop (start a host).");

    public static bool HasScheduler => (Current.Value ?? fallback) is not null;

    /// <summary>Installs the scheduler for the calling flow; <paramref name="processWide"/> also makes it the fallback for flows that have none.</summary>
    public static void Use(IFrameScheduler? scheduler, bool processWide = false)
    {
        // Null takes away the flow's own scheduler, so its waits turn to the fallback; with
        // processWide, null clears that too.
        Current.Value = scheduler;
        if (processWide) fallback = scheduler;
    }

    /// <summary>
    /// FromSeconds throws on NaN or a value beyond TimeSpan's range, so such input fails at the
    /// call.
    /// </summary>
    public static Task Seconds(double seconds, CancellationToken cancellationToken = default) =>
        Scheduler.Delay(TimeSpan.FromSeconds(seconds), cancellationToken);

    public static Task Delay(TimeSpan gameTime, CancellationToken cancellationToken = default) =>
        Scheduler.Delay(gameTime, cancellationToken);

    public static Task RealSeconds(double seconds, CancellationToken cancellationToken = default) =>
        Scheduler.RealDelay(TimeSpan.FromSeconds(seconds), cancellationToken);

    public static Task RealDelay(TimeSpan realTime, CancellationToken cancellationToken = default) =>
        Scheduler.RealDelay(realTime, cancellationToken);

    /// <inheritdoc cref="IFrameScheduler.RealDelayReused"/>
    public static ValueTask RealDelayReused(TimeSpan realTime, CancellationToken cancellationToken = default) =>
        Scheduler.RealDelayReused(realTime, cancellationToken);

    public static Task NextFrame(CancellationToken cancellationToken = default) => Scheduler.NextFrame(cancellationToken);

    public static Task EndOfFrame(CancellationToken cancellationToken = default) => Scheduler.EndOfFrame(cancellationToken);

    public static Task Until(Func<bool> condition, int pollMilliseconds, CancellationToken cancellationToken = default) =>
        Scheduler.Until(condition, TimeSpan.FromMilliseconds(pollMilliseconds), cancellationToken);

    public static Task Until(Func<bool> condition, CancellationToken cancellationToken = default) =>
        Scheduler.Until(condition, TimeSpan.Zero, cancellationToken);
}
