using Harborlin.Analytics;

namespace Tiles;

/// <summary>
/// The daily challenge's game logger (game type "Daily_Challenge"): its snapshot numbers the segment from 1 and names
/// the current scrapbook; only start, middle and end are made analytics-compliant.
/// </summary>
public sealed class GameEventLoggerDailyChallenge(IDailyChallengeModel dailyChallenge) : IGameEventLogger, IInGameEventLogger
{
    public GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow)
    {
        var state = GameStateDataBuilder.FromGame(game, levelNumber + 1, levelHash, gameDurationSecs, gameTypeFlow);
        state.GameType = GameType.DailyChallenge;
        state.TileIconsCount = game.Board.InitialTileIconsCount;
        state.GameConfigId = dailyChallenge.CurrentScrapbook?.Id ?? 0;
        return state;
    }

    public void LogGameStart(string? screenSource, GameStateData gameStateData) => CompliantGameEvents.Start(true, screenSource, gameStateData);

    public void LogGameMiddle(GameStateData gameStateData) => CompliantGameEvents.Middle(gameStateData);

    public void LogGameEnd(GameEndReason endReason, GameStateData gameStateData) => CompliantGameEvents.End(endReason, gameStateData);

    /// <summary>Only a game left while revivable is reported, as a loss.</summary>
    public void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData)
    {
        if (game is { State: GameStates.LossRevivable }) LogGameEnd(GameEndReason.Lose, gameStateData);
    }
}
