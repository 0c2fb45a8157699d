using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Assets;
using Platform.DI;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The pointing hand over a board tile (or a button), shown and hidden by its animator's bool "IsVisible". The board's
/// pointer lies on a canvas of its own above the screens and follows the tile's point on the screen.
/// </summary>
public sealed class TutorialPointer : Component
{
    public const string IsVisibleTrigger = "IsVisible";
    public const string Address = "Tutorial_Pointer";

    /// <summary>The board pointer's canvas: above the game's screens, below system dialogs and ads.</summary>
    public const int CanvasSortingOrder = 1000;

    private static readonly int IsVisibleHash = Animator.StringToHash(IsVisibleTrigger);

    /// <summary>The template the tutorials load by <see cref="Address"/>.</summary>
    public static readonly Template<TutorialPointer> Template = new(Address, Build);

    private ITileWorldPositionsProvider? positionProvider;
    private SceneCameraProvider? cameras;
    private Tile? followed;

    public Animator? Animator { get; private set; }

    /// <summary>What moves to the tile (the hand's holder).</summary>
    public RectTransform? Holder { get; private set; }

    public bool IsVisible => Animator?.GetBool(IsVisibleHash) ?? false;

    [Inject]
    public void Inject(ITileWorldPositionsProvider provider, SceneCameraProvider? cameraProvider = null)
    {
        positionProvider = provider;
        cameras = cameraProvider;
    }

    public void SetActive(bool visible) => Animator?.SetBool(IsVisibleHash, visible);

    /// <summary>Stands the pointer on the tile's place on the board, its finger tip on the tile's lower half.</summary>
    public void MoveToTile(Tile tile)
    {
        followed = tile;
        Place();
    }

    protected override void Awake()
    {
        base.Awake();
        SetActive(false);
    }

    // The camera may still settle on the board's size: the pointer follows.
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (followed is null || positionProvider is null || Holder is null) return;
        var camera = cameras?.Camera ?? Camera.Main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(positionProvider.GetWorldPosition(followed.Position));
        var scale = Holder.LossyScale.X <= 0f ? 1f : Holder.LossyScale.X;
        Holder.Position = new Vector3(screen.X + 20f * scale, screen.Y - 75f * scale, 0f);
    }

    /// <summary>A pointer on a canvas (over UI buttons): the same hand and animator.</summary>
    public static TutorialPointer CreateOnCanvas(Transform parent)
    {
        var node = Ui.Node("TutorialPointer", parent);
        var pointer = node.GameObject.AddComponent<TutorialPointer>();
        Hand(pointer, node);
        return pointer;
    }

    private static void Hand(TutorialPointer pointer, RectTransform node)
    {
        var hand = Ui.Node("Hand", node);
        hand.Stretch();
        hand.LocalScale = new Vector3(0f, 0f, 1f);
        hand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
        var shadow = UiIcons.Create(hand, UiIcon.Pointer, new Color(0f, 0f, 0f, 0.35f), 140f);
        shadow.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(8f, -8f), new Vector2(140f, 140f));
        UiIcons.Create(hand, UiIcon.Pointer, Color.White, 140f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        pointer.Holder = node;
        pointer.Animator = node.GameObject.AddComponent<Animator>();
        pointer.Animator.Controller = Controller();
        pointer.SetActive(false);
    }

    private static GameObject Build(Transform? parent)
    {
        var canvas = Ui.Canvas("TutorialPointer", CanvasSortingOrder, parent);
        var pointer = canvas.GameObject.AddComponent<TutorialPointer>();
        var node = Ui.Node("Pointer", canvas.Transform);
        node.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        Hand(pointer, node);
        // The animator drives the hand under the holder; the component speaks for it.
        return canvas.GameObject;
    }

    /// <summary>"Hidden" (scale 0) and "Shown" (a pop, then a tapping bob), switched by "IsVisible".</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("TutorialPointer");
        c.AddBool(IsVisibleTrigger);
        var layer = c.BaseLayer;
        var hidden = layer.AddState("Hidden", clip: new AnimationClip("PointerHidden") { Length = 0.15f }
            .Float("Hand", "localScale.x", AnimationCurve.Linear(0f, 1f, 0.15f, 0f))
            .Float("Hand", "localScale.y", AnimationCurve.Linear(0f, 1f, 0.15f, 0f)));
        var appear = layer.AddState("Appear", clip: new AnimationClip("PointerAppear") { Length = 0.25f }
            .Float("Hand", "localScale.x", AnimationCurve.Linear(0f, 0f, 0.25f, 1f))
            .Float("Hand", "localScale.y", AnimationCurve.Linear(0f, 0f, 0.25f, 1f)));
        var tap = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 28f), new Keyframe(0.7f, 0f), new Keyframe(1f, 0f));
        var squash = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 1f), new Keyframe(0.5f, 0.9f), new Keyframe(0.7f, 1f), new Keyframe(1f, 1f));
        var shown = layer.AddState("Shown", clip: new AnimationClip("PointerShown") { Length = 1f }
            .Float("Hand", "localPosition.y", tap)
            .Float("Hand", "localScale.x", squash)
            .Float("Hand", "localScale.y", squash));
        shown.Loop = true;
        layer.DefaultState = hidden;
        foreach (var from in new[] { hidden, appear, shown }) from.AddTransition(hidden).WhenBool(IsVisibleTrigger, false);
        hidden.AddTransition(appear).WhenBool(IsVisibleTrigger, true);
        appear.AddTransition(shown).AfterExitTime(1f);
        return c;
    }
}

