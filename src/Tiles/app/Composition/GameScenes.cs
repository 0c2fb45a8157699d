using System.Numerics;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The game's two playing scenes and the empty scene a covered switch passes through: each builds its tree (camera,
/// canvases, the scene's screen stack, in the game scene the board) and its container (a child of the project's).
/// </summary>
public static class GameScenes
{
    /// <summary>The sorting order of a scene's screen canvas (the game scene's board HUD lies below it).</summary>
    public const int ScreensSortingOrder = 20;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(TileGameScenes.EmptyScene);
        scenes.Register(new SceneDefinition(TileGameScenes.MetaScene, BuildMeta, [new MetaSceneInstaller()]));
        scenes.Register(new SceneDefinition(TileGameScenes.GameScene, BuildGame, [new GameSceneInstaller()]));
    }

    private static void BuildMeta(LoadedScene scene)
    {
        var cameraObject = new GameObject("MainCamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -3000f);
        cameraObject.AddComponent<Camera>().BackgroundColor = UiPalette.Surface;
        BuildScreens();
    }

    /// <summary>The hand bar's height in the game scene: above the game screen's power-up row and banner strip.</summary>
    public const float GameHandY = HandBarPlacement.PhoneBarY;

    /// <summary>The board's centre in the game scene, between the top row and the hand bar.</summary>
    public const float GameBoardCentreY = 155f;

    /// <summary>The world box the game scene's camera keeps in view: a little taller than the screen, so the board, hand, power-ups and banner all fit.</summary>
    public static readonly Vector2 GameContentSize = new(1080f, 1980f);

    private static void BuildGame(LoadedScene scene)
    {
        var (_, mainGame) = BoardScene.BuildWorld(GameHandY);
        foreach (var camera in scene.GetRootGameObjects())
        {
            if (camera.GetComponent<CameraController>() is not { } controller) continue;
            controller.ContentSize = GameContentSize;
            // Taller windows than the content's: the hand bar stays over the power-up row at the screen's foot.
            if (mainGame.HandView is { } hand)
            {
                var placement = hand.GameObject.AddComponent<HandBarPlacement>();
                placement.HighestY = GameHandY;
                placement.CameraController = controller;
            }
        }

        BuildScreens();
    }

    private static void BuildScreens()
    {
        var canvas = Ui.Canvas("Screens", ScreensSortingOrder);
        var node = Ui.Node("Navigation", canvas.Transform);
        node.Stretch();
        var navigation = node.GameObject.AddComponent<TileGameNavigation>();
        navigation.DisableHiddenScreens = true;
        navigation.UseSortingOverrides = true;
        navigation.StartingSortingOrder = ScreensSortingOrder;
        navigation.HandleAndroidBackButton = true;
    }

    /// <summary>The first component of type T in the scene's tree.</summary>
    public static T Find<T>(LoadedScene? scene) where T : Component
    {
        if (scene is not null)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.GetComponentInChildren<T>(true) is { } found) return found;
            }
        }

        throw new InvalidOperationException($"The scene '{scene?.Name}' has no {typeof(T).Name}.");
    }
}

/// <summary>The map scene: the map game, the map with its presenter, unlock runs and way home, and the scene's initializer.</summary>
public sealed class MetaSceneInstaller() : PlayingSceneInstaller(isGameScene: false)
{
    protected override void InstallScene(Container c)
    {
        c.Install(new MapSceneInstaller());
        c.Bind<MapGame, IInitializable, IDisposable>().To<MapGame>().AsSingle();
        c.Bind<MetaSceneInitializer, IInitializable, IDisposable>().To<MetaSceneInitializer>().AsSingle();
        c.Bind<UpdateFlowNavigationProviderHandler, IInitializable, IDisposable>().To<UpdateFlowNavigationProviderHandler>().AsSingle();
        InstallDailyChallenge(c);
        JournalInstaller.InstallMapScene(c);
    }

