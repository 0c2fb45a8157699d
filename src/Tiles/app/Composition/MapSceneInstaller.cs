namespace Tiles;

/// <summary>What the map scene binds for its map: the presenter and map, both unlockers, the chapter photo, the navigation to the home screen, the map's rest under a full-screen page.</summary>
public sealed class MapSceneInstaller : Platform.DI.Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        c.Bind<MapPresenter, IDisposable>().To<MapPresenter>().AsSingle();
        c.Bind<MapCover, Platform.DI.IInitializable, IDisposable>().To<MapCover>().AsSingle();
        c.Bind<Tiles.ProgressionMap.MapCameraPositionSetter>().FromMethod(ctx => ctx.Container.Resolve<MapPresenter>().Map.CameraPositionSetter).AsSingle();
        c.Bind<IMapLevelUnlocker>().To<MapLevelUnlocker>().AsSingle();
        c.Bind<IMapLevelUnlocker>().To<MapLevelUnlockerFast>().AsSingle();
        c.Bind<MapLevelUnlockers, IMapPlayingBlocker>().To<MapLevelUnlockers>().AsSingle();
        c.Bind<IMapPlayingBlocker>().To<LockedChapterPlayingBlocker>().AsSingle();
        c.Bind<ChapterCompletedFlow>().To<ChapterCompletedFlow>().AsSingle();
        c.Bind<NavigationHelper, INavigationHelper>().To<NavigationHelper>().AsSingle();
        c.Bind<IRewardsAnimationParamsProvider>().To<MapRewardsAnimationParamsProvider>().AsSingle();
        c.Bind<Platform.DI.IInitializable, IDisposable>().To<RewardsAnimationParamsProviderHandler>().AsSingle();
        c.Bind<Platform.DI.IInitializable, IDisposable>().To<RewardsNavigationProviderHandler>().AsSingle();
    }
}
