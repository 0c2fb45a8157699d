using Harborlin;
using Harborlin.UI;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The composition root of the project container: the services that live for the whole process. It makes the game's
/// ad manager the SDK's before the application starts the SDK. A contract a test container has bound already keeps
/// that binding (see <see cref="BindUnlessBound{TContract, TImplementation}"/>).
/// </summary>
public sealed class ProjectContextInstaller(ProjectTree tree) : Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        c.Bind<TileGameApplication>().FromMethod(_ => tree.Require(tree.Application)).AsSingle();

        var ads = new TileGameAdManager();
        SDK.Ads = ads;
        c.QueueForInject(ads);
        c.Bind<TileGameAdManager, IInterstitialAds, IFullScreenAdState>().FromInstance(ads);
        c.Bind<IAdsInitialization>().FromMethod(_ => new AdManagerInitialization(ads)).AsSingle();
        c.Bind<IRewardedVideoStateProvider>().FromMethod(ctx => RewardedVideoStates(ctx.Container, ads)).AsSingle().NonLazy();

        c.Bind<TileGameFrontNavigation, INavigationScreen>().FromMethod(_ => tree.Require(tree.FrontNavigation)).AsSingle();
        // Templates: the game's own table, then addressable packages, then built-in resources (none listed yet).
        c.Bind<ScreenPrefabAddressContainer>().FromMethod(_ => AddressableScreens.Container()).AsSingle();
        c.Bind<ScreenPrefabNamesContainer>().FromMethod(_ => new ScreenPrefabNamesContainer([])).AsSingle();
        c.Bind<IUIScreenPrefabProvider>().FromMethod(ctx => new UiScreenPrefabProviderFromProviders(
        [
            new UiScreenPrefabProviderFromConfigAsset(ProjectTree.ScreenTemplates()),
            new UiScreenPrefabProviderFromAddressables(ctx.Container.Resolve<ScreenPrefabAddressContainer>(), ctx.Container.Resolve<IAddressablesManager>()),
            new UiScreenPrefabProviderFromResources(ctx.Container.Resolve<ScreenPrefabNamesContainer>()),
        ])).AsSingle();
        c.Bind<NavigationContainer>().FromMethod(_ => new NavigationContainer(tree.Require(tree.FrontNavigation))).AsSingle();
        c.Bind<TileGameSoundManager>().FromMethod(_ => tree.Require(tree.SoundManager)).AsSingle();
        c.Bind<SoundsContainer>().FromMethod(_ => tree.Require(tree.Sounds)).AsSingle();
        c.Bind<TrackController>().FromMethod(_ => tree.Require(tree.Music).Controller).AsSingle();
        c.Bind<MapMusicReset, IDisposable>().To<MapMusicReset>().AsSingle().NonLazy();
        c.Bind<FirstScreenCollection, IDisposable>().To<FirstScreenCollection>().AsSingle().NonLazy();
        c.Install(new ShellInstaller());
        c.Install(new CoreProjectInstaller());
        c.Install(new ProgressionProjectInstaller());
        TutorialsInstaller.InstallProject(c);
        c.Bind<ILifetimeStorage>().FromMethod(_ => new SimpleStorageLifetimeStorage(SimpleStorage.Instance)).AsSingle();
        c.Bind<SoundManagerPause, IDisposable>()
            .FromMethod(ctx => new SoundManagerPause(ads, ctx.Container.Resolve<TileGameSoundManager>().Mixer)).AsSingle().NonLazy();
        if (!c.HasBinding<ITileGameChapterLevelManager>())
            c.Bind<ITileGameChapterLevelManager>()
                .FromMethod(ctx => new TileGameChapterLevelManager(ctx.Container.Resolve<IClientExperimentVariantSelector>())).AsSingle();
        c.Bind<HardLevelVisualsHelper>().To<HardLevelVisualsHelper>().AsSingle();
        BindUnlessBound<IInitCallHandlers, SdkInitCallHandlers>(c);
        c.Bind<TileGameChapterLevelManagerHelper>().To<TileGameChapterLevelManagerHelper>().AsSingle();
        BindUnlessBound<IStartupLanguage, RegisteredStartupLanguage>(c);
        StartupServicesInstaller.InstallProject(c);
        BindUnlessBound<IStartupPopups, RegisteredStartupPopups>(c);
#if DEBUG
        if (LiveOpsDemoStore.File is { } demoStore && !c.HasBinding<Harborlin.LiveOps.ILiveOpsProcessDelegate>()
            && LiveOpsDemoStore.Load(demoStore, () => c.Resolve<IRewardedVideoStateProvider>().State == RewardedVideoState.AdReady) is { } store)
            c.BindInstance<Harborlin.LiveOps.ILiveOpsProcessDelegate>(store);
