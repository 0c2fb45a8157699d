/*
 * Starts the game described by the switch's context as soon as the scene initializes, or sends the
 * player back to the map when that context holds no game data.
 */
using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>The game scene's first screen: the game the switch was sent to play.</summary>
public sealed class GameSceneInitializer(GameProcess gameProcess, SceneActivationContextContainer contexts, INavigation navigation, ISceneLoader sceneLoader)
    : BaseSceneInitializer(navigation, sceneLoader)
{
    public override void Initialize()
    {
        base.Initialize();
        // With no stored context an empty one is passed on; it holds no game data, so it also ends
        // in the return to the map.
        ShowNextScreen(contexts.sceneActivationContext ?? new SceneActivationContext());
    }

    public override void ShowNextScreen(SceneActivationContext activationContext)
    {
        if (activationContext.gameSceneActivationContextData is not { gameModelData: { } data } scene)
        {
            Log.Error("The game scene was loaded without a game to play; going back to the map.");
            SceneLoader.LoadScene(TileGameScenes.MetaScene, true, new SceneActivationContext { transitionDirection = SceneTransitionDirection.GameToMeta })
                .Forget("going back to the map");
            return;
        }

        // A missing game type falls back to SagaMap.
        gameProcess.PlayGame(data, scene.gameType ?? GameType.SagaMap);
    }
}