/// <summary>The overlay of the first-time tutorial: a hint card at the top; the board stays tappable below it.</summary>
public sealed class MainTutorialScreen : UIScreen<EmptyIntent>
{
    public const string Address = "Screen_MainGameTutorial";

    public static readonly Template<MainTutorialScreen> Template = new(Address, Build);

    /// <summary>Where a tutorial's hint card's foot stands: above the hand bar (whose centre is the world's -550).</summary>
    public const float HintCardFoot = -400f;

    /// <summary>
    /// Puts a hint card just above the hand bar. The bar lives in the world, centred on the view, whose units are the
    /// canvas's: the card keeps to the canvas's centre too, so it clears the bar at every window shape (from the
    /// bottom edge it would slide into the bar in tall windows).
    /// </summary>
    public static void PlaceHintCard(RectTransform card, float height) =>
        card.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, HintCardFoot), new Vector2(1000f, height));

    private static GameObject Build(Transform? parent)
    {
        TutorialTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot(Address, parent);
        var screen = root.AddComponent<MainTutorialScreen>();
        screen.Transparent = true;
        screen.AndroidBackClosesScreen = false;
        ScreenAnimations.Attach(root, ScreenLook.Fade, UiMotion.Fade, UiMotion.Fade).UnscaledTime = true;
        var card = UiKit.Panel(root.Transform, "HintCard", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
        card.RaycastTarget = false;
        // Between the first level's small board and the hand bar, so both stay in full view.
        PlaceHintCard(card.Transform.Parent!.GetComponent<RectTransform>()!, 150f);
        var text = UiKit.Text(card.Transform, "Hint", string.Empty, UiType.Body);
        text.Rect().Stretch(36, 14, 36, 14);
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.FontSizeMin = UiType.Caption.Size;
        text.FontSizeMax = UiType.Body.Size;
        text.GameObject.AddComponent<LocalizedLabel>().Term = TutorialTerms.FirstTimeHint;
        return root;
    }
}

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
        IInstantiator instantiator)
    {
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

/// <summary>The tutorials' texts, added once to the localisation of the flow.</summary>
public static class TutorialTerms
{
    public const string ResourcePath = "Localization/TutorialTerms";
    public const string TableName = "Tutorials";
    public const string FirstTimeHint = "first_time_tutorial/hint";

    public static void EnsureAdded()
    {
        var context = Platform.Localization.LocalizationManager.Context;
        if (context.Sources.Any(s => s.Name == TableName)) return;
        var text = Resources.LoadText(ResourcePath);
        if (text is not null && LanguageSource.FromJson(text, ResourcePath) is { } table) context.AddSource(table);
    }
}
