/*
 * Logs that a creative's pop-up was shown or clicked, as LiveOpsCreativeScreen reports it,
 * together with the creative's config reference. Both methods ask GameTypeAndSubGame for the
 * context at the moment of logging. No state is kept here, so the result follows the active scene
 * and the current game model.
 */
using Platform;

namespace Tiles;

/// <summary>The "survey" screen events of the creatives' pop-ups.</summary>
public sealed class LiveOpsAnalytics(IContainerSceneLoader sceneLoader, IGameModel gameModel)
{
    public const string SurveyScreenName = "survey";
    public const string ConfigRefKey = "config_ref";

    public void LogShowSurveyPopup(string? configRef)
    {
        var (gameType, subGame) = GameTypeAndSubGame();
        TileGameAnalytics.LogScreenShown(SurveyScreenName, null, null, gameType, subGame, new Dictionary<string, string?> { [ConfigRefKey] = configRef });
    }

    public void LogSurveyClick(string action, string? configRef)
    {
        var (gameType, subGame) = GameTypeAndSubGame();
        TileGameAnalytics.LogScreenInteraction(SurveyScreenName, "screen_element", action, gameType, subGame, new Dictionary<string, string?> { [ConfigRefKey] = configRef });
    }

    /// <summary>None outside the game scene; there, "Daily_Challenge" or none for a map game, and the level type unless classic.</summary>
    public (string? GameType, string? SubGame) GameTypeAndSubGame()
    {
        if (sceneLoader.ActiveSceneName != TileGameScenes.GameScene) return (null, null);
        var levelType = gameModel.Level?.Type;
        // A classic level and a missing level both give null, so a goals level on the map yields
        // (null, LevelType.Goals).
        var subGame = levelType is null or LevelType.Classic ? null : levelType;
        switch (gameModel.TypeHelper?.GameType)
        {
            case GameType.SagaMap: return (null, subGame);
            case GameType.DailyChallenge: return (GameType.DailyChallenge, subGame);
            // A missing TypeHelper lands here too; the event is still logged, but without the
            // sub-game.
            case var other:
                Log.Error("Unsupported game type for logging. GameType == " + other);
                return (null, null);
        }
    }
}
