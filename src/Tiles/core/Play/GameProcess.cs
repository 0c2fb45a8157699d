/*
 * Drives a game from start to exit around the shared GameModel. PlayGame fills the model, PreGame
 * shows the interstitial, and StartGame builds the play and opens its screen; a tutorial goes
 * straight to StartGame. While the game runs, events from the pause, the play and the app focus
 * change gates, hand over the result or save a snapshot. Asynchronous steps go through Run, which
 * logs their failures. Initialize must be called for focus handling and for reporting a game left
 * by an earlier session.
 */
using Harborlin;
using Harborlin.Analytics;
using Harborlin.UI;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// Runs games from the player's side: sets up the game model from the input data, shows the interstitial before the
/// game, creates the play and opens the game screen, blocks input and hands the result to the game type's finish
/// flow when the play finishes, replays and exits, and saves an unfinished game when the app loses focus (reported
/// as abandoned or lost at the next start).
/// </summary>
public sealed class GameProcess : IGameProcess, IGameProcessControls, IDisposable
{
    public const string KeySavedGame = "TileGameStateSaved";
    public const string ReasonGameIsFinished = "game_is_finished";
    public const string GameScreenName = "Game_Screen";

    private readonly GameFactory gameFactory;
    private readonly INavigation navigation;
    private readonly IStopwatchesContainer stopwatches;
    private readonly GamePause gamePause;
    private readonly Blocks blocks;
    private readonly Dictionary<string, GameTypeHelper> gameTypeHelpers = new(StringComparer.Ordinal);
    private readonly IRecords records;
    private readonly GameModel gameModel;
    private readonly GameEvents gameEvents;
    private readonly IGameProcessScreens screens;
    private readonly ILiveOpsCreativesQueue liveOpsCreativesQueue;
    private readonly IInterstitialAds ads;
    private readonly IPopupManagerHelper popups;
    private readonly ITileGameConfig config;
    private readonly IAppFocusEvents focusEvents;
    private readonly INavigationHelper? navigationHelper;
    private bool shouldShowDebugPlayScreen;
    /// <summary>
    /// Set by PlayGame and cleared when StartGame ends or PreGame fails, so it also covers the time
    /// the interstitial is up.
    /// </summary>
    private bool isStarting;

    public GameProcess(
        GameFactory gameFactory,
        INavigation navigation,
        IStopwatchesContainer stopwatches,
        GamePause gamePause,
        Blocks blocks,
        IEnumerable<GameTypeHelper> gameTypeHelpers,
        IRecords records,
        GameModel gameModel,
        GameEvents gameEvents,
        IGameProcessScreens screens,
        ILiveOpsCreativesQueue liveOpsCreativesQueue,
        IInterstitialAds ads,
        IPopupManagerHelper popups,
        ITileGameConfig config,
        IAppFocusEvents focusEvents,
        INavigationHelper? navigationHelper = null)
    {
        this.gameFactory = gameFactory;
        this.navigation = navigation;
        this.stopwatches = stopwatches;
        this.gamePause = gamePause;
        this.blocks = blocks;
        // The indexer lets a later helper for the same game type replace an earlier one, where Add
        // would throw.
        foreach (var helper in gameTypeHelpers) this.gameTypeHelpers[helper.GameType] = helper;
        this.records = records;
        this.gameModel = gameModel;
        this.gameEvents = gameEvents;
        this.screens = screens;
        this.liveOpsCreativesQueue = liveOpsCreativesQueue;
        this.ads = ads;
        this.popups = popups;
        this.config = config;
        this.focusEvents = focusEvents;
        this.navigationHelper = navigationHelper;
        gamePause.IsPausedChanged += OnPauseChanged;
        gameEvents.GameFinished += OnGameFinished;
        gameEvents.GameFinishedCompletely += OnGameFinishedCompletely;
    }

    public event Action<IGame>? GameStarted;

    public event Action<IGame>? GameStopped;

    public event Action<IGame>? GameGenerated;

    /// <summary>True from a <see cref="PlayGame"/> until its play has started (or the start failed).</summary>
    public bool IsStarting => isStarting;

