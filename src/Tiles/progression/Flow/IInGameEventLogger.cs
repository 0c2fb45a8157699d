namespace Tiles;

/// <summary>
/// The events of a game under way: its middle and the power-ups' events. A game type's logger implements this to
/// prepare the snapshot first (the map's makes it analytics-compliant); a logger that does not gets the plain events.
/// </summary>
public interface IInGameEventLogger
{
    /// <summary>The events as they are, for a game type's logger that does not log them itself.</summary>
    public static readonly IInGameEventLogger Plain = new PlainInGameEventLogger();

    /// <summary>The game has passed its middle (half of its tiles matched).</summary>
    void LogGameMiddle(GameStateData gameStateData) => TileGameAnalytics.LogGameMiddle(gameStateData);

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

    /// <summary>The in-game events of <paramref name="logger"/>: its own when it logs them, else the plain ones.</summary>
    public static IInGameEventLogger Of(IGameEventLogger logger) => logger as IInGameEventLogger ?? Plain;

    private sealed class PlainInGameEventLogger : IInGameEventLogger;
}
