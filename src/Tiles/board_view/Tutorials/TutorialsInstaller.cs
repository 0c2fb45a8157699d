using Platform.Assets;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The tutorials' bindings: the templates loaded by address in the project (the app-wide tutorial flag is the map game's); in the
/// game scene the board preparation and the first-time tutorial as the first overlay flow (created at once, so it
/// hears the first game's start).
/// </summary>
public static class TutorialsInstaller
{
    /// <summary>The tutorials' screens, for the game's screen factory.</summary>
    public static IReadOnlyList<Template> ScreenTemplates => [MainTutorialScreen.Template];

    public static void InstallProject(Container c)
    {
        RegisterAddresses(Addressables.Registry);
    }

    /// <summary>The templates the tutorials load by address.</summary>
    public static void RegisterAddresses(AddressRegistry registry)
    {
        registry.RegisterTemplate(TutorialPointer.Template);
        registry.RegisterTemplate(MainTutorialScreen.Template);
    }

    public static void InstallGameScene(Container c)
    {
        c.Bind<TutorialBoardConfigurator>().To<TutorialBoardConfigurator>().AsSingle();
        c.Bind<Tutorial2, IDisposable>().To<Tutorial2>().AsSingle().NonLazy();
        c.Bind<OrderedGameOverlayFlow>().FromMethod(ctx => new OrderedGameOverlayFlow(0, ctx.Container.Resolve<Tutorial2>())).AsSingle();
    }
}
