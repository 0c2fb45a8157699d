/*
 * Builds a project container from the progression installer and a test chapter manager, then
 * checks that its wiring reports no problems and that shared state exists once. An in-memory
 * preference store is in place before anything is resolved.
 */
using Platform.DI;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Progression;

[Collection("Global")]
public sealed class ProgressionInstallerTests : IDisposable
{
    public ProgressionInstallerTests() => PlayerPrefs.Use(new MemoryPreferenceStore());

    public void Dispose() => PlayerPrefs.Use(null);

    [Fact]
    public void TheRecordsAreOneObjectUnderAllTheirContractsAndTheWiringResolves()
    {
        using var container = Container.CreateProject(c =>
        {
            c.BindInstance<ITileGameChapterLevelManager>(new RewardChapterManager());
            c.Install(new ProgressionProjectInstaller());
        });

        Assert.Empty(container.CheckWiring());
        var records = container.Resolve<Records>();
        Assert.Same(records, container.Resolve<IRecords>());
        Assert.Same(records, container.Resolve<IRecordsProvider>());
        Assert.Same(container.Resolve<Inventory>(), container.Resolve<Inventory>());
        // A second model would leave Rewards working on a queue that other users of the model
        // never see.
        Assert.Same(container.Resolve<RewardsModel>(), container.Resolve<Rewards>().Model);
    }
}