    public void Initialize()
    {
        // Focus events are joined here and not in the constructor, so no snapshot is saved or
        // deleted before this call.
        focusEvents.FocusChanged += OnFocusChanged;
        ReportGameLeftUnfinished();
    }

    public void Dispose()
    {
        focusEvents.FocusChanged -= OnFocusChanged;
        gamePause.IsPausedChanged -= OnPauseChanged;
        gameEvents.GameFinished -= OnGameFinished;
        gameEvents.GameFinishedCompletely -= OnGameFinishedCompletely;
    }

    /// <summary>
    /// Starts a game of <paramref name="gameType"/>. A call while a start is in progress is ignored; an unknown
    /// game type is refused with an error and the player is taken home.
    /// </summary>
    public void PlayGame(GameModelData gameModelData, string gameType)
    {
        if (isStarting)
        {
            Log.Warning("A game is already being started. The second start is ignored.");
            return;
        }

        // Checked before isStarting and the model are touched, so a refused call leaves the
        // current game as it was and does not hold up later starts.
        if (!gameTypeHelpers.TryGetValue(gameType, out var helper))
        {
            Log.Error("There is no GameTypeHelper for game mode " + gameType);
            if (navigationHelper is not null) Run(() => navigationHelper.ShowMap(GameScreenName, gameModelData.LevelNumber), "going home");
            return;
        }

        isStarting = true;
        gameModel.TypeHelper = helper;
        gameModel.Data = gameModelData;
        gameModel.IsTutorialActive = gameModelData.TutorialSource is not null;
        // Raised after the helper, data and tutorial flag are set, so subscribers read the new
        // game's input. An earlier play may still be in the model, as StartGame drops it later.
        gameEvents.InvokeGameModelInitialized(gameModel);
        shouldShowDebugPlayScreen = !gameModel.IsTutorial && config.EnableDebugPlay;
        // A tutorial skips PreGame and so has neither the debug screen nor the interstitial.
        if (gameModel.IsTutorial) Run(StartGame, "starting the game");
        else Run(PreGame, "the pre-game step");
    }

    /// <summary>
    /// Leaves the game for the home screen: a running game is logged as abandoned; a revivable loss left at its offer
    /// is ended as a replay ends it (the map records the loss and logs it), so a loss counts once however it is left.
    /// </summary>
    public async Task ExitGame(string? sourceScreenName)
    {
        var game = gameModel.Game;
        // IsFinishedCompletely is true for a revivable loss, so such a game falls through to the
        // second branch and is not logged as abandoned.
        if (game is not null && !game.IsFinishedCompletely && !gameModel.IsTutorialActive) LogGameEnd(GameEndReason.Abandon);
        else if (game is { State: GameStates.LossRevivable } && gameModel.TypeHelper is { } typeHelper && gameModel.GetGameStateData() is { } snapshot)
            typeHelper.GameEventLogger.LogGameEndWithReplay(game, gameModel.LevelNumber, snapshot);
        // The logging above needs the play that ResetGame drops, and the transition below needs
        // the helper and level number that Reset clears, so this order must stay.
        ResetGame();
        if (gameModel.TypeHelper is { } helper) await helper.HomeScreenTransition.ShowHomeScreen(sourceScreenName, gameModel.LevelNumber);
        gameModel.Reset();
    }

    /// <summary>Plays the same level again from <paramref name="gameSourceScreenName"/>; a replay is never a tutorial.</summary>
    public void ReplayGame(string? gameSourceScreenName, string? toGameAdPlacement) => Run(async () =>
    {
        var helper = gameModel.TypeHelper;
        if (gameModel.Game is { } game && helper is not null)
            helper.GameEventLogger.LogGameEndWithReplay(game, gameModel.LevelNumber, gameModel.GetGameStateData()!);
        // Copied from the model before the popups are awaited, so later changes to the model do
        // not alter the replay. TutorialSource is left unset, which makes the new game an ordinary
        // one.
        var data = new GameModelData
        {
            GameTypeFlowHelper = gameModel.TypeFlowHelper,
            Level = gameModel.Level,
            LevelNumber = gameModel.LevelNumber,
            IconsOffset = gameModel.IconsOffset,
            GameSourceScreenName = gameSourceScreenName,
            ToGameAdPlacement = toGameAdPlacement,
        };
        await popups.ShowPopups(GameScreenName, incrementGameStartCount: true);
        await liveOpsCreativesQueue.TryShowCreative(navigation);
        PlayGame(data, helper?.GameType ?? string.Empty);
    }, "the replay");

