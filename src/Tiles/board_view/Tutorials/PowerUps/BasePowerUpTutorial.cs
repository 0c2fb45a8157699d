/*
 * Runs one power-up's lesson from the first block to the last clean-up. ShowTutorial blocks the
 * board, gives the stock, pushes the unlock screen and then waits in turn for the lock to open,
 * the icon to land, the subclass's own step, the first use of the power-up and the screen's close.
 * Subclasses supply the type, names and hint term, and may replace the step after the landing and
 * add to the clean-up. Dispose breaks the waits through the lifetime token and the pending use
 * signal, and EndTutorial runs on each way out once the first block is attempted.
 */
using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>
/// One power-up's tutorial: at its unlock level the unlock screen presents it, the free stock is given, the power-up
/// is unlocked and the player uses it once. Every way out of the tutorial (its end, a failure, the scene's end) gives
/// back "power_up_tutorial" everywhere, undarkens the board and closes the overlay; an unlock already given stays.
/// </summary>
public abstract class BasePowerUpTutorial : IPowerUpTutorial, IDisposable
{
    /// <summary>
    /// Blocks are held per reason, so the same text must be used to take and to release them; the
    /// undo tutorial frees its tile with it too.
    /// </summary>
    public const string BlockReason = "power_up_tutorial";

    private readonly CancellationTokenSource lifetime = new();
    /// <summary>
    /// Set only while WaitForUse is waiting; otherwise null, so Dispose has nothing to complete.
    /// </summary>
    private TaskCompletionSource<bool>? usedTcs;

    protected BasePowerUpTutorial(INavigation navigation, GameModel gameModel, Blocks blocks, BasePowerUpUnlocker powerUpUnlocker,
        PowerUpTutorialHelper tutorialHelper, Inventory inventory)
    {
        Navigation = navigation;
        GameModel = gameModel;
        Blocks = blocks;
        PowerUpUnlocker = powerUpUnlocker;
        TutorialHelper = tutorialHelper;
        Inventory = inventory;
    }

    public abstract string PowerUpType { get; }

    public abstract string AnalyticsScreenName { get; }

    public abstract string HintLocalizationKey { get; }

    /// <summary>The unlock screen of the running tutorial.</summary>
    public PowerUpUnlockScreen? Screen { get; private set; }

    protected INavigation Navigation { get; }

    protected GameModel GameModel { get; }

    protected Blocks Blocks { get; }

    protected BasePowerUpUnlocker PowerUpUnlocker { get; }

    protected PowerUpTutorialHelper TutorialHelper { get; }

    protected Inventory Inventory { get; }

    protected IGame? Game => GameModel.Game;

    protected CancellationToken Lifetime => lifetime.Token;

    /// <summary>The free stock was given by an earlier attempt that never finished.</summary>
    public bool WasTutorialInterrupted => PowerUpUnlocker.HasReceivedFreePowerUps.Value;

    /// <summary>
    /// The number the next LogStep sends. With no extra step the start logs 0 and the use logs 1;
    /// undo logs its tile tap as 1, so its use becomes 2.
    /// </summary>
    protected int CurrentAnalyticsStep { get; set; }

    public virtual void Dispose()
    {
        // Cancelling ends waits bound to the token, but WaitForUse does not watch the token, so
        // its signal needs the separate false below.
        lifetime.Cancel();
        usedTcs?.TrySetResult(false);
    }

