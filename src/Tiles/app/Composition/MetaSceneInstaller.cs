using Platform.DI;

namespace Tiles;

/// <summary>The map scene: the map game, the map with its presenter, unlock runs and way home, and the scene's initializer.</summary>
public sealed class MetaSceneInstaller() : PlayingSceneInstaller(isGameScene: false)
{
    protected override void InstallScene(Container c)
    {
        c.Install(new MapSceneInstaller());
        c.Bind<MapGame, IInitializable, IDisposable>().To<MapGame>().AsSingle();
        c.Bind<MetaSceneInitializer, IInitializable, IDisposable>().To<MetaSceneInitializer>().AsSingle();
        c.Bind<UpdateFlowNavigationProviderHandler, IInitializable, IDisposable>().To<UpdateFlowNavigationProviderHandler>().AsSingle();
        InstallDailyChallenge(c);
        JournalInstaller.InstallMapScene(c);
    }

    /// <summary>
    /// The daily challenge on the map: the unlock, the reminders, the reminder taps, the segment launch, the rewards'
    /// screen stack and where their chest starts, and the season's templates for the scene's screen stack.
    /// </summary>
    private static void InstallDailyChallenge(Container c)
    {
        c.Bind<DailyChallengePopups, IDailyChallengeUnlockedMessage>().To<DailyChallengePopups>().AsSingle();
        ScrapbookSceneInstaller.Install(c);
        c.Bind<DailyChallengeUnlocker, IInitializable>().To<DailyChallengeUnlocker>().AsSingle();
        c.Bind<DailyChallengeReminders, IInitializable, IDisposable>().To<DailyChallengeReminders>().AsSingle();
        c.Bind<DailyChallengeNotificationTaps, IInitializable, IDisposable>().To<DailyChallengeNotificationTaps>().AsSingle();
        c.Bind<DailyChallenge>().To<DailyChallenge>().AsSingle();
        c.Bind<DailyChallengeRewardsNavigationProviderHandler, IInitializable, IDisposable>().To<DailyChallengeRewardsNavigationProviderHandler>().AsSingle();
        c.Bind<IDailyChallengeRewardsAnimationParamsProvider>().To<DailyChallengeRewardsAnimationParamsProvider>().AsSingle();
        c.Bind<DailyChallengeRewardsAnimationParamsProviderHandler, IInitializable, IDisposable>().To<DailyChallengeRewardsAnimationParamsProviderHandler>().AsSingle();
        // The map scene's screen stack takes the current season's own templates first, then the game's.
        c.Bind<Harborlin.UI.IUIScreenPrefabProvider>().FromMethod(ctx => new UiScreenPrefabProviderFromProviders(
        [
            new UiScreenPrefabProviderFromDailyChallengeAssetBundles(ctx.Container.Resolve<DailyChallengeModel>(), ctx.Container.Resolve<IDailyChallengeAssetProvider>()),
            ctx.Container.Parent!.Resolve<Harborlin.UI.IUIScreenPrefabProvider>(),
        ])).AsSingle().WhenInjectedInto<TileGameNavigation>();
    }
}
