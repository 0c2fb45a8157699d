using Platform.DI;

namespace Tiles;

/// <summary>
/// The progression's project-wide services: the player's records and inventory. The project installer installs it
/// once; each lives for the whole process.
/// </summary>
public sealed class ProgressionProjectInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<Records, IRecords, IRecordsProvider>().To<Records>().AsSingle();
        Container.Bind<Inventory>().To<Inventory>().AsSingle();
    }
}
