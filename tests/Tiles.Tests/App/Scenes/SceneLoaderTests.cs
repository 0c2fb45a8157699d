/*
 * Runs the real TileGameSceneLoader on a test host, with fakes for the cover, the adverts and the
 * daily gift, and checks the order of a scene switch and how it ends when something goes wrong.
 * Rig wires the loader to one journal, into which the cover, the scene events and the
 * scene-changing event all write, so a single list shows the sequence. Tests start a load as a
 * task and then move the host's frames or clock until it ends. The last test leaves the loader out
 * and calls the asset preloaders directly with different scene contexts.
 */
using Platform.Assets;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The scene loader over the engine's scenes, with a cover that records its calls.</summary>
public sealed class SceneLoaderTests
{
    /// <summary>
    /// One loader with all it depends on. The parts are exposed so that a test can read the blocks,
    /// contexts and state the loader changes, or set the advert flag while a load runs.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly List<string> Journal = new();
        public readonly TestHost Host;
        public readonly AppEvents Events = new();
        public readonly Blocks Blocks = new();
        public readonly SceneLoaderState State = new();
        public readonly SceneActivationContextContainer Contexts = new();
        public readonly RecordingCover Cover;
        public readonly TileGameSceneLoader Loader;

        public readonly FakeAdState Ads = new();

        /// <summary>
        /// A faulty build is used for the game scene alone, so the meta scene can still be loaded
        /// after a failure. With reportFirstScreen false, the test itself decides when, or whether,
        /// the first screen is reported.
        /// </summary>
        public Rig(Action<LoadedScene>? faultyBuild = null, bool reportFirstScreen = true)
        {
            Host = new TestHost();
            Cover = new RecordingCover(Journal);
            Host.Scenes.Register(TileGameScenes.EmptyScene);
            foreach (var name in new[] { TileGameScenes.MetaScene, TileGameScenes.GameScene })
                Host.Scenes.Register(new SceneDefinition(name, name == TileGameScenes.GameScene && faultyBuild is not null ? faultyBuild : _ => { }));
            Events.NewSceneLoaded += name =>
            {
                Journal.Add("loaded " + name);
                // Reports the first screen within the load event itself, after the journal entry.
                // The empty scene is a stop on the way, so it reports none.
                if (reportFirstScreen && name != TileGameScenes.EmptyScene) Events.TryInvokeFirstScreenRendered();
            };
            var manager = new AddressablesManager();
            var preloaders = new AddressablePreloaderHelper([new TutorialPreloader(manager, Contexts)]);
            Loader = new TileGameSceneLoader(Cover, new EngineContainerSceneLoader(), Contexts, Events, Blocks, preloaders, State, new NoDailyGift(), Ads);
            Loader.SceneChanging += () => Journal.Add("changing");
        }

        /// <summary>
        /// Without a context a new one is made for each call, which lets a test tell whether the
        /// loader stored it. The task goes on as the test runs the host.
        /// </summary>
        public Task Load(string scene, bool transition = true, SceneActivationContext? context = null) =>
            Host.Start(() => Loader.LoadScene(scene, transition, context ?? new SceneActivationContext()), "switch");

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Stands in for the advert on screen; a test switches the flag by hand during a load.
    /// </summary>
    internal sealed class FakeAdState : IFullScreenAdState
    {
        public bool IsShowingAd { get; set; }
    }

    /// <summary>A cover that is covered as soon as it is shown.</summary>
    private sealed class RecordingCover(List<string> journal) : ITransitionsView
    {
        /// <summary>
        /// Not finished until Show swaps in a completed source, so waiting for the mid-point before
        /// showing the cover would never end.
        /// </summary>
        private TaskCompletionSource mid = new();

        public bool Holding { get; private set; }

        public bool Shown { get; private set; }

        public void Show()
        {
            journal.Add("cover");
            Shown = true;
            mid = new TaskCompletionSource();
            mid.SetResult();
        }

        /// <summary>
        /// True holds the cover in place without a journal entry; false lets it go and writes
        /// "uncover".
        /// </summary>
        public void StopOnIdle(bool stop)
        {
            Holding = stop;
            if (!stop)
            {
                journal.Add("uncover");
                Shown = false;
            }
        }

        public Task WaitForMidPoint() => mid.Task;

        public Task WaitForEndPoint() => Task.CompletedTask;
    }

