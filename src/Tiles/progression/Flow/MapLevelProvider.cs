using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// Turns a level number into a playable level; a missing or broken level is reported to the map (from the game scene
/// by switching back to it) and gives none.
/// </summary>
public sealed class MapLevelProvider(
    ITileGameChapterLevelManager chapters,
    LevelConverter levelConverter,
    ISceneLoader sceneLoader,
    Func<MapLevelPopupsHandler> popups,
    Func<GameProcess> gameProcess,
    GameModel gameModel)
{
    public Level? GetLevel(int levelNumber)
    {
        var (level, error) = ReadLevel(levelNumber);
        if (error == MapLevelProviderError.None) return level;
        if (sceneLoader.ActiveScene == TileGameScenes.GameScene)
        {
            gameProcess().ResetGame();
            gameModel.Reset();
            sceneLoader.LoadScene(TileGameScenes.MetaScene, true, new SceneActivationContext
            {
                transitionDirection = SceneTransitionDirection.GameToMeta,
                error = error,
            }).Forget("going back to the map after a level error");
        }
        else
        {
            popups().HandleErrors(error, levelNumber);
        }

        return null;
    }

    /// <summary>The level, or why there is none (logged as a warning).</summary>
    public (Level? Level, MapLevelProviderError Error) ReadLevel(int levelNumber)
    {
        var level = levelConverter.ConvertFromLevelConfig(chapters.GetLevelConfig(levelNumber));
        if (level is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Tried to play level number {0}, but it's null.", levelNumber));
            return (null, MapLevelProviderError.LevelDoesntExist);
        }

        if (!level.IsValid)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Tried to play level number {0}, but it's invalid.", levelNumber));
            return (null, MapLevelProviderError.InvalidLevel);
        }

        return (level, MapLevelProviderError.None);
    }
}
