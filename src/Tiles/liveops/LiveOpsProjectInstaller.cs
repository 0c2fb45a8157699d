using Harborlin.LiveOps;
using Harborlin.UI;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The live-operations client and the game's bridge for the whole process: the client, the analytics, the game
/// counters, and the bridge and creative queue created with the container. The client gets no host services for
/// offers unless the container has them.
/// </summary>
public sealed class LiveOpsProjectInstaller : Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        // The host's store and rewarded-video services for offer pop-ups: the game binds none, so offers that need them
        // do not show; a binding made before this installer (a test's store) is handed to the client.
        c.Bind<LiveOps>().FromMethod(ctx => new LiveOps
        {
            LiveOpsProcessDelegate = ctx.Container.HasBinding<ILiveOpsProcessDelegate>() ? ctx.Container.Resolve<ILiveOpsProcessDelegate>() : null,
        }).AsSingle();
        c.Bind<LiveOpsAnalytics>().To<LiveOpsAnalytics>().AsSingle();
        c.Bind<GameStatsProvider>().To<GameStatsProvider>().AsSingle();
        c.Bind<LiveOpsManager>().FromMethod(ctx => new LiveOpsManager(
            ctx.Container.Resolve<LiveOps>(), ctx.Container.Resolve<ITileGameChapterLevelManager>(), ctx.Container.Resolve<IGameModel>(),
            ctx.Container.Resolve<Records>(), ctx.Container.Resolve<GameStatsProvider>(), ctx.Container.Resolve<IClientExperimentVariantSelector>(),
            ctx.Container.Resolve<IInitCallHandlers>(), ctx.Container.Resolve<LanguageSelector>())).AsSingle().NonLazy();
        c.Bind<LiveOpsCreativesQueue, ILiveOpsCreativesQueue>().FromMethod(ctx => new LiveOpsCreativesQueue(
            ctx.Container.Resolve<Harborlin.LiveOps.LiveOps>(), () => ctx.Container.Resolve<TileGameFrontNavigation>())).AsSingle().NonLazy();
        BindPushBridges(c);
    }

    /// <summary>The push tags sent after every init call and the push service's analytics delegate.</summary>
    public static void BindPushBridges(Container c)
    {
        if (!c.HasBinding<OneSignalService>())
            c.Bind<OneSignalService, IInitializable, IDisposable>().FromMethod(ctx => new OneSignalService(ctx.Container.Resolve<IInitCallHandlers>())).AsSingle();
        if (!c.HasBinding<TilesOneSignalAnalyticsDelegate>())
            c.Bind<TilesOneSignalAnalyticsDelegate, IInitializable, IDisposable>().To<TilesOneSignalAnalyticsDelegate>().AsSingle();
    }
}
