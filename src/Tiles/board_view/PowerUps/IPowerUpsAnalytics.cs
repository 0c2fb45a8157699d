namespace Tiles;

/// <summary>The power-ups' analytics, handed to the current game type's event logger with the game's snapshot.</summary>
public interface IPowerUpsAnalytics
{
    void IncrementRewardedPowerUpReceived();

    void LogFirstTime(string eventName);

    void LogPowerUpUsage(string itemId, int count);

    void LogRewardedAdWatchedForPowerUp(string powerUp, int amountAfter);

    void LogPowerUpUsageFromRevive(string powerUp, int count, int amountAfter);

    void LogReceivePowerUpFromRevive(string powerUp, int count, int amountAfter);

    void LogPowerUpAdButtonStateChanged(string powerUp, RewardedVideoState state);

    void LogClickOnUnavailablePowerUp(IPowerUp powerUp, RewardedVideoState buttonState);
}
