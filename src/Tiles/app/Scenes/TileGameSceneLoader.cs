using Platform;

namespace Tiles;

/// <summary>
/// The one way between "MetaScene" and "GameScene": blocks the navigation buttons, stores the activation context,
/// refreshes the preloaders and, with a transition, covers the screen, passes through "EmptyScene", loads the target
/// and uncovers once it has rendered its first screen (or after <see cref="FirstScreenTimeoutSeconds"/> in which it
/// could have: a full-screen advert shown before that screen, the pre-game interstitial, does not count, up to
/// <see cref="MaxAdSeconds"/>). Switches run one after another; the block, the transition flag and the cover are
/// given back also when a load fails.
/// </summary>
public sealed class TileGameSceneLoader : ISceneLoader
{
    public const string SceneChangeInProgress = "scene_change_in_progress";
    public const int WaitDelayMs = 100;

    /// <summary>How long (game time) a switch waits for the target's first screen before it uncovers anyway.</summary>
    public const double FirstScreenTimeoutSeconds = 15;

    /// <summary>How much advert time (game time) the wait for the first screen leaves out: a longer one counts again.</summary>
    public const double MaxAdSeconds = 120;

    private readonly ITransitionsView transitionsView;
    private readonly IContainerSceneLoader scenes;
    private readonly SceneActivationContextContainer contextContainer;
    private readonly AppEvents appEvents;
    private readonly Blocks blocks;
    private readonly AddressablePreloaderHelper preloaders;
    private readonly SceneLoaderState state;
    private readonly IDailyGiftFlowState dailyGiftFlow;
    private readonly IFullScreenAdState? adState;
    private Task running = Task.CompletedTask;
    private bool didRenderFirstScreen;

    public TileGameSceneLoader(
        ITransitionsView transitionsView,
        IContainerSceneLoader scenes,
        SceneActivationContextContainer contextContainer,
        AppEvents appEvents,
        Blocks blocks,
        AddressablePreloaderHelper preloaders,
        SceneLoaderState state,
        IDailyGiftFlowState dailyGiftFlow,
        IFullScreenAdState? adState = null)
    {
        this.transitionsView = transitionsView;
        this.scenes = scenes;
        this.contextContainer = contextContainer;
        this.appEvents = appEvents;
        this.blocks = blocks;
        this.preloaders = preloaders;
        this.state = state;
        this.dailyGiftFlow = dailyGiftFlow;
        this.adState = adState;
    }

    public event Action? SceneChanging;

    public bool IsDuringTransition => state.IsDuringTransition;

    public string? ActiveScene => state.ActiveScene;

    public Task LoadScene(string sceneName, bool showTransition, SceneActivationContext? activationContext)
    {
        // A switch asked for while one runs starts when that one has ended, whatever its outcome.
        var previous = running;
        var next = RunAfter(previous, sceneName, showTransition, activationContext);
        running = next;
        return next;
    }

    private async Task RunAfter(Task previous, string sceneName, bool showTransition, SceneActivationContext? activationContext)
    {
        if (!previous.IsCompleted)
        {
            try { await previous; }
            catch (Exception) { /* the earlier caller sees its own failure */ }
        }

        await Switch(sceneName, showTransition, activationContext);
    }

    private async Task Switch(string sceneName, bool showTransition, SceneActivationContext? activationContext)
    {
        if (scenes.ActiveSceneName == sceneName) return;
        // Only a gift on screen holds the switch. A gift still waiting for its safe moment waits for a scene's first
        // screen, which may be the very switch asked for here (the first start goes from the map scene straight to
        // the tutorial level, before the map shows anything).
        if (dailyGiftFlow.IsShowingScreen) await dailyGiftFlow.FlowFinishedTask;

        var block = blocks.NavigationButtonBlocks.AllNavigationButtonsBlock;
        block.Block(SceneChangeInProgress);
        try
        {
            contextContainer.sceneActivationContext = activationContext;
            preloaders.Refresh(sceneName);
            state.IsDuringTransition = true;
            if (showTransition) await LoadSceneWithTransition(sceneName);
            else await LoadSceneInternal(sceneName);
            state.ActiveScene = sceneName;
        }
        finally
        {
            state.IsDuringTransition = false;
            block.Unblock(SceneChangeInProgress);
        }
    }

    private async Task LoadSceneWithTransition(string sceneName)
    {
        didRenderFirstScreen = false;
        appEvents.FirstScreenRendered += OnFirstScreenRendered;
        try
        {
            transitionsView.Show();
            transitionsView.StopOnIdle(true);
            await transitionsView.WaitForMidPoint();
            SceneChanging?.Invoke();
            await LoadSceneInternal(TileGameScenes.EmptyScene);
            await LoadSceneInternal(sceneName);
            // The player watching an advert before the first screen is no stuck scene: that time is left out.
            double waited = 0, adTime = 0, last = Time.GameTimeAsDouble;
            while (!didRenderFirstScreen)
            {
                var now = Time.GameTimeAsDouble;
                if (adState is { IsShowingAd: true } && adTime < MaxAdSeconds) adTime += now - last;
                else waited += now - last;
                last = now;
                if (waited >= FirstScreenTimeoutSeconds)
                {
                    Log.Warning($"Scene '{sceneName}' showed no first screen within {FirstScreenTimeoutSeconds:0} s; uncovering it anyway.");
                    break;
                }

                await Wait.Delay(TimeSpan.FromMilliseconds(WaitDelayMs));
            }
        }
        finally
        {
            appEvents.FirstScreenRendered -= OnFirstScreenRendered;
            transitionsView.StopOnIdle(false);
        }
    }

    private async Task LoadSceneInternal(string sceneName)
    {
        await scenes.LoadSceneAsync(sceneName);
        appEvents.InvokeNewSceneLoaded(sceneName);
    }

    private void OnFirstScreenRendered()
    {
        appEvents.FirstScreenRendered -= OnFirstScreenRendered;
        didRenderFirstScreen = true;
    }
}
