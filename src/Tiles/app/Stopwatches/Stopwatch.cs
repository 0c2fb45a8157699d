using Platform;

namespace Tiles;

/// <summary>
/// One pausable stopwatch on the UTC wall clock: the sum of its unpaused spans since the last start. Pause reasons
/// are independent of the started state: paused while stopped and then started, it stays at 0 until the last reason goes.
/// </summary>
public sealed class Stopwatch
{
    private readonly HashSet<string> pauseReasons = new(StringComparer.Ordinal);
    private DateTime startTime;
    private float elapsedTime;

    public Stopwatch(StopwatchSetting setting) => Setting = setting;

    public StopwatchSetting Setting { get; }

    public bool IsStarted { get; private set; }

    public bool IsPaused => pauseReasons.Count > 0;

    public bool IsActive => IsStarted && !IsPaused;

    /// <summary>Seconds of the open span; 0 when stopped or paused.</summary>
    public float GetDurationSinceStart() => IsActive ? (float)(Clock.UtcNow - startTime).TotalSeconds : 0f;

    /// <summary>The closed spans plus the open one; 0 when stopped.</summary>
    public float GetTime() => IsStarted ? elapsedTime + GetDurationSinceStart() : 0f;

    public void Start()
    {
        if (IsStarted)
        {
            Log.Error("Stopwatch " + Setting.Id + " can't be started twice. It's already started.");
            return;
        }
        IsStarted = true;
        startTime = Clock.UtcNow;
    }

    public void Pause(string reason)
    {
        if (IsActive) elapsedTime += GetDurationSinceStart();
        pauseReasons.Add(reason);
    }

    public void Unpause(string reason)
    {
        var wasHeld = !IsActive;
        pauseReasons.Remove(reason);
        if (wasHeld && IsActive) startTime = Clock.UtcNow;
    }

    /// <summary>Stopped with nothing elapsed; the pause reasons stay.</summary>
    public void Reset()
    {
        IsStarted = false;
        elapsedTime = 0f;
    }
}
