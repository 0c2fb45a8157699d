/*
 * Reports the daily gift's power-up grants and screen interactions. Grants go straight to the
 * SDK's analytics facade as item transactions, while the screen events pass through
 * TileGameAnalytics.
 */
using System.Globalization;
using Harborlin;
using Harborlin.Analytics;

namespace Tiles;

/// <summary>The daily gift's analytics events.</summary>
public static class DailyGiftAnalytics
{
    /// <summary>
    /// Call it after the inventory has been credited, as DailyGiftFlow does: 3 given on top of 2
    /// held logs an amount of 3 and a balance of 5.
    /// </summary>
    public static void LogPowerUpReceivedFromDailyGift(string itemId, int amountReceived, int amountAfterReceiving)
    {
        // Without the concrete Analytics type, null included, the grant goes unreported and no
        // error is raised.
        if (SDK.Analytics is not Analytics facade) return;
        facade.LogEvent(AnalyticEvents.ItemTransaction, "amount", amountReceived.ToString(CultureInfo.InvariantCulture), null, TileGameScreenNames.DailyGift,
            new Dictionary<string, string?>
            {
                ["type"] = "daily_reward",
                ["itemtype"] = itemId,
                ["balance"] = amountAfterReceiving.ToString(CultureInfo.InvariantCulture),
            });
    }

    public static void LogClaimRewardsButtonClicked() =>
        TileGameAnalytics.LogScreenInteraction(TileGameScreenNames.DailyGift, "screen_element", "claim", (Dictionary<string, string?>?)null);

    public static void LogBoxClicked(int selectedGiftIndex) =>
        TileGameAnalytics.LogScreenInteraction(TileGameScreenNames.DailyGift, "screen_element", "select",
            new Dictionary<string, string?> { ["details"] = selectedGiftIndex.ToString(CultureInfo.InvariantCulture) });

    public static void LogDailyGiftScreenShown() => TileGameAnalytics.LogScreenShown(TileGameScreenNames.DailyGift, null, null);
}
