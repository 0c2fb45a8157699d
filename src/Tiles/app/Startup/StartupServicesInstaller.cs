using Harborlin.UI;

namespace Tiles;

/// <summary>
/// The bindings of the start-up pop-ups, the language selection and the app links: <see cref="InstallProject"/> in the
/// project container (needs <see cref="IInitCallHandlers"/>), <see cref="InstallScene"/> in each scene container (needs
/// the scene's <see cref="INavigation"/> and <see cref="AppEvents"/>).
/// </summary>
public static class StartupServicesInstaller
{
    public static void InstallProject(Platform.DI.Container c)
    {
        c.Bind<IPopupManagerHelper>().To<TileGamePopupManagerHelper>().AsSingle();
        c.Bind<TileGameStartupPopups>().To<TileGameStartupPopups>().AsSingle();
        c.Bind<LanguageSelector>().FromMethod(ctx => new LanguageSelector(ctx.Container.Resolve<IInitCallHandlers>())).AsSingle();
        c.Bind<TileGameStartupLanguage>().To<TileGameStartupLanguage>().AsSingle();
        c.Bind<LocalizationResourcesDisposer, Platform.DI.IInitializable, IDisposable>().To<LocalizationResourcesDisposer>().AsSingle().NonLazy();
    }

    public static void InstallScene(Platform.DI.Container c)
    {
        c.Bind<GestureLanguageSwitcher, Platform.DI.IInitializable, IDisposable>().To<GestureLanguageSwitcher>().AsSingle().NonLazy();
        c.Bind<TileGameDeeplinkManager, IDisposable>().To<TileGameDeeplinkManager>().AsSingle().NonLazy();
    }
}
