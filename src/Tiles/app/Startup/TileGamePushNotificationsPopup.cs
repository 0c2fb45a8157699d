using Harborlin.Popups;
using Harborlin.UI;

namespace Tiles;

/// <summary>The push-notification permission, logged, then asked through the push service.</summary>
public sealed class TileGamePushNotificationsPopup(INavigation navigation) : PushNotificationsPopup
{
    public INavigation Navigation { get; } = navigation;

    public override async Task Show(string source)
    {
        TileGameAnalytics.LogPopupShown(Name, "native", source);
        await base.Show(source);
    }
}
