/*
 * Adds the game scene's own bindings on top of those PlayingSceneInstaller makes for both scenes.
 * The base calls InstallScene near the end of its installation, after the core bindings, and asks
 * for the icon provider only when the game type helper is resolved.
 */
using System.Numerics;
using Platform.DI;

namespace Tiles;

/// <summary>The game scene: the board presentation and the scene's initializer, which starts the game of the switch.</summary>
public sealed class GameSceneInstaller() : PlayingSceneInstaller(isGameScene: true)
{
    protected override void InstallScene(Container c)
    {
        c.Install(new BoardViewInstaller { BoardCenterPoint = new Vector3(0f, GameScenes.GameBoardCentreY, 0f) });
        // Forwards to the ad manager bound in the project container, so the scene shares that
        // instance and creates none of its own.
        c.Bind<IRewardedVideoAds>().FromMethod(ctx => ctx.Container.Resolve<TileGameAdManager>()).AsSingle();
        c.Bind<IPowerUpSettings>().To<TileGamePowerUpSettings>().AsSingle();
        c.Install(new PowerUpsInstaller());
        c.Bind<PowerUpViewHelper, IInitializable, IDisposable>().To<PowerUpViewHelper>().AsSingle();
        c.Bind<IRevivalPowerUps>().FromMethod(ctx => ctx.Container.Resolve<Reviver>()).AsSingle();
        c.Bind<GameProcessEventsHandler, IDisposable>().To<GameProcessEventsHandler>().AsSingle().NonLazy();
        DailyChallengeGameType.Install(c);
        c.Bind<IRewardsAnimationParamsProvider>().To<GameRewardsAnimationParamsProvider>().AsSingle();
        c.Bind<IInitializable, IDisposable>().To<RewardsAnimationParamsProviderHandler>().AsSingle();
        c.Bind<IInitializable, IDisposable>().To<RewardsNavigationProviderHandler>().AsSingle();
        c.Install(new GameSoundsInstaller());
        TutorialsInstaller.InstallGameScene(c);
        c.Bind<GameSceneInitializer, IInitializable, IDisposable>().To<GameSceneInitializer>().AsSingle();
    }

    /// <summary>
    /// Replaces the base's null, so the saga game type has tile icons here but not on the map.
    /// </summary>
    protected override ITileIconProvider? IconProvider(Container c) => new TileIconWithOffsetProvider(c.Resolve<IGameModel>(), c.Resolve<TileIconsContainer>());
}
