/*
 * Builds the dependency container as the application does, a project container with one child
 * container per scene, and checks what is shared and what is separate. Project installs the real
 * core bindings and fills the services of other subsystems with fakes from a ProcessRig. Both
 * tests then create a meta scene and a game scene, start the containers with the project first,
 * and deal a real game through GameProcess. PlayerPrefs is global, so each test swaps in a store
 * in memory and puts the previous one back in a finally block.
 */
using Platform.DI;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Core;

public class CoreInstallerTests
{
    /// <summary>
    /// Satisfies the binding without presenting anything: the empty accessors drop subscribers, so
    /// PostDealAdFinished is never raised here.
    /// </summary>
    private sealed class NoPresenter : ITileGamePresenter
    {
        public event Action? PostDealAdFinished
        {
            add { }
            remove { }
        }
    }

    /// <summary>
    /// Never in a transition and without an active scene; a load returns an already completed task,
    /// so code awaiting it continues at once.
    /// </summary>
    private sealed class NoScenes : ISceneLoader
    {
        public event Action? SceneChanging { add { } remove { } }

        public bool IsDuringTransition => false;

        public string? ActiveScene => null;

        public Task LoadScene(string sceneName, bool showTransition, SceneActivationContext? activationContext) => Task.CompletedTask;
    }

    /// <summary>
    /// No scrapbook is current, so code under test sees no daily challenge in play.
    /// </summary>
    private sealed class NoDaily : IDailyChallengeModel
    {
        public IScrapbook? CurrentScrapbook => null;
    }

    /// <summary>The shell's part: the services of other subsystems, here fakes.</summary>
    private static Container Project(ProcessRig fakes, FakeChapterLevelManager? chapters = null) => Container.CreateProject(c =>
    {
        // The installer under test supplies the core's own bindings; the instances below stand for
        // what the core expects from outside. Most are bound under an interface, so the type
        // argument matters: it is the type consumers ask for.
        c.Install(new CoreProjectInstaller());
        c.BindInstance<Harborlin.UI.INavigation>(fakes.Navigation);
        c.BindInstance<IStopwatchesContainer>(fakes.Harness.Stopwatches);
        c.BindInstance<IRecords>(fakes.Records);
        c.BindInstance(new AppEvents());
        c.BindInstance<ILiveOpsCreativesQueue>(fakes.LiveOps);
        c.BindInstance<IInterstitialAds>(fakes.Ads);
        c.BindInstance<IPopupManagerHelper>(fakes.Popups);
        c.BindInstance<ITileGameConfig>(fakes.Config);
        c.BindInstance<IAppFocusEvents>(fakes.Focus);
        c.BindInstance<ITileGameChapterLevelManager>(chapters ?? new FakeChapterLevelManager());
        c.BindInstance<ILifetimeStorage>(new JsonLifetimeStorage());
        c.BindInstance<IDailyChallengeModel>(new NoDaily());
        c.BindInstance<ISceneLoader>(new NoScenes());
        c.BindInstance<ITileGamePresenter>(new NoPresenter());
        // Binds several instances under the same type, one for each helper in the rig, to be
        // resolved together as a collection.
        foreach (var helper in fakes.Helpers) c.Bind<GameTypeHelper>().FromInstance(helper);
    });

