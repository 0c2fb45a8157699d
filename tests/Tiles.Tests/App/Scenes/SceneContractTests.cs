/*
 * Checks the contracts that scene switches and the application shell rest on. The first class
 * builds the event hub, the contexts and the camera handlers directly and watches their signals
 * and starting values. The second puts the core and shell installers into one project container,
 * runs its start-up steps in order and then moves a test host's clock to see pauses and focus
 * reach the stopwatches. It works on process-wide state, which it resets on both sides of the
 * test.
 */
using Platform.Rendering;
using Platform.Scene;
using Xunit;

namespace Tiles.Tests.App;

public sealed class SceneContractTests
{
    [Fact]
    public void FirstScreenIsReportedOncePerSceneAndReArmedByEveryLoad()
    {
        var events = new AppEvents();
        var journal = new List<string>();
        events.NewSceneLoaded += name => journal.Add("loaded " + name);

        // Nobody listens yet: the flag is still set, so a late listener in this scene is not called.
        events.TryInvokeFirstScreenRendered();
        events.FirstScreenRendered += () => journal.Add("rendered");
        events.TryInvokeFirstScreenRendered();
        Assert.Empty(journal);

        // A load arms the signal again, so of the two reports that follow, the first raises the
        // event and the second is swallowed.
        events.InvokeNewSceneLoaded(TileGameScenes.MetaScene);
        events.TryInvokeFirstScreenRendered();
        events.TryInvokeFirstScreenRendered();
        events.InvokeNewSceneLoaded(TileGameScenes.GameScene);
        events.TryInvokeFirstScreenRendered();
        Assert.Equal(["loaded MetaScene", "rendered", "loaded GameScene", "rendered"], journal);
    }

    [Fact]
    public void AListenerThatReportsAgainDoesNotRaiseTwice()
    {
        var events = new AppEvents();
        var count = 0;
        events.FirstScreenRendered += () =>
        {
            // The listener runs while the first report is still under way; a count of 1 shows that
            // the nested report found the flag already set.
            count++;
            events.TryInvokeFirstScreenRendered();
        };
        events.TryInvokeFirstScreenRendered();
        Assert.Equal(1, count);
    }

    [Fact]
    public void ContextStartsNeutralAndTheCameraLivesWithItsSceneContainer()
    {
        var context = new SceneActivationContext();
        Assert.Equal((SceneTransitionDirection.None, MapLevelProviderError.None), (context.transitionDirection, context.error));
        Assert.Null(context.gameSceneActivationContextData);
        Assert.Null(new SceneActivationContextContainer().sceneActivationContext);
        var state = new SceneLoaderState();
        Assert.False(state.IsDuringTransition);
        Assert.Null(state.ActiveScene);

        var provider = new SceneCameraProvider();
        var meta = new GameObject("meta camera").AddComponent<Camera>();
        var game = new GameObject("game camera").AddComponent<Camera>();
        var metaHandler = new SceneCameraProviderHandler(meta, provider);
        metaHandler.Initialize();
        Assert.Same(meta, provider.Camera);
        metaHandler.Dispose();
        Assert.Null(provider.Camera);
        new SceneCameraProviderHandler(game, provider).Initialize();
        Assert.Same(game, provider.Camera);
    }
}

/// <summary>
/// The collection keeps this class from running in parallel with the others in it, which matters
/// because static state is reset here.
/// </summary>
[Collection("Global")]
public sealed class ShellInstallerTests : IDisposable
{
    /// <summary>
    /// Resetting before the test drops what earlier tests left in the statics; Dispose does the
    /// same for later ones.
    /// </summary>
    public ShellInstallerTests() => Platform.StaticState.ResetAll();

    public void Dispose() => Platform.StaticState.ResetAll();

    [Fact]
    public void TheShellsServicesResolveAndStartInTheProjectContainer()
    {
        using var host = new Platform.Testing.TestHost();
        var container = Platform.DI.Container.CreateProject(new CoreProjectInstaller(), new ShellInstaller());
        // The non-lazy objects are built before Initialize runs the hooks. Without the hooks the
        // Game stopwatch started below would not have been added.
        container.CreateNonLazy();
        container.Initialize();
        Assert.Same(TileGameConfig.Instance, container.Resolve<ITileGameConfig>());
        Assert.Same(ClientExperimentVariantSelector.Instance, container.Resolve<IClientExperimentVariantSelector>());
        // Raisers and listeners meet on this object, so two resolves have to give the same
        // instance.
        Assert.Same(container.Resolve<AppEvents>(), container.Resolve<AppEvents>());
        Assert.NotNull(container.Resolve<IAddressablesManager>());
        Assert.NotNull(container.Resolve<SceneActivationContextContainer>());

        // The initialise hook added the named stopwatches, and the game pause reaches them.
        var stopwatches = container.Resolve<IStopwatchesContainer>();
        stopwatches.StartStopwatch(StopwatchIds.Game);
        host.Advance(TimeSpan.FromSeconds(1));
        container.Resolve<GamePause>().SetPause(true, "test");
        host.Advance(TimeSpan.FromSeconds(3));
        // One second ran before the pause and three during it: the stopwatch has to read 1, not 4.
        Assert.Equal(1f, stopwatches.GetTime(StopwatchIds.Game), 2);
        Assert.Empty(host.Log.Errors);

        // Built before the SDK started, the stopwatches still pause while the window is out of focus.
        container.Resolve<GamePause>().SetPause(false, "test");
        host.Advance(TimeSpan.FromSeconds(2));
        host.Focus(false);
        host.Advance(TimeSpan.FromSeconds(5));
        host.Focus(true);
        // The earlier 1 s plus 2 s after the pause ended make 3; the 5 s out of focus add nothing.
        Assert.Equal(3f, stopwatches.GetTime(StopwatchIds.Game), 1);

        // No assert follows: the haptic trigger and the container's disposal just have to run
        // without throwing.
        container.Resolve<ITileGameHapticFeedback>().Trigger(HapticFeedbackPlacements.TileTap);
        container.Dispose();
    }
}
