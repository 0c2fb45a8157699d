/*
 * Reacts to power-up, tile and game events to decide when power-ups may be used and when a button
 * should remind the player of one. GameCooldowns turns Used and OnCompleted into named block
 * reasons, which BasePowerUp.Use and the reminders' IsBlocked check then respect.
 * PlayerInputMonitor restarts a shared idle stopwatch on each tap or move it reports; the reminder
 * classes compare that time with their configuration, and PowerUpReminders polls them every Tick.
 * The classes subscribe in their constructors, and Dispose must run to detach them from the longer
 * chain of events.
 */
using Platform;

namespace Tiles;

/// <summary>
/// Keeps power-up use orderly: every power-up is blocked while one power-up's animation runs, tile input while a
/// shuffle runs, and the power-ups and teleporting tiles while tiles teleport.
/// </summary>
public sealed class GameCooldowns : IDisposable
{
    /// <summary>
    /// A shuffle puts this reason on the block for all tiles, while a board teleport puts it on the
    /// power-ups and on the teleporting tile type.
    /// </summary>
    public const string BlockReasonTeleporting = "teleporting_tiles";

    private readonly Blocks blocks;
    private readonly GameEvents gameEvents;
    private readonly IPowerUpSettings settings;
    /// <summary>
    /// Keeps the exact delegates that were added, since some are lambdas and an equal-looking new
    /// lambda would not unsubscribe them.
    /// </summary>
    private readonly List<(IPowerUp PowerUp, Action Used, Action Completed)> subscriptions = new();

    public GameCooldowns(PowerUpsContainer powerUps, Blocks blocks, GameEvents gameEvents, IPowerUpSettings settings)
    {
        this.blocks = blocks;
        this.gameEvents = gameEvents;
        this.settings = settings;
        Subscribe(powerUps.GetPowerUp(PowerUpConstants.Shuffle), OnShuffleUsed, OnShuffleCompleted);
        Subscribe(powerUps.GetPowerUp(PowerUpConstants.MagicMatch), OnMagicMatchUsed, () => SetPowerUpsBlocked(false, GetBlockReason(PowerUpConstants.MagicMatch)));
        Subscribe(powerUps.GetPowerUp(PowerUpConstants.Undo), () => SetPowerUpsBlocked(true, GetBlockReason(PowerUpConstants.Undo)),
            () => SetPowerUpsBlocked(false, GetBlockReason(PowerUpConstants.Undo)));
        gameEvents.BoardTeleporting += OnBoardTeleporting;
        gameEvents.TileAnimationCompleteTeleporting += OnTeleportingCompleted;
    }

    /// <summary>
    /// Each power-up has its own reason, such as cooldown_powerup_undo, so the end of one animation
    /// does not lift a block that another one or a teleport still holds.
    /// </summary>
    public static string GetBlockReason(string powerUpId) => "cooldown_" + powerUpId;

    public void Dispose()
    {
        foreach (var (powerUp, used, completed) in subscriptions)
        {
            powerUp.Used -= used;
            powerUp.OnCompleted -= completed;
        }

        subscriptions.Clear();
        gameEvents.BoardTeleporting -= OnBoardTeleporting;
        gameEvents.TileAnimationCompleteTeleporting -= OnTeleportingCompleted;
    }

    private void Subscribe(IPowerUp? powerUp, Action used, Action completed)
    {
        // A power-up absent from the container is skipped, and the other cooldowns still work.
        if (powerUp is null) return;
        powerUp.Used += used;
        powerUp.OnCompleted += completed;
        subscriptions.Add((powerUp, used, completed));
    }

    private void OnShuffleUsed()
    {
        SetPowerUpsBlocked(true, GetBlockReason(PowerUpConstants.Shuffle));
        blocks.TileInputBlocks.AllTilesBlock.Block(BlockReasonTeleporting);
    }

    private void OnShuffleCompleted()
    {
        SetPowerUpsBlocked(false, GetBlockReason(PowerUpConstants.Shuffle));
        blocks.TileInputBlocks.AllTilesBlock.Unblock(BlockReasonTeleporting);
    }

