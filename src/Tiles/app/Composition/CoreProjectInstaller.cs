using Platform.DI;

namespace Tiles;

/// <summary>
/// The tile game core's bindings in the project container: what lives for the whole process and survives scene
/// changes (the game model, the gates, the game pause, the teleport mechanics, the difficulty adjustment with its
/// strategies and the level usage journals). The shell binds the services the core asks of other subsystems
/// (navigation, stopwatches, records, ads, pop-ups, configuration, focus, game types, the chapter level manager and
/// the lifetime storage of the journals).
/// </summary>
public sealed class CoreProjectInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<GameModel, IGameModel, IGameTutorialState>().To<GameModel>().AsSingle();
        Container.Bind<Blocks>().To<Blocks>().AsSingle();
        Container.Bind<GamePause>().To<GamePause>().AsSingle();
        Container.Bind<TeleportingTilesMechanics>().To<TeleportingTilesMechanics>().AsSingle();
        Container.Bind<Cheats>().To<Cheats>().AsSingle();

        // The journals of the flows the adjustment serves: the map in order (kept across sessions) and random levels.
        Container.Bind<ILevelUsageJournal, LevelUsageJournal>().To<LevelUsageJournal>().AsSingle();
        Container.Bind<ILevelUsageJournal, LevelUsageJournalRandom>().To<LevelUsageJournalRandom>().AsSingle();
        Container.Bind<LevelUsageJournalProvider>().To<LevelUsageJournalProvider>().AsSingle();
        Container.Bind<ILevelUsageLogger>().To<LevelUsageLogger>().AsSingle();

        // The difficulty adjustment with its one standard strategy, choosing attempts or usage per chapter.
        Container.Bind<IDdaGameContext>().To<GameModelDdaContext>().AsSingle();
        Container.Bind<LevelLayoutTileCountAdjuster>().To<LevelLayoutTileCountAdjuster>().AsSingle();
        Container.Bind<DdaHelper>().To<DdaHelper>().AsSingle();
        Container.Bind<AttemptsDdaStrategy>().To<AttemptsDdaStrategy>().AsSingle();
        Container.Bind<UsageDdaStrategy>().To<UsageDdaStrategy>().AsSingle();
        Container.Bind<IDdaStrategy>().To<DdaStrategiesProxy>().AsSingle();
        Container.Bind<IDifficultyAdjustment, DifficultyAdjustment>().To<DifficultyAdjustment>().AsSingle();
    }
}
