/*
 * Reports power-up events to the current game type's event logger, each with a snapshot of the
 * game state taken at the call. Most logging methods hand a lambda to Forward, which supplies
 * logger and snapshot and silently drops the event when either is missing. Clicks on an
 * unavailable power-up go to TileGameAnalytics instead and need only the snapshot. The count of
 * rewarded power-ups is kept on the game itself.
 */
namespace Tiles;

public sealed class PowerUpsAnalytics(IGameModel gameModel, IPowerUpSettings settings) : IPowerUpsAnalytics
{
    public void IncrementRewardedPowerUpReceived()
    {
        if (gameModel.Game is { } game) game.RewardedPowerUpsReceived++;
    }

    public void LogFirstTime(string eventName) => Forward((l, s) => l.LogFirstTime(eventName, s));

    public void LogPowerUpUsage(string itemId, int count) => Forward((l, s) => l.LogPowerUpUsage(itemId, count, s));

    public void LogRewardedAdWatchedForPowerUp(string powerUp, int amountAfter) =>
        Forward((l, s) => l.LogRewardedAdWatchedForPowerUp(powerUp, settings.PowerUpForAdCount, amountAfter, s));

    public void LogPowerUpUsageFromRevive(string powerUp, int count, int amountAfter) =>
        Forward((l, s) => l.LogPowerUpUsageFromRevive(powerUp, count, amountAfter, s));

    public void LogReceivePowerUpFromRevive(string powerUp, int count, int amountAfter) =>
        Forward((l, s) => l.LogReceivePowerUpFromRevive(powerUp, count, amountAfter, s));

    public void LogPowerUpAdButtonStateChanged(string powerUp, RewardedVideoState state)
    {
        if (gameModel.Game is null) return;
        Forward((l, s) => l.LogPowerUpAdButtonStateChanged(powerUp, state, s));
    }

    public void LogClickOnUnavailablePowerUp(IPowerUp powerUp, RewardedVideoState buttonState)
    {
        // The game type's switch outranks the power-up's own lock, and a missing TypeHelper counts
        // as enabled; only an unlocked power-up reports its video state.
        var text = !(gameModel.TypeHelper?.PowerUpHelper.Enabled ?? true) ? "locked_in_dc"
            : powerUp.IsUnlocked.Value ? buttonState.GetRewardedVideoStatusString()
            : "locked_powerup";
        if (gameModel.GetGameStateData() is { } snapshot) TileGameAnalytics.LogPowerUpForAdButtonInteraction(powerUp.Type, text, TileGameAdManager.GameScreenName, snapshot);
    }

    private void Forward(Action<IInGameEventLogger, GameStateData> log)
    {
        if (gameModel.TypeHelper?.GameEventLogger is not { } logger || gameModel.GetGameStateData() is not { } snapshot) return;
        log(IInGameEventLogger.Of(logger), snapshot);
    }
}
