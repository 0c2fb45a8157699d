using Platform.Assets;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The tutorials' bindings: the templates loaded by address in the project (the app-wide tutorial flag is the map game's); in the
/// game scene the board preparation and the three overlay flows in their order: the first-time tutorial (created at
/// once, so it hears the first game's start), the level-type tutorials and the power-up tutorials with the unlockers.
/// </summary>
public static class TutorialsInstaller
{
    /// <summary>The tutorials' screens, for the game's screen factory.</summary>
    public static IReadOnlyList<Template> ScreenTemplates => [MainTutorialScreen.Template, PowerUpUnlockScreen.Template];

    public static void InstallProject(Container c)
    {
        c.Bind<IPowerUpTutorialCheck>().To<PowerUpTutorialCheck>().AsSingle();
        RegisterAddresses(Addressables.Registry);
    }

    /// <summary>The templates the tutorials load by address.</summary>
    public static void RegisterAddresses(AddressRegistry registry)
    {
        registry.RegisterTemplate(TutorialPointer.Template);
        registry.RegisterTemplate(MainTutorialScreen.Template);
        registry.RegisterTemplate(PowerUpUnlockScreen.Template);
    }

    public static void InstallGameScene(Container c)
    {
        c.Bind<TutorialBoardConfigurator>().To<TutorialBoardConfigurator>().AsSingle();
        c.Bind<Tutorial2, IDisposable>().To<Tutorial2>().AsSingle().NonLazy();
        c.Bind<OrderedGameOverlayFlow>().FromMethod(ctx => new OrderedGameOverlayFlow(0, ctx.Container.Resolve<Tutorial2>())).AsSingle();

        c.Bind<ILevelTypeTutorial>().To<LevelTypeGoalsTutorial>().AsSingle();
        c.Bind<ILevelTypeTutorial>().To<LevelTypeMatch4Tutorial>().AsSingle();
        c.Bind<ILevelTypeTutorial>().To<LevelTypeTeleportingTutorial>().AsSingle();
        c.Bind<LevelTypeTutorials>().To<LevelTypeTutorials>().AsSingle();
        c.Bind<OrderedGameOverlayFlow>().FromMethod(ctx => new OrderedGameOverlayFlow(1, ctx.Container.Resolve<LevelTypeTutorials>())).AsSingle();

        // The unlockers hear every game start of the scene.
        c.Bind<UnlockerUndo, IDisposable>().To<UnlockerUndo>().AsSingle().NonLazy();
        c.Bind<UnlockerShuffle, IDisposable>().To<UnlockerShuffle>().AsSingle().NonLazy();
        c.Bind<UnlockerMagicMatch, IDisposable>().To<UnlockerMagicMatch>().AsSingle().NonLazy();
        c.Bind<PowerUpTutorialHelper, IDisposable>().To<PowerUpTutorialHelper>().AsSingle().NonLazy();
        c.Bind<IPowerUpTutorial, PowerUpTutorialUndo, IDisposable>().To<PowerUpTutorialUndo>().AsSingle();
        c.Bind<IPowerUpTutorial, PowerUpTutorialShuffle, IDisposable>().To<PowerUpTutorialShuffle>().AsSingle();
        c.Bind<IPowerUpTutorial, PowerUpTutorialMagicMatch, IDisposable>().To<PowerUpTutorialMagicMatch>().AsSingle();
        c.Bind<PowerUpTutorials>().To<PowerUpTutorials>().AsSingle();
        c.Bind<OrderedGameOverlayFlow>().FromMethod(ctx => new OrderedGameOverlayFlow(2, ctx.Container.Resolve<PowerUpTutorials>())).AsSingle();
    }
}
