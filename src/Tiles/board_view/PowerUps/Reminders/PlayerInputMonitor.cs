/*
 * Measures idle time with the PlayerInactive stopwatch, which restarts when a game starts or
 * stops, a tile moves to the hand or a power-up is tapped. Tile moves and taps are also raised as
 * events, by which PowerUpReminders tracks whether its last reminder still matters. The reminders
 * compare TimeSinceLastInteraction with their configured limits.
 */
namespace Tiles;

/// <summary>How long the player has been idle; reports the player's tile moves and power-up taps.</summary>
public sealed class PlayerInputMonitor : IDisposable
{
    private readonly IStopwatchesContainer stopwatches;
    private readonly IGameProcess gameProcess;
    private readonly GameEvents gameEvents;
    /// <summary>
    /// Each handler captures its own id, so the delegates are kept for Dispose to remove.
    /// </summary>
    private readonly List<(IPowerUp PowerUp, Action Clicked)> clicks = new();

    public PlayerInputMonitor(IStopwatchesContainer stopwatches, IGameProcess gameProcess, GameEvents gameEvents, PowerUpsContainer powerUps)
    {
        this.stopwatches = stopwatches;
        this.gameProcess = gameProcess;
        this.gameEvents = gameEvents;
        gameProcess.GameStarted += Restart;
        gameProcess.GameStopped += Restart;
        gameEvents.TileMovedToHand += OnTileMovedToHand;
        foreach (var id in PowerUpConstants.PowerUps)
        {
            if (powerUps.GetPowerUp(id) is not { } powerUp) continue;
            Action clicked = () =>
            {
                // Raised before the restart, so a listener can still read how long the player had
                // been idle.
                PlayerClickedPowerUp?.Invoke(id);
                stopwatches.RestartStopwatch(StopwatchIds.PlayerInactive);
            };
            powerUp.Clicked += clicked;
            clicks.Add((powerUp, clicked));
        }
    }

    public event Action<string>? PlayerClickedPowerUp;

    public event Action? PlayerMovedTile;

    /// <summary>Seconds since the player's last tile move or power-up tap (or the game's start).</summary>
    public float TimeSinceLastInteraction => stopwatches.GetTime(StopwatchIds.PlayerInactive);

    public void Dispose()
    {
        gameProcess.GameStarted -= Restart;
        gameProcess.GameStopped -= Restart;
        gameEvents.TileMovedToHand -= OnTileMovedToHand;
        foreach (var (powerUp, clicked) in clicks) powerUp.Clicked -= clicked;
        clicks.Clear();
    }

    private void Restart(IGame game) => stopwatches.RestartStopwatch(StopwatchIds.PlayerInactive);

    private void OnTileMovedToHand(Tile tile, bool clickedByPlayer)
    {
        // Tiles taken by a magic match are not the player's moves: they neither end the idle time
        // nor clear the last reminder.
        if (tile.IsMovedByMagicMatch) return;
        PlayerMovedTile?.Invoke();
        stopwatches.RestartStopwatch(StopwatchIds.PlayerInactive);
    }
}
