/*
 * Loads the meta scene for either destination, telling map from daily challenges only by the
 * transition direction.
 */
namespace Tiles;

public sealed class GameNavigationHelper(ISceneLoader sceneLoader) : INavigationHelper
{
    public const string MetaScene = TileGameScenes.MetaScene;

    public event Action? MapShown;

    public async Task ShowMap(string? screenSource, int levelNumber)
    {
        await sceneLoader.LoadScene(MetaScene, true, new SceneActivationContext { transitionDirection = SceneTransitionDirection.GameToMeta });
        // Raised once the load has completed, so a load that throws never reaches the subscribers.
        MapShown?.Invoke();
    }

    public Task ShowDailyChallengesScreen(int scrapbookId) =>
        sceneLoader.LoadScene(MetaScene, true, new SceneActivationContext { transitionDirection = SceneTransitionDirection.GameToDailyChallenge });
}
