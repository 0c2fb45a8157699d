/*
 * Builds the data for a new game and starts it, either for the level after the current one or for
 * level 1 as a tutorial. Both public methods start a private task and return without waiting for
 * it. Each task fetches its level first and stops if there is none, then awaits the popups, and
 * only then starts the game or switches scene.
 */
using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>
/// The next level and the tutorial replay asked for inside a scene: in the game scene the next game starts at once,
/// in the map scene the tutorial replay switches to the game scene.
/// </summary>
public sealed class SagaPlayLevelHandler(
    MapLevelProvider levelProvider,
    Func<GameProcess> gameProcess,
    IGameModel gameModel,
    GameTypeFlowHelperProvider flows,
    IPopupManagerHelper popupManager,
    ILiveOpsCreativesQueue creatives,
    INavigation navigation,
    ISceneLoader sceneLoader) : INextLevelLauncher
{
    public const string TutorialSourceSettings = GameModel.TutorialSourceSettings;
    private const string GameScreenSource = MapGame.GameScreenSource;

    /// <summary>Plays the next level of the running game's flow in the game scene.</summary>
    public void PlayNextLevel(string? source, string? adPlacement) => PlayNext(source, adPlacement).Forget("playing the next level");

    /// <summary>Plays level 1 again with the first-time tutorial.</summary>
    public void ReplayTutorial(string source) => Replay(source).Forget("replaying the tutorial");

    private async Task PlayNext(string? source, string? adPlacement)
    {
        // A null flow falls back to plain counting for the number, so level 7 leads to 8, yet the
        // null itself is still passed on in the game data.
        var flow = gameModel.TypeFlowHelper;
        var provider = flow?.LevelNumberProvider ?? new SagaLevelNumberProvider();
        var number = provider.GetNextLevelNumber(gameModel.LevelNumber);
        var level = levelProvider.GetLevel(number);
        // GetLevel has already reported the error, and in the game scene has begun the return to
        // the map, so nothing may start here.
        if (level is null) return;
        var data = new GameModelData
        {
            GameTypeFlowHelper = flow,
            Level = level,
            LevelNumber = number,
            IconsOffset = gameModel.IconsOffset,
            GameSourceScreenName = source,
            ToGameAdPlacement = adPlacement,
        };
        // Read before the awaits, along with the data above, so the new game keeps the type and
        // flow that were current when it was requested.
        var gameType = gameModel.TypeHelper?.GameType ?? GameType.SagaMap;
        await popupManager.ShowPopups(GameScreenSource, incrementGameStartCount: true);
        await creatives.TryShowCreative(navigation);
        gameProcess().PlayGame(data, gameType);
    }

    private async Task Replay(string source)
    {
        var level = levelProvider.GetLevel(1);
        if (level is null) return;
        var data = new GameModelData
        {
            GameTypeFlowHelper = flows.Get(GameTypeFlow.SagaSequential),
            Level = level,
            LevelNumber = 1,
            IconsOffset = gameModel.IconsOffset,
            GameSourceScreenName = source,
            ToGameAdPlacement = string.Empty,
            TutorialSource = TutorialSourceSettings,
        };
        // Awaited before the scene is read, so the switch acts on the scene that is active once
        // the popups are done. In a scene other than these two, no game starts.
        await popupManager.ShowPopups(GameScreenSource, incrementGameStartCount: true);
        switch (sceneLoader.ActiveScene)
        {
            case TileGameScenes.GameScene:
                gameProcess().PlayGame(data, GameType.SagaMap);
                break;
            case TileGameScenes.MetaScene:
                // The game data travels in the activation context, because here the game is
                // started through the scene switch and not by a direct PlayGame call.
                sceneLoader.LoadScene(TileGameScenes.GameScene, true, new SceneActivationContext
                {
                    transitionDirection = SceneTransitionDirection.MetaToGame,
                    gameSceneActivationContextData = new GameSceneActivationContextData { gameType = GameType.SagaMap, gameModelData = data },
                }).Forget("switching to the tutorial");
                break;
        }
    }
}
