/*
 * Runs the reminder checks from Tick and remembers which power-up was last reminded. Game start
 * and stop set and clear the game without which Tick does nothing. A passing check requests the
 * animation, logs it and starts the cooldown. The input monitor's events then decide what becomes
 * of the memory: a tile move or a tap on another power-up clears it, while a tap on the reminded
 * one is logged.
 */
namespace Tiles;

/// <summary>
/// Asks one power-up button a frame at most to play its reminder while the player idles, then waits the configured
/// cooldown before the next; logs a use of the reminded power-up before any tile move.
/// </summary>
public sealed class PowerUpReminders : Platform.DI.ITickable, IDisposable
{
    /// <summary>
    /// The order is the priority: the first reminder to pass takes the frame, and the rest are not
    /// asked.
    /// </summary>
    private readonly IPowerUpReminder[] powerUpReminders;
    private readonly IStopwatchesContainer stopwatches;
    private readonly Blocks blocks;
    private readonly IGameProcess gameProcess;
    private readonly PlayerInputMonitor inputMonitor;
    private readonly IPowerUpSettings settings;
    private IGame? game;
    /// <summary>
    /// False until a game's first reminder, which therefore waits only for its own check and not
    /// for the cooldown.
    /// </summary>
    private bool hasCooldown;
    private string? relevantRemindedPowerUp;

    public PowerUpReminders(IEnumerable<IPowerUpReminder> reminders, IStopwatchesContainer stopwatches, Blocks blocks, IGameProcess gameProcess,
        PlayerInputMonitor inputMonitor, IPowerUpSettings settings)
    {
        powerUpReminders = reminders.ToArray();
        this.stopwatches = stopwatches;
        this.blocks = blocks;
        this.gameProcess = gameProcess;
        this.inputMonitor = inputMonitor;
        this.settings = settings;
        gameProcess.GameStarted += OnGameStarted;
        gameProcess.GameStopped += OnGameStopped;
        inputMonitor.PlayerMovedTile += OnPlayerMovedTile;
        inputMonitor.PlayerClickedPowerUp += OnPlayerClickedPowerUp;
    }

    /// <summary>The last reminded power-up while the player has not moved a tile since.</summary>
    public string? RelevantRemindedPowerUp => relevantRemindedPowerUp;

    public void Tick()
    {
        if (game is not { IsActive: true } || blocks.PowerUpReminderBlock.IsBlocked) return;
        // With a cooldown of 20, a reading of 19.9 returns here and 20 goes on to the checks.
        if (hasCooldown && stopwatches.GetTime(StopwatchIds.PowerUpReminderCooldown) < settings.PowerUpCtaConfig.Cooldown) return;
        foreach (var reminder in powerUpReminders)
        {
            if (reminder.PowerUp is not { } powerUp || !reminder.PerformReminderCheck()) continue;
            powerUp.RequestReminder();
            // Stored as the type, which equals the id that PlayerClickedPowerUp passes, so the two
            // can be compared.
            relevantRemindedPowerUp = powerUp.Type;
            TileGameAnalytics.LogPowerUpReminderShown(powerUp.Type);
            stopwatches.RestartStopwatch(StopwatchIds.PowerUpReminderCooldown);
            hasCooldown = true;
            return;
        }
    }

    public void Dispose()
    {
        gameProcess.GameStarted -= OnGameStarted;
        gameProcess.GameStopped -= OnGameStopped;
        inputMonitor.PlayerMovedTile -= OnPlayerMovedTile;
        inputMonitor.PlayerClickedPowerUp -= OnPlayerClickedPowerUp;
    }

    private void OnGameStarted(IGame started)
    {
        game = started;
        hasCooldown = false;
        stopwatches.RestartStopwatch(StopwatchIds.PowerUpReminderCooldown);
    }

    private void OnGameStopped(IGame stopped)
    {
        // Cleared so that a tap in the next game is not credited to a reminder from this one.
        relevantRemindedPowerUp = null;
        game = null;
    }

    private void OnPlayerMovedTile() => relevantRemindedPowerUp = null;

    private void OnPlayerClickedPowerUp(string id)
    {
        // A match keeps the memory, so a second tap on the same power-up is logged again unless
        // something has cleared or replaced it.
        if (id == relevantRemindedPowerUp) TileGameAnalytics.LogPowerUpUsedAfterReminder(id);
        else relevantRemindedPowerUp = null;
    }
}
