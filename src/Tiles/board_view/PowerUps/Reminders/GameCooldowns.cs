/*
 * Turns power-up and board events into blocks on the shared Blocks object. The constructor
 * subscribes to each power-up's Used and OnCompleted and to the two teleport events; Dispose takes
 * all of that back. A start handler blocks under a reason string and its end handler unblocks
 * under the same one, so the two must stay paired. Reviver builds the same reasons to release the
 * blocks itself.
 */
namespace Tiles;

/// <summary>
/// Keeps power-up use orderly: every power-up is blocked while one power-up's animation runs, tile input while a
/// shuffle runs, and the power-ups and teleporting tiles while tiles teleport.
/// </summary>
public sealed class GameCooldowns : IDisposable
{
    /// <summary>
    /// Serves three kinds of block: the power-ups and the teleporting tile type during a teleport,
    /// and all tiles during a shuffle.
    /// </summary>
    public const string BlockReasonTeleporting = "teleporting_tiles";

    private readonly Blocks blocks;
    private readonly GameEvents gameEvents;
    private readonly IPowerUpSettings settings;
    /// <summary>
    /// Holds the very delegates that were subscribed, since some are lambdas and could not be
    /// removed by writing them again.
    /// </summary>
    private readonly List<(IPowerUp PowerUp, Action Used, Action Completed)> subscriptions = new();

    public GameCooldowns(PowerUpsContainer powerUps, Blocks blocks, GameEvents gameEvents, IPowerUpSettings settings)
    {
        this.blocks = blocks;
        this.gameEvents = gameEvents;
        this.settings = settings;
        Subscribe(powerUps.GetPowerUp(PowerUpConstants.Shuffle), OnShuffleUsed, OnShuffleCompleted);
        // Completion unblocks whether or not OnMagicMatchUsed blocked, so the setting may change
        // while a magic match runs without leaving its block behind.
        Subscribe(powerUps.GetPowerUp(PowerUpConstants.MagicMatch), OnMagicMatchUsed, () => SetPowerUpsBlocked(false, GetBlockReason(PowerUpConstants.MagicMatch)));
        Subscribe(powerUps.GetPowerUp(PowerUpConstants.Undo), () => SetPowerUpsBlocked(true, GetBlockReason(PowerUpConstants.Undo)),
            () => SetPowerUpsBlocked(false, GetBlockReason(PowerUpConstants.Undo)));
        gameEvents.BoardTeleporting += OnBoardTeleporting;
        gameEvents.TileAnimationCompleteTeleporting += OnTeleportingCompleted;
    }

    // The reasons of the game's power-ups are made once: a match's completion ends the magic match's cooldown each time.
    private const string ReasonPrefix = "cooldown_";
    private const string MagicMatchReason = ReasonPrefix + PowerUpConstants.MagicMatch;
    private const string ShuffleReason = ReasonPrefix + PowerUpConstants.Shuffle;
    private const string UndoReason = ReasonPrefix + PowerUpConstants.Undo;

    /// <summary>
    /// An id outside the three gets a newly joined string, so "x" gives "cooldown_x".
    /// </summary>
    public static string GetBlockReason(string powerUpId) => powerUpId switch
    {
        PowerUpConstants.MagicMatch => MagicMatchReason,
        PowerUpConstants.Shuffle => ShuffleReason,
        PowerUpConstants.Undo => UndoReason,
        _ => ReasonPrefix + powerUpId,
    };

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
        // A scene may lack a power-up; the others still get their cooldowns.
        if (powerUp is null) return;
        powerUp.Used += used;
        powerUp.OnCompleted += completed;
        subscriptions.Add((powerUp, used, completed));
    }

    private void OnShuffleUsed()
    {
        SetPowerUpsBlocked(true, GetBlockReason(PowerUpConstants.Shuffle));
        // Tiles are held as well as power-ups, as a shuffle moves the tiles the player would tap.
        blocks.TileInputBlocks.AllTilesBlock.Block(BlockReasonTeleporting);
    }

    private void OnShuffleCompleted()
    {
        SetPowerUpsBlocked(false, GetBlockReason(PowerUpConstants.Shuffle));
        blocks.TileInputBlocks.AllTilesBlock.Unblock(BlockReasonTeleporting);
    }

    private void OnMagicMatchUsed()
    {
        // Read at each use, not once at construction.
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

    private void SetPowerUpsBlocked(bool blocked, string reason)
    {
        // Covers every listed id, the power-up in use included, and skips an id that has no block.
        var ids = PowerUpConstants.PowerUps;
        for (var i = 0; i < ids.Count; i++) blocks.PowerUpBlocks.GetPowerUpBlock(ids[i])?.SetBlocked(reason, blocked);
    }
}
