/*
 * Checks three small pieces that scene switches rest on: the once-per-scene first-screen signal of
 * AppEvents, the starting values of the scene context and loader state, and the handler that
 * publishes a scene's camera. The tests build these objects directly, with no host or container,
 * and share no state. In the event tests a journal or a counter records what the listeners saw, so
 * that the order and the number of calls are both compared.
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
            count++;
            // Reports again from inside the listener. The flag has to be set before the event is
            // raised; set afterwards, this call would raise the event again without end.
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
        // Disposing empties the provider, so a camera does not outlast its scene; the next scene's
        // handler then fills the same provider.
        metaHandler.Dispose();
        Assert.Null(provider.Camera);
        new SceneCameraProviderHandler(game, provider).Initialize();
        Assert.Same(game, provider.Camera);
    }
}