#endif
        if (!c.HasBinding<ILiveOpsCreativesQueue>()) c.Install(new LiveOpsProjectInstaller());
        BindAppUpdates(c);

        c.Bind<ISceneLoader>().To<TileGameSceneLoader>().AsSingle();
        c.Bind<IContainerSceneLoader>().To<EngineContainerSceneLoader>().AsSingle();
        c.Install(new DailyProjectInstaller());
        JournalInstaller.InstallProject(c);
        c.Bind<ITransitionsView>().FromMethod(_ => tree.Require(tree.Transitions)).AsSingle();
        c.Bind<DailyGiftCameraContainer>().FromMethod(_ => tree.Require(tree.DailyGiftCameras)).AsSingle();

        c.Bind<TutorialHelper>().To<TutorialHelper>().AsSingle();
        c.Bind<GameTypeFlowHelperProvider>().To<GameTypeFlowHelperProvider>().AsSingle();
        c.Bind<GameTypeFlowHelper>().FromSubContainerResolve(GameTypeFlow.SagaSequential,
            sub => InstallGameTypeFlowHelper<SagaAdPlacements>(sub, GameTypeFlow.SagaSequential, _ => new SagaLevelNumberProvider())).AsCached();
        c.Bind<GameTypeFlowHelper>().FromSubContainerResolve(GameTypeFlow.SagaRandom,
            sub => InstallGameTypeFlowHelper<SagaRandomAdPlacements>(sub, GameTypeFlow.SagaRandom,
                sub => new SagaRandomLevelNumberProvider(sub.Resolve<ITileGameChapterLevelManager>()))).AsCached();
        c.Bind<GameTypeFlowHelper>().FromSubContainerResolve(GameTypeFlow.DcCurrentScrapbook,
            sub => InstallGameTypeFlowHelper<DcCurrentAdPlacements>(sub, GameTypeFlow.DcCurrentScrapbook, null)).AsCached();

        InstallAddressablePreloaders(c);
        c.Bind<DebugConsoleActivator, IInitializable, IDisposable>().To<DebugConsoleActivator>().AsSingle().NonLazy();
    }

    /// <summary>The rewarded-video availability of the process, on its own persistent object.</summary>
    private static RewardedVideoStateProvider RewardedVideoStates(Container c, TileGameAdManager ads)
    {
        var holder = new GameObject(nameof(RewardedVideoStateProvider));
        GameObject.DontDestroyOnLoad(holder);
        var provider = holder.AddComponent<RewardedVideoStateProvider>();
        provider.Construct(ads, c.Resolve<IAdsInitialization>());
        return provider;
    }

    /// <summary>The app-update flows: the reward giver, the update request across runs and the two map flows.</summary>
    public static void BindAppUpdates(Container c)
    {
        c.Bind<AppUpdateRewardsHelper>().To<AppUpdateRewardsHelper>().AsSingle();
        c.Bind<AppUpdatesFlow>().To<AppUpdatesFlow>().AsSingle();
        c.Bind<ShowUpdatePopupFlow>().To<ShowUpdatePopupFlow>().AsSingle();
        c.Bind<RewardsAfterUpdateFlow>().To<RewardsAfterUpdateFlow>().AsSingle();
    }

    /// <summary>The preloaders, in the order the scene loader runs them.</summary>
    public static void InstallAddressablePreloaders(Container c)
    {
        c.Bind<AddressablePreloaderHelper>().To<AddressablePreloaderHelper>().AsSingle();
        c.Bind<IAddressablePreloader>().To<RandomLevelsPopupPreloader>().AsSingle();
        c.Bind<IAddressablePreloader>().To<TutorialPreloader>().AsSingle();
        c.Bind<IAddressablePreloader>().To<PowerupTutorialPreloader>().AsSingle();
    }

    /// <summary>Binds the contract to the game's implementation, unless an installer before this one (a test's) bound it.</summary>
    private static void BindUnlessBound<TContract, TImplementation>(Container c)
        where TImplementation : TContract
    {
        if (!c.HasBinding<TContract>()) c.Bind<TContract>().To<TImplementation>().AsSingle();
    }

    private static void InstallGameTypeFlowHelper<TPlacements>(Container sub, string flow, Func<Container, ILevelNumberProvider>? levelNumbers)
        where TPlacements : IFlowAdPlacements, new()
    {
        sub.Bind<GameTypeFlowHelper>().FromMethod(ctx => new GameTypeFlowHelper(
            flow, new TPlacements(), levelNumbers?.Invoke(ctx.Container))).AsSingle();
    }
}