    [Fact]
    public void ACoveredSwitchPassesThroughTheEmptySceneAndUncoversAfterTheFirstScreen()
    {
        using var rig = new Rig();
        var context = new SceneActivationContext { transitionDirection = SceneTransitionDirection.MetaToGame };
        var task = rig.Load(TileGameScenes.GameScene, context: context);
        // A single frame stops the switch midway, where the flag, the navigation block and the
        // missing active scene can be seen.
        rig.Host.Frames(1);
        Assert.True(rig.Loader.IsDuringTransition);
        Assert.Contains(TileGameSceneLoader.SceneChangeInProgress, rig.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Reasons);
        Assert.Null(rig.Loader.ActiveScene);
        rig.Host.RunUntilComplete(task, TimeSpan.FromSeconds(2));

        // The order is what counts: the cover is up before listeners hear of the change, the empty
        // scene lies between the two scenes, and the cover goes last.
        Assert.Equal(["cover", "changing", "loaded EmptyScene", "loaded GameScene", "uncover"], rig.Journal);
        Assert.Same(context, rig.Contexts.sceneActivationContext);
        Assert.Equal(TileGameScenes.GameScene, rig.Loader.ActiveScene);
        Assert.False(rig.Loader.IsDuringTransition);
        Assert.False(rig.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked);

        // The active scene again: nothing happens, the context stays.
        rig.Journal.Clear();
        rig.Host.RunUntilComplete(rig.Load(TileGameScenes.GameScene), TimeSpan.FromSeconds(1));
        Assert.Empty(rig.Journal);
        // The repeated load brought a new context of its own, so finding the old one shows that
        // the loader did not store the new one.
        Assert.Same(context, rig.Contexts.sceneActivationContext);

        // Without a transition: no cover, no scene-changing event, no empty scene.
        rig.Host.RunUntilComplete(rig.Load(TileGameScenes.MetaScene, transition: false), TimeSpan.FromSeconds(1));
        Assert.Equal(["loaded MetaScene"], rig.Journal);
    }

    [Fact]
    public void AFaultingBuildGivesBackTheBlockTheFlagAndTheCover()
    {
        using var rig = new Rig(faultyBuild: _ => throw new InvalidOperationException("broken scene"));
        var task = rig.Load(TileGameScenes.GameScene);
        // Waits for IsCompleted, which a faulted task also meets, so that the fault can be
        // examined below.
        rig.Host.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(2));

        Assert.True(task.IsFaulted);
        Assert.False(rig.Loader.IsDuringTransition);
        Assert.False(rig.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked);
        Assert.False(rig.Cover.Shown);
        Assert.Null(rig.Loader.ActiveScene);
        // The loader's wait for the first screen must not leave its listener behind, or it would
        // answer the next scene's report.
        Assert.Equal(0, GameStartKit.Subscribers(rig.Events, nameof(AppEvents.FirstScreenRendered)));
        rig.Host.Log.Clear();