    public void IncrementRewardedReviveReceived()
    {
        if (gameModel.Game is { } game) game.RewardedRevivesReceived++;
    }

    public void LogGameStart()
    {
        // Logs nothing when there is no play or no helper, as the snapshot is then null.
        if (gameModel.TypeHelper is { } helper && gameModel.GetGameStateData() is { } snapshot)
            helper.GameEventLogger.LogGameStart(gameModel.GameSourceScreenName, snapshot);
    }

    /// <summary>Drops the current play: power-up gates cleared, the finished block of the settings button removed.</summary>
    public void ResetGame()
    {
        // Without a play nothing is cleared or raised, so a repeated call does not raise
        // GameStopped twice. Subscribers to that event still find the play in the model, because
        // it is removed afterwards.
        if (gameModel.Game is not { } game) return;
        blocks.PowerUpBlocks.Clear();
        SettingsBlock()?.Unblock(ReasonGameIsFinished);
        GameStopped?.Invoke(game);
        gameModel.Game = null;
    }

    private async Task PreGame()
    {
        try
        {
            if (shouldShowDebugPlayScreen)
            {
                shouldShowDebugPlayScreen = false;
                await screens.ShowDebugPlayScreen();
            }

            // PreGame ends here without clearing isStarting; StartGame, run from the callback,
            // does that.
            ads.ShowInterstitial(gameModel.ToGameAdPlacement, () => Run(StartGame, "starting the game"));
        }
        catch
        {
            // Done on failure only. Clearing the flag on success as well would let a second
            // PlayGame in while the interstitial is still showing.
            isStarting = false;
            throw;
        }
    }

    private async Task StartGame()
    {
        try
        {
            // Drops the previous play before the new one exists, so its power-up blocks do not
            // carry over.
            ResetGame();
            navigation.PopToRoot(animated: true);
            var gameParams = new NewGameParams(gameModel.LevelNumber);
            // ResetGame leaves this gate alone. After a finished game it still holds the finished
            // reason, and MoveToHand would refuse the player's taps in the new play.
            blocks.TileInputBlocks.AllTilesBlock.Clear();
            var game = gameFactory.Create(gameModel.Level ?? throw new InvalidOperationException("The game model has no level to play."), gameParams);
            gameModel.Game = game;
            // Copied by hand because OnPauseChanged passes on changes only; a pause that began
            // before this play existed would otherwise be missed.
            game.IsPaused = gamePause.IsPaused;
            game.InitialDdaWinrate = records.WinRatePercent;
            await screens.OpenGameScreen(
                game,
                gameModel.TypeHelper?.GameBackgroundSpriteProvider.GetGameBackgroundSprite(gameModel.LevelNumber),
                gameModel.IsTutorial,
                gameModel.TypeHelper?.GameType);
            // Both events wait for the screen, so subscribers can count on OpenGameScreen having
            // completed.
            GameGenerated?.Invoke(game);
            GameStarted?.Invoke(game);
            if (gameModel.GameSourceScreenName is not null && !gameModel.IsTutorial) LogGameStart();
            // Restarted after the screen has opened, so the time spent opening it does not count
            // as play time.
            stopwatches.RestartStopwatch(StopwatchIds.Game);
        }
        finally
        {
            // Runs on failure too, so a start that throws does not block later ones.
            isStarting = false;
        }
    }

