using Harborlin.Ads;
using Harborlin.Analytics;
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>The rewarded videos as the power-ups and the ad buttons ask for them; the game's ad manager implements it.</summary>
public interface IRewardedVideoAds
{
    bool HasCachedRewardedVideo { get; }

    AdShowResult ShowRewardedVideo(string placement, Action<bool>? completed = null, Dictionary<string, string?>? customAnalyticsParams = null);
}

/// <summary>Buys power-ups with rewarded videos.</summary>
public sealed class PowerUpShop(Inventory inventory, IPowerUpsAnalytics powerUpsAnalytics, IRewardedVideoAds ads, IPowerUpSettings settings)
{
    /// <summary>
    /// Shows a rewarded video; one watched to the end adds the configured count of the power-up, once, however often
    /// the ad reports; one closed early or failed gives nothing. The callback hears the outcome once.
    /// </summary>
    public void TryBuyPowerUpForAd(string powerUpType, string adPlacement, Action<bool>? callback)
    {
        var completed = false;
        void OnCompleted(bool watchedTillEnd)
        {
            if (completed)
            {
                Log.Error("The rewarded video for " + powerUpType + " reported its end twice; the second report is ignored.");
                return;
            }

            completed = true;
            if (!watchedTillEnd)
            {
                callback?.Invoke(false);
                return;
            }

            var itemId = InventoryHelper.PowerUpToInventoryId(powerUpType) ?? powerUpType;
            inventory.Add(itemId, settings.PowerUpForAdCount);
            powerUpsAnalytics.IncrementRewardedPowerUpReceived();
            powerUpsAnalytics.LogRewardedAdWatchedForPowerUp(powerUpType, inventory.GetItemCount(itemId));
            callback?.Invoke(true);
        }

        try
        {
            ads.ShowRewardedVideo(adPlacement, OnCompleted);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The rewarded video for " + powerUpType + " failed");
            OnCompleted(false);
        }
    }
}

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
        var text = !(gameModel.TypeHelper?.PowerUpHelper.Enabled ?? true) ? "locked_in_dc"
            : powerUp.IsUnlocked.Value ? buttonState.GetRewardedVideoStatusString()
            : "locked_powerup";
        if (gameModel.GetGameStateData() is { } snapshot) TileGameAnalytics.LogPowerUpForAdButtonInteraction(powerUp.Type, text, TileGameAdManager.GameScreenName, snapshot);
    }

    private void Forward(Action<IGameEventLogger, GameStateData> log)
    {
        if (gameModel.TypeHelper?.GameEventLogger is not { } logger || gameModel.GetGameStateData() is not { } snapshot) return;
        log(logger, snapshot);
    }
}
