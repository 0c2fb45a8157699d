using Platform.DI;

namespace Tiles;

/// <summary>
/// The power-ups in a game scene's container: the rewarded-video state, analytics and shop, the three power-ups (undo,
/// magic match, shuffle, in that order) and their container, then the cooldowns and reminders (created at once, so
/// they hear the first use) and the reviver. The scene supplies the inventory, the game model and process, the gates,
/// the event hub, the haptics, the board generator, the rewarded-video ads and the power-up settings.
/// </summary>
public sealed class PowerUpsInstaller : Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        // The project's one provider serves the game; a scene without it (the board scene on its own) makes its own.
        if (!c.HasBinding<IAdsInitialization>()) c.Bind<IAdsInitialization>().To<AdManagerInitialization>().AsSingle();
        if (!c.HasBinding<IRewardedVideoStateProvider>())
            c.Bind<IRewardedVideoStateProvider>().To<RewardedVideoStateProvider>().FromNewComponentOnNewGameObject(nameof(RewardedVideoStateProvider)).AsSingle().NonLazy();
        c.Bind<IPowerUpsAnalytics>().To<PowerUpsAnalytics>().AsSingle();
        c.Bind<PowerUpShop>().To<PowerUpShop>().AsSingle();
        c.Bind<PowerUpServices>().To<PowerUpServices>().AsSingle();
        c.Bind<IPowerUp, PowerUpUndo>().To<PowerUpUndo>().AsSingle();
        c.Bind<IPowerUp, PowerUpMagicMatch>().To<PowerUpMagicMatch>().AsSingle();
        c.Bind<IPowerUp, PowerUpShuffle>().To<PowerUpShuffle>().AsSingle();
        c.Bind<PowerUpsContainer>().To<PowerUpsContainer>().AsSingle();
        c.Bind<GameCooldowns, IDisposable>().To<GameCooldowns>().AsSingle().NonLazy();
        c.Bind<PlayerInputMonitor, IDisposable>().To<PlayerInputMonitor>().AsSingle();
        c.Bind<IPowerUpReminder>().To<MagicMatchReminder>().AsSingle();
        c.Bind<IPowerUpReminder>().To<ShuffleReminder>().AsSingle();
        c.Bind<PowerUpReminders, ITickable, IDisposable>().To<PowerUpReminders>().AsSingle().NonLazy();
        c.Bind<Reviver, IDisposable>().To<Reviver>().AsSingle();
    }
}