    private void OnMagicMatchUsed()
    {
        // The setting is read at use time, whereas completion unblocks without asking, so
        // switching the setting on during an animation cannot leave the reason behind.
        if (!settings.DisableMagicMatchCooldown) SetPowerUpsBlocked(true, GetBlockReason(PowerUpConstants.MagicMatch));
    }

    private void OnBoardTeleporting(IGame game)
    {
        SetPowerUpsBlocked(true, BlockReasonTeleporting);
        blocks.TileInputBlocks.GetTileTypeBlock(TileType.Teleporting)?.Block(BlockReasonTeleporting);
    }

    private void OnTeleportingCompleted()
    {
        SetPowerUpsBlocked(false, BlockReasonTeleporting);
        blocks.TileInputBlocks.GetTileTypeBlock(TileType.Teleporting)?.Unblock(BlockReasonTeleporting);
    }

    /// <summary>
    /// Applies to all three power-ups, including the one whose use caused the block; an id without
    /// a block is passed over.
    /// </summary>
    private void SetPowerUpsBlocked(bool blocked, string reason)
    {
        foreach (var id in PowerUpConstants.PowerUps) blocks.PowerUpBlocks.GetPowerUpBlock(id)?.SetBlocked(reason, blocked);
    }
}

/// <summary>How long the player has been idle; reports the player's tile moves and power-up taps.</summary>
public sealed class PlayerInputMonitor : IDisposable
{
    /// <summary>
    /// The idle time lives in this container under StopwatchIds.PlayerInactive rather than in a
    /// field here, so a restart from elsewhere under that id would also change what the reminders
    /// see.
    /// </summary>
    private readonly IStopwatchesContainer stopwatches;
    private readonly IGameProcess gameProcess;
    private readonly GameEvents gameEvents;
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
            // Each loop pass has its own id, so every handler reports the power-up it was attached
            // to. The event goes out before the restart, which means listeners can still read the
            // idle time that led up to the tap.
            Action clicked = () =>
            {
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
        // Tiles that a magic match moves are not the player's moves. Counting them would raise
        // PlayerMovedTile and make PowerUpReminders forget the power-up it had just reminded of.
        if (tile.IsMovedByMagicMatch) return;
        PlayerMovedTile?.Invoke();
        stopwatches.RestartStopwatch(StopwatchIds.PlayerInactive);
    }
}

/// <summary>One reminder: whether its power-up's button should play its reminder animation now.</summary>
public interface IPowerUpReminder
{
    IPowerUp? PowerUp { get; }

    bool PerformReminderCheck();
}

public abstract class BasePowerUpReminder : IPowerUpReminder
{
    /// <summary>
    /// PowerUpType is read while the base constructor runs, so an override should return a
    /// constant, as both subclasses do. If the container lacks the type, PowerUp stays null and the
    /// check below is false.
    /// </summary>
    protected BasePowerUpReminder(PowerUpsContainer powerUps) => PowerUp = powerUps.GetPowerUp(PowerUpType);

    public IPowerUp? PowerUp { get; }

    protected abstract string PowerUpType { get; }

    /// <summary>
    /// A missing, locked or blocked power-up ends the check here, so CheckReminder needs to test
    /// just its own conditions.
    /// </summary>
    public bool PerformReminderCheck() => PowerUp is { IsUnlocked.Value: true, IsBlocked: false } && CheckReminder();

    protected abstract bool CheckReminder();
}

