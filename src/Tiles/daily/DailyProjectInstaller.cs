using Harborlin;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The daily challenge's project-wide services: one season manager (initialised at start: the built-in seasons, then
/// the events file the init call names), one progress record a season, the prefetch of every season's bundles and
/// the season-art provider. The project installer installs it once.
/// </summary>
public sealed class DailyProjectInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<ScrapbookEventManager, IScrapbookEventsUpdates, IInitializable>().FromMethod(_ => new ScrapbookEventManager()).AsSingle();
        Container.Bind<ScrapbookProgressRepository>().To<ScrapbookProgressRepository>().AsSingle();
        Container.Bind<DailyChallengeModel, IDailyChallengeModel>().To<DailyChallengeModel>().AsSingle();
        // The reminders' local notifications start with the project container (a launching tap is known before any scene reads it).
        if (!Container.HasBinding<NotificationService>())
            Container.Bind<NotificationService, IInitializable>()
                .FromMethod(ctx => new NotificationService(ctx.Container.Resolve<IInitCallHandlers>())).AsSingle();
        Container.Bind<DailyChallengeAssetBundles, IAssetBundlesUpdates, IDisposable>()
            .FromMethod(ctx => new DailyChallengeAssetBundles(ctx.Container.Resolve<ScrapbookEventManager>(), () => SDK.AssetBundles)).AsSingle().NonLazy();
        InstallDailyGift(Container);
        Container.Bind<IDailyChallengeAssetProvider>().FromMethod(_ => new DailyChallengeAssetProviderAssetBundles(() => SDK.AssetBundles)).AsSingle();
        Container.Bind<DailyChallengeButtonsProvider>().To<DailyChallengeButtonsProvider>().AsSingle();
    }

    /// <summary>The daily gift from an opened push: the flow (started with the container) and its seams.</summary>
    public static void InstallDailyGift(Container c)
    {
        if (c.HasBinding<IDailyGiftFlowState>()) return;
        if (!c.HasBinding<IDailyGiftPushSource>()) c.Bind<IDailyGiftPushSource, IDisposable>().To<SdkDailyGiftPushSource>().AsSingle();
        if (!c.HasBinding<IBlockAllNavigations>()) c.Bind<IBlockAllNavigations>().To<NavigationButtonsBlocker>().AsSingle();
        if (!c.HasBinding<IDailyGiftScreenOpener>()) c.Bind<IDailyGiftScreenOpener>().To<DailyGiftScreenOpener>().AsSingle();
        c.Bind<DailyGiftFlow, IDailyGiftFlowState, IInitializable, IDisposable>()
            .FromMethod(ctx => new DailyGiftFlow(ctx.Container.Resolve<SceneLoaderState>(), ctx.Container.Resolve<Inventory>(), ctx.Container.Resolve<AppEvents>(),
                ctx.Container.Resolve<IAppFocusEvents>(), ctx.Container.Resolve<IDailyGiftPushSource>(), ctx.Container.Resolve<IBlockAllNavigations>(),
                ctx.Container.Resolve<IDailyGiftScreenOpener>()))
            .AsSingle();
    }
}
