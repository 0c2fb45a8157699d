/*
 * Keeps stopwatches by id and turns focus and game-pause events into named pause reasons on them.
 * The constructor subscribes to the game pause; Initialize adds the standard stopwatches and
 * subscribes to focus changes, so it must run before their ids are used. Calls by id go through
 * Find, which logs an unknown id and yields null, making commands do nothing and reads return 0.
 * Dispose ends both subscriptions.
 */
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The process's named stopwatches ("game_duration", "power_up_reminder_cooldown", "player_inactive"), each paused
/// while the app is out of focus ("app_not_in_focus") and while the game is paused ("game_is_paused").
/// </summary>
public sealed class StopwatchesContainer : IStopwatchesContainer, IInitializable, IDisposable
{
    public const string ReasonAppFocus = "app_not_in_focus";
    public const string ReasonGamePause = "game_is_paused";

    // Insertion order matters for the pause fan-out; ids are looked up through the index.
    private readonly List<Stopwatch> stopwatches = new();
    private readonly Dictionary<string, Stopwatch> byId = new(StringComparer.Ordinal);
    private readonly GamePause gamePause;
    private readonly IAppFocusEvents? focusEvents;
    private bool focusSubscribed;

    public StopwatchesContainer(GamePause gamePause, IAppFocusEvents? focusEvents)
    {
        this.gamePause = gamePause;
        this.focusEvents = focusEvents;
        gamePause.IsPausedChanged += OnGamePauseChanged;
    }

    public void Initialize()
    {
        foreach (var id in new[] { StopwatchIds.Game, StopwatchIds.PowerUpReminderCooldown, StopwatchIds.PlayerInactive })
            AddStopwatch(new StopwatchSetting { Id = id, ShouldPauseWhenAppNotInFocus = true, ShouldPauseWhenGameIsPaused = true });
        // Without focus events the stopwatches still work, but leaving the app doesn't pause them.
        // The flag keeps a repeated call from subscribing twice, which would run the handler twice
        // per change.
        if (focusEvents is null || focusSubscribed) return;
        focusEvents.FocusChanged += OnFocusChanged;
        focusSubscribed = true;
    }

    public void Dispose()
    {
        gamePause.IsPausedChanged -= OnGamePauseChanged;
        if (focusSubscribed && focusEvents is not null) focusEvents.FocusChanged -= OnFocusChanged;
        focusSubscribed = false;
    }

    public void AddStopwatch(StopwatchSetting setting)
    {
        // The first stopwatch with an id wins and keeps its time and setting. The check also keeps
        // the list and the index in step, as Add would throw on a duplicate key.
        if (byId.ContainsKey(setting.Id))
        {
            Log.Error("There already is a stopwatch with id " + setting.Id + ".");
            return;
        }
        var stopwatch = new Stopwatch(setting);
        byId.Add(setting.Id, stopwatch);
        stopwatches.Add(stopwatch);
    }

    public void StartStopwatch(string id) => Find(id)?.Start();

    public void ResetStopwatch(string id) => Find(id)?.Reset();

    public void RestartStopwatch(string id)
    {
        if (Find(id) is not { } stopwatch) return;
        // Reset comes first because Start refuses a stopwatch that is already started. Pause
        // reasons survive the reset, so one restarted during a pause stays at 0 until it is
        // unpaused.
        stopwatch.Reset();
        stopwatch.Start();
    }

    public float GetTime(string id) => Find(id) is { IsStarted: true } stopwatch ? stopwatch.GetTime() : 0f;

    /// <summary>
    /// Halves round to the even neighbour: 2.5 s gives 2 and 3.5 s gives 4.
    /// </summary>
    public int GetTimeSeconds(string id) => (int)Math.Round((double)GetTime(id), MidpointRounding.ToEven);

    public int GetTimeMilliseconds(string id)
    {
        // Multiplied in single precision first, as the readers of these figures always have.
        var milliseconds = GetTime(id) * 1000f;
        return (int)Math.Round((double)milliseconds, MidpointRounding.ToEven);
    }

    private Stopwatch? Find(string id)
    {
        if (byId.TryGetValue(id, out var stopwatch)) return stopwatch;
        Log.Error("There's no stopwatch with id " + id + ".");
        return null;
    }

    private void OnFocusChanged(bool inFocus)
    {
        // Only the focus reason is touched, so a stopwatch regaining focus during a game pause
        // stays paused until that reason goes too.
        foreach (var stopwatch in stopwatches)
        {
            if (!stopwatch.Setting.ShouldPauseWhenAppNotInFocus) continue;
            if (inFocus) stopwatch.Unpause(ReasonAppFocus);
            else stopwatch.Pause(ReasonAppFocus);
        }
    }

    private void OnGamePauseChanged(bool isGamePaused)
    {
        foreach (var stopwatch in stopwatches)
        {
            if (!stopwatch.Setting.ShouldPauseWhenGameIsPaused) continue;
            if (isGamePaused) stopwatch.Pause(ReasonGamePause);
            else stopwatch.Unpause(ReasonGamePause);
        }
    }
}
