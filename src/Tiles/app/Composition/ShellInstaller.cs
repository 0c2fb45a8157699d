using Platform.DI;

namespace Tiles;

/// <summary>
/// The shell's project-wide services: the scene-switch holders and app events, the stopwatches (with the focus
/// events they pause on), the addressables manager, haptic feedback, and the two process-wide facades (the game
/// configuration and the experiment selector) as the core reads them.
/// </summary>
public sealed class ShellInstaller : Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        c.Bind<AppEvents>().To<AppEvents>().AsSingle();
        c.Bind<SceneActivationContextContainer>().To<SceneActivationContextContainer>().AsSingle();
        c.Bind<SceneLoaderState>().To<SceneLoaderState>().AsSingle();
        c.Bind<SceneCameraProvider>().To<SceneCameraProvider>().AsSingle();
        c.Bind<IAppFocusEvents, IDisposable>().To<SdkAppFocusEvents>().AsSingle();
        c.Bind<IStopwatchesContainer, IInitializable, IDisposable>().To<StopwatchesContainer>().AsSingle();
        c.Bind<IAddressablesManager>().To<AddressablesManager>().AsSingle();
        c.Bind<ITileGameHapticFeedback, IInitializable>().To<TileGameHapticFeedback>().AsSingle();
        c.Bind<ITileGameConfig>().FromMethod(_ => TileGameConfig.Instance).AsSingle();
        c.Bind<IClientExperimentVariantSelector>().FromMethod(_ => ClientExperimentVariantSelector.Instance).AsSingle();
    }
}
