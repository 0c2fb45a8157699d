/*
 * Binds the rules side of the board scene into one container, so that views and power-ups resolved
 * from it share one model, one set of blocks and one event hub. The ad services come in as
 * delegates that run when their binding is resolved, while the power-up settings are a ready
 * instance. The session is the hub that builds games on these shared objects.
 */
using Platform.DI;

namespace Tiles;

/// <summary>The core side of the board scene: the model, gates, events, clock, ads, haptics and the session that deals levels.</summary>
internal sealed class BoardPlayInstaller(Func<IInterstitialAds> ads, Func<IRewardedVideoAds> rewardedAds, IPowerUpSettings powerUpSettings) : Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        c.Bind<IStopwatchesContainer>().To<GameTimeStopwatches>().AsSingle();
        c.Bind<GameModel, IGameModel, IGameTutorialState>().To<GameModel>().AsSingle();
        c.Bind<Blocks>().To<Blocks>().AsSingle();
        c.Bind<GameEvents>().To<GameEvents>().AsSingle();
        c.Bind<IInterstitialAds>().FromMethod(_ => ads()).AsSingle();
        c.Bind<ITileGameHapticFeedback, RecordingTileGameHapticFeedback>().To<RecordingTileGameHapticFeedback>().AsSingle();
        c.Bind<BoardPlaySession, IGameProcess, IDisposable>().To<BoardPlaySession>().AsSingle();
        // Taken from the session, so the generator resolved here is the same one that deals its
        // boards and shuffles them.
        c.Bind<IBoardGenerator>().FromMethod(r => r.Container.Resolve<BoardPlaySession>().Generator).AsSingle();
        c.Bind<IRewardedVideoAds>().FromMethod(_ => rewardedAds()).AsSingle();
        c.Bind<IPowerUpSettings>().FromInstance(powerUpSettings);
        c.Bind<Inventory>().To<Inventory>().AsSingle();
        c.Bind<AppEvents>().To<AppEvents>().AsSingle();
        c.Bind<SoundsContainer>().FromMethod(r => GameScenes.Find<SoundsContainer>(r.Container.Scene)).AsSingle();
        c.Bind<TrackController>().FromMethod(r => GameScenes.Find<TrackController>(r.Container.Scene)).AsSingle();
    }
}
