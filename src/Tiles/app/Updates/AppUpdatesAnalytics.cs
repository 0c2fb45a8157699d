/*
 * Supplies the names that UpdatePopup and GameUpdatedScreen log, with the forced or soft variant
 * picked by the caller's flag, so a screen's shown and click events share one name.
 */
namespace Tiles;

/// <summary>Analytics names of the update screens.</summary>
public static class AppUpdatesAnalytics
{
    public const string UpdateButton = "update_button";
    public const string DismissButton = "dismiss_button";
    public const string CollectButton = "collect_button";
    public const string ScreenElement = "screen_element";

    public static string PopupName(bool force) => force ? "Force_Update_Popup" : "Soft_Update_Popup";

    public static string RewardScreenName(bool force) => force ? "Forced_Update_Reward" : "Soft_Update_Reward";
}