/// <summary>Reminds of the magic match when the player idles late in a level with a crowded hand.</summary>
public sealed class MagicMatchReminder(PowerUpsContainer powerUps, PlayerInputMonitor inputMonitor, IGameModel gameModel, IPowerUpSettings settings)
    : BasePowerUpReminder(powerUps)
{
    protected override string PowerUpType => PowerUpConstants.MagicMatch;

    /// <summary>
    /// Requires all conditions together, and a missing configuration or game gives false. Idle time
    /// must exceed its limit, while progress and hand size may equal theirs. Progress is compared
    /// as a fraction: a GameProgressPercent of 60 becomes 0.6, and dividing by 100f rather than 100
    /// keeps the decimals should the percentage be an integer.
    /// </summary>
    protected override bool CheckReminder()
    {
        var config = settings.PowerUpCtaConfig.MagicMatch;
        return config is { Enabled: true }
            && inputMonitor.TimeSinceLastInteraction > config.NoInputDuration
            && gameModel.Game is { } game
            && game.Progress >= config.GameProgressPercent / 100f
            && game.Hand.Tiles.Count >= config.MinTilesInHand;
    }
}

/// <summary>Reminds of the shuffle when the player idles.</summary>
public sealed class ShuffleReminder(PowerUpsContainer powerUps, PlayerInputMonitor inputMonitor, IPowerUpSettings settings)
    : BasePowerUpReminder(powerUps)
{
    protected override string PowerUpType => PowerUpConstants.Shuffle;

    /// <summary>
    /// Idle time is the sole condition besides the base gates; a missing or disabled configuration
    /// gives false.
    /// </summary>
    protected override bool CheckReminder() =>
        settings.PowerUpCtaConfig.Shuffle is { Enabled: true } config && inputMonitor.TimeSinceLastInteraction > config.NoInputDuration;
}

/// <summary>
/// Asks one power-up button a frame at most to play its reminder while the player idles, then waits the configured
/// cooldown before the next; logs a use of the reminded power-up before any tile move.
/// </summary>
public sealed class PowerUpReminders : Platform.DI.ITickable, IDisposable
{
    /// <summary>
    /// Copied once at construction; the order is the priority, since Tick stops at the first
    /// reminder that passes.
    /// </summary>
    private readonly IPowerUpReminder[] powerUpReminders;
    private readonly IStopwatchesContainer stopwatches;
    private readonly Blocks blocks;
    private readonly IGameProcess gameProcess;
    private readonly PlayerInputMonitor inputMonitor;
    private readonly IPowerUpSettings settings;
    private IGame? game;
    /// <summary>
    /// False until the first reminder of a game, so that one waits for its idle time alone and not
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

    /// <summary>
    /// Showing a reminder restarts the cooldown but not the idle stopwatch, so reminders repeat
    /// while the player stays idle. With a NoInputDuration of 10 and a Cooldown of 15, the first
    /// comes just after 10 seconds of idling and the next about 15 seconds later.
    /// </summary>
    public void Tick()
    {
        if (game is not { IsActive: true } || blocks.PowerUpReminderBlock.IsBlocked) return;
        if (hasCooldown && stopwatches.GetTime(StopwatchIds.PowerUpReminderCooldown) < settings.PowerUpCtaConfig.Cooldown) return;
        foreach (var reminder in powerUpReminders)
        {
            // A reminder that fails its check does not use up the turn; the next one is tried in
            // the same frame.
            if (reminder.PowerUp is not { } powerUp || !reminder.PerformReminderCheck()) continue;
            powerUp.RequestReminder();
            // Remembered so that a later tap can be matched to this reminder; a newer reminder
            // replaces it.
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

    /// <summary>
    /// Clearing the game makes Tick return at once until the next start, and clearing the id keeps
    /// a reminder from being credited in a later game.
    /// </summary>
    private void OnGameStopped(IGame stopped)
    {
        relevantRemindedPowerUp = null;
        game = null;
    }

    private void OnPlayerMovedTile() => relevantRemindedPowerUp = null;

    /// <summary>
    /// Runs on Clicked, which BasePowerUp raises before the board effect, so tiles moved by that
    /// effect cannot clear the id before it is compared. Tapping a different power-up means the
    /// reminder was not followed, and it is dropped.
    /// </summary>
    private void OnPlayerClickedPowerUp(string id)
    {
        if (id == relevantRemindedPowerUp) TileGameAnalytics.LogPowerUpUsedAfterReminder(id);
        else relevantRemindedPowerUp = null;
    }
}
