/*
 * Teaches a power-up at the level that unlocks it. PowerUpTutorials.DisplayFlow picks the
 * tutorials whose unlock level is the current one and awaits them in turn.
 * BasePowerUpTutorial.ShowTutorial runs each: block the input, give the free stock, push the
 * unlock screen, unlock the power-up partway through its animation, wait for one use and clean up
 * in EndTutorial. PowerUpTutorialHelper reaches the game screen's buttons, which it finds when the
 * unlock screen is pushed, so its calls come after that push. PowerUpTutorialUndo adds a step in
 * which the player first taps a tile.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>One power-up's tutorial at its unlock level.</summary>
public interface IPowerUpTutorial
{
    string PowerUpType { get; }

    Task ShowTutorial();
}

/// <summary>
/// The game screen's power-up buttons as the power-up tutorials use them: found when an unlock screen is pushed,
/// shown, hidden, and blocked behind the row's blocker, with the taught button kept above it so it stays reachable.
/// </summary>
public sealed class PowerUpTutorialHelper : IDisposable
{
    private readonly INavigation navigation;
    /// <summary>
    /// Null until an unlock screen has been pushed over a game screen; while it is null the methods
    /// below do nothing or return null.
    /// </summary>
    private GameScreen? gameScreen;
    /// <summary>
    /// The button moved above the blocker, with the sibling index it came from in the next field.
    /// Only one is remembered, so each block needs its unblock before the next block.
    /// </summary>
    private Transform? raised;
    private int raisedIndex = -1;

    public PowerUpTutorialHelper(INavigation navigation)
    {
        this.navigation = navigation;
        navigation.ScreenPushed += OnScreenPushed;
    }

    public GameScreen? GameScreen => gameScreen;

    public void Dispose() => navigation.ScreenPushed -= OnScreenPushed;

    public void SetGameScreenPowerUpVisible(IPowerUp powerUp, bool isVisible) =>
        gameScreen?.PowerUpViewsContainer?.SetPowerUpViewVisible(powerUp.Type, isVisible);

    /// <summary>The blocker over the power-up buttons; while it blocks, <paramref name="taught"/>'s button lies above it.</summary>
    public void SetBackgroundPowerUpsBlocked(bool blocked, string? taught = null)
    {
        var container = gameScreen?.PowerUpViewsContainer;
        if (container is null) return;
        container.SetPowerUpsBlocked(blocked);
        if (blocked && taught is not null && ViewOf(container, taught) is { } view)
        {
            // The index has to be read before the move: a button at index 1 of 4 goes to index 3,
            // and unblocking puts it back at 1.
            raised = view;
            raisedIndex = view.GetSiblingIndex();
            view.SetAsLastSibling();
        }
        else if (!blocked && raised is not null)
        {
            if (raised.Exists) raised.SetSiblingIndex(raisedIndex);
            raised = null;
        }
    }

    /// <summary>The world position of a power-up's button, or none without a game screen.</summary>
    public Vector3? PowerUpButtonPosition(string powerUp) =>
        gameScreen?.PowerUpViewsContainer is { } container && ViewOf(container, powerUp) is { } view ? view.Position : null;

    private static Transform? ViewOf(PowerUpViewsContainer container, string powerUp)
    {
        foreach (var view in container.PowerUpViews)
        {
            if (view.PowerUp?.Type == powerUp) return view.Transform;
        }

        return null;
    }

    private void OnScreenPushed(UIScreenWithoutIntent screen)
    {
        if (screen.GetType() != typeof(PowerUpUnlockScreen)) return;
        // Cleared first, so that a stack without a game screen leaves null and not a screen from
        // an earlier push.
        gameScreen = null;
        foreach (var s in navigation.Stack)
        {
            if (s.GetType() != typeof(GameScreen)) continue;
            gameScreen = (GameScreen)s;
            break;
        }
    }
}

/// <summary>
/// One power-up's tutorial: at its unlock level the unlock screen presents it, the free stock is given, the power-up
/// is unlocked and the player uses it once. Every way out of the tutorial (its end, a failure, the scene's end) gives
/// back "power_up_tutorial" everywhere, undarkens the board and closes the overlay; an unlock already given stays.
/// </summary>
public abstract class BasePowerUpTutorial : IPowerUpTutorial, IDisposable
{
    public const string BlockReason = "power_up_tutorial";

    private readonly CancellationTokenSource lifetime = new();
    /// <summary>
    /// Set only while WaitForUse is waiting; Dispose completes it with false so that the wait ends.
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
    /// Next step number to log. ShowTutorial logs 0 at the start; the use is then 1, or 2 in the
    /// undo tutorial when its tap step has taken 1.
    /// </summary>
    protected int CurrentAnalyticsStep { get; set; }

    public virtual void Dispose()
    {
        lifetime.Cancel();
        usedTcs?.TrySetResult(false);
    }

    public async Task ShowTutorial()
    {
        if (PowerUpUnlocker.WasUnlocked.Value) return;
        if (WasTutorialInterrupted)
        {
            // The free stock is not given twice: the earlier attempt's unlock is completed here
            // without showing anything.
            PowerUpUnlocker.UnlockPowerUp();
            return;
        }

        // Held in a local so that the clean-up releases the very game that was blocked, even if
        // the model has another one by then.
        var game = Game;
        var powerUp = PowerUpUnlocker.PowerUp;
        GameModel.IsPowerUpTutorialActive = true;
        PowerUpUnlockScreen? screen = null;
        try
        {
            SetMainBlocks(game, true);
            PowerUpUnlocker.GiveFreePowerUps();
            LogCount(1);
            CurrentAnalyticsStep = 0;
            LogStep();
            // The push raises the event on which the helper looks up the game screen, so this
            // method uses the helper only from here on.
            screen = Navigation.Push<PowerUpUnlockScreen, PowerUpUnlockScreenIntent>(new PowerUpUnlockScreenIntent { PowerUpType = PowerUpType }, animated: true);
            Screen = screen;
            game?.SetTilesDarkenedBoard(true, null);
            screen.SetHintTerm(HintLocalizationKey);
            TutorialHelper.SetGameScreenPowerUpVisible(powerUp, false);
            TutorialHelper.SetBackgroundPowerUpsBlocked(true, PowerUpType);
            if (TutorialHelper.PowerUpButtonPosition(PowerUpType) is { } end) screen.SetPathEnd(end);
            await screen.UnlockPlayedInTheMiddleTcs.Task;
            // Done before the use, so a tutorial broken off after this line leaves the power-up
            // unlocked.
            PowerUpUnlocker.UnlockPowerUp();
            if (screen.PowerUpReturnedDownTcs is { } returned) await returned.Task;
            // The two animation waits above do not observe the token, so a scene that ended during
            // them is noticed here, before the buttons are touched again.
            Lifetime.ThrowIfCancellationRequested();
            TutorialHelper.SetGameScreenPowerUpVisible(powerUp, true);
            await OnPowerUpReturnedDown(screen);
            screen.ShowHintText();
            // Only the taught power-up loses this reason; the other power-ups and the settings
            // button stay blocked until EndTutorial.
            Blocks.PowerUpBlocks.GetPowerUpBlock(PowerUpType)?.Unblock(BlockReason);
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
            // Runs on success too; an exception other than the scene's own cancellation goes on to
            // the caller after it.
            EndTutorial(game, screen);
        }
    }

    /// <summary>After the icon reached its button: the base undarkens the board at once.</summary>
    protected virtual Task OnPowerUpReturnedDown(PowerUpUnlockScreen screen)
    {
        Game?.SetTilesDarkenedBoard(false, null);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The number advances even when there is no state to log, so later steps keep their numbers.
    /// </summary>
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
        // Continuations run asynchronously so that the rest of the tutorial does not execute
        // inside the power-up's Used event or inside Dispose.
        usedTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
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
                // Pop takes the top of the stack, so it is called only while the unlock screen is
                // there; under another screen it merely loses its pointer. The pop is not awaited.
                if (ReferenceEquals(Navigation.Stack[^1], screen)) Navigation.Pop(animated: true).Forget("closing the power-up unlock screen");
            }
        }
        catch (Exception e)
        {
            // Logged and not rethrown, so a failure here does not replace the one that ended the
            // tutorial.
            Log.Exception(e, "Ending the power-up tutorial failed");
        }
        finally
        {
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

/// <summary>The undo tutorial: before the hint, the player taps a pointed tile, so there is something to undo.</summary>
public sealed class PowerUpTutorialUndo : BasePowerUpTutorial
{
    private readonly GameEvents gameEvents;
    private readonly IAddressablesManager addressables;
    private readonly IInstantiator instantiator;
    private TutorialPointer? tutorialPointer;

    public PowerUpTutorialUndo(INavigation navigation, GameModel gameModel, Blocks blocks, UnlockerUndo powerUpUnlocker, PowerUpTutorialHelper tutorialHelper,
        Inventory inventory, GameEvents gameEvents, IAddressablesManager addressables, IInstantiator instantiator)
        : base(navigation, gameModel, blocks, powerUpUnlocker, tutorialHelper, inventory)
    {
        this.gameEvents = gameEvents;
        this.addressables = addressables;
        this.instantiator = instantiator;
    }

    public override string PowerUpType => PowerUpConstants.Undo;

    public override string AnalyticsScreenName => TileGameScreenNames.UndoTutorial;

    public override string HintLocalizationKey => "undo_tutorial/hint";

    public TutorialPointer? Pointer => tutorialPointer;

    /// <summary>The tile the pointer shows.</summary>
    public Tile? PointedTile { get; private set; }

    /// <summary>
    /// Unlike the base step, this leaves the board darkened and lights only one tile; ShowTutorial
    /// undarkens the rest once the power-up has been used.
    /// </summary>
    protected override async Task OnPowerUpReturnedDown(PowerUpUnlockScreen screen)
    {
        var game = Game;
        var tile = game is null ? null : PickTile(game.Board);
        if (tile is null)
        {
            // Nothing to tap: the step is skipped and the power-up is taught as the others are.
            Log.Warning("The undo tutorial has no free tile to point at; the tap step is skipped.");
            await base.OnPowerUpReturnedDown(screen);
            return;
        }

        // If the asset does not load as a template the pointer stays null, and the step goes on
        // without it.
        if (await addressables.LoadAssetAsync<Template>(TutorialPointer.Address) is { } template)
            tutorialPointer = instantiator.InstantiatePrefab(template, null).GetComponent<TutorialPointer>();
        screen.SetPowerUpVisible(false);
        PointedTile = tile;
        if (tile.IsDarkened) tile.IsDarkened = false;
        // Lifts the block that SetMainBlocks put on the tiles for this one only, so it can be
        // tapped while the others cannot.
        tile.Unblock(BlockReason);
        tutorialPointer?.MoveToTile(tile);
        tutorialPointer?.SetActive(true);
        // Which tile moved is not compared; the block on the others is what makes it the pointed
        // one.
        await NextEvent<Tile, bool>(h => gameEvents.TileMovedToHand += h, h => gameEvents.TileMovedToHand -= h);
        tutorialPointer?.SetActive(false);
        LogStep();
        DestroyPointer();
        await NextEvent<Tile>(h => gameEvents.TileAnimationCompleteMoveToHand += h, h => gameEvents.TileAnimationCompleteMoveToHand -= h);
        screen.SetPowerUpVisible(true);
        if (!tile.IsDarkened) tile.IsDarkened = true;
    }

    protected override void OnEnded()
    {
        DestroyPointer();
        PointedTile = null;
    }

    /// <summary>A uniform pick among the free tiles on the board, top layer first; none when there is none.</summary>
    private static Tile? PickTile(IBoard board)
    {
        var free = board.IterateFromTopToBottom(t => !t.HasTilesAbove && t.IsOnBoard).ToList();
        return free.Count == 0 ? null : free[EngineRandom.Shared.Next(free.Count)];
    }

    private void DestroyPointer()
    {
        if (tutorialPointer is not null && tutorialPointer.Exists) GameObject.Destroy(tutorialPointer.GameObject);
        tutorialPointer = null;
    }

    /// <summary>
    /// Waits for one event. C# events cannot be passed as arguments, so the caller hands over the
    /// adding and the removing; both receive equal delegates for Handler, which is why the removal
    /// finds it.
    /// </summary>
    private async Task NextEvent<T1, T2>(Action<Action<T1, T2>> subscribe, Action<Action<T1, T2>> unsubscribe)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Handler(T1 a, T2 b) => tcs.TrySetResult();
        subscribe(Handler);
        // If the lifetime is already cancelled the callback runs at once; the wait then throws and
        // ShowTutorial treats it as the scene's end.
        await using var _ = Lifetime.Register(() => tcs.TrySetCanceled(Lifetime));
        try
        {
            await tcs.Task;
        }
        finally
        {
            unsubscribe(Handler);
        }
    }

    /// <summary>
    /// The same wait for events with one argument; the finally block removes the handler on
    /// cancellation too, so it does not outlive the wait.
    /// </summary>
    private async Task NextEvent<T>(Action<Action<T>> subscribe, Action<Action<T>> unsubscribe)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Handler(T a) => tcs.TrySetResult();
        subscribe(Handler);
        await using var _ = Lifetime.Register(() => tcs.TrySetCanceled(Lifetime));
        try
        {
            await tcs.Task;
        }
        finally
        {
            unsubscribe(Handler);
        }
    }
}

/// <summary>
/// No step of its own: the base undarkens the board as soon as the icon is down, and the use is
/// logged as step 1.
/// </summary>
public sealed class PowerUpTutorialShuffle(INavigation navigation, GameModel gameModel, Blocks blocks, UnlockerShuffle powerUpUnlocker,
    PowerUpTutorialHelper tutorialHelper, Inventory inventory) : BasePowerUpTutorial(navigation, gameModel, blocks, powerUpUnlocker, tutorialHelper, inventory)
{
    public override string PowerUpType => PowerUpConstants.Shuffle;

    public override string AnalyticsScreenName => TileGameScreenNames.ShuffleTutorial;

    public override string HintLocalizationKey => "shuffle_tutorial/hint";
}

/// <summary>
/// The unlocker passed to the base and PowerUpType have to name the same power-up: the one holds
/// the unlock state, the other selects the button and the level.
/// </summary>
public sealed class PowerUpTutorialMagicMatch(INavigation navigation, GameModel gameModel, Blocks blocks, UnlockerMagicMatch powerUpUnlocker,
    PowerUpTutorialHelper tutorialHelper, Inventory inventory) : BasePowerUpTutorial(navigation, gameModel, blocks, powerUpUnlocker, tutorialHelper, inventory)
{
    public override string PowerUpType => PowerUpConstants.MagicMatch;

    public override string AnalyticsScreenName => TileGameScreenNames.MagicMatchTutorial;

    public override string HintLocalizationKey => "magic_match_tutorial/hint";
}

/// <summary>The third overlay flow: the tutorials of the power-ups whose unlock level is this level, undo, shuffle, magic match.</summary>
public sealed class PowerUpTutorials(GameModel gameModel, IEnumerable<IPowerUpTutorial> tutorials) : IGameOverlayFlow
{
    /// <summary>
    /// Copied once and run in the order given. In the methods this name means the field, not the
    /// constructor parameter.
    /// </summary>
    private readonly IPowerUpTutorial[] tutorials = tutorials.ToArray();

    public IReadOnlyList<IPowerUpTutorial> Tutorials => tutorials;

    /// <summary>A map game (sequential flow) at the unlock level of some power-up, with the tutorials on.</summary>
    public static bool ShouldShowPowerUpTutorial(GameModelData? data)
    {
        if (data is null || !TileGameConfig.PowerUpTutorialConfig.TutorialEnabled) return false;
        if (data.GameTypeFlowHelper?.GameTypeFlow != GameTypeFlow.SagaSequential) return false;
        // One match is enough: with unlock levels 5, 9 and 14, level 9 gives true at the second
        // entry and level 10 gives false.
        foreach (var unlocker in TileGameConfig.PowerUpUnlockers.Unlockers)
        {
            if (unlocker?.Level == data.LevelNumber) return true;
        }

        return false;
    }

    public async Task DisplayFlow()
    {
        if (!ShouldShowPowerUpTutorial(gameModel.Data)) return;
        // Awaited one by one, so two power-ups with the same unlock level do not have their
        // tutorials running together; an exception from one skips the rest.
        foreach (var tutorial in tutorials)
        {
            if (gameModel.LevelNumber == TileGameConfig.PowerUpUnlockers.GetUnlocker(tutorial.PowerUpType)?.Level) await tutorial.ShowTutorial();
        }
    }
}

/// <summary>The preloader's question, answered by the power-up tutorials' rule.</summary>
public sealed class PowerUpTutorialCheck : IPowerUpTutorialCheck
{
    /// <summary>
    /// Delegates to the static rule so that the preloader and the overlay flow both apply the same
    /// test.
    /// </summary>
    public bool ShouldShowPowerUpTutorial(GameModelData? gameModelData) => PowerUpTutorials.ShouldShowPowerUpTutorial(gameModelData);
}