        // The loader still works afterwards.
        rig.Host.RunUntilComplete(rig.Load(TileGameScenes.MetaScene), TimeSpan.FromSeconds(2));
        Assert.Equal(TileGameScenes.MetaScene, rig.Loader.ActiveScene);
    }

    [Fact]
    public void ASceneWithoutAFirstScreenIsUncoveredAtTheBound()
    {
        using var rig = new Rig(reportFirstScreen: false);
        var task = rig.Load(TileGameScenes.GameScene);
        // One second short of the bound the scene has to be covered still; the 2 s allowed below
        // then take it past the bound.
        rig.Host.Advance(TimeSpan.FromSeconds(TileGameSceneLoader.FirstScreenTimeoutSeconds - 1));
        Assert.False(task.IsCompleted);
        Assert.True(rig.Cover.Holding);
        rig.Host.RunUntilComplete(task, TimeSpan.FromSeconds(2));
        Assert.False(rig.Cover.Shown);
        Assert.Contains(rig.Host.Log.Entries, e => e.Message.Contains("no first screen", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first case the advert runs 40 s and the scene then waits the bound less 5 s, 35 s
    /// over the bound in total, yet it stays covered because the advert's time is not counted. In
    /// the second the advert never closes, so the scene is uncovered at the advert's bound plus the
    /// first-screen bound.
    /// </summary>
    [Theory]
    [InlineData(40.0, false)] // watched to its end, then the first screen
    [InlineData(1000.0, true)] // an advert that never closes counts again after its own bound
    public void AnAdvertBeforeTheFirstScreenIsNoStuckScene(double adSeconds, bool uncoveredAtTheBound)
    {
        using var rig = new Rig(reportFirstScreen: false);
        var task = rig.Load(TileGameScenes.GameScene);
        // The advert begins after the game scene has loaded, when the first screen is the one
        // thing still missing.
        rig.Host.RunUntil(() => rig.Journal.Contains("loaded GameScene"), TimeSpan.FromSeconds(2), "the game scene");
        rig.Ads.IsShowingAd = true;
        var shown = rig.Host.Time.GameTimeAsDouble;
        // Ends at whichever comes first: the loader giving up, or the advert having run its time.
        rig.Host.RunUntil(() => task.IsCompleted || rig.Host.Time.GameTimeAsDouble - shown >= adSeconds, TimeSpan.FromSeconds(adSeconds + 1), "the advert's end");
        if (!uncoveredAtTheBound)
        {
            rig.Ads.IsShowingAd = false;
            // The scene's own time to its first screen starts now.
            rig.Host.Advance(TimeSpan.FromSeconds(TileGameSceneLoader.FirstScreenTimeoutSeconds - 5));
            Assert.False(task.IsCompleted);
            Assert.True(rig.Cover.Holding);
            rig.Events.TryInvokeFirstScreenRendered();
        }

        rig.Host.RunUntilComplete(task, TimeSpan.FromSeconds(2));
        var elapsed = rig.Host.Time.GameTimeAsDouble - shown;
        Assert.False(rig.Cover.Shown);
        Assert.Equal(uncoveredAtTheBound, rig.Host.Log.Entries.Any(e => e.Message.Contains("no first screen", StringComparison.Ordinal)));
        // Allows one second on either side of the two bounds added together.
        if (uncoveredAtTheBound)
            Assert.InRange(elapsed, TileGameSceneLoader.MaxAdSeconds + TileGameSceneLoader.FirstScreenTimeoutSeconds - 1, TileGameSceneLoader.MaxAdSeconds + TileGameSceneLoader.FirstScreenTimeoutSeconds + 1);
    }

    [Fact]
    public void ASecondSwitchWaitsForTheRunningOne()
    {
        using var rig = new Rig();
        var first = rig.Load(TileGameScenes.GameScene);
        // Started before any frame has run, so both requests are pending together; the journal has
        // to show the first switch finished before the second cover.
        var second = rig.Load(TileGameScenes.MetaScene);
        rig.Host.RunUntil(() => first.IsCompleted && second.IsCompleted, TimeSpan.FromSeconds(3));
        Assert.Equal(
            ["cover", "changing", "loaded EmptyScene", "loaded GameScene", "uncover", "cover", "changing", "loaded EmptyScene", "loaded MetaScene", "uncover"],
            rig.Journal);
        Assert.Equal(TileGameScenes.MetaScene, rig.Loader.ActiveScene);
    }

    [Fact]
    public void TheTutorialPreloadsFollowTheSwitchesContext()
    {
        using var host = new TestHost();
        var loads = new List<string>();
        var contexts = new SceneActivationContextContainer();
        // Both preloaders share one journal, so a list shows what each asked for, in the order
        // they were given to the helper.
        var manager = new CountingManager(loads);
        var helper = new AddressablePreloaderHelper([new TutorialPreloader(manager, contexts), new PowerupTutorialPreloader(manager, contexts, new NoPowerUpTutorial())]);

        contexts.sceneActivationContext = GameContext(tutorialSource: "map");
        helper.Refresh(TileGameScenes.GameScene);
        // The power-up tutorial is not due, so the two loads come from the main tutorial's
        // preloader alone.
        Assert.Equal(["load Screen_MainGameTutorial", "load Tutorial_Pointer"], loads);

        loads.Clear();
        contexts.sceneActivationContext = new SceneActivationContext { transitionDirection = SceneTransitionDirection.GameToMeta };
        helper.Refresh(TileGameScenes.MetaScene);
        // Leaving the game makes both preloaders unload, even the one that loaded nothing, so
        // Tutorial_Pointer appears twice.
        Assert.Equal(["unload Screen_MainGameTutorial", "unload Tutorial_Pointer", "unload Screen_PowerupUnlocked", "unload Tutorial_Pointer"], loads);

        loads.Clear();
        // Level and game type are the same as before; without a tutorial source nothing is loaded,
        // and nothing is left to unload.
        contexts.sceneActivationContext = GameContext(tutorialSource: null);
        helper.Refresh(TileGameScenes.GameScene);
        Assert.Empty(loads);
    }

    private static SceneActivationContext GameContext(string? tutorialSource) => new()
    {
        transitionDirection = SceneTransitionDirection.MetaToGame,
        gameSceneActivationContextData = new GameSceneActivationContextData
        {
            gameType = GameType.SagaMap,
            gameModelData = new GameModelData { LevelNumber = 1, TutorialSource = tutorialSource },
        },
    };

    /// <summary>
    /// Writes down asynchronous loads and unloads by address, and hands back no asset. Synchronous
    /// loads and calls by reference leave no entry, so a preloader that changed to those would show
    /// up as a missing line.
    /// </summary>
    private sealed class CountingManager(List<string> journal) : IAddressablesManager
    {
        public TObject? LoadAsset<TObject>(string address) where TObject : class => null;

        public Task<TObject?> LoadAssetAsync<TObject>(string address) where TObject : class
        {
            journal.Add("load " + address);
            return Task.FromResult<TObject?>(null);
        }

        public TObject? LoadAssetReference<TObject>(AssetReference reference) where TObject : class => null;

        public Task<TObject?> LoadAssetReferenceAsync<TObject>(AssetReference reference) where TObject : class => Task.FromResult<TObject?>(null);

        public void UnloadAsset(string address) => journal.Add("unload " + address);

        public void UnloadAsset<TObject>(AssetReference reference) where TObject : class
        {
        }
    }

    /// <summary>No daily gift ever runs.</summary>
    private sealed class NoDailyGift : IDailyGiftFlowState
    {
        public bool IsFlowInProgress => false;

        public bool IsShowingScreen => false;

        /// <summary>
        /// Already completed, so a loader that waits for the gift's flow goes on at once.
        /// </summary>
        public Task FlowFinishedTask => Task.CompletedTask;
    }

    /// <summary>No power-up tutorial is due.</summary>
    private sealed class NoPowerUpTutorial : IPowerUpTutorialCheck
    {
        public bool ShouldShowPowerUpTutorial(GameModelData? gameModelData) => false;
    }
}
