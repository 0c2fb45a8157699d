using Harborlin;
using Harborlin.UI;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The polaroid journal's bindings: in the project the records, the category-set manager and the unseen states
/// (both created at once), the category looks with the built-in fallback; in the map scene the link between the
/// unseen states and the scene's navigation.
/// </summary>
public static class JournalInstaller
{
    /// <summary>The bundle of the look shown while a category's own bundle is missing.</summary>
    public const string FallbackBundleId = "category_fallback";

    public static void InstallProject(Container c)
    {
        if (c.HasBinding<TileGameCategorySetManager>()) return;
        c.Bind<PolaroidRecordsProvider>().To<PolaroidRecordsProvider>().AsSingle();
        c.Bind<TileGameCategorySetManager, IInitializable, IDisposable>()
            .FromMethod(ctx => new TileGameCategorySetManager(ctx.Container.Resolve<PolaroidRecordsProvider>(), ctx.Container.Resolve<ITileGameChapterLevelManager>(),
                ctx.Container.Resolve<Records>()))
            .AsSingle().NonLazy();
        c.Bind<UnseenStateHandler, IDisposable>().FromMethod(ctx => new UnseenStateHandler(ctx.Container.Resolve<TileGameCategorySetManager>())).AsSingle().NonLazy();
        if (!c.HasBinding<ICategoryAssetProvider>())
            c.Bind<ICategoryAssetProvider, CategoryAssetProvider, IInitializable, IDisposable>()
                .FromMethod(_ => new CategoryAssetProvider(() => CategoryAssetProvider.BuiltInFallback(SDK.AssetBundles, FallbackBundleId))).AsSingle();
    }

    public static void InstallMapScene(Container c) =>
        c.Bind<UnseenStateNavigationHandler, IInitializable, IDisposable>()
            .FromMethod(ctx => new UnseenStateNavigationHandler(ctx.Container.Resolve<INavigation>(), ctx.Container.Resolve<UnseenStateHandler>())).AsSingle();
}
