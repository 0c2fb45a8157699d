using Platform;

namespace Harborlin;

/// <summary>
/// One search for the device push token after its first look: the token is looked at again at each whole second of
/// the clock since the search began, and the last second ends the search without one. It waits on a
/// <see cref="RealTimeCallback"/> made with the search and hands its answer to a callback, so its end resumes no
/// async method (the first such resume of a session costs the runtime's own callbacks). A wait that ends before the
/// clock's next whole second (the engine's real time and the clock are read at different points of a frame) waits
/// again for the rest.
/// </summary>
internal sealed class PushTokenSearch
{
    // The shortest wait asked for, so a wait never ends within the frame that asked for it.
    private static readonly TimeSpan ShortestWait = TimeSpan.FromMilliseconds(1);

    private readonly PushTokenCallbackBehaviour component;
    private readonly int attemptsCount;
    private readonly Action<string?> found;
    private readonly Action<Exception> failed;
    private readonly TimeProvider clock = Clock.Provider;
    private readonly long started;
    private readonly RealTimeCallback wait;
    private int looked;

    public PushTokenSearch(PushTokenCallbackBehaviour component, int attemptsCount, Action<string?> found, Action<Exception> failed)
    {
        this.component = component;
        this.attemptsCount = attemptsCount;
        this.found = found;
        this.failed = failed;
        started = clock.GetTimestamp();
        wait = new RealTimeCallback(Resume);
    }

    public void Start() => WaitForNextSecond();

    private void WaitForNextSecond()
    {
        var rest = TimeSpan.FromSeconds(looked + 1) - clock.GetElapsedTime(started);
        wait.Start(rest > ShortestWait ? rest : ShortestWait);
    }

    private void Resume(RealTimeWaitEnd end, Exception? error)
    {
        if (end != RealTimeWaitEnd.Over)
        {
            // The engine stopped (a cancellation) or the wait failed: the search ends with it.
            failed(error!);
            return;
        }
        var seconds = (int)Math.Min(attemptsCount, clock.GetElapsedTime(started).TotalSeconds);
        if (seconds <= looked)
        {
            WaitForNextSecond();
            return;
        }
        looked = seconds;
        if (seconds >= attemptsCount)
        {
            found(null);
            return;
        }
        var token = component.PushToken;
        if (!string.IsNullOrEmpty(token)) found(token);
        else WaitForNextSecond();
    }
}
