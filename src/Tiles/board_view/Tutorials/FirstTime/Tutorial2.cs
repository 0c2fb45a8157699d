using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The first-time tutorial (the first of the game's overlay flows): on a prepared board three tiles drop into the
/// hand, the board darkens and the pointer shows one free tile after another; only that tile answers a tap, and the
/// third tap makes a match. Every failing or abandoned step ends in the same clean-up: the "tutorial2" reasons
/// released everywhere, the board undarkened, the tutorial ended and the overlay popped, so the first level can
/// never lock up.
/// </summary>
public sealed class Tutorial2 : IGameOverlayFlow, IDisposable
{
    #pragma warning disable IDE1006 // the reason keeps the name the tutorial steps use
    public const string blockReason = "tutorial2";
    #pragma warning restore IDE1006
    public const int WaitDelayMs = 250;
    public const string ScreenName = "Tutorial";

    /// <summary>How long the steps wait for a scene transition or the post-deal flow before they go on anyway.</summary>
    public static readonly TimeSpan StartBound = TimeSpan.FromSeconds(30);

    private readonly INavigation navigation;
    private readonly GameProcess gameProcess;
    private readonly IGameModel gameModel;
    private readonly TutorialHelper tutorialHelper;
    private readonly TutorialBoardConfigurator configurator;
    private readonly Blocks blocks;
    private readonly GameEvents gameEvents;
    private readonly ISceneLoader sceneLoader;
    private readonly IAddressablesManager addressables;
    private readonly IInstantiator instantiator;
    private readonly TileGamePresenter presenter;
    private readonly CancellationTokenSource lifetime = new();
    private string? source;
    private TutorialBoardInfo? boardInfo;
    private TaskCompletionSource<bool>? tileMovedToHandTcs;
    private TaskCompletionSource<bool>? postDealAdTcs;
    private TaskCompletionSource<bool>? tutorialFinishedTcs;
    private TaskCompletionSource<bool>? loadTutorialPointerTcs;
    private TutorialPointer? tutorialPointer;
    private IGame? game;
    private bool screenPushed;
    private bool abandoned;

    public Tutorial2(
        INavigation navigation,
        GameProcess gameProcess,
        IGameModel gameModel,
        TutorialHelper tutorialHelper,
        TutorialBoardConfigurator configurator,
        Blocks blocks,
        GameEvents gameEvents,
        ISceneLoader sceneLoader,
        IAddressablesManager addressables,
        IInstantiator instantiator,
        TileGamePresenter presenter)
    {
        this.presenter = presenter;
        this.navigation = navigation;
        this.gameProcess = gameProcess;
        this.gameModel = gameModel;
        this.tutorialHelper = tutorialHelper;
        this.configurator = configurator;
        this.blocks = blocks;
        this.gameEvents = gameEvents;
        this.sceneLoader = sceneLoader;
        this.addressables = addressables;
        this.instantiator = instantiator;
        gameEvents.GameModelInitialized += OnGameModelInitialized;
    }

    /// <summary>A test's hook before each step of the taps (its number 1 to 3); a throw there is a failing step.</summary>
    internal Action<int>? BeforeTapStep { get; set; }

    /// <summary>The prepared board of the current tutorial game, or none.</summary>
    public TutorialBoardInfo? BoardInfo => boardInfo;

    public TutorialPointer? Pointer => tutorialPointer;

    /// <summary>The tutorial's steps are running (from the start of the steps to the end of the clean-up).</summary>
    public bool IsRunning { get; private set; }

    public async Task DisplayFlow()
    {
        if (postDealAdTcs is null) return;
        postDealAdTcs.TrySetResult(true);
        if (tutorialFinishedTcs is { } finished) await finished.Task;
        postDealAdTcs = null;
        tutorialFinishedTcs = null;
    }

    public void Dispose()
    {
        gameEvents.GameModelInitialized -= OnGameModelInitialized;
        gameProcess.GameGenerated -= OnGameGenerated;
        gameProcess.GameStarted -= OnGameStarted;
        abandoned = true;
        lifetime.Cancel();
        // Whatever still waits ends now; the steps' clean-up then gives the gates back.
        tileMovedToHandTcs?.TrySetResult(false);
        postDealAdTcs?.TrySetResult(false);
        loadTutorialPointerTcs?.TrySetResult(false);
        tutorialFinishedTcs?.TrySetResult(false);
    }

    private void OnGameModelInitialized(IGameModel model)
    {
        if (string.IsNullOrEmpty(gameModel.TutorialSource)) return;
        source = gameModel.TutorialSource;
        gameProcess.GameGenerated -= OnGameGenerated;
        gameProcess.GameGenerated += OnGameGenerated;
    }

    private void OnGameGenerated(IGame generated)
    {
        gameProcess.GameGenerated -= OnGameGenerated;
        boardInfo = configurator.PrepareBoardForTutorial(generated.Board, TileGameConfig.Tutorial2Config.Seed);
        if (boardInfo is null)
        {
            gameModel.IsTutorialActive = false;
            gameProcess.LogGameStart();
            return;
        }

        game = generated;
        postDealAdTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        tutorialFinishedTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        loadTutorialPointerTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        gameProcess.GameStarted -= OnGameStarted;
        gameProcess.GameStarted += OnGameStarted;
        LoadPointer(loadTutorialPointerTcs);
    }

    /// <summary>Loads and makes the pointer; a failure completes the signal with false and the tutorial goes on without it.</summary>
    private async void LoadPointer(TaskCompletionSource<bool> done)
    {
        try
        {
            var template = await addressables.LoadAssetAsync<Template>(TutorialPointer.Address);
            if (template is null || lifetime.IsCancellationRequested)
            {
                if (template is null) Log.Error("The tutorial pointer could not be loaded; the tutorial goes on without it.");
                done.TrySetResult(false);
                return;
            }

            var pointerObject = instantiator.InstantiatePrefab(template, null);
            tutorialPointer = pointerObject.GetComponent<TutorialPointer>();
            done.TrySetResult(tutorialPointer is not null);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The tutorial pointer could not be made; the tutorial goes on without it");
            done.TrySetResult(false);
        }
    }

    private void OnGameStarted(IGame started)
    {
        gameProcess.GameStarted -= OnGameStarted;
        // The hand tiles were added to the board only to go to the hand: the board is centred across without them,
        // before its first frame (the presenter placed the views just before).
        if (boardInfo is { } info) presenter.FitBoardWithout(info.TilesToBePlacedInHand);
        GameProcess.Run(RunSteps, "the first-time tutorial");
    }

    private async Task RunSteps()
    {
        var finished = tutorialFinishedTcs;
        var info = boardInfo!;
        var play = game!;
        var token = lifetime.Token;
        IsRunning = true;
        abandoned = false;
        gameEvents.TilePointerDownChanged += OnTilePointerDownChanged;
        gameProcess.GameStopped += OnGameStopped;
        try
        {
            SettingsBlock()?.Block(blockReason);
            blocks.PowerUpBlocks.SetPowerUpsBlocked(true, blockReason);
            await WaitBounded(() => !sceneLoader.IsDuringTransition, token);
            if (gameModel.IsFirstTimeTutorial) PlayerPrefsEx.SetBool(TutorialHelper.KeyWasPlayingTutorial, true);
            var step = 0;
            var launchFromSettings = source == GameModel.TutorialSourceSettings;
            TileGameAnalytics.LogFirstTimeTutorialStep(ScreenName, step++, launchFromSettings);
            play.SetBlockForIndividualTiles(true, blockReason, null);
            foreach (var tile in info.TilesToBePlacedInHand) play.MoveToHand(tile, ignoreTilesAbove: true, clickedByPlayer: true, moveImmediate: true);

            var delay = Wait.Seconds(source == GameModel.TutorialSourceAppStart ? 0.5 : 1.7, token);
            await Task.WhenAll(delay, Bounded(postDealAdTcs!.Task, token), loadTutorialPointerTcs!.Task);
            token.ThrowIfCancellationRequested();
            navigation.Push<MainTutorialScreen>(animated: true);
            screenPushed = true;

            foreach (var tile in info.TilesToBeHighlighted)
            {
                BeforeTapStep?.Invoke(step);
                tutorialPointer?.MoveToTile(tile);
                tutorialPointer?.SetActive(true);
                play.SetBlockForIndividualTiles(true, blockReason, null);
                tile.Unblock(blockReason);
                gameEvents.TileMovedToHand += OnTileMovedToHand;
                play.SetTilesDarkenedBoard(true, tile);
                if (!await WaitForTileMovedToHand()) return;
                tutorialPointer?.SetActive(false);
                TileGameAnalytics.LogFirstTimeTutorialStep(ScreenName, step++, launchFromSettings);
                await Wait.Seconds(0.5, token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The scene ended: the clean-up below still runs.
        }
        finally
        {
            gameEvents.TileMovedToHand -= OnTileMovedToHand;
            await EndTutorial(play, finished);
        }
    }

    /// <summary>The end of the tutorial, also after a failure: every gate given back, the overlay popped, the finish signalled.</summary>
    private async Task EndTutorial(IGame play, TaskCompletionSource<bool>? finished)
    {
        try
        {
            gameEvents.TilePointerDownChanged -= OnTilePointerDownChanged;
            gameProcess.GameStopped -= OnGameStopped;
            play.SetBlockForIndividualTiles(false, blockReason, null);
            foreach (var tile in boardInfo?.TilesToBeHighlighted ?? []) tile.Unblock(blockReason);
            play.SetTilesDarkenedBoard(false, null);
            SettingsBlock()?.Unblock(blockReason);
            blocks.PowerUpBlocks.SetPowerUpsBlocked(false, blockReason);
            gameModel.IsTutorialActive = false;
            // A tutorial left before its end (the game or the scene went) stays due; one that ended or failed is done.
            if (!abandoned)
            {
                tutorialHelper.WasTutorialShown = true;
                PlayerPrefsEx.SetBool(TutorialHelper.KeyWasPlayingTutorial, false);
                gameProcess.LogGameStart();
            }
            if (tutorialPointer is not null && tutorialPointer.Exists) GameObject.Destroy(tutorialPointer.GameObject);
            tutorialPointer = null;
            if (screenPushed && navigation.Stack.Count > 0 && navigation.Stack[^1] is MainTutorialScreen) await navigation.Pop(animated: true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Ending the first-time tutorial failed");
        }
        finally
        {
            screenPushed = false;
            boardInfo = null;
            game = null;
            IsRunning = false;
            finished?.TrySetResult(true);
        }
    }

    private async Task<bool> WaitForTileMovedToHand()
    {
        tileMovedToHandTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var moved = await tileMovedToHandTcs.Task;
        tileMovedToHandTcs = null;
        return moved;
    }

    private void OnTileMovedToHand(Tile tile, bool clickedByPlayer)
    {
        gameEvents.TileMovedToHand -= OnTileMovedToHand;
        tileMovedToHandTcs?.TrySetResult(true);
    }

    private void OnTilePointerDownChanged(Tile tile, bool pointerDown) => tutorialPointer?.SetActive(!pointerDown);

    // The play was dropped (left, replayed): the tutorial ends where it stands.
    private void OnGameStopped(IGame stopped)
    {
        if (!ReferenceEquals(stopped, game)) return;
        abandoned = true;
        tileMovedToHandTcs?.TrySetResult(false);
        postDealAdTcs?.TrySetResult(false);
    }

    private CommonBlock? SettingsBlock() => blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings);

    private static async Task WaitBounded(Func<bool> condition, CancellationToken token)
    {
        var limit = Platform.Time.UnscaledTime + StartBound.TotalSeconds;
        while (!condition() && Platform.Time.UnscaledTime < limit) await Wait.Seconds(WaitDelayMs / 1000.0, token);
    }

    private static async Task Bounded(Task task, CancellationToken token)
    {
        var bound = Wait.RealSeconds(StartBound.TotalSeconds, token);
        if (await Task.WhenAny(task, bound) == bound) Log.Warning("The post-deal flow did not report in time; the tutorial goes on.");
    }
}