    /// <summary>
    /// The daily challenge on the map: the unlock, the reminders, the reminder taps, the segment launch, the rewards'
    /// screen stack and where their chest starts, and the season's templates for the scene's screen stack.
    /// </summary>
    private static void InstallDailyChallenge(Container c)
    {
        c.Bind<DailyChallengePopups, IDailyChallengeUnlockedMessage>().To<DailyChallengePopups>().AsSingle();
        ScrapbookSceneInstaller.Install(c);
        c.Bind<DailyChallengeUnlocker, IInitializable>().To<DailyChallengeUnlocker>().AsSingle();
        c.Bind<DailyChallengeReminders, IInitializable, IDisposable>().To<DailyChallengeReminders>().AsSingle();
        c.Bind<DailyChallengeNotificationTaps, IInitializable, IDisposable>().To<DailyChallengeNotificationTaps>().AsSingle();
        c.Bind<DailyChallenge>().To<DailyChallenge>().AsSingle();
        c.Bind<DailyChallengeRewardsNavigationProviderHandler, IInitializable, IDisposable>().To<DailyChallengeRewardsNavigationProviderHandler>().AsSingle();
        c.Bind<IDailyChallengeRewardsAnimationParamsProvider>().To<DailyChallengeRewardsAnimationParamsProvider>().AsSingle();
        c.Bind<DailyChallengeRewardsAnimationParamsProviderHandler, IInitializable, IDisposable>().To<DailyChallengeRewardsAnimationParamsProviderHandler>().AsSingle();
        // The map scene's screen stack takes the current season's own templates first, then the game's.
        c.Bind<Harborlin.UI.IUIScreenPrefabProvider>().FromMethod(ctx => new UiScreenPrefabProviderFromProviders(
        [
            new UiScreenPrefabProviderFromDailyChallengeAssetBundles(ctx.Container.Resolve<DailyChallengeModel>(), ctx.Container.Resolve<IDailyChallengeAssetProvider>()),
            ctx.Container.Parent!.Resolve<Harborlin.UI.IUIScreenPrefabProvider>(),
        ])).AsSingle().WhenInjectedInto<TileGameNavigation>();
    }
}

/// <summary>The game scene: the board presentation and the scene's initializer, which starts the game of the switch.</summary>
public sealed class GameSceneInstaller() : PlayingSceneInstaller(isGameScene: true)
{
    protected override void InstallScene(Container c)
    {
        c.Install(new BoardViewInstaller { BoardCenterPoint = new Vector3(0f, GameScenes.GameBoardCentreY, 0f) });
        c.Bind<IRewardedVideoAds>().FromMethod(ctx => ctx.Container.Resolve<TileGameAdManager>()).AsSingle();
        c.Bind<IPowerUpSettings>().To<TileGamePowerUpSettings>().AsSingle();
        c.Install(new PowerUpsInstaller());
        c.Bind<PowerUpViewHelper, IInitializable, IDisposable>().To<PowerUpViewHelper>().AsSingle();
        c.Bind<IRevivalPowerUps>().FromMethod(ctx => ctx.Container.Resolve<Reviver>()).AsSingle();
        c.Bind<GameProcessEventsHandler, IDisposable>().To<GameProcessEventsHandler>().AsSingle().NonLazy();
        DailyChallengeGameType.Install(c);
        c.Bind<IRewardsAnimationParamsProvider>().To<GameRewardsAnimationParamsProvider>().AsSingle();
        c.Bind<IInitializable, IDisposable>().To<RewardsAnimationParamsProviderHandler>().AsSingle();
        c.Bind<IInitializable, IDisposable>().To<RewardsNavigationProviderHandler>().AsSingle();
        c.Install(new GameSoundsInstaller());
        TutorialsInstaller.InstallGameScene(c);
        c.Bind<GameSceneInitializer, IInitializable, IDisposable>().To<GameSceneInitializer>().AsSingle();
    }

    protected override ITileIconProvider? IconProvider(Container c) => new TileIconWithOffsetProvider(c.Resolve<IGameModel>(), c.Resolve<TileIconsContainer>());
}
