/*
 * Registers the core's object graph for one scene, and PlayingSceneInstaller installs it in both
 * playing scenes with a flag saying which one it is. The bindings up to the flag check are shared,
 * and those after it are for the game scene alone. Several contracts are bound more than once on
 * purpose, because their consumers take the whole set. Factory methods run when something is
 * resolved, not while installing, so they may depend on bindings made further down or in the
 * project container.
 */
using Platform.DI;

namespace Tiles;

/// <summary>
/// The tile game core's bindings in a scene container ("MetaScene" and "GameScene"): the scene's game events, the
/// deal, the level types with their own rule objects, the factories from level to play and the game process. The
/// game scene also gets the flows' schema providers, the after-deal flow and its navigation helper.
/// </summary>
public sealed class CoreSceneInstaller(bool isGameScene) : Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        c.Bind<GameEvents>().To<GameEvents>().AsSingle();
        c.Bind<ITilePositionProvider, TilePositionProvider>().To<TilePositionProvider>().AsSingle();
        // The one transient binding here: each resolve of IBoard builds a new Board, while the
        // others share one instance in the scene.
        c.Bind<IBoard>().To<Board>().AsTransient();
        c.Bind<IBoardGenerator, BoardGeneratorRandom>().To<BoardGeneratorRandom>().AsSingle();
        // The deal's seed comes through debug play, which passes the random one on outside it.
        c.Bind<SeedProviderRandom>().To<SeedProviderRandom>().AsSingle();
        // ISeedProvider is bound here and not on SeedProviderRandom, so whoever asks for the
        // contract gets the debug object.
        c.Bind<TileGameDebug, ISeedProvider, IRecordsProvider, IDisposable>().To<TileGameDebug>().AsSingle();
        c.Bind<TileSizeCalculator>().To<TileSizeCalculator>().AsSingle();
        c.Bind<BoardFactoryWithBoardGenerator>().To<BoardFactoryWithBoardGenerator>().AsSingle();
        c.Bind<BoardFactory>().To<BoardFactory>().AsSingle();
        c.Bind<LevelLayoutFactory>().To<LevelLayoutFactory>().AsSingle();
        c.Bind<LevelLayoutFactoryWithDiffAdjustment>().To<LevelLayoutFactoryWithDiffAdjustment>().AsSingle();
        c.Bind<HandFactory>().To<HandFactory>().AsSingle();

        c.Bind<GoalsSchemaFactoryFromData>().To<GoalsSchemaFactoryFromData>().AsSingle();
        c.Bind<IGoalsSchemaFactory>().To<GoalsSchemaFactory>().AsSingle();
        // Built by hand because it takes the whole set of goal schema providers. They are bound at
        // the end of this method, and only for the game scene.
        c.Bind<GoalsFactoryFromLevel>().FromMethod(ctx => new GoalsFactoryFromLevel(
            ctx.Container.Resolve<IGameModel>(), ctx.Container.Resolve<IGoalsSchemaFactory>(), ctx.Container.ResolveAll<IGoalsSchemaConfigProvider>())).AsSingle();
        c.Bind<GoalsFactory>().To<GoalsFactory>().AsSingle();
        c.Bind<TeleportingTilesSchemaFactoryFromData>().To<TeleportingTilesSchemaFactoryFromData>().AsSingle();
        c.Bind<ITeleportingTilesSchemaFactory>().To<TeleportingTilesSchemaFactory>().AsSingle();
        c.Bind<TeleportingTilesFactoryFromLevel>().To<TeleportingTilesFactoryFromLevel>().AsSingle();
        c.Bind<TeleportingTilesFactory>().To<TeleportingTilesFactory>().AsSingle();
        c.Bind<GameModeStatesFactoryFromLevel>().To<GameModeStatesFactoryFromLevel>().AsSingle();
        c.Bind<GameModeStatesFactory>().To<GameModeStatesFactory>().AsSingle();
        c.Bind<GameFactoryFromBoardAndHand>().To<GameFactoryFromBoardAndHand>().AsSingle();
        c.Bind<GameFactoryFromLevel>().To<GameFactoryFromLevel>().AsSingle();
        c.Bind<GameFactory>().To<GameFactory>().AsSingle();

        // Each level type builds its own rule objects, listed in the order classic, match_four, goals, teleporting.
        c.Bind<LevelTypeConfig, ILevelTypeConfig>().FromMethod(_ => LevelTypeConfigs.Classic()).AsSingle();
        // Adds a further entry under the same two contracts and does not replace the classic one.
        c.Bind<LevelTypeConfig, ILevelTypeConfig>().FromMethod(_ => LevelTypeConfigs.Match4()).AsSingle();
        // The goals rules take this scene's GameEvents, so the configuration must be built anew
        // for each scene container.
        c.Bind<LevelTypeConfig, ILevelTypeConfig>().FromMethod(ctx => LevelTypeConfigs.Goals(ctx.Container.Resolve<GameEvents>())).AsSingle();
        // Mixes lifetimes: GameEvents belongs to the scene, while the game model and the teleport
        // mechanics are process-wide and keep their state across scene changes.
        c.Bind<LevelTypeConfig, ILevelTypeConfig>().FromMethod(ctx => LevelTypeConfigs.Teleporting(
            ctx.Container.Resolve<GameEvents>(), ctx.Container.Resolve<IGameModel>(), ctx.Container.Resolve<TeleportingTilesMechanics>())).AsSingle();

        c.Bind<IGameProcessScreens>().To<GameProcessScreens>().AsSingle();
        c.Bind<GameProcess, IGameProcess, IGameProcessControls, IDisposable>().To<GameProcess>().AsSingle();
        // GameProcess is not bound as IInitializable itself, so this wrapper is what gets its
        // Initialize called at the container's start.
        c.Bind<IInitializable>().To<GameProcessInitializer>().AsSingle();
        // NonLazy creates the rules with the container, without waiting for something to ask for
        // them.
        c.Bind<LevelTypeGameRules, IDisposable>().To<LevelTypeGameRules>().AsSingle().NonLazy();
        c.Bind<ITickable>().To<EditorDebug>().AsSingle();
        c.Bind<IInitializable, IDisposable>().To<TileGameDebugEvents>().AsSingle();

        // The map scene ends here. It gets its INavigationHelper from MapSceneInstaller, so moving
        // the binding below above this line would give that scene two.
        if (!isGameScene) return;
        // One class serves both saga flows: this instance is given SagaRandom and the next
        // SagaSequential, with the picture provider third.
        c.Bind<IGoalsSchemaConfigProvider>().FromMethod(ctx => FromChapter<GoalsSchemaConfigProviderFromChapter>(ctx, GameTypeFlow.SagaRandom)).AsSingle();
        c.Bind<IGoalsSchemaConfigProvider>().FromMethod(ctx => FromChapter<GoalsSchemaConfigProviderFromChapter>(ctx, GameTypeFlow.SagaSequential)).AsSingle();
        c.Bind<IGoalsSchemaConfigProvider>().FromMethod(ctx => FromPicture<GoalsSchemaConfigProviderFromPicture>(ctx)).AsSingle();
        c.Bind<ITeleportingTilesSchemaConfigProvider>().FromMethod(ctx => FromChapter<TeleportingTilesSchemaConfigProviderFromChapter>(ctx, GameTypeFlow.SagaRandom)).AsSingle();
        c.Bind<ITeleportingTilesSchemaConfigProvider>().FromMethod(ctx => FromChapter<TeleportingTilesSchemaConfigProviderFromChapter>(ctx, GameTypeFlow.SagaSequential)).AsSingle();
        c.Bind<ITeleportingTilesSchemaConfigProvider>().FromMethod(ctx => FromPicture<TeleportingTilesSchemaConfigProviderFromPicture>(ctx)).AsSingle();
        c.Bind<INavigationHelper>().To<GameNavigationHelper>().AsSingle();
        c.Bind<AfterDealFlow, IDisposable>().To<AfterDealFlow>().AsSingle().NonLazy();
    }

    /// <summary>
    /// The flow goes to Instantiate as an explicit argument, which is what tells two instances of
    /// the same provider class apart.
    /// </summary>
    private static T FromChapter<T>(InjectContext ctx, string flow) =>
        ctx.Container.Instantiate<T>(flow);

    /// <summary>
    /// Picture providers are used for the scrapbook flow alone, so it is fixed here and not passed
    /// in.
    /// </summary>
    private static T FromPicture<T>(InjectContext ctx) =>
        ctx.Container.Instantiate<T>(GameTypeFlow.DcCurrentScrapbook);
}
