using Platform.DI;

namespace Tiles;

/// <summary>
/// The progression's project-wide services: the player's records and inventory and the map's pending rewards. The
/// project installer installs it once; each lives for the whole process. It needs the chapter level manager.
/// </summary>
public sealed class ProgressionProjectInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<Records, IRecords, IRecordsProvider>().To<Records>().AsSingle();
        Container.Bind<Inventory>().To<Inventory>().AsSingle();
        Container.Bind<RewardsModel>().To<RewardsModel>().AsSingle();
        Container.Bind<IRewardsScreenOpener>().To<NoRewardsScreenOpener>().AsSingle();
        Container.Bind<Rewards, IInitializable, IDisposable>().To<Rewards>().AsSingle();
    }
}
