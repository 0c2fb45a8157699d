using Platform;

namespace Tiles;

/// <summary>
/// Revives a revivable loss: up to three free undos 150 ms apart, then one free shuffle; the revive ends when every
/// shuffled tile has arrived. A loss is revived once; a sequence that fails, or whose animations never report within
/// <see cref="ReviveTimeoutSeconds"/>, is logged and ended so that play resumes.
/// </summary>
public sealed class Reviver : IRevivalPowerUps, IDisposable
{
    public const int UndoSteps = 3;
    public const int ShuffleSteps = 1;
    public const double UndoIntervalSeconds = 0.15;
    public const double ReviveTimeoutSeconds = 10;

    private readonly IGameModel gameModel;
    private readonly IPowerUpsAnalytics powerUpsAnalytics;
    private readonly IGameProcess gameProcess;
    private readonly Blocks blocks;
    private readonly ITileGameChapterLevelManager? chapterLevelManager;
    private readonly IPowerUp? undo;
    private readonly IPowerUp? shuffle;
    private IGame? revivingGame;
    private int revision;
    private int undoLeft;
    private int shuffleLeft;
    private bool shuffleStarted;

    public Reviver(IGameModel gameModel, IPowerUpsAnalytics powerUpsAnalytics, PowerUpsContainer powerUpsContainer, IGameProcess gameProcess, Blocks blocks,
        ITileGameChapterLevelManager? chapterLevelManager = null)
    {
        this.gameModel = gameModel;
        this.powerUpsAnalytics = powerUpsAnalytics;
        this.gameProcess = gameProcess;
        this.blocks = blocks;
        this.chapterLevelManager = chapterLevelManager;
        undo = powerUpsContainer.GetPowerUp(PowerUpConstants.Undo);
        shuffle = powerUpsContainer.GetPowerUp(PowerUpConstants.Shuffle);
        if (undo is not null) undo.OnCompleted += OnUndoCompleted;
        if (shuffle is not null) shuffle.OnCompleted += OnShuffleCompleted;
        gameProcess.GameStopped += OnGameStopped;
    }

    /// <summary>Raised once a revive has started.</summary>
    public event Action? ReviverUsed;

    /// <summary>A revive runs now.</summary>
    public bool IsReviving => revivingGame is not null;

    /// <summary>
    /// Starts the revive of the current game and returns at once; false (logged) when the game is not a revivable
    /// loss or a revive already runs.
    /// </summary>
    public bool UseRevivalPowerUps()
    {
        var game = gameModel.Game;
        if (game is null || game.State != GameStates.LossRevivable || revivingGame is not null || undo is null || shuffle is null)
        {
            Log.Error("A revive was asked for while none is possible (state " + (game?.State.ToString() ?? "no game") + ", reviving " + IsReviving + "); ignored.");
            return false;
        }

        revivingGame = game;
        var run = ++revision;
        shuffleStarted = false;
        try
        {
            game.ReviveGame();
            var hard = chapterLevelManager?.ChaptersConfig?.GetChapterLevelConfig(gameModel.LevelNumber)?.IsHardVisualsLevel ?? false;
            TileGameAnalytics.LogRevive(gameModel.LevelNumber, gameModel.TypeFlowHelper?.GameTypeFlow, hard);
            var c = undo.Count;
            powerUpsAnalytics.LogReceivePowerUpFromRevive(undo.ItemId, UndoSteps, c + UndoSteps);
            powerUpsAnalytics.LogPowerUpUsageFromRevive(undo.ItemId, -UndoSteps, c);
            var d = shuffle.Count;
            powerUpsAnalytics.LogReceivePowerUpFromRevive(shuffle.ItemId, ShuffleSteps, d + ShuffleSteps);
            powerUpsAnalytics.LogPowerUpUsageFromRevive(shuffle.ItemId, -ShuffleSteps, d);
            ReviverUsed?.Invoke();
            var n = Math.Min(game.Hand.Tiles.Count, UndoSteps);
            undoLeft = n;
            shuffleLeft = ShuffleSteps;
            _ = Watch(run);
            if (n == 0) ContinueRevive();
            else _ = RunUndos(run, n);
        }
        catch (Exception e)
        {
            Fail(e);
        }

        return true;
    }

    public void Dispose()
    {
        if (undo is not null) undo.OnCompleted -= OnUndoCompleted;
        if (shuffle is not null) shuffle.OnCompleted -= OnShuffleCompleted;
        gameProcess.GameStopped -= OnGameStopped;
        revision++;
        revivingGame = null;
    }

    private async Task RunUndos(int run, int n)
    {
        try
        {
            for (var i = 0; i < n && run == revision; i++)
            {
                // An undo that finds nothing to take back will never report; count it as done.
                if (!undo!.UseForFree() && run == revision)
                {
                    undoLeft = Math.Max(0, undoLeft - 1);
                    ContinueRevive();
                }

                if (i + 1 < n) await Wait.Seconds(UndoIntervalSeconds);
            }
        }
        catch (Exception e)
        {
            if (run == revision) Fail(e);
            else Log.Exception(e, "A revive's undo failed after the revive had ended");
        }
    }

    // The bound: a revive whose animations never report ends all the same.
    private async Task Watch(int run)
    {
        try
        {
            await Wait.Seconds(ReviveTimeoutSeconds);
        }
        catch (Exception e)
        {
            // The engine stopped (or the wait was cancelled): nothing is left to resume.
            Log.Exception(e, "The revive's bound ended early");
            return;
        }

        if (run != revision || revivingGame is null) return;
        Log.Error("The revive did not finish within " + ReviveTimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; ending it so that play resumes.");
        ReleaseCooldowns();
        Finish();
    }

    private void OnUndoCompleted()
    {
        if (revivingGame is null || undoLeft <= 0) return;
        undoLeft--;
        Guarded(ContinueRevive);
    }

    private void OnShuffleCompleted()
    {
        if (revivingGame is null || !shuffleStarted || shuffleLeft <= 0) return;
        shuffleLeft--;
        Guarded(ContinueRevive);
    }

    private void ContinueRevive()
    {
        if (undoLeft != 0 || revivingGame is null) return;
        if (shuffleLeft != 0)
        {
            if (shuffleStarted) return;
            shuffleStarted = true;
            if (shuffle!.UseForFree()) return;
            // Nothing to shuffle: the revive ends here.
            shuffleLeft = 0;
        }

        Finish();
    }

    private void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Log.Exception(e, "The revive failed; play resumes");
        ReleaseCooldowns();
        Finish();
    }

    // The cooldowns the revive's own undos and shuffle took.
    private void ReleaseCooldowns()
    {
        foreach (var id in PowerUpConstants.PowerUps)
        {
            var block = blocks.PowerUpBlocks.GetPowerUpBlock(id);
            block?.Unblock(GameCooldowns.GetBlockReason(PowerUpConstants.Undo));
            block?.Unblock(GameCooldowns.GetBlockReason(PowerUpConstants.Shuffle));
        }

        if (shuffleStarted) blocks.TileInputBlocks.AllTilesBlock.Unblock(GameCooldowns.BlockReasonTeleporting);
    }

    private void Finish()
    {
        var game = revivingGame;
        revivingGame = null;
        revision++;
        undoLeft = 0;
        shuffleLeft = 0;
        if (game is null) return;
        try
        {
            game.CompleteRevive();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Ending the revive failed");
        }
    }

    private void OnGameStopped(IGame game)
    {
        if (!ReferenceEquals(game, revivingGame)) return;
        revivingGame = null;
        revision++;
        undoLeft = 0;
        shuffleLeft = 0;
    }
}
