using Harborlin.Analytics;

namespace Tiles;

/// <summary>Logs a game type's game events and builds its game snapshots.</summary>
public interface IGameEventLogger
{
    void LogGameStart(string? screenSource, GameStateData gameStateData);

    /// <summary>The game has passed its middle (half of its tiles matched).</summary>
    void LogGameMiddle(GameStateData gameStateData) => TileGameAnalytics.LogGameMiddle(gameStateData);

    void LogGameEnd(GameEndReason endReason, GameStateData gameStateData);

    void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData);

    GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow);

    // The power-ups' events; a game type's logger may prepare the snapshot first (the map's makes it analytics-compliant).
    void LogFirstTime(string eventName, GameStateData state) => TileGameAnalytics.LogFirstTime(eventName, state);

    void LogPowerUpUsage(string itemId, int count, GameStateData state) =>
        TileGameAnalytics.LogPowerUpUsage(itemId, count, TileGameAdManager.GameScreenName, state);

    void LogRewardedAdWatchedForPowerUp(string powerUp, int amountReceived, int amountAfter, GameStateData state) =>
        TileGameAnalytics.LogRewardedAdWatchedForPowerUp(powerUp, amountReceived, amountAfter, state);

    void LogPowerUpAdButtonStateChanged(string powerUp, RewardedVideoState buttonState, GameStateData state) =>
        TileGameAnalytics.LogPowerUpAdButtonStateChanged(powerUp, buttonState, state);

    void LogPowerUpUsageFromRevive(string powerUp, int count, int amountAfter, GameStateData state) =>
        TileGameAnalytics.LogPowerUpUsageFromRevive(powerUp, count, amountAfter, state);

    void LogReceivePowerUpFromRevive(string powerUp, int count, int amountAfter, GameStateData state) =>
        TileGameAnalytics.LogReceivePowerUpFromRevive(powerUp, count, amountAfter, state);
}