    [Fact]
    public void EachSceneGetsItsOwnGameProcessOverTheSharedGameModel()
    {
        // Remembered before the swap, so that the finally block can restore it even when an
        // assertion fails.
        var previous = PlayerPrefs.Store;
        PlayerPrefs.Use(new MemoryPreferenceStore());
        try
        {
            var fakes = new ProcessRig();
            using var project = Project(fakes);
            project.Start();
            // The two children differ only in isGameScene, so differences between them below come
            // from that flag or from bindings made per scene.
            var meta = project.CreateChild("MetaScene", new CoreSceneInstaller(isGameScene: false));
            meta.Start();
            var scene = project.CreateChild("GameScene", new CoreSceneInstaller(isGameScene: true));
            scene.Start();

            var metaProcess = meta.Resolve<GameProcess>();
            var gameProcess = scene.Resolve<GameProcess>();
            // The process and its events belong to one scene, while the game model is one object
            // for both. That is how a game started in one scene can be seen from the other.
            Assert.NotSame(metaProcess, gameProcess);
            Assert.Same(meta.Resolve<IGameModel>(), scene.Resolve<IGameModel>());
            Assert.NotSame(meta.Resolve<GameEvents>(), scene.Resolve<GameEvents>());
            // The interface and the concrete type must lead to the same object; two separate
            // bindings would give a scene two processes.
            Assert.Same(scene.Resolve<IGameProcess>(), gameProcess);
            Assert.Equal(["classic", "match_four", "goals", "teleporting"], scene.ResolveAll<LevelTypeConfig>().Select(t => t.LevelType));
            // Level types must not share a matcher instance, so the first matcher of "classic" is
            // compared with the first of "match_four".
            Assert.NotSame(scene.ResolveAll<LevelTypeConfig>()[0].TileMatchers[0], scene.ResolveAll<LevelTypeConfig>()[1].TileMatchers[0]);
            Assert.Equal(3, scene.ResolveAll<IGoalsSchemaConfigProvider>().Count);
            // The goal schemas are bound in the game scene only; the meta scene gets an empty
            // list, not an error.
            Assert.Empty(meta.ResolveAll<IGoalsSchemaConfigProvider>());
            // The board is created anew on each resolve, so two games never work on the same one.
            Assert.NotSame(scene.Resolve<IBoard>(), scene.Resolve<IBoard>());

            var model = scene.Resolve<GameModel>();
            var data = new GameModelData
            {
                GameTypeFlowHelper = ProcessRig.SagaFlow,
                Level = fakes.Harness.Sample(LevelType.Goals),
                LevelNumber = 4,
                ToGameAdPlacement = "p",
            };
            gameProcess.PlayGame(data, GameType.SagaMap);
            // PlayGame has put the new game into the shared model, and the goals level has brought
            // its own goals state with it.
            var game = model.Game!;
            Assert.Equal(LevelType.Goals, game.LevelType);
            Assert.NotNull(game.GameModeStates.Goals);
            // Blocks is resolved from the project, yet holds a reason added by the scene's game:
            // the settings button stays blocked by the flow after the deal.
            var settings = project.Resolve<Blocks>().NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!;
            Assert.Contains(AfterDealFlow.BlockReason, settings.Reasons);

            // Focus loss reaches both processes' hooks (they were initialised); only a play in the model is saved.
            fakes.Focus.Set(false);
            Assert.True(PlayerPrefs.HasKey(GameProcess.KeySavedGame));

            // The game scene goes away first, leaving only the meta scene's process to receive the
            // returning focus. The key is checked after both steps, so the test requires that no
            // saved game remains but does not tell which step removed it.
            scene.Dispose();
            fakes.Focus.Set(true);
            Assert.False(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
        }
        finally
        {
            PlayerPrefs.Use(previous);
        }
    }

    [Fact]
    public void EveryBindingResolvesAndPlaysAreDealtThroughTheDifficultyAdjustment()
    {
        // The same swap of the global store as in the test above.
        var previous = PlayerPrefs.Store;
        PlayerPrefs.Use(new MemoryPreferenceStore());
        try
        {
            var fakes = new ProcessRig();
            fakes.Records.GameResultsCount = 200;
            // The chapter's single difficulty range covers win percentages 0 to 100, so it applies
            // whatever the win rate is, and asks for one tile icon fewer within the limits 1 to
            // 30.
            var chapters = new FakeChapterLevelManager { ChaptersConfig = ChapterTestKit.ChapterSet([100], [(1, 100)]) };
            chapters.ChaptersConfig.Chapters![0]!.Config = new ChapterManagement.TileGameSpecificChapterConfig
            {
                DdaBasedOnAttemptsConfig = new ChapterManagement.DdaBasedOnAttemptsConfig
                {
                    NumberOfGamesForWinRate = 20,
                    DifficultyRanges = [new ChapterManagement.DifficultyConfig { WinPercentMin = 0, WinPercentMax = 100, TileIconsDifference = -1, TileIconsMin = 1, TileIconsMax = 30 }],
                },
            };
            using var project = Project(fakes, chapters);
            var meta = project.CreateChild("MetaScene", new CoreSceneInstaller(isGameScene: false));
            var scene = project.CreateChild("GameScene", new CoreSceneInstaller(isGameScene: true));
            // The wiring is checked in all three containers before any of them starts, so a
            // missing binding shows up as a readable description in the failed assertion instead
            // of an exception halfway through a start.
            Assert.Empty(project.CheckWiring().Concat(meta.CheckWiring()).Concat(scene.CheckWiring()).Select(p => p.Describe()));

            project.Start();
            meta.Start();
            scene.Start();
            var adjustment = project.Resolve<DifficultyAdjustment>();
            // One adjustment object serves the project and both scenes. The counts read from it
            // further down are therefore those of the deal made in the game scene.
            Assert.Same(adjustment, scene.Resolve<IDifficultyAdjustment>());
            Assert.Same(adjustment, meta.Resolve<IDifficultyAdjustment>());
            // Only one strategy may be bound, and it must be the proxy.
            Assert.IsType<DdaStrategiesProxy>(Assert.Single(project.ResolveAll<IDdaStrategy>()));
            Assert.Equal(
                [DdaHelper.SagaSequentialFlow, DdaHelper.SagaRandomFlow],
                project.ResolveAll<ILevelUsageJournal>().Select(j => j.GameTypeFlow));

            var level = fakes.Harness.Sample(LevelType.Classic);
            // Counts the icons of the layout without any adjustment, as the baseline. If the
            // sample level has 12, the assertions below expect a default of 12 and an adjusted
            // count of 11.
            var kinds = new LevelLayoutFactory().Create(level).TileIcons.Count;
            scene.Resolve<GameProcess>().PlayGame(
                new GameModelData { GameTypeFlowHelper = ProcessRig.SagaFlow, Level = level, LevelNumber = 4, ToGameAdPlacement = "p" }, GameType.SagaMap);
            var game = scene.Resolve<IGameModel>().Game!;
            Assert.Equal((kinds, kinds - 1), (adjustment.TileIconsCountDefault, adjustment.TileIconsCountAdjusted));
            // Counts the icons really dealt, to prove that the adjustment reached the tiles and
            // not just its own counters. The hand is included because a tile there is no longer on
            // the board.
            Assert.Equal(kinds - 1, game.Board.Select(t => t.TileIcon).Concat(game.Hand.Tiles.Select(t => t.TileIcon)).Distinct().Count());

            // A teleporting configuration becomes its schema through the container's factory; none stays none.
            var schemas = Assert.IsType<TeleportingTilesSchemaFactory>(scene.Resolve<ITeleportingTilesSchemaFactory>());
            var schema = schemas.Create(new TeleportingTilesSchemaConfig { TapCountToTeleport = 4 })!;
            Assert.Equal(4, schema.TapCountToTeleport);
            Assert.Null(schemas.Create(null));
        }
        finally
        {
            PlayerPrefs.Use(previous);
        }
    }
}
