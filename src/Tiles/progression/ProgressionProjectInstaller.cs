using Harborlin;
using Platform.DI;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>
/// The progression's project-wide services: the player's records and inventory, the map's pending rewards and the
/// chapter themes with their bundles. The project installer installs it once; each lives for the whole process. It
/// needs the chapter level manager; the theme bundles come from the SDK's asset-bundle manager.
/// </summary>
public sealed class ProgressionProjectInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<Records, IRecords, IRecordsProvider>().To<Records>().AsSingle();
        Container.Bind<Inventory>().To<Inventory>().AsSingle();
        Container.Bind<RewardsModel>().To<RewardsModel>().AsSingle();
        Container.Bind<IRewardsScreenOpener>().To<RewardsScreenOpener>().AsSingle();
        Container.Bind<Rewards, IInitializable, IDisposable>().To<Rewards>().AsSingle();
        Container.Bind<DailyChallengeRewards>().To<DailyChallengeRewards>().AsSingle();

        Container.Bind<ThemeAssetsContainer>().FromMethod(_ => BuiltInThemes.Container).AsSingle();
        Container.Bind<IThemeAssetsProvider>().FromMethod(ctx => new AssetBundlesThemeAssetsProvider(
            ctx.Container.Resolve<ThemeAssetsContainer>(), ctx.Container.Resolve<ITileGameChapterLevelManager>(), SDK.AssetBundles)).AsSingle();
        Container.Bind<ProgressionMapAssetBundles, IInitializable, IDisposable>().FromMethod(ctx => new ProgressionMapAssetBundles(
            ctx.Container.Resolve<ITileGameChapterLevelManager>(), ctx.Container.Resolve<IRecords>(), SDK.AssetBundles)).AsSingle();
        Container.Bind<GameBackgroundSpriteProviderMap>().To<GameBackgroundSpriteProviderMap>().AsSingle();
    }
}