    public async Task ShowTutorial()
    {
        if (PowerUpUnlocker.WasUnlocked.Value) return;
        // The stock is marked as given before the unlock, so the mark without an unlock means an
        // earlier run stopped in between. The power-up is then unlocked without a second lesson or
        // a second stock.
        if (WasTutorialInterrupted)
        {
            PowerUpUnlocker.UnlockPowerUp();
            return;
        }

        // Held in a local so that the clean-up releases the same game that was blocked here, even
        // if the model's game changes during the waits.
        var game = Game;
        var powerUp = PowerUpUnlocker.PowerUp;
        GameModel.IsPowerUpTutorialActive = true;
        PowerUpUnlockScreen? screen = null;
        try
        {
            SetMainBlocks(game, true);
            // At the unlock level a configured stock of 2 becomes 3 here. The mark this sets makes
            // the same call inside UnlockPowerUp add nothing later.
            PowerUpUnlocker.GiveFreePowerUps();
            LogCount(1);
            CurrentAnalyticsStep = 0;
            LogStep();
            screen = Navigation.Push<PowerUpUnlockScreen, PowerUpUnlockScreenIntent>(new PowerUpUnlockScreenIntent { PowerUpType = PowerUpType }, animated: true);
            Screen = screen;
            game?.SetTilesDarkenedBoard(true, null);
            screen.SetHintTerm(HintLocalizationKey);
            // The helper looks up the game screen when the unlock screen is pushed, so these calls
            // must come after the push.
            TutorialHelper.SetGameScreenPowerUpVisible(powerUp, false);
            TutorialHelper.SetBackgroundPowerUpsBlocked(true, PowerUpType);
            // Without a button position the path keeps the end point it was built with.
            if (TutorialHelper.PowerUpButtonPosition(PowerUpType) is { } end) screen.SetPathEnd(end);
            // This also completes, with false, when the screen is destroyed early; the result is
            // not read, so the unlock follows either way.
            await screen.UnlockPlayedInTheMiddleTcs.Task;
            PowerUpUnlocker.UnlockPowerUp();
            // The screen clears this property once the icon has landed, so null means there is
            // nothing left to wait for.
            if (screen.PowerUpReturnedDownTcs is { } returned) await returned.Task;
            // The two waits above do not watch the token, so a scene that ended meanwhile is
            // noticed here and leaves through the catch below.
            Lifetime.ThrowIfCancellationRequested();
            TutorialHelper.SetGameScreenPowerUpVisible(powerUp, true);
            await OnPowerUpReturnedDown(screen);
            screen.ShowHintText();
            // Only the taught power-up is released; the others keep this block until EndTutorial.
            Blocks.PowerUpBlocks.GetPowerUpBlock(PowerUpType)?.Unblock(BlockReason);
            // No await lies between the unblock and the subscription to Used. False means Dispose
            // ended the wait, and the finally still cleans up.
            if (!await WaitForUse(powerUp)) return;
            LogCount(-1);
            LogStep();
            game?.SetTilesDarkenedBoard(false, null);
            screen.PlayCloseAnimation();
            await screen.CloseTask;
        }
        catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
        {
            // The scene ended: the clean-up below still runs.
        }
        finally
        {
            EndTutorial(game, screen);
        }
    }

    /// <summary>After the icon reached its button: the base undarkens the board at once.</summary>
    protected virtual Task OnPowerUpReturnedDown(PowerUpUnlockScreen screen)
    {
        Game?.SetTilesDarkenedBoard(false, null);
        return Task.CompletedTask;
    }

    protected void LogStep()
    {
        if (GameModel.GetGameStateData() is { } state) TileGameAnalytics.LogPowerUpTutorialStep(AnalyticsScreenName, CurrentAnalyticsStep, state);
        CurrentAnalyticsStep++;
    }

    private void LogCount(int count)
    {
        if (GameModel.GetGameStateData() is { } state)
            TileGameAnalytics.LogPowerUpCountChangedTutorial(PowerUpType, count, Inventory.GetItemCount(PowerUpType), state);
    }

    private async Task<bool> WaitForUse(IPowerUp powerUp)
    {
        // Asynchronous continuations keep the rest of the tutorial from running inside the code
        // that raises Used or calls Dispose.
        usedTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The handler keeps its own reference because the field is cleared when the wait ends.
        var done = usedTcs;
        void OnUsed() => done.TrySetResult(true);
        powerUp.Used += OnUsed;
        try
        {
            return await done.Task;
        }
        finally
        {
            powerUp.Used -= OnUsed;
            usedTcs = null;
        }
    }

    private void SetMainBlocks(IGame? game, bool blocked)
    {
        Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)?.SetBlocked(BlockReason, blocked);
        Blocks.PowerUpBlocks.SetPowerUpsBlocked(blocked, BlockReason);
        game?.SetBlockForIndividualTiles(blocked, BlockReason, null);
    }

    /// <summary>Every gate given back, the board undarkened, the buttons shown and open, the overlay closed.</summary>
    private void EndTutorial(IGame? game, PowerUpUnlockScreen? screen)
    {
        try
        {
            SetMainBlocks(game, false);
            game?.SetTilesDarkenedBoard(false, null);
            TutorialHelper.SetGameScreenPowerUpVisible(PowerUpUnlocker.PowerUp, true);
            TutorialHelper.SetBackgroundPowerUpsBlocked(false);
            if (screen is not null && screen.Exists && Navigation.Stack.Contains(screen))
            {
                screen.Pointer?.SetActive(false);
                // Pop takes the top screen, so it is called only when that is this one; otherwise
                // it would close a screen lying above it.
                if (ReferenceEquals(Navigation.Stack[^1], screen)) Navigation.Pop(animated: true).Forget("closing the power-up unlock screen");
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Ending the power-up tutorial failed");
        }
        finally
        {
            // Placed in the finally so that a failed release above is logged and the subclass's
            // clean-up is still reached.
            OnEnded();
            Screen = null;
            GameModel.IsPowerUpTutorialActive = false;
        }
    }

    /// <summary>What a subclass gives back at the end (its pointer).</summary>
    protected virtual void OnEnded()
    {
    }
}
