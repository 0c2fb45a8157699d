/*
 * Fixes the installation order for both playing scenes: the scene's components and core bindings
 * first, then the level and saga game type services, then the subclass's own through InstallScene,
 * and the camera handler last. Subclasses supply the scene flag, their bindings and, if they have
 * one, an icon provider. Most of the hand-written factory methods resolve their dependencies late,
 * so they can use what InstallScene binds after them.
 */
using Harborlin.UI;
using Platform.DI;
using Platform.Rendering;

namespace Tiles;

/// <summary>What both playing scenes bind: the scene's screen stack and camera, the core's scene bindings, the level converter and the game types.</summary>
public abstract class PlayingSceneInstaller(bool isGameScene) : Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        var scene = Scene;
        // Searches the scene's tree on resolve, and Find throws when the component is missing, so
        // the scene's build step must have created the navigation by then.
        c.Bind<INavigation, TileGameNavigation>().FromMethod(_ => GameScenes.Find<TileGameNavigation>(scene)).AsSingle();
        c.Bind<Camera>().FromMethod(_ => GameScenes.Find<Camera>(scene)).AsSingle();
        c.Bind<SimpleFactory>().FromMethod(ctx => new SimpleFactory(ctx.Container)).AsSingle();
        c.Install(new CoreSceneInstaller(isGameScene));
        c.Bind<LevelFactory>().FromMethod(ctx => LevelFactory.CreateDefault(ctx.Container.Resolve<ITilePositionProvider>())).AsSingle();
        c.Bind<CellsConverterLegacy>().To<CellsConverterLegacy>().AsSingle();
        c.Bind<CellsConverter>().To<CellsConverter>().AsSingle();
        c.Bind<LevelConverter>().To<LevelConverter>().AsSingle();
        // The last argument is a callback that resolves the level manager helper when invoked, not
        // when the flow is built.
        c.Bind<GameFinishFlowMap>().FromMethod(ctx => new GameFinishFlowMap(
            ctx.Container.Resolve<IRecords>(), ctx.Container.Resolve<ITileGameChapterLevelManager>(), ctx.Container.Resolve<Rewards>(),
            ctx.Container.Resolve<INavigation>(), ctx.Container.Resolve<IGameModel>(), ctx.Container.Resolve<GameBackgroundSpriteProviderMap>(),
            () => ctx.Container.Resolve<TileGameChapterLevelManagerHelper>().Update())).AsSingle();
        c.Bind<GameEventLoggerMap, IInitializable>().To<GameEventLoggerMap>().AsSingle();
        c.Bind<MapLevelProvider>().To<MapLevelProvider>().AsSingle();
        c.Bind<MapLevelPopupsHandler>().To<MapLevelPopupsHandler>().AsSingle();
        c.Bind<SagaPlayLevelHandler, INextLevelLauncher>().To<SagaPlayLevelHandler>().AsSingle();
        c.Bind<GameTypeHelper>().FromMethod(ctx => new GameTypeHelper(
            GameType.SagaMap,
            ctx.Container.Resolve<GameEventLoggerMap>(),
            HomeScreenTransition(ctx.Container),
            ctx.Container.Resolve<GameBackgroundSpriteProviderMap>(),
            ctx.Container.Resolve<GameFinishFlowMap>(),
            IconProvider(ctx.Container))).AsSingle();
        StartupServicesInstaller.InstallScene(c);
        // Checked while installing, so a GameStatsProvider bound after this line would leave the
        // scene without its handler.
        if (c.HasBinding<GameStatsProvider>()) c.Bind<GameStatsDependenciesHandler, IInitializable, IDisposable>().To<GameStatsDependenciesHandler>().AsSingle();
        c.Bind<NavigationProviderHandler, IInitializable, IDisposable>().To<NavigationProviderHandler>().AsSingle();
        InstallScene(c);
        c.Bind<IInitializable, IDisposable>()
            .FromMethod(ctx => new SceneCameraProviderHandler(ctx.Container.Resolve<Camera>(), ctx.Container.Resolve<SceneCameraProvider>())).AsSingle();
    }

    protected abstract void InstallScene(Container c);

    /// <summary>
    /// Null means the game type has no icon provider of its own, which is what the map scene keeps.
    /// </summary>
    protected virtual ITileIconProvider? IconProvider(Container c) => null;

    /// <summary>
    /// In the map scene INavigationHelper is bound only later, by InstallScene, so this must be
    /// called from a factory method and not directly during installation.
    /// </summary>
    private static IHomeScreenTransition HomeScreenTransition(Container c) => new HomeScreenTransitionMap(c.Resolve<INavigationHelper>());
}