    private void OnGameFinished(bool finished)
    {
        // The same reason is used both ways: true blocks the three gates when the play finishes,
        // and false lifts just that reason after a revive, leaving blocks set for other reasons.
        SettingsBlock()?.SetBlocked(ReasonGameIsFinished, finished);
        blocks.TileInputBlocks.AllTilesBlock.SetBlocked(ReasonGameIsFinished, finished);
        blocks.PowerUpBlocks.SetPowerUpsBlocked(finished, ReasonGameIsFinished);
    }

    private void OnGameFinishedCompletely(GameCompletionResult result)
    {
        ads.ShowInterstitial(gameModel.TypeFlowHelper?.AdPlacements.GameEnd, () =>
        {
            // Built inside the callback, so the snapshot shows the model at the time the finish
            // flow begins, while the result is the one the event carried.
            var data = new GameFinishData(result, gameModel.GetGameStateData(), gameModel.TypeFlowHelper?.GameTypeFlow);
            gameModel.TypeHelper?.GameFinishFlow.FinishGame(data);
        });
    }

    private void OnPauseChanged(bool paused)
    {
        if (gameModel.Game is { } game) game.IsPaused = paused;
    }

    private void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus)
        {
            // Focus came back, so this session is still running its game; a snapshot left in place
            // would be reported as unfinished at the next start.
            if (!PlayerPrefs.HasKey(KeySavedGame)) return;
            PlayerPrefs.DeleteKey(KeySavedGame);
            PlayerPrefs.Save();
            return;
        }

        // A won or finally lost game has already ended and is not saved. A revivable loss is
        // saved, since the player may leave at the offer.
        if (gameModel.Game is not { } game || game.State is GameStates.Victory or GameStates.Loss || gameModel.IsTutorialActive) return;
        if (gameModel.GetGameStateData() is not { } snapshot) return;
        PlayerPrefsEx.SetObject(KeySavedGame, snapshot);
        // Written out at once, because the app may be closed in the background without another
        // chance to save.
        PlayerPrefs.Save();
    }

    /// <summary>Reports the game a previous session left in the background, then deletes it.</summary>
    private void ReportGameLeftUnfinished()
    {
        if (!PlayerPrefs.HasKey(KeySavedGame)) return;
        try
        {
            var snapshot = PlayerPrefsEx.GetObject<GameStateData>(KeySavedGame, null);
            if (snapshot is null)
            {
                Log.Error("Error trying to deserialize GameStateSave object.");
                return;
            }

            // A snapshot saved at the revive offer is reported as a loss; one saved in any other
            // state is reported as abandoned.
            if (snapshot.GameType is { } type && gameTypeHelpers.TryGetValue(type, out var helper))
                helper.GameEventLogger.LogGameEnd(snapshot.State == GameStates.LossRevivable ? GameEndReason.Lose : GameEndReason.Abandon, snapshot);
            else
                Log.Error("Can't find game event logger for game type " + snapshot.GameType + "!");
        }
        catch (Exception e)
        {
            // Logged and not thrown on, so a bad snapshot does not stop Initialize.
            Log.Exception(new LogAbandonedGameException(e));
        }
        finally
        {
            // Runs after a report, a failed read and an unknown game type alike, so a snapshot is
            // handled once and an unreadable one does not return at each start.
            PlayerPrefs.DeleteKey(KeySavedGame);
            PlayerPrefs.Save();
        }
    }

    private void LogGameEnd(GameEndReason reason)
    {
        if (gameModel.TypeHelper is { } helper && gameModel.GetGameStateData() is { } snapshot)
            helper.GameEventLogger.LogGameEnd(reason, snapshot);
    }

    private CommonBlock? SettingsBlock() => blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings);

    /// <summary>Starts an asynchronous step without waiting; its failure ends it and is logged.</summary>
    internal static async void Run(Func<Task> step, string name)
    {
        // An async void method gives its caller nothing to await, so an exception has to be caught
        // here; callers cannot catch it. This is also where the error PreGame throws again ends
        // up.
        try
        {
            // The step runs on the caller's turn until its first unfinished await, so PlayGame may
            // return with part of the start already done.
            await step();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Game process: " + name + " failed");
        }
    }
}
