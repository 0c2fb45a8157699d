using Platform;

namespace Tiles;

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
